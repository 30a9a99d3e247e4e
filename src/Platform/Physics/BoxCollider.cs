using System.Numerics;
using HazardSprint.Platform.Core;
using Jitter2.Collision.Shapes;

namespace HazardSprint.Platform.Physics;

/// <summary>A box-shaped collider.</summary>
public sealed class BoxCollider : Collider
{
    [SceneField(Name = nameof(Size))]
    private Vector3 _size = Vector3.One;

    /// <summary>Full size of the box along the object's local axes (scaled with the object).</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(AtLeast(_size.X * scale.X), AtLeast(_size.Y * scale.Y), AtLeast(_size.Z * scale.Z));
}
