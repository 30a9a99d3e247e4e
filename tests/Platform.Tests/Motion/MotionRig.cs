using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;

namespace HazardSprint.Platform.Tests.Motion;

/// <summary>A headless runtime with the motion systems, a fixture scene built in code, and frames of 1/60 s.</summary>
internal sealed class MotionRig
{
    /// <summary>One frame at 60 frames per second.</summary>
    public const float Frame = 1f / 60f;

    private MotionRig(GameRuntime runtime, MemoryLog log)
    {
        Runtime = runtime;
        Log = log;
    }

    /// <summary>The runtime.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The log lines written so far.</summary>
    public MemoryLog Log { get; }

    /// <summary>The tween system.</summary>
    public TweenSystem Tweens => Runtime.GetFrameSystem<TweenSystem>()!;

    /// <summary>Loads a scene of the given roots (copied, as every load is) into a fresh runtime.</summary>
    public static MotionRig Load(params GameObject[] roots) => Load(new SceneDefinition(roots));

    /// <summary>Loads a parsed scene into a fresh runtime.</summary>
    public static MotionRig Load(SceneDefinition scene)
    {
        var log = new MemoryLog();
        var runtime = new GameRuntime(new GameServices { Log = log, Preferences = new MemoryPreferences(), Seed = 1 });
        MotionSystems.AddTo(runtime);
        runtime.RegisterScene(0, scene);
        runtime.LoadScene(0);
        return new MotionRig(runtime, log);
    }

    /// <summary>The live object at a path of names from the scene root.</summary>
    public GameObject Find(string path) => Runtime.Scene.Find(path) ?? throw new InvalidOperationException($"no object '{path}' in the fixture");

    /// <summary>The first component of type T on the live object at <paramref name="path"/>.</summary>
    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{path}'");

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="seconds"/> each.</summary>
    public void Frames(int count, float seconds = Frame)
    {
        for (int i = 0; i < count; i++) Runtime.RunFrame(seconds);
    }
}
