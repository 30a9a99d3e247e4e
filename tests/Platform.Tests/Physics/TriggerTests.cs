using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;
using static HazardSprint.Platform.Tests.Physics.PhysicsFixture;

namespace HazardSprint.Platform.Tests.Physics;

public class TriggerTests
{
    public enum Mover { KinematicBody, StaticCollider }

    /// <summary>The mover's x before frame k is 0.05 + 0.1 k; the gate spans x 4.5 to 5.5, so the unit box overlaps it from frame 40 to 59.</summary>
    [Theory]
    [InlineData(Mover.KinematicBody)]
    [InlineData(Mover.StaticCollider)]
    public void A_collider_moved_by_its_transform_enters_on_the_step_it_overlaps_and_leaves_when_it_departs(Mover kind)
    {
        var gate = WithRecorder(Box("Gate", new Vector3(5, 2, 0), Vector3.One, trigger: true));
        var mover = WithRecorder(Box("Mover", new Vector3(0.05f, 2, 0), Vector3.One));
        if (kind == Mover.KinematicBody) WithBody(mover, kinematic: true);
        using var f = new PhysicsFixture(gate, mover);
        var t = f.Find("Mover").Transform;

        for (int k = 1; k <= 80; k++)
        {
            t.Position = new Vector3(0.05f + 0.1f * k, 2, 0);
            f.Frames(1);
        }

        Assert.Equal(new[] { "40 enter Mover", "60 leave Mover" }, f.Get<TriggerRecorder>("Gate").Events);
        // The mover's own behaviours hear of it too, with the trigger collider.
        Assert.Equal(new[] { "40 enter Gate", "60 leave Gate" }, f.Get<TriggerRecorder>("Mover").Events);
    }

    [Fact]
    public void A_falling_body_enters_on_the_first_step_it_overlaps_and_leaves_on_the_first_step_it_is_out()
    {
        // The gate spans y 1 to 2; a ball of radius 0.5 overlaps it while its centre is between 0.5 and 2.5.
        var gate = WithRecorder(Box("Gate", new Vector3(0, 1.5f, 0), new Vector3(2, 1, 2), trigger: true));
        var ball = new GameObject("Ball");
        ball.Transform.LocalPosition = new Vector3(0, 4, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        WithBody(ball);
        using var f = new PhysicsFixture(gate, ball);
        var t = f.Find("Ball").Transform;

        long firstIn = -1, firstOut = -1;
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            float y = t.Position.Y;
            if (firstIn < 0 && y < 2.5f) firstIn = f.FrameCount;
            if (firstOut < 0 && y < 0.5f) firstOut = f.FrameCount;
        }

        Assert.True(firstIn > 1 && firstOut > firstIn);
        Assert.Equal(new[] { $"{firstIn} enter Ball", $"{firstOut} leave Ball" }, f.Get<TriggerRecorder>("Gate").Events);
    }

    public enum Change { GateMoves, GateGrows, VisitorMoves, VisitorGrows }

    /// <summary>
    /// A static gate (a unit box) and a static ball of radius 0.5 sit corner to corner, their bounds overlapping but
    /// not their shapes; after frame 3 one side moves or grows so they overlap, and after frame 6 it goes back.
    /// Frames where neither side changes keep the answer of the frame before.
    /// </summary>
    [Theory]
    [InlineData(Change.GateMoves)]
    [InlineData(Change.GateGrows)]
    [InlineData(Change.VisitorMoves)]
    [InlineData(Change.VisitorGrows)]
    public void Still_colliders_keep_their_overlap_until_one_side_moves_or_changes_shape(Change change)
    {
        var gate = WithRecorder(Box("Gate", new Vector3(0, 5, 0), Vector3.One, trigger: true));
        var visitor = new GameObject("Visitor");
        visitor.Transform.LocalPosition = new Vector3(0.9f, 5.9f, 0);
        visitor.AddComponent<SphereCollider>().Radius = 0.5f;
        using var f = new PhysicsFixture(gate, visitor);
        f.Frames(3);

        Apply(true);
        f.Frames(3);
        Apply(false);
        f.Frames(3);

        Assert.Equal(new[] { "4 enter Visitor", "7 leave Visitor" }, f.Get<TriggerRecorder>("Gate").Events);

        void Apply(bool together)
        {
            switch (change)
            {
                case Change.GateMoves: f.Find("Gate").Transform.Position = together ? new Vector3(0.3f, 5.3f, 0) : new Vector3(0, 5, 0); break;
                case Change.GateGrows: f.Get<BoxCollider>("Gate").Size = together ? new Vector3(2, 2, 2) : Vector3.One; break;
                case Change.VisitorMoves: f.Find("Visitor").Transform.Position = together ? new Vector3(0.6f, 5.6f, 0) : new Vector3(0.9f, 5.9f, 0); break;
                case Change.VisitorGrows: f.Get<SphereCollider>("Visitor").Radius = together ? 1f : 0.5f; break;
            }
        }
    }

