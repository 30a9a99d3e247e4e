using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;

namespace HazardSprint.Game.Tests.Harness;

/// <summary>A small scene written in the test (scene-file JSON), run headless with frames of 1/60 s and scripted input.</summary>
public sealed class FixtureScene
{
    public MemoryLog Log { get; } = new();
    public ScriptedInput Input { get; } = new();
    public GameRuntime Runtime { get; }

    /// <summary>Loads <paramref name="json"/> (a scene file) with the game's behaviours and the test recorders, and runs its first frame.</summary>
    public FixtureScene(string json)
    {
        var folder = Path.Combine(Path.GetTempPath(), "hazardsprint-fixture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "fixture.json"), json);
            var scene = new SceneLoader(folder, typeof(GameController).Assembly, typeof(FixtureScene).Assembly).LoadScene("fixture.json");
            Runtime = GameStartup.Start(
                new GameServices { Log = Log, Preferences = new MemoryPreferences(), Input = Input, Device = new HeadlessDevice() },
                new GameStartOptions { Scene = scene, WarmUpPhysics = false }).Runtime;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Frame();
    }

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Frame() => Runtime.RunFrame(1f / 60f);

    /// <summary>Runs this many frames.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>The object at a path such as "Menu/Dialog".</summary>
    public GameObject Find(string path) => Runtime.Scene.Find(path) ?? throw new InvalidOperationException($"no object '{path}'");

    /// <summary>The component of type T on the object at <paramref name="path"/>.</summary>
    public T Get<T>(string path) where T : Component => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{path}'");
}
