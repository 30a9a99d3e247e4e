/*
 * Checks how rigid bodies behave as dynamic, kinematic and switched-off objects, and how they stay
 * in step with their transforms. The tests build objects with the PhysicsFixture helpers, load
 * them in a fixture and change the loaded ones through Find and Get. After some frames they
 * compare heights with the floor top at 0.5, and use ray casts where the engine's own idea of a
 * position matters. A frame is one step of 0.02 s, so 50 frames make a second.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;
using static HazardSprint.Platform.Tests.Physics.PhysicsFixture;

namespace HazardSprint.Platform.Tests.Physics;

public class RigidbodyTests
{
    public enum Shape { Box, Sphere, Capsule, ScaledBox, OffsetBox }

    /// <summary>A body dropped from 3 m above a floor whose top is at 0.5; the height its centre must settle at.</summary>
    [Theory]
    [InlineData(Shape.Box, 1.0f)]
    [InlineData(Shape.Sphere, 1.0f)]
    [InlineData(Shape.Capsule, 1.5f)]
    [InlineData(Shape.ScaledBox, 1.5f)]
    [InlineData(Shape.OffsetBox, 1.5f)]
    public void A_dynamic_body_falls_and_rests_on_a_static_floor(Shape shape, float restY)
    {
        var faller = new GameObject("Faller");
        faller.Transform.LocalPosition = new Vector3(0, 3.5f, 0);
        switch (shape)
        {
            case Shape.Box: faller.AddComponent<BoxCollider>(); break;
            case Shape.Sphere: faller.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case Shape.Capsule:
                var capsule = faller.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 2f;
                break;
            case Shape.ScaledBox:
                faller.AddComponent<BoxCollider>();
                faller.Transform.LocalScale = new Vector3(2, 2, 2);
                break;
            case Shape.OffsetBox:
                // The box hangs half a metre below the object's origin.
                faller.AddComponent<BoxCollider>().Center = new Vector3(0, -0.5f, 0);
                break;
        }
        WithBody(faller);
        // An upright capsule could topple and would then settle with its centre at 0.5 + 0.5 = 1
        // rather than 1.5, so its rotation is frozen.
        faller.GetComponent<Rigidbody>()!.FreezeRotation = shape == Shape.Capsule;
        using var f = new PhysicsFixture(Floor(), faller);
        var live = f.Find("Faller").Transform;

        // Ten steps of free fall: about g t^2 / 2 = 0.196 m.
        f.Frames(10);
        // The band is wide enough for the way a solver steps: updating velocity before position
        // gives 9.81 * 0.0004 * 55 = 0.216 over ten steps, a little more than the formula's 0.196.
        Assert.InRange(live.Position.Y, 3.5f - 0.23f, 3.5f - 0.17f);

        // 200 steps in all, or 4 s, leave time to land and come to rest. The checks on x and z
        // catch a body that slides or rolls away.
        f.Frames(190);
        Assert.InRange(live.Position.Y, restY - 0.03f, restY + 0.03f);
        Assert.InRange(live.Position.X, -0.01f, 0.01f);
        Assert.InRange(live.Position.Z, -0.01f, 0.01f);
        Assert.True(f.Get<Rigidbody>("Faller").Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_body()
    {
        var pusher = WithBody(Box("Pusher", new Vector3(-3, 1, 0), Vector3.One), kinematic: true);
        var crate = WithBody(Box("Crate", new Vector3(0, 1, 0), Vector3.One));
        using var f = new PhysicsFixture(Floor(), pusher, crate);
        var p = f.Find("Pusher").Transform;
        var rb = f.Get<Rigidbody>("Pusher");
        f.Frames(20); // the crate settles

        for (int i = 0; i < 100; i++)
        {
            p.Position += new Vector3(0.05f, 0, 0); // 2.5 m/s
            f.Frames(1);
            // Physics never moves a kinematic body away from its transform, and gravity does not pull it.
            Assert.Equal(-3f + 0.05f * (i + 1), p.Position.X, 4);
            Assert.Equal(1f, p.Position.Y, 5);
        }
        // The speed is worked out from the transform's movement, 0.05 / 0.02 = 2.5, as the test
        // never sets a velocity.
        Assert.Equal(2.5f, rb.Velocity.X, 1);
        // The pusher ends at x = 2; the crate was shoved ahead of it.
        Assert.True(f.Find("Crate").Transform.Position.X > 2.9f, $"crate at {f.Find("Crate").Transform.Position}");

        // Where the engine has it: a ray down just beside the start misses, one over the pusher hits its top.
        Assert.True(f.World.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Same(f.Get<Collider>("Pusher"), hit.Collider);
        Assert.Equal(1.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_kinematic_body_moved_while_nothing_is_dynamic_is_where_its_transform_is_and_pushes_what_comes_later()
    {
        var pusher = WithBody(Box("Pusher", new Vector3(-6, 1, 0), Vector3.One), kinematic: true);
        var crate = WithBody(Box("Crate", new Vector3(0, 1, 0), Vector3.One));
        // Switched off before loading, so the scene has no dynamic body at first, while the object
        // is still there to be switched on later.
        crate.SetActive(false);
        using var f = new PhysicsFixture(Floor(), pusher, crate);
        var p = f.Find("Pusher").Transform;
        var rb = f.Get<Rigidbody>("Pusher");

        // No dynamic body: the pusher still reports its speed and rays find it where its transform is.
        for (int i = 0; i < 60; i++)
        {
            p.Position += new Vector3(0.05f, 0, 0);
            f.Frames(1);
        }
        Assert.Equal(2.5f, rb.Velocity.X, 1);
        Assert.True(f.World.Raycast(new Vector3(-3, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Same(f.Get<Collider>("Pusher"), hit.Collider);
        // Looks for a pusher left behind at its start, whose top would be at 1.5. The ray ends at
        // y = 5 - 4.2 = 0.8, above the floor top, so the floor cannot be what it hits.
        Assert.False(f.World.Raycast(new Vector3(-5.8f, 5, 0.3f), -Vector3.UnitY, 4.2f, out _));

        // A crate in its way from now on is shoved ahead of it.
        f.Find("Crate").SetActive(true);
        f.Frames(10);
        for (int i = 0; i < 100; i++)
        {
            p.Position += new Vector3(0.05f, 0, 0);
            f.Frames(1);
        }
        // From -3, 100 moves of 0.05 bring the pusher to x = 2, so the crate that stood at 0 must
        // have been pushed on.
        Assert.Equal(2f, p.Position.X, 3);
        Assert.True(f.Find("Crate").Transform.Position.X > 2.9f, $"crate at {f.Find("Crate").Transform.Position}");
    }

    [Fact]
    public void A_kinematic_body_turned_by_its_transform_turns_in_the_engine()
    {
        // Long and thin, so its heading can be told from where rays hit: it reaches 2 along its
        // length but only 0.1 to either side.
        var bar = WithBody(Box("Bar", new Vector3(0, 3, 0), new Vector3(4, 0.2f, 0.2f)), kinematic: true);
        using var f = new PhysicsFixture(bar);
        var t = f.Find("Bar").Transform;
        for (int i = 0; i < 45; i++)
        {
            // Steps of 2 degrees over 45 frames make 90. The rotation is computed from the index
            // each time, so no error builds up.
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i + 1) * 2f * MathF.PI / 180f);
            f.Frames(1);
        }
        // Turned 90 degrees about y: the bar now lies along z.
        Assert.True(f.World.Raycast(new Vector3(0, 10, 1.8f), -Vector3.UnitY, 20, out var hit));
        Assert.Equal(3.1f, hit.Point.Y, 2);
        // The scene has no floor, so a ray past the bar hits nothing at all.
        Assert.False(f.World.Raycast(new Vector3(1.8f, 10, 0), -Vector3.UnitY, 20, out _));
    }

    [Fact]
    public void Making_a_held_body_dynamic_lets_it_fall_unless_its_gravity_is_off()
    {
        var part = WithBody(Box("Part", new Vector3(0, 5, 0), Vector3.One), kinematic: true);
        var floating = WithBody(Box("Floating", new Vector3(3, 5, 0), Vector3.One), kinematic: true, gravity: false);
        using var f = new PhysicsFixture(Floor(), part, floating);
        // Half a second in which a dynamic body would have fallen over a metre; the part has
        // gravity on but is held because it is kinematic.
        f.Frames(25);
        Assert.Equal(5f, f.Find("Part").Transform.Position.Y, 5);

        f.Get<Rigidbody>("Part").IsKinematic = false;
        f.Get<Rigidbody>("Floating").IsKinematic = false;
        f.Frames(150);
        Assert.Equal(1f, f.Find("Part").Transform.Position.Y, 1);
        // Gravity is off and nothing has pushed this body, so becoming dynamic gives it no reason
        // to move.
        Assert.Equal(5f, f.Find("Floating").Transform.Position.Y, 3);
    }

    [Fact]
    public void A_ragdoll_part_switched_on_gets_its_collider_back_and_lands_on_the_floor()
    {
        var part = WithBody(Box("Part", new Vector3(0, 3, 0), Vector3.One), kinematic: true, gravity: false);
        part.GetComponent<BoxCollider>()!.Enabled = false;
        using var f = new PhysicsFixture(Floor(), part);
        f.Frames(5);
        // Only the floor is counted, as a disabled collider leaves the world even while its rigid
        // body stays enabled.
        Assert.Equal(1, f.World.ColliderCount);
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Equal("Floor", hit.Collider.GameObject.Name); // the ray passes where the part's collider would be

        // Ragdoll on: collider enabled, body dynamic, gravity back on.
        f.Get<BoxCollider>("Part").Enabled = true;
        var rb = f.Get<Rigidbody>("Part");
        rb.IsKinematic = false;
        rb.UseGravity = true;
        f.Frames(150);
        Assert.Equal(1f, f.Find("Part").Transform.Position.Y, 1);

        // Ragdoll off: collider disabled, body kinematic; the body holds where the game puts its transform.
        f.Get<BoxCollider>("Part").Enabled = false;
        rb.IsKinematic = true;
        // At y = 0.2 the box would reach down into the floor. An active collider on a dynamic body
        // would be pushed out, so holding this height shows that physics leaves the part alone.
        f.Find("Part").Transform.Position = new Vector3(0, 0.2f, 0);
        f.Frames(20);
        Assert.Equal(0.2f, f.Find("Part").Transform.Position.Y, 5);
        Assert.Equal(1, f.World.ColliderCount);
    }

    [Fact]
    public void Colliders_of_a_switched_off_rigid_body_stay_behind_as_static_ones()
    {
        var root = WithBody(Box("Crate", new Vector3(0, 3, 0), Vector3.One));
        using var f = new PhysicsFixture(Floor(), root);
        f.Get<Rigidbody>("Crate").Enabled = false;
        // One second without movement. The height is compared exactly, since a static collider
        // must not drift at all.
        f.Frames(50);
        Assert.Equal(3f, f.Find("Crate").Transform.Position.Y);
        // With its rigid body disabled the collider belongs to no body, yet the ray below still
        // finds its top at 3 + 0.5 = 3.5.
        Assert.Null(f.Get<BoxCollider>("Crate").AttachedRigidbody);
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Equal(3.5f, hit.Point.Y, 3);

        f.Get<Rigidbody>("Crate").Enabled = true;
        f.Frames(150);
        Assert.Equal(1f, f.Find("Crate").Transform.Position.Y, 1);
        // Enabling the body again takes the collider back, so the crate falls as one object.
        Assert.Same(f.Get<Rigidbody>("Crate"), f.Get<BoxCollider>("Crate").AttachedRigidbody);
    }

    [Fact]
    public void A_child_collider_shapes_the_rigid_body_of_its_parent()
    {
        var root = WithBody(new GameObject("Racer"));
        root.Transform.LocalPosition = new Vector3(0, 4, 0);
        var child = Box("Hitbox", new Vector3(0, 1, 0), Vector3.One);
        // keepWorld is false, so the box keeps its local offset of one metre above the racer,
        // wherever the racer stands.
        child.Transform.SetParent(root.Transform, keepWorld: false);
        using var f = new PhysicsFixture(Floor(), root);
        f.Frames(200);
        // The box one metre above the racer's origin rests on the floor top (0.5): the origin ends at y = 0.
        Assert.Equal(0f, f.Find("Racer").Transform.Position.Y, 1);
        // The collider sits on the child, but its attached body must be the one found on the
        // parent.
        Assert.Same(f.Get<Rigidbody>("Racer"), f.Find("Racer").Transform.Find("Hitbox")!.GameObject.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(2, f.World.BodyCount); // the racer and the floor
    }

    [Fact]
    public void A_transform_moved_by_the_game_puts_a_dynamic_body_there()
    {
        var part = WithBody(Box("Part", new Vector3(0, 1, 0), Vector3.One));
        using var f = new PhysicsFixture(Floor(), part);
        f.Frames(50);
        var t = f.Find("Part").Transform;
        // x = 10 is still over the floor, which reaches 20 to each side, so the part has something
        // to land on.
        t.Position = new Vector3(10, 6, 0);
        f.Frames(1);
        Assert.Equal(10f, t.Position.X, 3);
        // One step of gravity from rest takes off only about 0.004. The part must therefore
        // continue from the new place, not be pulled back to the old one.
        Assert.InRange(t.Position.Y, 5.9f, 6f);
        f.Frames(150);
        Assert.Equal(1f, t.Position.Y, 1);
        Assert.Equal(10f, t.Position.X, 2);
    }

    [Fact]
    public void Impulses_and_set_velocities_move_a_dynamic_body()
    {
        // Neither body has gravity and there is no floor, so the set motion is all that acts.
        // Their paths do not cross: A moves along x at z = 0, and B goes from z = 5 to 4.
        var a = WithBody(Box("A", new Vector3(0, 5, 0), Vector3.One), gravity: false, mass: 2f);
        var b = WithBody(Box("B", new Vector3(0, 5, 5), Vector3.One), gravity: false);
        using var f = new PhysicsFixture(a, b);
        f.Get<Rigidbody>("A").AddImpulse(new Vector3(4, 0, 0)); // 2 m/s on 2 kg
        f.Get<Rigidbody>("B").Velocity = new Vector3(0, 0, -1);
        // One second of motion: A covers 4 / 2 * 1 = 2 metres, and B moves one metre back from 5
        // to 4.
        f.Frames(50);
        Assert.Equal(2f, f.Find("A").Transform.Position.X, 1);
        Assert.Equal(4f, f.Find("B").Transform.Position.Z, 1);
    }
}
