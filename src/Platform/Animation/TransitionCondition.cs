namespace HazardSprint.Platform.Animation;

/// <summary>When a transition moves its state to another.</summary>
public enum TransitionCondition
{
    /// <summary>When the bool parameter is true.</summary>
    IsTrue,

    /// <summary>When the bool parameter is false.</summary>
    IsFalse,

    /// <summary>When the float parameter is above the threshold.</summary>
    Greater,

    /// <summary>When the float parameter is below the threshold.</summary>
    Less,

    /// <summary>When the state's clip, which does not loop, reaches its end.</summary>
    ClipEnd,
}
