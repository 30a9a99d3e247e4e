/*
 * Sets up a GameRuntime with a PhysicsWorld for the physics tests and offers builders for the
 * boxes they use. A test makes its objects with Box, Floor, WithBody and WithRecorder, then passes
 * them to a constructor, which registers them as scene 0 and loads it. From there Frames moves the
 * game on, and Find and Get reach loaded objects by name.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;

namespace HazardSprint.Platform.Tests.Physics;

/// <summary>A runtime with a physics world and a small scene built in code, stepped by frames of one physics step (0.02 s).</summary>
public sealed class PhysicsFixture : IDisposable
{
    public const float FrameSeconds = 0.02f;

    public GameRuntime Runtime { get; }
    public PhysicsWorld World { get; }

    public PhysicsFixture(params GameObject[] roots) : this(new SceneDefinition(roots))
    {
    }

    public PhysicsFixture(SceneDefinition scene)
    {
        Runtime = new GameRuntime(new GameServices { Log = new MemoryLog(), Preferences = new MemoryPreferences(), Seed = 1 });
        // The world is attached before the scene loads, so it is already there when the scene's
        // colliders and bodies come in.
        World = new PhysicsWorld(Runtime);
        Runtime.RegisterScene(0, scene);
        Runtime.LoadScene(0);
    }

    /// <summary>Frames run so far (each runs exactly one physics step at time scale 1).</summary>
    public long FrameCount => Runtime.Time.FrameCount;

    /// <summary>
    /// Throws on a missing name, so a misspelt one fails here and not later as a null.
    /// </summary>
    public GameObject Find(string name) => Runtime.Scene.Find(name) ?? throw new InvalidOperationException($"no {name}");

    public T Get<T>(string name) where T : class => Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {name}");

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.RunFrame(FrameSeconds);
    }

    public void Dispose() => World.Dispose();

    // Builders of fixture objects (outside any scene until loaded).

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The top face is at y = 0.5, so a unit box at rest on it has its centre at y = 1.
    /// </summary>
    public static GameObject Floor() => Box("Floor", new Vector3(0, 0, 0), new Vector3(40, 1, 40));

    /// <summary>
    /// Changes the given object and returns the same one, so builder calls can be nested.
    /// </summary>
    public static GameObject WithBody(GameObject go, bool kinematic = false, bool gravity = true, float mass = 1f)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        rb.Mass = mass;
        return go;
    }

    public static GameObject WithRecorder(GameObject go)
    {
        go.AddComponent<TriggerRecorder>();
        return go;
    }
}
