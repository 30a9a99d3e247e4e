/*
 * Checks PhysicsWorld inside a runtime: stepping with game time, taking in and dropping scene
 * objects, rays, allocation and repeatable results. Apart from the test that attaches a world to a
 * running scene, the tests load their objects through PhysicsFixture and then fetch them by name,
 * not through the references they built. The allocation test calls World.Step directly, so that
 * only physics is measured.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Tests.Fixtures;
using static HazardSprint.Platform.Tests.Physics.PhysicsFixture;

namespace HazardSprint.Platform.Tests.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void Time_scale_zero_runs_no_physics_steps()
    {
        var ball = WithBody(Box("Ball", new Vector3(0, 5, 0), Vector3.One));
        var gate = WithRecorder(Box("Gate", new Vector3(3, 5, 0), Vector3.One, trigger: true));
        var mover = WithBody(Box("Mover", new Vector3(0, 8, 0), Vector3.One), kinematic: true);
        using var f = new PhysicsFixture(ball, gate, mover);
        f.Frames(5);
        float y = f.Find("Ball").Transform.Position.Y;

        f.Runtime.Time.TimeScale = 0f;
        // Moved into the gate while time stands still: the report may come only with a step, so
        // the gate's list must stay empty through the 30 paused frames.
        f.Find("Mover").Transform.Position = new Vector3(3, 5, 0);
        f.Frames(30);
        Assert.Equal(y, f.Find("Ball").Transform.Position.Y);
        Assert.Empty(f.Get<TriggerRecorder>("Gate").Events);

        f.Runtime.Time.TimeScale = 1f;
        f.Frames(1);
        Assert.True(f.Find("Ball").Transform.Position.Y < y);
        // Paused frames still count, so the first step after the pause falls in frame 5 + 30 + 1 =
        // 36.
        Assert.Equal(new[] { "36 enter Mover" }, f.Get<TriggerRecorder>("Gate").Events);
    }

    [Fact]
    public void A_scene_reload_drops_every_body_and_starts_the_new_scene_afresh()
    {
        using var f = new PhysicsFixture(Floor(), WithBody(Box("Crate", new Vector3(0, 4, 0), Vector3.One)),
            WithRecorder(Box("Gate", new Vector3(0, 2.5f, 0), Vector3.One, trigger: true)));
        f.Runtime.RegisterScene(1, new SceneDefinition(new[] { new GameObject("Empty") }));
        // 100 frames are 2 s, enough for the crate to fall from y = 4 to rest at y = 1. The gate
        // spans y from 2 to 3 and the resting crate's top is at 1.5, so it is entered once and
        // left once.
        f.Frames(100);
        var oldGate = f.Get<TriggerRecorder>("Gate");
        Assert.Equal(2, oldGate.Events.Count); // the crate fell through the gate onto the floor
        // Only the crate carries a Rigidbody, yet 2 is expected, so BodyCount is not a count of
        // Rigidbody components.
        Assert.Equal(2, f.World.BodyCount);
        Assert.Equal(3, f.World.ColliderCount);

        f.Runtime.LoadScene(1);
        Assert.Equal(0, f.World.BodyCount);
        Assert.Equal(0, f.World.ColliderCount);
        f.Frames(10);
        // This ray would meet the old floor if its collider were still in the world.
        Assert.False(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out _));
        Assert.Equal(2, oldGate.Events.Count); // no leaves for a discarded scene

        f.Runtime.LoadScene(0);
        f.Frames(1);
        Assert.Equal(2, f.World.BodyCount);
        Assert.Equal(3, f.World.ColliderCount);
        // One step of fall takes off far less than 0.1, so this tells a fresh crate at y = 4 from
        // one at rest at y = 1.
        Assert.True(f.Find("Crate").Transform.Position.Y > 3.9f);
    }

    [Fact]
    public void A_world_attached_to_a_running_scene_takes_in_what_is_active_and_enabled()
    {
        // Built by hand because the fixture attaches its world before the scene loads, and here
        // the scene must be running first.
        var runtime = new GameRuntime(new GameServices { Log = new MemoryLog(), Preferences = new MemoryPreferences(), Seed = 1 });
        var off = Box("Off", new Vector3(5, 1, 0), Vector3.One);
        off.SetActive(false);
        var disabled = Box("Disabled", new Vector3(-5, 1, 0), Vector3.One);
        disabled.GetComponent<BoxCollider>()!.Enabled = false;
        runtime.RegisterScene(0, new SceneDefinition(new[] { Floor(), WithBody(Box("Crate", new Vector3(0, 3, 0), Vector3.One)), off, disabled }));
        runtime.LoadScene(0);
        runtime.RunFrame(FrameSeconds);

        using var world = new PhysicsWorld(runtime);
        Assert.Same(world, runtime.Physics);
        // Only the floor and the crate count: Off is inactive and Disabled has its collider
        // switched off.
        Assert.Equal(2, world.ColliderCount);
        for (int i = 0; i < 150; i++) runtime.RunFrame(FrameSeconds);
        Assert.Equal(1f, runtime.Scene.Find("Crate")!.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_ray_finds_the_nearest_solid_collider_and_passes_through_triggers()
    {
        var crate = Box("Crate", new Vector3(0, 1, 0), Vector3.One);
        var gate = Box("Gate", new Vector3(0, 4, 0), new Vector3(2, 2, 2), trigger: true);
        using var f = new PhysicsFixture(Floor(), crate, gate);

        // The direction has length 2, yet the distance comes back in world units: from y = 10 to
        // the crate's top at 1.5 is 8.5. The gate spans y from 3 to 5 and is crossed on the way.
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), new Vector3(0, -2, 0), 20, out var hit));
        Assert.Same(f.Get<Collider>("Crate"), hit.Collider);
        Assert.Equal(new Vector3(0, 1.5f, 0), hit.Point, new Vector3Comparer(1e-3f));
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Comparer(1e-3f));
        Assert.Equal(8.5f, hit.Distance, 3);

        // x = 3 is clear of both crate and gate, so the floor's top at 0.5 is hit after 9.5 units.
        // The same ray cut to 9 ends at y = 1 and finds nothing.
        Assert.True(f.World.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, 20, out hit));
        Assert.Same(f.Get<Collider>("Floor"), hit.Collider);
        Assert.False(f.World.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, 9, out _));
        Assert.False(f.World.Raycast(new Vector3(3, 10, 0), Vector3.UnitY, 100, out _));
    }

    [Fact]
    public void Steps_in_steady_play_allocate_nothing()
    {
        var roots = new List<GameObject> { Floor() };
        for (int i = 0; i < 10; i++)
            roots.Add(WithBody(Box($"Crate{i}", new Vector3(i * 1.5f - 7, 1 + i % 3, 0), Vector3.One)));
        roots.Add(WithBody(Box("Mover", new Vector3(-10, 3, 0), Vector3.One), kinematic: true));
        var gate = Box("Gate", new Vector3(0, 3, 0), new Vector3(2, 2, 2), trigger: true);
        gate.AddComponent<TriggerCounter>();
        roots.Add(gate);
        roots.Add(Box("Post", new Vector3(0, 3, 4), Vector3.One));
        using var f = new PhysicsFixture(roots.ToArray());
        var mover = f.Find("Mover").Transform;
        var post = f.Find("Post").Transform;
        // Crates at rest stay in the simulation, so the measured steps keep doing their full work.
        f.World.AllowSleeping = false;
        // Shared by warm-up and window, so the sweep carries on where it stopped instead of
        // jumping back.
        int step = 0;
        var (allocated, _) = Allocations.Fewest(
            warmUp: () => { for (int i = 0; i < 100; i++) Move(step++); },
            window: () => { for (int i = 0; i < 200; i++) Move(step++); });

        Assert.Equal(0, allocated);
        var counter = f.Get<TriggerCounter>("Gate");
        // Zero allocation would prove little if nothing had crossed the gate, so several enters
        // and leaves are required too.
        Assert.True(counter.Entered > 2 && counter.Left > 2, $"{counter.Entered} entered, {counter.Left} left");

        void Move(int i)
        {
            // The mover sweeps back and forth through the gate; the post moves as a static collider.
            float x = 10f * MathF.Sin(i * 0.05f);
            mover.Position = new Vector3(x, 3, 0);
            post.Position = new Vector3(x, 3, 4);
            f.World.Step(FrameSeconds);
        }
    }

    [Fact]
    public void Two_runs_of_the_same_scene_end_exactly_alike()
    {
        Assert.Equal(Run(), Run());

        static string Run()
        {
            var roots = new List<GameObject> { Floor() };
            for (int i = 0; i < 12; i++)
            {
                // Neighbouring columns are 0.7 apart and the boxes 1 wide, so the tilted crates
                // strike one another as they fall and the end state depends on many contacts.
                var crate = WithBody(Box($"Crate{i}", new Vector3(i % 3 * 0.7f, 1 + i * 1.1f, i % 2 * 0.3f), Vector3.One));
                crate.Transform.LocalEulerAngles = new Vector3(i * 7, i * 13, 0);
                roots.Add(crate);
            }
            using var f = new PhysicsFixture(roots.ToArray());
            f.Frames(150);
            var sb = new System.Text.StringBuilder();
            for (int i = 0; i < 12; i++)
            {
                var t = f.Find($"Crate{i}").Transform;
                // The R format writes each float so that it reads back as the same value, so equal
                // strings mean identical positions, not just close ones.
                sb.Append(t.Position.ToString("R", null)).Append(t.Rotation.ToString()).Append(';');
            }
            return sb.ToString();
        }
    }

    /// <summary>Counts trigger reports without allocating.</summary>
    public sealed class TriggerCounter : TriggerBehaviour
    {
        public int Entered, Left;

        protected internal override void OnTriggerEnter(Collider other) => Entered++;

        protected internal override void OnTriggerExit(Collider other) => Left++;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equal values must share a hash code, and with a tolerance no finer hash could promise
        /// that, so the code is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
