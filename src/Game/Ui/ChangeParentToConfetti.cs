using System.Numerics;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ui;

/// <summary>Carries the confetti to its spot on the current course one second after it starts, and switches it on there.</summary>
public class ChangeParentToConfetti : Behaviour
{
    /// <summary>The game controller; its level holder leads to the confetti's spot.</summary>
    public GameController? GC;

    /// <summary>The confetti effect, off until the move.</summary>
    public GameObject? MyParticles;

    /// <summary>Before the first frame: the move is due one second later.</summary>
    protected override void Start()
    {
        Invoke(nameof(ChangeParent), 1f);
    }

    private void ChangeParent()
    {
        // The spot is found among the regular courses by the level index, on bonus races too.
        var anchor = GC!.LevelsParent!.Transform.GetChild(GameController.CurrLevel)!.GetChild(2)!.GetChild(0)!;
        Transform.SetParent(anchor, true);
        MyParticles!.SetActive(true);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalEulerAngles = Vector3.Zero;
    }
}
