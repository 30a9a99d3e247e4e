using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Animation;

/// <summary>
/// A named state of an animator: the clip it plays, at what speed, and its ways out, checked in order.
/// Shared data: every copy of an animator plays the same state objects, so they are not changed in play.
/// </summary>
public sealed class AnimatorState : ISharedAsset
{
    /// <summary>The state's name, as <see cref="Animator.Play(string)"/> takes it.</summary>
    public string Name = "";

    /// <summary>The clip played while in this state.</summary>
    public AnimationClip Clip = new();

    /// <summary>Playback speed of this state, multiplied with the animator's.</summary>
    public float Speed = 1f;

    /// <summary>The transitions, checked in order; the first whose condition holds is taken.</summary>
    public List<AnimatorTransition> Transitions = new();
}
