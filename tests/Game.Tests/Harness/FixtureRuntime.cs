using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Game.Tests.Harness;

/// <summary>The real runtime with physics on a small scene built in code, stepped by frames of one physics step (0.02 s).</summary>
public sealed class FixtureRuntime : IDisposable
{
    public const float FrameSeconds = 0.02f;

    public MemoryLog Log { get; } = new();
    public GameRuntime Runtime { get; }
    public GameSystems Systems { get; }

    public FixtureRuntime(params GameObject[] roots)
    {
        var game = GameStartup.Start(
            new GameServices { Log = Log, Preferences = new MemoryPreferences(), Seed = 1 },
            new GameStartOptions { Scene = new SceneDefinition(roots), WarmUpPhysics = false });
        Runtime = game.Runtime;
        Systems = game.Systems;
    }

    /// <summary>The live copy of a fixture object, by path.</summary>
    public GameObject Find(string path) => Runtime.Scene.Find(path) ?? throw new InvalidOperationException($"no {path}");

    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.RunFrame(FrameSeconds);
    }

    public int CountInfo(string text) => Log.Lines.Count(l => l.Level == LogLevel.Info && l.Message == text);

    public void Dispose() => Systems.Dispose();

    /// <summary>Makes an object under an optional parent, placed locally.</summary>
    public static GameObject Object(string name, GameObject? parent = null, System.Numerics.Vector3 position = default)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.LocalPosition = position;
        return go;
    }
}
