using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;

namespace HazardSprint.Platform.Physics;

/// <summary>
/// Runs a few physics steps of a throwaway scene in which bodies of every shape fall, touch, rest and pass through
/// a trigger, so the engine's contact code is compiled before play: the first fall of a race would otherwise stall
/// the frame it happens in while that code is compiled.
/// </summary>
public static class PhysicsWarmUp
{
    /// <summary>
    /// Steps the throwaway scene for <paramref name="steps"/> physics steps; nothing of it is kept. True when the
    /// bodies landed on the floor and the trigger sensed them, so the code that matters was reached.
    /// </summary>
    public static bool Run(int steps = 40)
    {
        var runtime = new GameRuntime(new GameServices { Log = new MemoryLog(), Preferences = new MemoryPreferences(), Seed = 1 });
        using var world = new PhysicsWorld(runtime);
        runtime.RegisterScene(0, new SceneDefinition(BuildScene()));
        runtime.LoadScene(0);
        var mover = runtime.Scene.Find("Mover")!.Transform;
        var sensed = runtime.Scene.Find("Gate")!.GetComponent<EntryCounter>()!;
        for (int i = 0; i < steps; i++)
        {
            mover.Position += new Vector3(0.05f, 0f, 0f);
            runtime.RunFrame(runtime.Time.FixedDeltaTime);
        }
        bool landed = runtime.Scene.Find("Box")!.Transform.Position.Y < 0.75f;
        runtime.Shutdown();
        return landed && sensed.Entries > 0;
    }

    /// <summary>Counts what enters its trigger.</summary>
    private sealed class EntryCounter : TriggerBehaviour
    {
        public int Entries;

        protected internal override void OnTriggerEnter(Collider other) => Entries++;
    }

    private static GameObject[] BuildScene()
    {
        var floor = Solid("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = Body(Solid("Box", new Vector3(0, 1.2f, 0), Vector3.One));
        var ball = Body(new GameObject("Ball"));
        ball.Transform.LocalPosition = new Vector3(0.4f, 2f, 0.2f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        var pill = Body(new GameObject("Pill"));
        pill.Transform.LocalPosition = new Vector3(-0.3f, 3f, 0f);
        pill.Transform.LocalEulerAngles = new Vector3(0, 0, 80);
        var capsule = pill.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.2f;
        capsule.Height = 1f;
        var mover = Solid("Mover", new Vector3(-2f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        var gate = Solid("Gate", new Vector3(0, 1f, 0), new Vector3(3, 3, 3));
        gate.GetComponent<BoxCollider>()!.IsTrigger = true;
        gate.AddComponent<EntryCounter>();
        return [floor, box, ball, pill, mover, gate];
    }

    private static GameObject Solid(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static GameObject Body(GameObject go)
    {
        go.AddComponent<Rigidbody>().Mass = 1f;
        return go;
    }
}
