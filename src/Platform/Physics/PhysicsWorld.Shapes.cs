using System.Numerics;
using HazardSprint.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HazardSprint.Platform.Physics;

// Shapes: the engine's bodies and shapes built for the scene's colliders, and taken down again.
public sealed partial class PhysicsWorld
{
    /// <summary>The enabled rigid body in the world on the collider's object or its nearest ancestor.</summary>
    private Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.World == this) return rb;
            }
        }
        return null;
    }

    /// <summary>Makes the collider's engine shape for its current size and scale and puts it in its place.</summary>
    private void Build(Collider c, Rigidbody? rb)
    {
        DetachShape(c);
        c.SyncedVersion = -1;
        c.NeedsBuild = false;
        c.ShapeChanged = false;
        // A collider turned into a trigger stops setting off the triggers that hold it, wherever they are.
        if (c.IsTrigger && !c.BuiltAsTrigger && c.BoundsSeen) _colliderLeft = true;
        c.BuiltAsTrigger = c.IsTrigger;
        c.Attached = rb;
        var t = c.Transform;
        c.BuiltScale = t.LossyScale;
        var scale = Vector3.Abs(c.BuiltScale);

        // A collider on a body sits where it is relative to the body's object; any other one relative to its own.
        var anchor = rb is not null && !c.IsTrigger ? rb.Transform : t;
        var anchorRotation = anchor.Rotation;
        var inverse = Quaternion.Inverse(anchorRotation);
        var offset = Vector3.Transform(t.TransformPoint(c.Center) - anchor.Position, inverse);
        var turn = anchor == t ? Quaternion.Identity : inverse * t.Rotation;
        JQuaternion jturn = turn;
        var shape = new ColliderShape(c, c.CreateShape(scale), offset, JMatrix.CreateFromQuaternion(jturn));
        c.Shape = shape;

        if (c.IsTrigger)
        {
            c.Inside ??= new List<Collider>(8);
            c.Current ??= new List<Collider>(8);
            if (!c.TriggerTracked)
            {
                c.TriggerTracked = true;
                _triggers.Add(c);
            }
        }
        else if (rb is not null)
        {
            var body = rb.Body!;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(rb.Mass);
            body.SetActivationState(true);
        }
        else
        {
            var body = _world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.StaticPosition = t.Position;
            c.StaticRotation = t.Rotation;
            body.Position = c.StaticPosition;
            body.Orientation = c.StaticRotation;
            c.OwnBody = body;
        }
    }

    /// <summary>Takes the collider's shape out of the engine (its static body, or its rigid body's shape list).</summary>
    private void DetachShape(Collider c)
    {
        if (c.OwnBody is not null)
        {
            _world.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        else if (c.Shape is { } shape && !c.BuiltAsTrigger && c.Attached?.Body is { } body && shape.RigidBody == body)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(c.Attached.Mass);
            body.SetActivationState(true);
        }
    }

    private static void Forget(Collider c)
    {
        c.World = null;
        c.Attached = null;
        c.Shape = null;
        c.OwnBody = null;
        c.TriggerTracked = false;
        c.Inside?.Clear();
        c.Current?.Clear();
        c.BoundsSeen = c.HadBounds = c.Roams = c.Indexed = c.SkippedPass = false;
    }
}
