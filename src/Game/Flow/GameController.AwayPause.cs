namespace HazardSprint.Game.Flow;

public partial class GameController
{
    /// <summary>
    /// After every frame: while the game's window is not in front (another window has the focus, or it is
    /// minimised), a race that runs is paused with the pause panel, as the pause button would, and stays paused until
    /// the player resumes it. The menus and the search lobby go on as they are; so does a race already paused.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Device.IsInForeground) return;
        if (LobbyUI is { ActiveInHierarchy: true }) return;
        if (ResumeButton is { IsActiveAndEnabled: true }) return;
        if (PauseButton is { IsActiveAndEnabled: true })
        {
            Log.Info("The window is not in front: the race pauses");
            PauseButton.Click();
        }
    }
}
