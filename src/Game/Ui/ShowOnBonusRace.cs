using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ui;

/// <summary>
/// Shows an object before its first frame in a bonus race on the multi-player track: the result card's bonus
/// headline, in the place where the finish order stands after a race against rivals (the single-player card has a
/// headline of its own).
/// </summary>
public class ShowOnBonusRace : Behaviour
{
    /// <summary>The object shown.</summary>
    public GameObject? Shown;

    /// <summary>Before the first frame: shown in a multi-player bonus race, hidden otherwise.</summary>
    protected override void Start()
    {
        Shown?.SetActive(GameController.BonusLevelStatic && GameController.GameMode != 0);
    }
}