    /// <summary>
    /// A still zone holds still residents that joined the world between movers (scene order A, R1, B, R2, C, R3,
    /// D). The movers come in on different frames and together, then leave together: the residents stay silent
    /// throughout (none dropped or doubled when arrivals are put among them), and reports of one frame come in
    /// joining order.
    /// </summary>
    [Fact]
    public void Arrivals_in_a_still_zone_of_still_residents_report_in_joining_order_and_leave_the_residents_alone()
    {
        var zone = WithRecorder(Box("Zone", new Vector3(0, 5, 0), new Vector3(10, 2, 10), trigger: true));
        GameObject Mover(string name, float z) => Box(name, new Vector3(-20, 5, z), new Vector3(0.5f, 0.5f, 0.5f));
        GameObject Resident(string name, float z) => Box(name, new Vector3(2, 5, z), new Vector3(0.5f, 0.5f, 0.5f));
        using var f = new PhysicsFixture(zone, Mover("A", -3), Resident("R1", -3), Mover("B", -1), Resident("R2", 0),
            Mover("C", 1), Resident("R3", 3), Mover("D", 3));
        f.Frames(2);
        f.Get<TriggerRecorder>("Zone").Events.Clear();

        void Move(string name, float x) { var t = f.Find(name).Transform; t.Position = t.Position with { X = x }; }
        Move("C", 0);
        f.Frames(1); // frame 3: C alone
        Move("D", 0);
        Move("A", 0);
        f.Frames(1); // frame 4: A and D together
        Move("B", 0);
        f.Frames(2); // frame 5: B, between the residents and the others already in
        foreach (var name in new[] { "D", "B", "A", "C" }) Move(name, 20);
        f.Frames(1); // frame 7: every mover leaves

        Assert.Equal(
            new[] { "3 enter C", "4 enter A", "4 enter D", "5 enter B", "7 leave A", "7 leave B", "7 leave C", "7 leave D" },
            f.Get<TriggerRecorder>("Zone").Events);
    }

    public enum Parting { LayersSetApart, VisitorChangesLayer }

    /// <summary>
    /// A visitor stands still inside a still gate (layer 9) from the first step, among other colliders that move;
    /// after frame 3 the two stop meeting without either moving, after frame 6 they meet again.
    /// </summary>
    [Theory]
    [InlineData(Parting.LayersSetApart)]
    [InlineData(Parting.VisitorChangesLayer)]
    public void A_still_collider_inside_a_still_trigger_leaves_and_comes_back_when_their_layers_part_and_meet(Parting parting)
    {
        var gate = WithRecorder(Box("Gate", new Vector3(0, 5, 0), new Vector3(2, 2, 2), trigger: true));
        gate.Layer = 9;
        var visitor = WithRecorder(Box("Visitor", new Vector3(0, 5, 0), new Vector3(0.5f, 0.5f, 0.5f)));
        visitor.Layer = 8;
        var runner = WithBody(Box("Runner", new Vector3(20, 5, 0), Vector3.One), kinematic: true);
        using var f = new PhysicsFixture(gate, visitor, runner);
        var run = f.Find("Runner").Transform;
        var visiting = f.Find("Visitor");

        for (int frame = 1; frame <= 9; frame++)
        {
            run.Position = new Vector3(20 + frame, 5, 0);
            if (frame == 4) Part(true);
            if (frame == 7) Part(false);
            f.Frames(1);
        }

        Assert.Equal(new[] { "1 enter Visitor", "4 leave Visitor", "7 enter Visitor" }, f.Get<TriggerRecorder>("Gate").Events);

        void Part(bool apart)
        {
            if (parting == Parting.LayersSetApart) f.World.IgnoreLayerCollision(8, 9, apart);
            else
            {
                f.World.IgnoreLayerCollision(7, 9);
                visiting.Layer = apart ? 7 : 8;
            }
        }
    }

    public enum Removal { DisableCollider, DeactivateVisitor, DestroyVisitor, DisableGateCollider, DeactivateGate }

