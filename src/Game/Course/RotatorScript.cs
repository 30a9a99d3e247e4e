using HazardSprint.Platform.Animation;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Course;

/// <summary>Starts a rotator's animation after a delay, so rotators placed with different delays turn out of step.</summary>
public class RotatorScript : Behaviour
{
    /// <summary>Drives the rotator; disabled in the scene data until the delay has passed.</summary>
    public Animator? Anim;

    /// <summary>Seconds from the rotator's start to the start of its animation.</summary>
    public float t;

    /// <summary>Before the first frame: the animation is switched on after <see cref="t"/> seconds of game time.</summary>
    protected override void Start()
    {
        Invoke(nameof(ActivateAnimatorAfter), t);
    }

    /// <summary>Switches the rotator's animation on.</summary>
    public void ActivateAnimatorAfter()
    {
        Anim!.Enabled = true;
    }
}
