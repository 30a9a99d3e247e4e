namespace HazardSprint.Platform.Animation;

/// <summary>A way out of a state: to the state named <see cref="To"/> when the condition holds.</summary>
public sealed class AnimatorTransition
{
    /// <summary>Name of the state to move to.</summary>
    public string To = "";

    /// <summary>The condition.</summary>
    public TransitionCondition When;

    /// <summary>The parameter the condition reads (not used by <see cref="TransitionCondition.ClipEnd"/>).</summary>
    public string Parameter = "";

    /// <summary>The threshold of <see cref="TransitionCondition.Greater"/> and <see cref="TransitionCondition.Less"/>.</summary>
    public float Threshold;
}
