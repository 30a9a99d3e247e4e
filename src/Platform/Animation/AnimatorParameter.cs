namespace HazardSprint.Platform.Animation;

/// <summary>A named parameter of an animator with its starting value. Bools are stored as 1 (true) and 0 (false).</summary>
public sealed class AnimatorParameter
{
    /// <summary>The parameter's name.</summary>
    public string Name = "";

    /// <summary>The starting value.</summary>
    public float Value;
}
