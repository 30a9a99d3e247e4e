using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Services;

namespace HazardSprint.Platform.Loop;

/// <summary>The services a runtime is built from: real ones in the game, headless or recording ones in tests.</summary>
public sealed class GameServices
{
    /// <summary>The log.</summary>
    public required ILog Log { get; init; }

    /// <summary>The preferences store.</summary>
    public required IPreferences Prefs { get; init; }

    /// <summary>Input; headless runs use a scripted input.</summary>
    public IInput Input { get; init; } = new ScriptedInput();

    /// <summary>Sound; silent when there is no device.</summary>
    public IAudio Audio { get; init; } = new SilentAudio();

    /// <summary>Device services.</summary>
    public IDevice Device { get; init; } = new HeadlessDevice();

    /// <summary>The runtime's settings (link addresses, the internet check, ad settings).</summary>
    public GameSettings Settings { get; init; } = new();

    /// <summary>The video-ad service; with none given, ads are off (nothing is ever ready).</summary>
    public IVideoAds VideoAds { get; init; } = new LocalVideoAds(VideoAdCatalog.Empty, null, adsOff: true);

    /// <summary>Seed of the random numbers; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Further services by type, for what has no property here (the game's own services).</summary>
    public ServiceSet Extra { get; init; } = new();
}
