using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Audio;
using HazardSprint.Platform.Services.Device;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Services.Store;

namespace HazardSprint.Platform.Core;

/// <summary>
/// What a live scene and its behaviours see of the runtime that runs them: its clock, sequences and random numbers,
/// the services it was built from, the systems it drives, and the requests a behaviour may make (a reload, a quit).
/// The frame loop (<c>GameRuntime</c>, one layer up) is the one that drives them.
/// </summary>
public interface IGameRuntime
{
    /// <summary>The services the runtime was built from.</summary>
    GameServices Services { get; }

    /// <summary>Game time.</summary>
    GameTime Time { get; }

    /// <summary>Timed sequences and scheduled calls.</summary>
    Scheduler Scheduler { get; }

    /// <summary>Random numbers.</summary>
    GameRandom Random { get; }

    /// <summary>The live scene.</summary>
    Scene Scene { get; }

    /// <summary>The log.</summary>
    ILog Log { get; }

    /// <summary>The preferences store.</summary>
    IPreferences Preferences { get; }

    /// <summary>Input.</summary>
    IInput Input { get; }

    /// <summary>Sound.</summary>
    IAudio Audio { get; }

    /// <summary>Device services.</summary>
    IDevice Device { get; }

    /// <summary>The game's settings.</summary>
    GameSettings Settings { get; }

    /// <summary>The physics world, stepped at the fixed rate (none until a physics system is attached).</summary>
    IPhysicsSystem? Physics { get; set; }

    /// <summary>Adds a system advanced once per frame after the behaviours' updates (tweens, animation).</summary>
    void AddFrameSystem(IFrameSystem system);

    /// <summary>The first attached frame system of type T, or null.</summary>
    T? GetFrameSystem<T>() where T : class, IFrameSystem;

    /// <summary>Asks for scene <paramref name="index"/> to be loaded after the current frame has run to its end.</summary>
    void RequestReload(int index = 0);

    /// <summary>True when a reload has been requested and not yet carried out.</summary>
    bool ReloadPending { get; }

    /// <summary>Asks for a normal quit after the current frame.</summary>
    void RequestQuit();

    /// <summary>True once a normal quit has been requested; the host ends the loop after this frame.</summary>
    bool QuitRequested { get; }
}
