using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Audio;
using HazardSprint.Platform.Services.Device;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Services.Store;

namespace HazardSprint.Platform.Loop;

/// <summary>
/// Owns the live scene and drives it, one frame at a time. <see cref="RunFrame"/> is the frame loop, top to bottom.
/// The scene and its behaviours see it as their <see cref="IGameRuntime"/>.
/// </summary>
public sealed class GameRuntime : IGameRuntime
{
    private readonly List<IFrameSystem> _frameSystems = new();
    private readonly List<SceneDefinition?> _scenes = new();
    private float _fixedAccumulator;
    private int? _reloadRequest;
    private bool _quitRequested;

    /// <summary>Makes a runtime with the given services and an empty scene.</summary>
    public GameRuntime(GameServices services)
    {
        Services = services;
        Time = new GameTime();
        Scheduler = new Scheduler(Time, services.Log);
        Random = new GameRandom(services.Seed);
        Scene = new Scene(this);
    }

    /// <summary>The services this runtime was built from.</summary>
    public GameServices Services { get; }

    /// <summary>Game time.</summary>
    public GameTime Time { get; }

    /// <summary>Timed sequences and scheduled calls.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>Random numbers.</summary>
    public GameRandom Random { get; }

    /// <summary>The live scene.</summary>
    public Scene Scene { get; private set; }

    /// <summary>Index of the scene that is loaded, -1 before the first load.</summary>
    public int SceneIndex { get; private set; } = -1;

    /// <summary>Scene loads so far (the first load counts as 1).</summary>
    public int LoadCount { get; private set; }

    /// <summary>The log.</summary>
    public ILog Log => Services.Log;

    /// <summary>The preferences store.</summary>
    public IPreferences Preferences => Services.Preferences;

    /// <summary>Input.</summary>
    public IInput Input => Services.Input;

    /// <summary>Sound.</summary>
    public IAudio Audio => Services.Audio;

    /// <summary>Device services.</summary>
    public IDevice Device => Services.Device;

    /// <summary>The game's settings.</summary>
    public GameSettings Settings => Services.Settings;

    /// <summary>
    /// The system that can hold the game (the video-ad service: a video on screen), advanced every frame; with
    /// none, nothing holds it.
    /// </summary>
    public IHoldingSystem? Holder { get; set; }

    /// <summary>Frames the holder took instead of the game (a video on screen).</summary>
    public long VideoFrameCount { get; private set; }

    /// <summary>The physics world, stepped at the fixed rate (none until a physics system is attached).</summary>
    public IPhysicsSystem? Physics { get; set; }

    /// <summary>True once a normal quit has been requested; the host ends the loop after this frame.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Adds a system advanced once per frame after the behaviours' updates (tweens, animation).</summary>
    public void AddFrameSystem(IFrameSystem system) => _frameSystems.Add(system);

    /// <summary>The first attached frame system of type T, or null.</summary>
    public T? GetFrameSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _frameSystems) if (s is T t) return t;
        return null;
    }

    /// <summary>Registers the parsed scene loaded by index <paramref name="index"/>.</summary>
    public void RegisterScene(int index, SceneDefinition definition)
    {
        while (_scenes.Count <= index) _scenes.Add(null);
        _scenes[index] = definition;
    }

    /// <summary>Loads a scene now, discarding the live one. Used at start-up; in play use <see cref="RequestReload"/>.</summary>
    public void LoadScene(int index)
    {
        var definition = (uint)index < (uint)_scenes.Count ? _scenes[index] : null;
        if (definition is null) throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} is registered.");
        Scene.Moments.RunSceneDiscard();
        DiscardScene();
        // The last load's map from parsed to live objects is emptied and filled again: a new one each load would
        // be a large allocation, and those bring on full collections.
        var spareMap = Scene.PrototypeMap;
        Scene.PrototypeMap = null;
        Scene = new Scene(this);
        SceneIndex = index;
        LoadCount++;
        // A load is a copy of the parsed scene: every object and behaviour of the last load is discarded.
        var roots = SceneCloner.CloneAll(definition.Roots, null, out var map, spareMap);
        Scene.PrototypeMap = map;
        Scene.AddRoots(roots);
    }

    /// <summary>Asks for scene <paramref name="index"/> to be loaded after the current frame has run to its end.</summary>
    public void RequestReload(int index = 0) => _reloadRequest = index;

    /// <summary>True when a reload has been requested and not yet carried out.</summary>
    public bool ReloadPending => _reloadRequest is not null;

    /// <summary>Asks for a normal quit after the current frame.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/> (or, while a video is on screen, plays the video instead):
    /// 1 input, 2 physics steps, 3 first-frame calls and updates, 4 sequences and scheduled calls,
    /// 5 after-updates, 6 destroys and a requested reload. Drawing (7) is the host's, after this returns.
    /// </summary>
    public void RunFrame(float realSeconds)
    {
        // 0. A video on screen holds the game, so the player misses nothing of a race while watching: input is read
        // for the video's close control, and nothing of the game runs, moves or counts time until the video has gone.
        if (Holder is { IsHolding: true } holder)
        {
            Input.Poll();
            holder.Advance(Input, Math.Clamp(float.IsFinite(realSeconds) ? realSeconds : 0f, 0f, Time.MaximumDeltaTime));
            VideoFrameCount++;
            return;
        }

        Time.BeginFrame(realSeconds);

        // 1. Input is sampled once, so every behaviour sees the same frame.
        Input.Poll();
        Holder?.Advance(Input, Time.UnscaledDeltaTime);

        // 2. Physics steps at the fixed rate, in scaled time: a pause (time scale 0) runs none.
        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < 8)
        {
            Time.InFixedStep = true;
            try
            {
                Scene.Moments.RunFixedUpdates();
                Physics?.Step(Time.FixedDeltaTime);
            }
            finally { Time.InFixedStep = false; }
            _fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
        }
        if (steps == 8) _fixedAccumulator = 0f; // far behind: drop the backlog rather than spiral

        // 3. Behaviours that became active since the last frame get their first-frame call, then everyone updates.
        Scene.Moments.RunPendingStarts();
        // The ad service's reports since the last frame (a video that ended, a placement that loaded), after the
        // first-frame calls, so the ad control of a scene loaded while a video played hears how it ended.
        Holder?.DeliverReports();
        Scene.Moments.RunUpdates();
        foreach (var system in _frameSystems) system.Update(Time);

        // 4. Timed sequences and scheduled calls whose wait has passed, in the order they were started.
        Scheduler.Run();

        // 5. After-updates (cameras that follow what moved this frame).
        Scene.Moments.RunLateUpdates();

        // 6. End of frame: destroys, then a requested reload, so the frame that asked runs to its end.
        Scene.RunDestroys();
        if (_reloadRequest is { } index)
        {
            _reloadRequest = null;
            LoadScene(index);
        }
    }

    /// <summary>Runs the quit moment of the live scene's behaviours and of the frame systems, then saves the preferences store.</summary>
    public void Shutdown()
    {
        Scene.Moments.RunApplicationQuit();
        foreach (var system in _frameSystems) system.ApplicationQuit();
        Preferences.Save();
    }

    private void DiscardScene()
    {
        Scheduler.Clear();
        foreach (var system in _frameSystems) system.Reset();
        Physics?.Reset();
        _fixedAccumulator = 0f;
    }
}
