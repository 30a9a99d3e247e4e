using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HazardSprint.Platform.Physics;

// Triggers: which colliders are inside each trigger after a step, and the enter and leave moments of the change.
public sealed partial class PhysicsWorld
{
    private void UpdateTriggers()
    {
        // First every trigger's overlaps, with no game code in between, then the reports.
        _triggerPass++;
        int count = _triggers.Count;
        for (int i = 0; i < count; i++)
        {
            var trigger = _triggers[i];
            trigger.Current!.Clear();
            if (trigger.World == this && trigger.BuiltAsTrigger && trigger.Shape is not null) Gather(trigger);
        }
        for (int i = 0; i < count; i++)
        {
            var trigger = _triggers[i];
            var before = trigger.Inside!;
            var now = trigger.Current!;
            trigger.Inside = now;
            trigger.Current = before;
            foreach (var other in before)
                if (!now.Contains(other)) Report(trigger, other, false);
            foreach (var other in now)
                if (!before.Contains(other)) Report(trigger, other, true);
        }
        // Triggers that left the world stay listed until their last leave is reported.
        for (int i = _triggers.Count - 1; i >= 0; i--)
        {
            var trigger = _triggers[i];
            if ((trigger.World == this && trigger.BuiltAsTrigger) || trigger.Inside!.Count > 0) continue;
            trigger.TriggerTracked = false;
            _triggers.RemoveAt(i);
        }
    }

    private void Gather(Collider trigger)
    {
        var shape = trigger.Shape!;
        var t = trigger.Transform;
        JVector pos = t.Position;
        JQuaternion rot = t.Rotation;
        shape.CalculateBoundingBox(in rot, in pos, out var box);
        _hits.Clear();
        _world.DynamicTree.Query(_hits, in box);
        bool triggerMoved = Moved(trigger, shape, in pos, in rot);
        var before = trigger.Inside!;
        var list = trigger.Current!;
        foreach (var proxy in _hits)
        {
            if (proxy is not ColliderShape other) continue;
            var o = other.Owner;
            if (o == trigger || o.World != this || o.BuiltAsTrigger || o.GameObject == trigger.GameObject) continue;
            if (IsLayerCollisionIgnored(trigger.GameObject.Layer, o.GameObject.Layer)) continue;
            if (trigger.Attached is not null && o.Attached == trigger.Attached) continue;
            var body = other.RigidBody;
            if (body is null) continue;
            var otherPos = body.Position;
            var otherRot = body.Orientation;
            // Neither side moved since the last pass: the answer is the last pass's (most of the course stands still).
            bool overlapping = triggerMoved | Moved(o, other, in otherPos, in otherRot)
                ? NarrowPhase.Overlap(in shape, in other, in rot, in otherRot, in pos, in otherPos)
                : before.Contains(o);
            if (overlapping) InsertById(list, o);
        }
    }

    /// <summary>
    /// Whether the collider's shape or pose differs from what the previous trigger pass saw; true also when that
    /// pass did not see it. Worked out once per pass, so every trigger gets the same answer.
    /// </summary>
    private bool Moved(Collider c, ColliderShape shape, in JVector pos, in JQuaternion rot)
    {
        if (c.SeenPass == _triggerPass) return c.SeenMoved;
        c.SeenMoved = c.SeenPass != _triggerPass - 1 || c.SeenShape != shape || !SamePosition(c.SeenPosition, pos) || !SameRotation(c.SeenRotation, rot);
        c.SeenPass = _triggerPass;
        c.SeenShape = shape;
        c.SeenPosition = pos;
        c.SeenRotation = rot;
        return c.SeenMoved;
    }

    // Plain comparisons, so a NaN pose always counts as moved.
    private static bool SamePosition(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static bool SameRotation(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    /// <summary>Keeps a trigger's list in joining order, so reports come in the same order on every run.</summary>
    private static void InsertById(List<Collider> list, Collider c)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > c.Id) i--;
        list.Insert(i, c);
    }

    private static void Report(Collider trigger, Collider other, bool entered)
    {
        var triggerObject = trigger.GameObject;
        triggerObject.Scene?.Moments.ReportTrigger(triggerObject, other, entered);
        var otherObject = other.GameObject;
        otherObject.Scene?.Moments.ReportTrigger(otherObject, trigger, entered);
    }
}
