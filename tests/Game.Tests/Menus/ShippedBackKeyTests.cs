/*
 * Runs the shipped scene through GameHarness and presses Escape in three states: on the start
 * menu, in a race, and in the race that follows a win. Each test starts its own harness, brings it
 * to the state it needs, taps the key through PressBack and then reads which panels are active
 * and, in the first two, what the time scale is.
 */
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services.Input;

namespace HazardSprint.Game.Tests.Menus;

/// <summary>The back key in the shipped scene: the quit dialog on the start menu, the pause panel in a race.</summary>
public class ShippedBackKeyTests
{
    private static void PressBack(GameHarness game)
    {
        // The tap needs a frame behind it, as the scene answers the key while a frame runs; the
        // asserts that follow see the outcome of that single frame.
        game.Input.Tap(Key.Escape);
        game.Frame();
    }

    [Fact]
    public void On_the_start_menu_the_back_key_opens_the_quit_dialog_and_its_no_button_closes_it()
    {
        var game = new GameHarness().Start();
        var dialog = game.Find(ScenePaths.QuitDialog);
        Assert.False(dialog.ActiveSelf);

        PressBack(game);
        Assert.True(dialog.ActiveInHierarchy);
        // Unlike the pause panel, the quit dialog leaves the clock running at scale 1.
        Assert.Equal(1f, game.Runtime.Time.TimeScale);

        game.Find(ScenePaths.StayButton).GetComponent<Platform.Ui.Button>()!.Click();
        // No frame runs after the click, so the button has to close the dialog within Click
        // itself.
        Assert.False(dialog.ActiveSelf);
        Assert.False(game.Device.QuitAsked);
    }

    [Fact]
    public void In_a_race_the_back_key_opens_the_pause_panel_and_resume_ends_the_pause()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(1);
        game.Run(3.0);
        var panel = game.Find(ScenePaths.PausePanel);

        PressBack(game);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.False(game.Find(ScenePaths.QuitDialog).ActiveSelf);

        game.Find(ScenePaths.ResumeButton).GetComponent<Platform.Ui.Button>()!.Click();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_race_after_a_reload_takes_the_back_key_as_a_race_once_the_search_ends()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(1);
        game.Run(3.0);
        game.WinAndGoOn();
        Assert.False(game.Find(ScenePaths.MainMenu).ActiveSelf); // the start menu stays away once a track is chosen

        game.Run(3.5); // the search of the new race has ended
        Assert.True(game.Find(ScenePaths.Ui).GetComponent<HazardSprint.Game.Flow.Menus.BackButtonActionController>()!.InsideGamePlay);
        PressBack(game);
        Assert.True(game.Find(ScenePaths.PausePanel).ActiveSelf);
        Assert.Empty(game.Errors);
    }
}
