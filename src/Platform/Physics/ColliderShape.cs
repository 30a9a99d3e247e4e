using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HazardSprint.Platform.Physics;

/// <summary>An engine shape placed in its body's space, knowing the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, in translation, in rotation) => Owner = owner;

    /// <summary>The collider this shape stands for.</summary>
    public Collider Owner { get; }
}