    /// <summary>A visitor sits inside the gate from the first step; after frame 3 one side leaves the world.</summary>
    [Theory]
    [InlineData(Removal.DisableCollider, new[] { "1 enter Visitor", "4 leave Visitor" }, new[] { "1 enter Gate", "4 leave Gate" })]
    [InlineData(Removal.DeactivateVisitor, new[] { "1 enter Visitor", "4 leave Visitor" }, new[] { "1 enter Gate" })]
    [InlineData(Removal.DestroyVisitor, new[] { "1 enter Visitor", "5 leave Visitor" }, new[] { "1 enter Gate" })]
    [InlineData(Removal.DisableGateCollider, new[] { "1 enter Visitor", "4 leave Visitor" }, new[] { "1 enter Gate", "4 leave Gate" })]
    [InlineData(Removal.DeactivateGate, new[] { "1 enter Visitor" }, new[] { "1 enter Gate", "4 leave Gate" })]
    public void A_collider_leaving_the_world_while_inside_reports_leaving(Removal removal, string[] gateHears, string[] visitorHears)
    {
        var gate = WithRecorder(Box("Gate", new Vector3(0, 5, 0), new Vector3(2, 2, 2), trigger: true));
        var visitor = WithRecorder(WithBody(Box("Visitor", new Vector3(0, 5, 0), Vector3.One), kinematic: true));
        using var f = new PhysicsFixture(gate, visitor);
        var gateRecorder = f.Get<TriggerRecorder>("Gate");
        var visitorRecorder = f.Get<TriggerRecorder>("Visitor");
        f.Frames(3);
        Assert.Equal(2, f.World.ColliderCount);

        switch (removal)
        {
            case Removal.DisableCollider: f.Get<BoxCollider>("Visitor").Enabled = false; break;
            case Removal.DeactivateVisitor: f.Find("Visitor").SetActive(false); break;
            case Removal.DestroyVisitor: f.Runtime.Scene.Destroy(f.Find("Visitor")); break;
            case Removal.DisableGateCollider: f.Get<BoxCollider>("Gate").Enabled = false; break;
            case Removal.DeactivateGate: f.Find("Gate").SetActive(false); break;
        }
        f.Frames(5);

        Assert.Equal(gateHears, gateRecorder.Events);
        Assert.Equal(visitorHears, visitorRecorder.Events);
        Assert.Equal(1, f.World.ColliderCount);
    }

    [Fact]
    public void A_collider_switched_back_on_enters_again_and_a_switch_within_one_frame_goes_unnoticed()
    {
        var gate = WithRecorder(Box("Gate", new Vector3(0, 5, 0), new Vector3(2, 2, 2), trigger: true));
        var visitor = WithBody(Box("Visitor", new Vector3(0, 5, 0), Vector3.One), kinematic: true);
        using var f = new PhysicsFixture(gate, visitor);
        var box = f.Get<BoxCollider>("Visitor");
        f.Frames(2);

        box.Enabled = false;
        box.Enabled = true;
        f.Frames(2);
        box.Enabled = false;
        f.Frames(2);
        box.Enabled = true;
        f.Frames(2);

        Assert.Equal(new[] { "1 enter Visitor", "5 leave Visitor", "7 enter Visitor" }, f.Get<TriggerRecorder>("Gate").Events);
    }

    [Fact]
    public void A_trigger_senses_sleeping_and_static_colliders_but_not_its_own_body_nor_other_triggers()
    {
        // A crate at rest on the floor (asleep after a while), a wall, another trigger, and a trigger carried by
        // a kinematic body that also carries a solid box, all inside one large gate.
        var crate = WithBody(Box("Crate", new Vector3(0, 1, 0), Vector3.One));
        var wall = Box("Wall", new Vector3(2, 1, 0), Vector3.One);
        var other = Box("OtherGate", new Vector3(-2, 1, 0), Vector3.One, trigger: true);
        var carrier = WithBody(Box("Carrier", new Vector3(0, 1, 2), Vector3.One), kinematic: true);
        var sensor = Box("Sensor", new Vector3(0, 0, 0), new Vector3(3, 3, 4), trigger: true);
        sensor.Transform.SetParent(carrier.Transform, keepWorld: false);
        WithRecorder(sensor);
        using var f = new PhysicsFixture(Floor(), crate, wall, other, carrier);
        f.Frames(150);
        Assert.True(f.Get<Rigidbody>("Crate").IsSleeping);

        // A gate switched on now, around everything.
        var gate = WithRecorder(Box("Gate", new Vector3(0, 1, 0), new Vector3(6, 0.8f, 6), trigger: true));
        gate.SetActive(false);
        f.Runtime.Scene.Instantiate(gate).SetActive(true);
        f.Frames(1);

        var heard = f.Find("Gate").GetComponent<TriggerRecorder>()!.Events;
        Assert.Equal(new[] { "151 enter Crate", "151 enter Wall", "151 enter Carrier" }, heard);
        // The carried sensor senses the crate and wall... but not the box of its own body.
        Assert.DoesNotContain(f.Get<TriggerRecorder>("Carrier/Sensor").Events, e => e.EndsWith("Carrier", StringComparison.Ordinal));
        Assert.Contains("1 enter Crate", f.Get<TriggerRecorder>("Carrier/Sensor").Events);
    }

    [Fact]
    public void Resizing_a_collider_takes_effect_on_the_next_step()
    {
        var gate = WithRecorder(Box("Gate", new Vector3(0, 5, 0), Vector3.One, trigger: true));
        var visitor = WithBody(Box("Visitor", new Vector3(2, 5, 0), Vector3.One), kinematic: true);
        using var f = new PhysicsFixture(gate, visitor);
        f.Frames(3);
        Assert.Empty(f.Get<TriggerRecorder>("Gate").Events);

        f.Get<BoxCollider>("Visitor").Size = new Vector3(3.5f, 1, 1);
        f.Frames(2);
        f.Get<BoxCollider>("Visitor").Center = new Vector3(3, 0, 0);
        f.Frames(2);

        Assert.Equal(new[] { "4 enter Visitor", "6 leave Visitor" }, f.Get<TriggerRecorder>("Gate").Events);
    }
}
