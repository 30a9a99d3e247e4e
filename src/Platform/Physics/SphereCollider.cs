using System.Numerics;
using HazardSprint.Platform.Core;
using Jitter2.Collision.Shapes;

namespace HazardSprint.Platform.Physics;

/// <summary>A sphere-shaped collider.</summary>
public sealed class SphereCollider : Collider
{
    [SceneField(Name = nameof(Radius))]
    private float _radius = 0.5f;

    /// <summary>Radius of the sphere, scaled by the largest axis of the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // A sphere stays round: the largest axis of the scale wins.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new SphereShape(AtLeast(_radius * s));
    }
}
