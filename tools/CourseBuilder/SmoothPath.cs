using System.Numerics;

namespace HazardSprint.CourseBuilder;

/// <summary>
/// The racers' path as the game measures it: a centripetal Catmull-Rom curve through the control points, its
/// length summed over 24 samples a segment, the ends continued straight. Distances along a course (checkpoints,
/// the climb, the finish) are read from it, so they hold where ramps and hills round off the corners of the
/// control polygon.
/// </summary>
internal sealed class SmoothPath
{
    private const int SamplesPerSegment = 24;

    private readonly Vector3[] _samples;
    private readonly float[] _distances;

    /// <summary>The curve through <paramref name="points"/> (at least two).</summary>
    public SmoothPath(IReadOnlyList<Vector3> points)
    {
        int segments = points.Count - 1;
        _samples = new Vector3[segments * SamplesPerSegment + 1];
        _distances = new float[_samples.Length];
        for (int i = 0; i < _samples.Length; i++)
        {
            float u = (float)i / SamplesPerSegment;
            int segment = Math.Min((int)u, segments - 1);
            _samples[i] = Evaluate(Control(points, segment - 1), Control(points, segment), Control(points, segment + 1), Control(points, segment + 2), u - segment);
            if (i > 0) _distances[i] = _distances[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
        }
    }

    /// <summary>Length of the whole path.</summary>
    public float Length => _distances[^1];

    /// <summary>Distance along the path to where it first reaches <paramref name="z"/>.</summary>
    public float DistanceTo(float z)
    {
        if (z <= _samples[0].Z) return 0f;
        for (int i = 1; i < _samples.Length; i++)
        {
            if (_samples[i].Z < z) continue;
            float span = _samples[i].Z - _samples[i - 1].Z;
            float f = span > 0f ? (z - _samples[i - 1].Z) / span : 0f;
            return _distances[i - 1] + (_distances[i] - _distances[i - 1]) * f;
        }

        return Length;
    }

    private static Vector3 Control(IReadOnlyList<Vector3> p, int i)
    {
        int n = p.Count;
        if (i < 0) return 2f * p[0] - p[1];
        if (i >= n) return 2f * p[n - 1] - p[n - 2];
        return p[i];
    }

    private static Vector3 Evaluate(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float u = t1 + (t2 - t1) * t;
        Vector3 a1 = Mix(p0, p1, t0, t1, u);
        Vector3 a2 = Mix(p1, p2, t1, t2, u);
        Vector3 a3 = Mix(p2, p3, t2, t3, u);
        Vector3 b1 = Mix(a1, a2, t0, t2, u);
        Vector3 b2 = Mix(a2, a3, t1, t3, u);
        return Mix(b1, b2, t1, t2, u);
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float u) => (a * (tb - u) + b * (u - ta)) / (tb - ta);
}
