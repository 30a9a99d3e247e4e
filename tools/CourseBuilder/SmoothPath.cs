using System.Numerics;
using HazardSprint.Platform.Motion;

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
            _samples[i] = SplineMath.Evaluate(Control(points, segment - 1), Control(points, segment), Control(points, segment + 1), Control(points, segment + 2), u - segment);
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
}
