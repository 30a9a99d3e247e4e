using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ui;

/// <summary>Hides the start menu before the first frame once a track has been chosen, until the home button asks for it again.</summary>
public class ShowStartMenuOrNot : Behaviour
{
    /// <summary>The main menu; the behaviour hides its own object, not this one.</summary>
    public GameObject? MainMenu;

    /// <summary>Before the first frame: with the start menu skipped, the object hides itself.</summary>
    protected override void Start()
    {
        if (!GameController.StartMenu) GameObject.SetActive(false);
    }
}
