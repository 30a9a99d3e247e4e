using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ui;

/// <summary>Hides its object before its first frame during a bonus race or on the single-player track.</summary>
public class TurnOffIfBonusLevel : Behaviour
{
    /// <summary>Before the first frame: in a bonus race or on the single-player track, the object hides itself.</summary>
    protected override void Start()
    {
        if (GameController.BonusLevelStatic || GameController.GameMode == 0) GameObject.SetActive(false);
    }
}
