using System.Numerics;

namespace HazardSprint.Platform.Animation;

/// <summary>Keys of one property of one transform: the animator's own object, or a descendant named by a path.</summary>
public sealed class AnimationTrack
{
    /// <summary>Slash-separated path of child names from the animator's object ("Head/Hammer"); empty: the object itself.</summary>
    public string Target = "";

    /// <summary>The property the keys drive.</summary>
    public AnimatedProperty Property;

    /// <summary>How values move between keys.</summary>
    public KeyInterpolation Interpolation;

    /// <summary>Name of a float parameter the sampled value is multiplied by (a sign flips a swing); empty: none.</summary>
    public string ScaleBy = "";

    /// <summary>The keys, in time order.</summary>
    public List<AnimationKey> Keys = new();

    /// <summary>The track's value at <paramref name="time"/> seconds; the first or last key's value outside the keys.</summary>
    public Vector3 Evaluate(float time)
    {
        var keys = Keys;
        int n = keys.Count;
        if (n == 0) return Vector3.Zero;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        float f = span > 0f ? (time - a.Time) / span : 1f;
        f = Interpolation switch
        {
            KeyInterpolation.Smooth => f * f * (3f - 2f * f),
            KeyInterpolation.Step => 0f,
            _ => f,
        };
        return Vector3.Lerp(a.Value, b.Value, f);
    }
}
