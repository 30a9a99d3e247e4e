namespace HazardSprint.Platform.Animation;

/// <summary>How a track moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Evenly.</summary>
    Linear,

    /// <summary>Easing out of one key and into the next.</summary>
    Smooth,

    /// <summary>Holding each key's value until the next key.</summary>
    Step,
}
