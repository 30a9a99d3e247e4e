using HazardSprint.Platform.Animation;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Course;

/// <summary>Chooses the swing direction of a rotating bar: its animation multiplies the sweep by "Direction".</summary>
public class SimpleRotationBarScript : Behaviour
{
    /// <summary>Drives the bar's swing.</summary>
    public Animator? anim;

    /// <summary>Swing the other way.</summary>
    public bool ReverseSwing;

    /// <summary>Before the first frame: "Direction" is -1 for a reversed bar, otherwise 1 (never 0).</summary>
    protected override void Start()
    {
        anim!.SetFloat("Direction", ReverseSwing ? -1f : 1f);
    }
}
