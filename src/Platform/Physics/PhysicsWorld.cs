using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Loop;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HazardSprint.Platform.Physics;

/// <summary>
/// The rigid-body world of the live scene, on the Jitter2 engine, stepped by the frame loop at the fixed rate.
/// <list type="bullet">
/// <item>An object with an enabled <see cref="Rigidbody"/> is a body; its colliders and those of descendants
/// without a rigid body of their own make up its shape (placed as they are when they join). A dynamic body writes
/// its pose to the transform after every step; a transform moved by the game teleports it. A kinematic body
/// follows its transform: before each step it gets the velocity that carries it to the transform's pose, so it
/// pushes dynamic bodies on the way (a jump longer than <see cref="KinematicTeleportDistance"/> is a teleport).</item>
/// <item>A collider without a rigid body is static and follows its transform when that moves.</item>
/// <item>A trigger collider is not part of any body. After every step each trigger is tested against every other
/// non-trigger collider in the world (static, kinematic, dynamic, awake or asleep), except colliders of its own
/// object or its own rigid body. A collider that starts to overlap is reported entering on that step, one that
/// stops overlapping, or leaves the world (disabled, deactivated, destroyed; or the trigger itself leaves),
/// is reported leaving on the next step. Both sides hear of it: the trigger object's behaviours get
/// <see cref="TriggerBehaviour.OnTriggerEnter"/> / <see cref="TriggerBehaviour.OnTriggerExit"/> with the other collider, and
/// the other collider's object's behaviours get them with the trigger collider. Triggers do not sense triggers
/// and rays pass through them. Per trigger, leaves are reported before entries, in the order colliders joined.</item>
/// <item>Pairs of layers can be set apart with <see cref="IgnoreLayerCollision"/>: colliders on their objects
/// neither touch nor set off each other's triggers (a racer's ragdoll parts and the sensing box it races in).</item>
/// <item>Colliders and bodies join when they become active and enabled and leave when they stop being so;
/// <see cref="Reset"/> drops everything at a scene reload, without reports.</item>
/// </list>
/// Steps are single-threaded and deterministic.
/// </summary>
/// <example>
/// Made once, right after the runtime; it attaches itself as <see cref="GameRuntime.Physics"/> and lives across
/// scene reloads (the runtime resets it on each):
/// <code>
/// var runtime = new GameRuntime(services);
/// using var physics = new PhysicsWorld(runtime);
/// runtime.RegisterScene(0, scene);
/// runtime.LoadScene(0);
/// </code>
/// </example>
public sealed partial class PhysicsWorld : IPhysicsSystem, IDisposable
{
    private readonly World _world = new();
    private readonly GameRuntime _runtime;
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Collider> _triggers = new(64);
    private readonly List<IDynamicTreeProxy> _hits = new(64);
    // Colliders that moved since the last trigger pass, with their bounds (see UpdateTriggers).
    private readonly List<Collider> _moved = new(32);
    private readonly List<JBoundingBox> _movedBounds = new(32);
    private readonly List<Collider> _arrivals = new(16);
    // Still triggers sorted by where they start along the course, the running end of their bounds, and the long ones kept aside (see UpdateTriggers).
    private Collider[] _indexed = [];
    private float[] _indexedStarts = [], _indexedEnds = [];
    private int _indexedCount;
    private readonly List<Collider> _wideTriggers = new(8);
    private bool _indexDirty = true, _colliderLeft;
    /// <summary>A trigger longer than this along the course is tested against every moved collider rather than indexed.</summary>
    private const float WideTrigger = 30f;
    private bool _layersChanged, _searchAll;
    // Bit b of entry a: layers a and b do not meet. Kept symmetric.
    private readonly uint[] _ignoredLayers = new uint[32];
    private bool _structureDirty;
    // Counts trigger passes; a collider seen on the pass before this one, unmoved, keeps its overlaps.
    private int _triggerPass = 2;
    private int _nextColliderId;

