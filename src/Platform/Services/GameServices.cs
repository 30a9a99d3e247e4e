using HazardSprint.Platform.Services.Audio;
using HazardSprint.Platform.Services.Device;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Services.Store;

namespace HazardSprint.Platform.Services;

/// <summary>The services a runtime is built from: real ones in the game, headless or recording ones in tests.</summary>
public sealed class GameServices
{
    /// <summary>The log.</summary>
    public required ILog Log { get; init; }

    /// <summary>The preferences store.</summary>
    public required IPreferences Preferences { get; init; }

    /// <summary>Input; headless runs use a scripted input.</summary>
    public IInput Input { get; init; } = new ScriptedInput();

    /// <summary>Sound; silent when there is no device.</summary>
    public IAudio Audio { get; init; } = new SilentAudio();

    /// <summary>Device services.</summary>
    public IDevice Device { get; init; } = new HeadlessDevice();

    /// <summary>The runtime's settings (link addresses, the internet check, ad settings).</summary>
    public GameSettings Settings { get; init; } = new();

    /// <summary>Seed of the random numbers; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Further services by type, for what has no property here (the game's own services).</summary>
    public ServiceSet Extra { get; init; } = new();
}
