using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Platform.Tests.Fixtures;

/// <summary>
/// The real runtime, headless: a memory log and store, scripted input whose polls can be recorded, a scene built
/// in code or loaded from files registered as scene 0, and frames of 1/60 s stepped by hand.
/// </summary>
public sealed class TestRuntime
{
    /// <summary>The length of one frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Builds a runtime with a fixed random seed (and, when given, a video-ad service); nothing is loaded yet.</summary>
    public TestRuntime(int seed = 1, IVideoAds? videoAds = null)
    {
        var services = new GameServices { Log = Log, Preferences = Preferences, Input = Input, Seed = seed };
        if (videoAds is not null) services.Extra.Add(videoAds);
        Runtime = new GameRuntime(services) { Holder = videoAds };
    }

    /// <summary>Every line the runtime logged.</summary>
    public MemoryLog Log { get; } = new();

    /// <summary>The preferences store.</summary>
    public MemoryPreferences Preferences { get; } = new();

    /// <summary>The input, polled once at the start of each frame.</summary>
    public RecordingInput Input { get; } = new();

    /// <summary>The runtime under test.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The live scene.</summary>
    public Scene Scene => Runtime.Scene;

    /// <summary>Game time.</summary>
    public GameTime Time => Runtime.Time;

    /// <summary>Frames run so far.</summary>
    public long FrameCount => Runtime.Time.FrameCount;

    /// <summary>The messages of the error lines logged so far.</summary>
    public string[] Errors => Log.LinesAt(LogLevel.Error).Select(l => l.Message).ToArray();

    /// <summary>Registers root objects built in code as scene 0 and loads it (creation moments run).</summary>
    public TestRuntime Load(params GameObject[] roots) => Load(new SceneDefinition(roots));

    /// <summary>Registers a parsed scene as scene 0 and loads it (creation moments run).</summary>
    public TestRuntime Load(SceneDefinition definition)
    {
        Runtime.RegisterScene(0, definition);
        Runtime.LoadScene(0);
        return this;
    }

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Frame() => Runtime.RunFrame(FrameSeconds);

    /// <summary>Runs <paramref name="count"/> frames of 1/60 s.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>The live object at a path such as "Root/Child".</summary>
    public GameObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"no object '{path}' in the live scene");

    /// <summary>The first component of type T on the live object at a path.</summary>
    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>Makes an object (outside any scene) under an optional parent.</summary>
    public static GameObject Object(string name, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, keepWorld: false);
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>Makes an object carrying a recorder that writes into <paramref name="calls"/> as <paramref name="label"/>.</summary>
    public static GameObject Recorded(string label, CallLog calls, GameObject? parent = null, bool active = true)
    {
        var go = Object(label, parent, active);
        var r = go.AddComponent<Recorder>();
        r.Label = label;
        r.Calls = calls;
        return go;
    }
}
