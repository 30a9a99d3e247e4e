using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Motion;

/// <summary>
/// A smooth path through control points in this object's space (centripetal Catmull-Rom), measured by arc
/// length so that distances along it are in world units ("path units"). The control points are
/// <see cref="Points"/>, or, when that is empty, the local positions of the object's children in order.
/// The path is measured on first use with the placement it has then; call <see cref="Rebuild"/> after moving
/// its points. Queries take the object's current placement, so a path rides along with its object.
/// </summary>
public class PathCreator : Component
{
    /// <summary>Control points in this object's space; empty: the children's local positions.</summary>
    public Vector3[] Points = Array.Empty<Vector3>();

    /// <summary>Whether the curve runs on from the last point back to the first.</summary>
    public bool Closed;

    /// <summary>What distances beyond the ends mean: stop at the end, or loop back to the start.</summary>
    public EndOfPath EndOfPath = EndOfPath.Stop;

    /// <summary>Measuring samples per segment between two control points; more is closer to the true length.</summary>
    public int SamplesPerSegment = 24;

    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _distances = Array.Empty<float>();
    private float[] _params = Array.Empty<float>();
    private int _segments;
    private bool _built;

    /// <summary>Length of the path in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _distances.Length == 0 ? 0f : _distances[^1];
        }
    }

    /// <summary>Number of control points the path was built from.</summary>
    public int ControlPointCount
    {
        get
        {
            EnsureBuilt();
            return _points.Length;
        }
    }

    /// <summary>Measures the path again from its current points and placement.</summary>
    public void Rebuild()
    {
        _built = false;
        EnsureBuilt();
    }

    /// <summary>A distance brought onto the path by <see cref="EndOfPath"/>: held within 0..length, or wrapped.</summary>
    public float ResolveDistance(float distance)
    {
        float length = Length;
        if (length <= 0f || float.IsNaN(distance)) return 0f;
        if (EndOfPath == EndOfPath.Loop)
        {
            float r = distance % length;
            return r < 0f ? r + length : r;
        }
        return Math.Clamp(distance, 0f, length);
    }

    /// <summary>The world point at a distance along the path.</summary>
    public Vector3 PointAtDistance(float distance)
    {
        Evaluate(distance, out var point, out _);
        return point;
    }

    /// <summary>The path's world direction of travel (unit tangent) at a distance.</summary>
    public Vector3 DirectionAtDistance(float distance)
    {
        Evaluate(distance, out _, out var direction);
        return direction;
    }

    /// <summary>The world rotation that faces along the path (+Z forward) with the world's up as up, at a distance.</summary>
    public Quaternion RotationAtDistance(float distance)
    {
        Evaluate(distance, out _, out var direction);
        return RotationMath.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>The world point and unit direction of travel at a distance, with one lookup.</summary>
    public void Evaluate(float distance, out Vector3 point, out Vector3 direction)
    {
        EnsureBuilt();
        var world = Transform.WorldMatrix;
        if (_points.Length == 0)
        {
            point = world.Translation;
            direction = Transform.Forward;
            return;
        }
        if (_segments == 0)
        {
            point = Vector3.Transform(_points[0], world);
            direction = Transform.Forward;
            return;
        }

        float u = ParamAt(ResolveDistance(distance));
        point = Vector3.Transform(EvaluateLocal(u), world);
        // A central difference on the curve itself, one-sided at the ends of an open path.
        const float h = 1e-3f;
        float a = Closed ? u - h : MathF.Max(0f, u - h);
        float b = Closed ? u + h : MathF.Min(_segments, u + h);
        var tangent = Vector3.TransformNormal(EvaluateLocal(b) - EvaluateLocal(a), world);
        direction = tangent.LengthSquared() > 1e-16f ? Vector3.Normalize(tangent) : Transform.Forward;
    }

    /// <inheritdoc />
    protected internal override void OnFieldsLoaded() => _built = false;

    /// <summary>Changes each time the path is measured again from its points, so followers can tell their place may have moved.</summary>
    internal int BuildCount
    {
        get
        {
            EnsureBuilt();
            return _buildCount;
        }
    }

    private int _buildCount;

    private void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        _buildCount++;
        _points = CollectPoints();
        int n = _points.Length;
        _segments = n < 2 ? 0 : Closed ? n : n - 1;
        if (_segments == 0)
        {
            _distances = n == 0 ? Array.Empty<float>() : new[] { 0f };
            _params = n == 0 ? Array.Empty<float>() : new[] { 0f };
            return;
        }

        int perSegment = Math.Max(1, SamplesPerSegment);
        int samples = _segments * perSegment + 1;
        _distances = new float[samples];
        _params = new float[samples];
        var world = Transform.WorldMatrix;
        var previous = Vector3.Transform(EvaluateLocal(0f), world);
        for (int i = 1; i < samples; i++)
        {
            float u = (float)i / perSegment;
            var at = Vector3.Transform(EvaluateLocal(u), world);
            _distances[i] = _distances[i - 1] + Vector3.Distance(previous, at);
            _params[i] = u;
            previous = at;
        }
    }

    private Vector3[] CollectPoints()
    {
        if (Points.Length > 0) return (Vector3[])Points.Clone();
        var t = Transform;
        var points = new Vector3[t.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = t.GetChild(i)!.LocalPosition;
        return points;
    }

    /// <summary>The curve parameter (segment index plus fraction) at a distance already within 0..length.</summary>
    private float ParamAt(float distance)
    {
        var d = _distances;
        int lo = 0, hi = d.Length - 1;
        if (distance <= 0f) return 0f;
        if (distance >= d[hi]) return _params[hi];
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (d[mid] <= distance) lo = mid;
            else hi = mid;
        }
        float span = d[hi] - d[lo];
        float f = span > 0f ? (distance - d[lo]) / span : 0f;
        return _params[lo] + (_params[hi] - _params[lo]) * f;
    }

    private Vector3 EvaluateLocal(float u)
    {
        if (Closed)
        {
            u %= _segments;
            if (u < 0f) u += _segments;
        }
        else u = Math.Clamp(u, 0f, _segments);
        int segment = Math.Min((int)u, _segments - 1);
        float t = u - segment;
        return SplineMath.Evaluate(Control(segment - 1), Control(segment), Control(segment + 1), Control(segment + 2), t);
    }

    private Vector3 Control(int i)
    {
        var p = _points;
        int n = p.Length;
        if (Closed) return p[((i % n) + n) % n];
        // Beyond the ends of an open path, mirror the neighbour so the curve leaves the end point straight.
        if (i < 0) return 2f * p[0] - p[1];
        if (i >= n) return 2f * p[n - 1] - p[n - 2];
        return p[i];
    }
}
