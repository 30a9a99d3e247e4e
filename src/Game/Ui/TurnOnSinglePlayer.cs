using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ui;

/// <summary>Shows an object for single play before its own first frame: in a bonus race, on the single-player track or in a time trial.</summary>
public class TurnOnSinglePlayer : Behaviour
{
    /// <summary>The object to show for single play.</summary>
    public GameObject? img;

    /// <summary>Before the first frame: in a bonus race, on the single-player track or in a time trial, <see cref="img"/> is shown.</summary>
    protected override void Start()
    {
        if (GameController.BonusLevelStatic || GameController.RacingAlone) img!.SetActive(true);
    }
}
