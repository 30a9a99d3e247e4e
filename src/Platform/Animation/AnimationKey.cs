using System.Numerics;

namespace HazardSprint.Platform.Animation;

/// <summary>One key of a track: a value (position, Euler angles or scale) at a time in seconds from the clip's start.</summary>
public sealed class AnimationKey
{
    /// <summary>Seconds from the clip's start.</summary>
    public float Time;

    /// <summary>The value at that time.</summary>
    public Vector3 Value;
}
