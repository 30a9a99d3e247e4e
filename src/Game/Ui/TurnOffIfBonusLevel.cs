using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ui;

/// <summary>Hides its object before its first frame during a bonus race, on the single-player track or in a time trial.</summary>
public class TurnOffIfBonusLevel : Behaviour
{
    /// <summary>Before the first frame: in a bonus race, on the single-player track or in a time trial, the object hides itself.</summary>
    protected override void Start()
    {
        if (GameController.BonusLevelStatic || GameController.RacingAlone) GameObject.SetActive(false);
    }
}
