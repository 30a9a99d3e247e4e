using HazardSprint.Platform.Services;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Flow;

public partial class GameController
{
    /// <summary>The race's pause button: the A key presses it to pause, so the pause panel shows as for a click.</summary>
    public Button? PauseButton;

    /// <summary>The pause panel's resume button: the A key presses it while the game is paused.</summary>
    public Button? ResumeButton;

    /// <summary>
    /// Every frame: the A key toggles the pause on the frame it goes down. It presses the resume button while that
    /// shows, else the pause button while that shows (in a race); in the menus it does nothing. While an input field
    /// takes the typing, A is a letter.
    /// </summary>
    protected override void Update()
    {
        if (!Input.IsKeyPressed(Key.A)) return;
        if (Runtime?.GetFrameSystem<UiSystem>() is { Focused: not null }) return;
        if (ResumeButton is { IsActiveAndEnabled: true }) ResumeButton.Click();
        else if (PauseButton is { IsActiveAndEnabled: true }) PauseButton.Click();
    }
}