    /// <summary>Makes the world, attaches it as the runtime's physics and takes in what the live scene already holds.</summary>
    public PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Physics = this;
        AdoptLiveScene(runtime.Scene);
    }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Whether bodies at rest may sleep (cheaper steps; triggers still sense them).</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>
    /// Sets whether colliders on objects of layer <paramref name="a"/> and of layer <paramref name="b"/> (0 to 31)
    /// pass through each other and do not set off each other's triggers. Kept across scene reloads.
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32u || (uint)b >= 32u) throw new ArgumentOutOfRangeException((uint)a >= 32u ? nameof(a) : nameof(b), "Layers go from 0 to 31.");
        if (ignore)
        {
            _ignoredLayers[a] |= 1u << b;
            _ignoredLayers[b] |= 1u << a;
        }
        else
        {
            _ignoredLayers[a] &= ~(1u << b);
            _ignoredLayers[b] &= ~(1u << a);
        }
        _layersChanged = true;
        bool any = false;
        foreach (var row in _ignoredLayers) any |= row != 0;
        // Without a pair set apart there is nothing to ask the engine to filter.
        _world.BroadPhaseFilter = any ? _layerFilter ??= new LayerFilter(this) : null;
    }

    /// <summary>True when colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other.</summary>
    public bool IsLayerCollisionIgnored(int a, int b) => (uint)a < 32u && (uint)b < 32u && (_ignoredLayers[a] & (1u << b)) != 0;

    private LayerFilter? _layerFilter;

    /// <summary>A kinematic body whose transform jumped farther than this in one step is put there directly instead of moved.</summary>
    public float KinematicTeleportDistance { get; set; } = 5f;

    /// <summary>Number of engine bodies: one per rigid body and one per static collider (static colliders get theirs at the next step).</summary>
    public int BodyCount
    {
        get
        {
            int n = _bodies.Count;
            foreach (var c in _colliders) if (c.OwnBody is not null) n++;
            return n;
        }
    }

    /// <summary>Number of colliders in the world, triggers included.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>The physics world attached to the runtime of a component's scene, if any.</summary>
    internal static PhysicsWorld? Of(Component component) => component.Runtime?.Physics as PhysicsWorld;

    /// <inheritdoc />
    public void Step(float fixedDeltaTime)
    {
        if (fixedDeltaTime <= 0f) return;
        SyncStructure();
        SyncColliders();
        // With no dynamic body there is nothing to simulate: kinematic bodies are put where their transforms are
        // and the engine's step, whose cost does not shrink with an empty world, is left out. Triggers still run.
        if (SyncBodies(fixedDeltaTime))
        {
            _world.Step(fixedDeltaTime, multiThread: false);
            WriteBackBodies();
        }
        UpdateTriggers();
    }

    /// <inheritdoc />
    public void Reset()
    {
        foreach (var rb in _bodies) rb.Detach();
        foreach (var c in _colliders) Forget(c);
        foreach (var c in _triggers) Forget(c);
        _bodies.Clear();
        _colliders.Clear();
        _triggers.Clear();
        _indexDirty = true;
        _indexedCount = 0;
        Array.Clear(_indexed);
        _wideTriggers.Clear();
        _world.Clear();
        _structureDirty = false;
    }

    /// <summary>
    /// The nearest non-trigger collider along a ray from <paramref name="origin"/> within <paramref name="maxDistance"/>,
    /// with the hit point, the surface normal and the distance.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-8f || maxDistance <= 0f) return false;
        SyncStructure();
        SyncColliders();
        var dir = direction / length;
        if (!_world.DynamicTree.RayCast(origin, dir, maxDistance, null, null, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, shape.Owner);
        return true;
    }

    /// <summary>Frees the engine world.</summary>
    public void Dispose() => _world.Dispose();

    internal void Add(Rigidbody rb)
    {
        if (rb.World == this || rb.GameObject.Scene != _runtime.Scene) return;
        rb.World = this;
        _bodies.Add(rb);
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb.ApplyTo(body);
        PlaceBody(rb);
        // Colliders on this object and below may now belong to this body.
        _structureDirty = true;
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.World != this) return;
        foreach (var c in _colliders)
        {
            if (c.Attached != rb) continue;
            DetachShape(c);
            c.Attached = null;
            c.NeedsBuild = true;
        }
        if (rb.Body is not null) _world.Remove(rb.Body);
        _bodies.Remove(rb);
        rb.Detach();
        _structureDirty = true;
    }

    internal void Add(Collider c)
    {
        if (c.World == this || c.GameObject.Scene != _runtime.Scene) return;
        c.World = this;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        c.NeedsBuild = true;
        _colliders.Add(c);
        _structureDirty = true;
    }

    internal void Remove(Collider c)
    {
        if (c.World != this) return;
        // Out of the engine at once, so rays and bodies stop meeting it; a trigger's leaves follow on the next step.
        DetachShape(c);
        _colliders.Remove(c);
        if (!c.BuiltAsTrigger) _colliderLeft = true;
        else _indexDirty = true;
        c.World = null;
        c.Attached = null;
        c.Shape = null;
    }

    /// <summary>Puts a rigid body's engine body at its transform's pose, at rest relative to it.</summary>
    internal void PlaceBody(Rigidbody rb)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.WrittenPosition = t.Position;
        rb.WrittenRotation = t.Rotation;
    }

    private void AdoptLiveScene(Scene scene)
    {
        var bodies = new List<Rigidbody>();
        scene.FindObjectsOfType(bodies);
        foreach (var rb in bodies) if (rb.IsActiveAndEnabled) Add(rb);
        var colliders = new List<Collider>();
        scene.FindObjectsOfType(colliders);
        foreach (var c in colliders) if (c.IsActiveAndEnabled) Add(c);
    }

    /// <summary>Builds the shapes of colliders that joined and rebinds colliders whose rigid body came or went.</summary>
    private void SyncStructure()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var rb = FindRigidbody(c);
            if (c.NeedsBuild || rb != c.Attached) Build(c, rb);
        }
    }

    /// <summary>Rebuilds shapes whose size, scale or trigger flag changed and moves static colliders whose transform moved.</summary>
    private void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            // Most course colliders never move: an unchanged transform and shape leave nothing to do.
            int version = t.RefreshedVersion();
            if (version == c.SyncedVersion && !c.ShapeChanged && c.IsTrigger == c.BuiltAsTrigger) continue;
            if (c.ShapeChanged || c.IsTrigger != c.BuiltAsTrigger || t.LossyScale != c.BuiltScale)
                Build(c, c.Attached);
            c.SyncedVersion = version;
            var body = c.OwnBody;
            if (body is null) continue;
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos == c.StaticPosition && rot == c.StaticRotation) continue;
            body.Position = pos;
            body.Orientation = rot;
            c.StaticPosition = pos;
            c.StaticRotation = rot;
        }
    }

    /// <summary>
    /// Kinematic bodies get the velocity that takes them to their transform (or are put there when nothing is
    /// dynamic); dynamic ones whose transform the game moved are put there. True when the world holds a dynamic body.
    /// </summary>
    private bool SyncBodies(float dt)
    {
        bool dynamic = false, placed = false;
        for (int i = 0; i < _bodies.Count && !dynamic; i++) dynamic = !_bodies[i].IsKinematic;
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            var t = rb.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            if (rb.IsKinematic)
            {
                // The velocity is worked out either way, so a kinematic body always reports how it moves.
                MoveKinematic(body, pos, rot, dt);
                if (!dynamic) placed |= PlaceKinematic(body, pos, rot);
            }
            else if (pos != rb.WrittenPosition || rot != rb.WrittenRotation)
            {
                PlaceBody(rb);
                body.SetActivationState(true);
            }
        }
        // The engine's own step would bring the broad phase up to date with the bodies placed; this is that part of it.
        if (placed) _world.DynamicTree.Update(multiThread: false, dt);
        return dynamic;
    }

    /// <summary>
    /// Puts a kinematic body at its transform's pose: with nothing dynamic to push, moving it is placing it.
    /// True when an awake body was placed and the broad phase still has to follow it.
    /// </summary>
    private static bool PlaceKinematic(RigidBody body, Vector3 pos, Quaternion rot)
    {
        ref var data = ref body.Data;
        if ((Vector3)data.Position == pos && (Quaternion)data.Orientation == rot) return false;
        // A body without shapes (a racer's limb while it is held) has nothing in the broad phase to move.
        if (body.Shapes.Count == 0)
        {
            data.Position = pos;
            data.Orientation = rot;
            return false;
        }
        if (!body.IsActive)
        {
            // A body the engine put to sleep is woken and re-filed by its own setters.
            body.Position = pos;
            body.Orientation = rot;
            return false;
        }
        data.Position = pos;
        data.Orientation = rot;
        return true;
    }

    private void MoveKinematic(RigidBody body, Vector3 pos, Quaternion rot, float dt)
    {
        Vector3 current = body.Position;
        var delta = pos - current;
        if (delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            body.Position = pos;
            body.Orientation = rot;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        body.Velocity = delta / dt;
        // The turn still to make, as an axis and angle, spread over the step.
        Quaternion orientation = body.Orientation;
        var turn = rot * Quaternion.Inverse(orientation);
        if (turn.W < 0f) turn = -turn;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sinHalf = axis.Length();
        var angular = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, turn.W);
            angular = axis / sinHalf * (angle / dt);
        }
        body.AngularVelocity = angular;
    }

    private void WriteBackBodies()
    {
        foreach (var rb in _bodies)
        {
            if (rb.IsKinematic) continue;
            var body = rb.Body!;
            if (!body.IsActive) continue;
            var t = rb.Transform;
            t.Position = body.Position;
            t.Rotation = body.Orientation;
            // Read back what the transform holds, so an untouched transform compares equal next step.
            rb.WrittenPosition = t.Position;
            rb.WrittenRotation = t.Rotation;
        }
    }

    /// <summary>Tells the engine to leave out pairs of colliders whose layers are set apart.</summary>
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not ColliderShape a || proxyB is not ColliderShape b ||
            !world.IsLayerCollisionIgnored(a.Owner.GameObject.Layer, b.Owner.GameObject.Layer);
    }
}
