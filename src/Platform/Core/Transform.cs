using System.Numerics;

namespace HazardSprint.Platform.Core;

/// <summary>
/// Placement of an object: local position, rotation and scale relative to its parent, with the world
/// placement worked out on demand and cached until something above or at this transform changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private int _version;
    private PlacementWatch[]? _watches;

    internal Transform(GameObject owner, int children = 0)
    {
        GameObject = owner;
        _children = new List<Transform>(children);
    }

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent transform, or null at the root of the scene.</summary>
    public Transform? Parent => _parent;

    /// <summary>Number of direct children.</summary>
    public int ChildCount
    {
        get
        {
            if (GameObject.Deferred is not null) GameObject.FillDeferred();
            return _children.Count;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Writing what is already there moves nothing: the world pose and its version stay as they are.
            if (value == _localPosition) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == _localRotation) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (0 up to 360 when read).</summary>
    public Vector3 LocalEulerAngles
    {
        get => RotationMath.ToEuler(_localRotation);
        set => LocalRotation = RotationMath.Euler(value);
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            LocalPosition = IntoSpace(_parent.WorldMatrix, value);
        }
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees (0 up to 360 when read).</summary>
    public Vector3 EulerAngles
    {
        get => RotationMath.ToEuler(Rotation);
        set => Rotation = RotationMath.Euler(value);
    }

    /// <summary>The local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return _world; }
    }

    /// <summary>The object's forward axis (+Z) in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's up axis (+Y) in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The object's right axis (+X) in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>
    /// A number that changes whenever the world placement or scale of this transform may have changed (it or one
    /// above it was moved): equal numbers mean it is where it was, so what was worked out from it still holds.
    /// </summary>
    public int PlacementVersion => RefreshedVersion();

    /// <summary>
    /// Makes every later change of this transform's world placement or scale (it or one above it moved) raise
    /// <paramref name="watch"/>. A watch can watch many transforms, and a transform can be watched by several.
    /// </summary>
    public void Watch(PlacementWatch watch)
    {
        ArgumentNullException.ThrowIfNull(watch);
        if (_watches is null)
        {
            _watches = [watch];
            return;
        }
        if (Array.IndexOf(_watches, watch) >= 0) return;
        Array.Resize(ref _watches, _watches.Length + 1);
        _watches[^1] = watch;
    }

    /// <summary>The first component of type T on this transform's object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>The direct child at an index, or null when the index is outside the children.</summary>
    public Transform? GetChild(int index)
    {
        if (GameObject.Deferred is not null) GameObject.FillDeferred();
        return (uint)index < (uint)_children.Count ? _children[index] : null;
    }

    /// <summary>The first direct child with the given name, or null.</summary>
    public Transform? Find(string name)
    {
        if (GameObject.Deferred is not null) GameObject.FillDeferred();
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name) return child;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of child names.</summary>
    public Transform? FindPath(string path)
    {
        Transform? at = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            at = at.Find(part);
            if (at is null) return null;
        }
        return at;
    }

    /// <summary>Index among the parent's children (or the scene's roots).</summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    /// <summary>True when this transform is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    /// <summary>
    /// Makes this a child of <paramref name="parent"/> (null: a root of the scene). With
    /// <paramref name="keepWorld"/> the world placement stays as it was; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        // Children added to a stand-in copy come after the contents it is still to be filled with.
        if (parent?.GameObject.Deferred is not null) parent.GameObject.FillDeferred();
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own descendant '{parent.GameObject.Name}'.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        bool wasActive = GameObject.ActiveInHierarchy;
        var scene = GameObject.Scene;
        if (_parent is not null) _parent._children.Remove(this);
        else scene?.RemoveRoot(GameObject);
        _parent = parent;
        if (parent is not null) parent._children.Add(this);
        else scene?.AddRoot(GameObject);
        MarkDirty();

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
        }

        GameObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>The world scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>Turns the object so its forward axis points at <paramref name="worldPoint"/>, keeping the world's up as up.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns the object so its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = RotationMath.LookRotation(dir, up);
    }

    /// <summary>Rotates by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * RotationMath.Euler(eulerDegrees);

    /// <summary>Rotates by Euler angles in degrees about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = RotationMath.Euler(eulerDegrees) * Rotation;

    /// <summary>Rotates position and rotation about a world point and world axis by an angle in degrees.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * RotationMath.DegreesToRadians);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>A point in this object's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>A world point in this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => IntoSpace(WorldMatrix, world);

    /// <summary>
    /// A world point in the space that <paramref name="placement"/> maps to the world. Placements are affine, so
    /// the point is solved against the three axes (Cramer's rule) instead of inverting the whole 4x4 matrix, which
    /// costs many times more and runs for every racer on every frame; a flat or non-affine placement takes the
    /// general inversion.
    /// </summary>
    internal static Vector3 IntoSpace(in Matrix4x4 placement, Vector3 world)
    {
        var axisX = new Vector3(placement.M11, placement.M12, placement.M13);
        var axisY = new Vector3(placement.M21, placement.M22, placement.M23);
        var axisZ = new Vector3(placement.M31, placement.M32, placement.M33);
        var yz = Vector3.Cross(axisY, axisZ);
        float det = Vector3.Dot(axisX, yz);
        if (!(MathF.Abs(det) >= float.Epsilon) || placement.M14 != 0f || placement.M24 != 0f || placement.M34 != 0f || placement.M44 != 1f)
        {
            Matrix4x4.Invert(placement, out var inverse);
            return Vector3.Transform(world, inverse);
        }

        var offset = world - placement.Translation;
        return new Vector3(Vector3.Dot(offset, yz), Vector3.Dot(offset, Vector3.Cross(axisZ, axisX)), Vector3.Dot(offset, Vector3.Cross(axisX, axisY))) / det;
    }

    /// <summary>The direct children; the list itself, so walks over it enumerate without allocating.</summary>
    internal List<Transform> Children => _children;

    /// <summary>Sets the local values without change checks, for building and cloning.</summary>
    internal void SetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        MarkDirty();
    }

    /// <summary>Attaches a child while building a hierarchy (no moments run).</summary>
    internal void AttachChildRaw(Transform child)
    {
        if (GameObject.Deferred is not null) GameObject.FillDeferred();
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    /// <summary>Detaches from the parent without moments (used when destroying).</summary>
    internal void DetachRaw()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    /// <summary>
    /// A number that changes whenever this placement or one above it changes, read with the placement worked out:
    /// equal numbers mean the world placement and scale are as they were (so a physics step can skip the object).
    /// </summary>
    internal int RefreshedVersion()
    {
        Refresh();
        return _version;
    }

    private void MarkDirty()
    {
        // A clean transform only turns dirty here, so every change after a refresh moves the number on.
        _version++;
        if (_watches is not null) RaiseWatches();
        if (_dirty) return;
        _dirty = true;
        foreach (var child in _children) child.MarkDirty();
    }

    private void RaiseWatches()
    {
        foreach (var watch in _watches!) watch.Raise();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
