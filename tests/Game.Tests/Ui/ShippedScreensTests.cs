/*
 * Checks that the controls of the shipped scene are wired to working operations. One test walks
 * over the buttons and press areas and asks whether their actions are bound; the others click
 * particular buttons and look at the result, be it an opened link, a quit request, a stopped clock
 * or the start menu after a reload.
 */
using HazardSprint.Game.Ads;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Ui;

/// <summary>The shipped screens load whole: every control's actions are bound to operations that exist.</summary>
public class ShippedScreensTests
{
    [Fact]
    public void Every_control_in_the_shipped_scene_calls_operations_that_exist()
    {
        var game = new GameHarness().Start();
        var buttons = new List<Button>();
        // Inactive objects are included because most screens are closed at the start, and their
        // buttons would otherwise be missed.
        game.Runtime.Scene.FindObjectsOfType(buttons, includeInactive: true);
        var areas = new List<PressArea>();
        game.Runtime.Scene.FindObjectsOfType(areas, includeInactive: true);

        // A lower bound, so that a search finding few or no buttons cannot pass the loop below
        // unnoticed.
        Assert.True(buttons.Count >= 18, $"only {buttons.Count} buttons found");
        foreach (var b in buttons)
        {
            foreach (var action in b.OnClick.Actions) Assert.True(action.IsBound, $"{b.GameObject.Path}: {action.Component}.{action.Operation}");
        }
        Assert.NotEmpty(areas);
        foreach (var a in areas)
        {
            // A press area must do something on press; its release list may be empty.
            Assert.NotEmpty(a.OnPress.Actions);
            foreach (var action in a.OnPress.Actions) Assert.True(action.IsBound);
            foreach (var action in a.OnRelease.Actions) Assert.True(action.IsBound);
        }
    }

    [Theory]
    [InlineData(ScenePaths.RateUsButton)]
    [InlineData(ScenePaths.QuitButton)]
    public void The_start_menu_links_and_quit_go_through_their_operations(string path)
    {
        var game = new GameHarness(links: new LinkSettings { RateUsUrl = "https://hazardsprint.example/rate" }).Start();
        game.Find(path).GetComponent<Button>()!.Click();
        if (path.EndsWith("RateUsButton")) Assert.Equal(["https://hazardsprint.example/rate"], game.Device.OpenedUrls);
        else
        {
            // Quitting takes two clicks: the first only opens the dialog, and its Yes button makes
            // the request that the device records.
            Assert.True(game.Find(ScenePaths.QuitDialog).ActiveInHierarchy);
            game.Find(ScenePaths.QuitYesButton).GetComponent<Button>()!.Click();
            Assert.True(game.Device.QuitAsked);
        }
    }

    [Fact]
    public void The_pause_button_pauses_and_the_home_button_of_the_pause_panel_returns_to_the_start_menu()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(1);
        game.Run(3.5);
        game.Find(ScenePaths.PauseButton).GetComponent<Button>()!.Click();
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.True(game.Find(ScenePaths.PausePanel).ActiveSelf);

        game.Find(ScenePaths.PauseHomeButton).GetComponent<Button>()!.Click();
        game.FinishReload();
        Assert.True(game.Find(ScenePaths.MainMenu).ActiveSelf);
        // The start menu stands for no chosen track, which the static GameMode holds as -1.
        Assert.Equal(-1, HazardSprint.Game.Flow.GameController.GameMode);
        // The pause set the time scale to 0, so the way home has to restore it or the menu would
        // stand still.
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }
}
