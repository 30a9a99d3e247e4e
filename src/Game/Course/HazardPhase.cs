using HazardSprint.Platform.Animation;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Course;

/// <summary>
/// Starts a hazard's beat part-way through, so that the hazards of a course strike out of step with each other and
/// each meets a racer at a moment of its own. Put it beside the hazard's animator.
/// </summary>
public class HazardPhase : Behaviour
{
    /// <summary>How far into its beat the hazard starts, as a share of the beat (0 its start, up to 1).</summary>
    public float Phase;

    /// <summary>Before the first frame: the animator plays its state from <see cref="Phase"/> of the way through.</summary>
    protected override void Start()
    {
        var anim = GetComponent<Animator>();
        if (anim is null || anim.States.Count == 0 || Phase <= 0f || Phase >= 1f) return;
        string state = anim.CurrentStateName.Length > 0 ? anim.CurrentStateName : anim.DefaultState.Length > 0 ? anim.DefaultState : anim.States[0].Name;
        anim.Play(state, Phase);
    }
}
