using System.Numerics;
using HazardSprint.Platform.Core;
using Jitter2.Collision.Shapes;

namespace HazardSprint.Platform.Physics;

/// <summary>A capsule-shaped collider standing along the object's local up axis.</summary>
public sealed class CapsuleCollider : Collider
{
    [SceneField(Name = nameof(Radius))]
    private float _radius = 0.5f;

    [SceneField(Name = nameof(Height))]
    private float _height = 2f;

    /// <summary>Radius of the capsule, scaled by the larger of the object's x and z scale.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeChanged(); }
    }

    /// <summary>Full height of the capsule, caps included, scaled by the object's y scale.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float r = AtLeast(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float h = MathF.Abs(_height * scale.Y);
        // The engine's length is the straight part between the caps; a capsule shorter than its caps is a sphere.
        return new CapsuleShape(r, AtLeast(MathF.Max(0f, h - 2f * r)));
    }
}
