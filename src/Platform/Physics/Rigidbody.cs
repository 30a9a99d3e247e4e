using System.Numerics;
using HazardSprint.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HazardSprint.Platform.Physics;

/// <summary>
/// Puts its object under the physics world's control: a dynamic body falls, collides and writes its pose back
/// to the transform after every step; a kinematic body follows its transform and pushes dynamic bodies aside.
/// The colliders on the object and on descendants without a rigid body of their own make up its shape.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [SceneField(Name = nameof(IsKinematic))]
    private bool _isKinematic;

    [SceneField(Name = nameof(UseGravity))]
    private bool _useGravity = true;

    [SceneField(Name = nameof(Mass))]
    private float _mass = 1f;

    [SceneField(Name = nameof(FreezeRotation))]
    private bool _freezeRotation;

    [SceneField(Name = nameof(LinearDamping))]
    private float _linearDamping;

    [SceneField(Name = nameof(AngularDamping))]
    private float _angularDamping = 0.005f;

    // Run-time state kept by the physics world.
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    private Vector3 _pendingVelocity, _pendingAngularVelocity, _pendingForce, _pendingImpulse;

    /// <summary>True: the body follows its transform and is not moved by forces or collisions.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value)
            {
                // A dynamic body starts from where its transform is now.
                World?.PlaceBody(this);
            }
            Body.SetActivationState(true);
        }
    }

    /// <summary>True: gravity pulls the body (dynamic bodies only).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            Body?.SetMassInertia(_mass);
        }
    }

    /// <summary>True: the body never turns by physics (collisions only move it).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body is not null) Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>Fraction of the speed lost every physics step, 0 to 1.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Clamp(value, 0f, 1f);
            ApplyDamping();
        }
    }

    /// <summary>Fraction of the turning speed lost every physics step, 0 to 1.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Clamp(value, 0f, 1f);
            ApplyDamping();
        }
    }

    /// <summary>Velocity in world space, metres per second. A kinematic body's velocity comes from its transform's motion.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _pendingVelocity : Body.Velocity;
        set
        {
            if (Body is null) _pendingVelocity = value;
            else if (!_isKinematic) Body.Velocity = value;
        }
    }

    /// <summary>Turning speed in world space, radians per second about each axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _pendingAngularVelocity : Body.AngularVelocity;
        set
        {
            if (Body is null) _pendingAngularVelocity = value;
            else if (!_isKinematic) Body.AngularVelocity = value;
        }
    }

    /// <summary>True while the engine lets the body sleep because it has come to rest.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>Pushes the body with a force in newtons during the next physics step (dynamic bodies only).</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is null) { _pendingForce += force; return; }
        if (_isKinematic) return;
        JVector f = force;
        Body.AddForce(in f);
    }

    /// <summary>Changes the body's momentum at once by an impulse in newton-seconds (dynamic bodies only).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body is null) { _pendingImpulse += impulse; return; }
        if (_isKinematic) return;
        JVector j = impulse;
        Body.ApplyImpulse(in j);
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <inheritdoc />
    protected internal override void OnEnable() => PhysicsWorld.Of(this)?.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World?.Remove(this);

    /// <summary>Copies every setting and anything asked for before the body existed onto the new engine body.</summary>
    internal void ApplyTo(RigidBody body)
    {
        Body = body;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        ApplyDamping();
        body.SetMassInertia(_mass);
        if (_isKinematic) return;
        body.Velocity = _pendingVelocity;
        body.AngularVelocity = _pendingAngularVelocity;
        if (_pendingForce != Vector3.Zero) { JVector f = _pendingForce; body.AddForce(in f); }
        if (_pendingImpulse != Vector3.Zero) { JVector j = _pendingImpulse; body.ApplyImpulse(in j); }
        _pendingVelocity = _pendingAngularVelocity = _pendingForce = _pendingImpulse = Vector3.Zero;
    }

    /// <summary>Forgets the engine body (removed from the world or the world was reset).</summary>
    internal void Detach()
    {
        // A body switched off and on again starts at rest, like a new one.
        _pendingVelocity = _pendingAngularVelocity = _pendingForce = _pendingImpulse = Vector3.Zero;
        Body = null;
        World = null;
    }

    private void ApplyDamping()
    {
        if (Body is not null) Body.Damping = (_linearDamping, _angularDamping);
    }
}
