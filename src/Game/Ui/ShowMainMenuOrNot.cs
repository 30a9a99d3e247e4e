using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ui;

/// <summary>Activates its own object before the first frame when the start menu is not to show (it is active already then).</summary>
public class ShowMainMenuOrNot : Behaviour
{
    /// <summary>Before the first frame: with the start menu skipped, the object is activated.</summary>
    protected override void Start()
    {
        if (!GameController.StartMenu) GameObject.SetActive(true);
    }
}
