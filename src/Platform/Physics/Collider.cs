using System.Numerics;
using HazardSprint.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HazardSprint.Platform.Physics;

/// <summary>A collision shape on an object; its enabled flag switches it in and out of the physics world. A trigger collider reports what enters and leaves it instead of blocking.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>True: a trigger volume that reports entering and leaving colliders.</summary>
    public bool IsTrigger;

    [SceneField(Name = nameof(Center))]
    private Vector3 _center;

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged = true; }
    }

    /// <summary>The rigid body that carries this collider (on its object or the nearest ancestor), or null for a static collider; known once the world has taken the collider in.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>True while the collider is part of a physics world.</summary>
    public bool IsInWorld => World is not null;

    // State kept by the physics world; run-time only, so none of it is scene data.
    internal PhysicsWorld? World;
    internal int Id;
    internal bool NeedsBuild;
    internal bool ShapeChanged;
    internal bool BuiltAsTrigger;
    internal Vector3 BuiltScale;
    /// <summary>The transform's <see cref="Transform.RefreshedVersion"/> when the world last looked at this collider; -1 forces a look.</summary>
    internal int SyncedVersion = -1;
    internal ColliderShape? Shape;
    internal Rigidbody? Attached;
    /// <summary>The static body of a collider without a rigid body.</summary>
    internal RigidBody? OwnBody;
    internal Vector3 StaticPosition;
    internal Quaternion StaticRotation;
    /// <summary>Trigger volumes: the colliders inside after the last step, and the scratch list of this step.</summary>
    internal List<Collider>? Inside, Current;
    internal bool TriggerTracked;
    /// <summary>The pose, shape and layer the trigger tests last saw this collider at, and the trigger pass that saw it.</summary>
    internal int SeenPass, SeenLayer;
    internal bool SeenMoved;
    internal ColliderShape? SeenShape;
    internal JVector SeenPosition;
    internal JQuaternion SeenRotation;
    /// <summary>The bounds at that pose; for a collider that moved, also those of the pose before and whether there was one.</summary>
    internal JBoundingBox SeenBounds, LastBounds;
    internal bool BoundsSeen, HadBounds;
    /// <summary>Triggers: the transform's version at the pose last seen, whether the trigger ever moved after joining, whether the still-trigger index holds it, the pass a moved collider came near it, and whether this pass left it alone.</summary>
    internal int SeenVersion, TouchedPass;
    internal bool Roams, Indexed, SkippedPass;

    /// <summary>Makes the engine shape for the given world scale of the object, without the centre offset.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Marks the shape for a rebuild before the next physics step (size, radius or height changed).</summary>
    protected void MarkShapeChanged() => ShapeChanged = true;

    /// <inheritdoc />
    protected internal override void OnEnable() => PhysicsWorld.Of(this)?.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World?.Remove(this);

    /// <summary>The larger of two sizes, so a degenerate shape never reaches the engine.</summary>
    internal static float AtLeast(float value) => MathF.Max(MathF.Abs(value), 1e-4f);
}
