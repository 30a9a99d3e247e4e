/*
 * Takes the window to the back and to the front again through Device.InForeground and checks what
 * the game makes of it: a running race is paused with its panel and time scale 0, while the start
 * menu and the search lobby keep going. Each change of the flag is followed by Frame or Run, which
 * lets the game act on it, before anything is asserted.
 */
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Tests.Race;

/// <summary>A race pauses while the window is not in front (another window focused, or minimised); menus and the lobby go on.</summary>
public class AwayPauseTests
{
    private static GameObject PausePanel(GameHarness game) => game.Find(ScenePaths.PausePanel);

    [Fact]
    public void A_running_race_pauses_with_the_pause_panel_and_stays_paused_when_the_window_comes_back()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(1);
        game.Run(4.0); // past the search: the race runs
        // The hold stays on to the end of the test, so the racer stands still because of the pause
        // and moves again after Resume without new input.
        game.Input.SetHold(true);
        game.Run(5.0);
        var player = game.Controller.CurrentLevel.Player!.Transform;

        game.Device.InForeground = false;
        game.Frame();
        Assert.True(PausePanel(game).ActiveInHierarchy);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        var stoppedAt = player.Position;
        // Taken after the frame that paused, so both values can be compared exactly: at time scale
        // 0 further frames add nothing to them.
        double raceTime = game.Runtime.Time.Time;
        game.Run(3.0);
        Assert.Equal(stoppedAt, player.Position);
        Assert.Equal(raceTime, game.Runtime.Time.Time);

        game.Device.InForeground = true;
        game.Run(1.0);
        Assert.True(PausePanel(game).ActiveInHierarchy); // back in front, the race waits for the player
        Assert.Equal(stoppedAt, player.Position);

        game.Find(ScenePaths.ResumeButton).GetComponent<Platform.Ui.Button>()!.Click();
        game.Run(1.0);
        Assert.NotEqual(stoppedAt, player.Position);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_race_the_player_resumed_while_away_pauses_again()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(0);
        game.Run(4.0);
        game.Device.InForeground = false;
        game.Frame();
        Assert.True(PausePanel(game).ActiveInHierarchy);

        // The window is still away, so one frame after the resume the pause is back.
        game.Find(ScenePaths.ResumeButton).GetComponent<Platform.Ui.Button>()!.Click();
        game.Frame();
        Assert.True(PausePanel(game).ActiveInHierarchy);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_start_menu_and_the_search_lobby_go_on_while_away()
    {
        var game = new GameHarness().Start();
        game.Device.InForeground = false;
        game.Run(1.0);
        Assert.True(game.Find(ScenePaths.MainMenu).ActiveInHierarchy);
        Assert.False(PausePanel(game).ActiveSelf);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);

        game.ChooseTrack(1);
        game.Run(0.5);
        Assert.True(game.Controller.LobbyUI!.ActiveInHierarchy);
        int filled = game.Controller.PlayersEnabled;
        game.Run(1.5);
        Assert.False(PausePanel(game).ActiveSelf);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        // The lobby may still be filling or may have closed within the 1.5 s; either one shows
        // that the search was not held up.
        Assert.True(game.Controller.PlayersEnabled > filled || !game.Controller.LobbyUI.ActiveInHierarchy, "the search went on");
    }
}
