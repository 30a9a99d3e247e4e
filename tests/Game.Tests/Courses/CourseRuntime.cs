using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// The real runtime with physics, animation and widgets on a small course scene built in code, stepped by frames
/// of 1/60 s, with its log, store and audio open to the test. Class-wide fields start as at application start.
/// </summary>
public sealed class CourseRuntime : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private static SceneLoader? _loader;

    public MemoryLog Log { get; } = new();
    public MemoryPreferences Preferences { get; } = new();
    public SilentAudio Audio { get; } = new();
    public GameRuntime Runtime { get; }
    public GameSystems Systems { get; }

    public CourseRuntime(params GameObject[] roots)
    {
        var game = GameStartup.Start(
            new GameServices { Log = Log, Preferences = Preferences, Audio = Audio, Seed = 7 },
            new GameStartOptions { Scene = new SceneDefinition(roots), WarmUpPhysics = false });
        Runtime = game.Runtime;
        Systems = game.Systems;
    }

    /// <summary>A template of the shipped content ("coin", "hazards/hammer"), parsed once for all tests.</summary>
    public static GameObject Template(string name)
    {
        _loader ??= new SceneLoader(Path.Combine(AppContext.BaseDirectory, "content"), typeof(GameController).Assembly);
        return _loader.GetTemplate(name);
    }

    /// <summary>Places a copy of a shipped template in the live scene (its creation moments run if it is active).</summary>
    public GameObject Place(string template, GameObject? parent = null) => Runtime.Scene.Instantiate(Template(template), parent?.Transform);

    public double Time => Runtime.Time.Time;

    public GameObject Find(string path) => Runtime.Scene.Find(path) ?? throw new InvalidOperationException($"no {path}");

    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public void Frame() => Runtime.RunFrame(FrameSeconds);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for the given seconds of game time.</summary>
    public void Run(double seconds) => Frames((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    public int CountInfo(string text) => Log.Lines.Count(l => l.Level == LogLevel.Info && l.Message == text);

    public IEnumerable<string> Errors => Log.LinesAt(LogLevel.Error).Select(l => l.Message);

    public void Dispose() => Systems.Dispose();

    /// <summary>Makes an object under an optional parent, placed locally.</summary>
    public static GameObject Object(string name, GameObject? parent = null, Vector3 position = default, string tag = "")
    {
        var go = new GameObject(name) { Tag = tag };
        if (parent is not null) go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>A racer's body as hazards meet it: an upright box 0.5 wide and 1.2 tall with the tag, counting hazard hits.</summary>
    public static GameObject Racer(string name, GameObject? parent = null, Vector3 position = default, string tag = "Player")
    {
        var racer = Object(name, parent, position, tag);
        var box = racer.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.6f, 0f);
        box.Size = new Vector3(0.5f, 1.2f, 0.5f);
        racer.AddComponent<HitCounter>();
        return racer;
    }
}

/// <summary>Counts the hazard volumes (tag "Hazard") that touched its object, and when the last one did.</summary>
public sealed class HitCounter : TriggerBehaviour
{
    [NotSceneData] public int Hits;
    [NotSceneData] public double LastHitTime = -1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Hazard") return;
        Hits++;
        LastHitTime = Time.Time;
    }
}

/// <summary>Counts its object's activations and deactivations.</summary>
public sealed class ActivationCounter : Behaviour
{
    [NotSceneData] public int Enables, Disables;

    protected override void OnEnable() => Enables++;

    protected override void OnDisable() => Disables++;
}
