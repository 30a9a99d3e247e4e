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
/// <see cref="Behaviour.OnTriggerEnter"/> / <see cref="Behaviour.OnTriggerExit"/> with the other collider, and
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
public sealed class PhysicsWorld : IPhysicsSystem, IDisposable
{
    private readonly World _world = new();
    private readonly GameRuntime _runtime;
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Collider> _triggers = new(64);
    private readonly List<IDynamicTreeProxy> _hits = new(64);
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
    }

    /// <summary>Tells the engine to leave out pairs of colliders whose layers are set apart.</summary>
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not ColliderShape a || proxyB is not ColliderShape b ||
            !world.IsLayerCollisionIgnored(a.Owner.GameObject.Layer, b.Owner.GameObject.Layer);
    }
}
