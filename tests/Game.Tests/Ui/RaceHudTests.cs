/*
 * Drives races with autoplay off, so that the racer stands still until a test holds the input, and
 * reads the race view's labels and rectangles. Saved progress is set through beforeStart, because
 * it decides the level number, the bonus race and the wording of the hint. RunUntil then brings
 * the race to the moment the wanted part of the view is active.
 */
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Tests.Race;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Ui;

/// <summary>The race view on the shipped scene: the level's name, the rivals' lobby names, and a hold hint that fits the course and goes once the racer moves.</summary>
public class RaceHudTests
{
    private static string TextAt(RaceDriver race, string path) => race.Game.Find(path).GetComponent<Text>()!.Value;

    [Fact]
    public void The_race_view_names_the_level_and_the_rivals_as_the_lobby_showed_them()
    {
        // Four levels completed make this the fifth, so the label reads "Level 5".
        var race = new RaceDriver(track: 1, beforeStart: g => g.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, 4), autoplay: false);
        race.RunUntil(() => race.Game.Find(ScenePaths.RaceHud).ActiveSelf, seconds: 6);

        Assert.Equal("Level 5", TextAt(race, ScenePaths.LevelLabel));
        var names = race.Controller.LCUIS!.Names;
        Assert.Equal(race.Ai1.Name, TextAt(race, ScenePaths.RivalLabel1));
        Assert.Equal(race.Ai2.Name, TextAt(race, ScenePaths.RivalLabel2));
        Assert.Contains(race.Ai1.Name, names);
        Assert.Contains(race.Ai2.Name, names);
        Assert.NotEqual("Rival", race.Ai1.Name);
    }

    [Fact]
    public void A_bonus_race_is_called_a_bonus_level()
    {
        // Two completed levels and the win below make three, and the race after that is a bonus
        // one.
        var race = new RaceDriver(track: 1, beforeStart: g => g.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, 2), autoplay: false);
        race.Game.WinAndGoOn();
        race.RunUntil(() => race.Game.Find(ScenePaths.RaceHud).ActiveSelf, seconds: 6);

        Assert.True(race.Controller.BonusLevel);
        Assert.Equal("Bonus Level", TextAt(race, ScenePaths.LevelLabel));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 720)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    public void The_progress_panel_and_the_lost_race_card_keep_off_the_middle_of_the_view(int width, int height)
    {
        var race = new RaceDriver(track: 1, autoplay: false);
        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf, seconds: 8);
        race.Game.Systems.Ui.SetScreenSize(width, height);
        race.Controller.LevelFail();
        race.Game.Frame();

        // The course ahead and the racer lie in the middle column of the view.
        float left = width * 0.38f, right = width * 0.62f;
        foreach (var path in new[] { ScenePaths.ProgressPanel, ScenePaths.LevelFailCard, ScenePaths.LevelLabel })
        {
            var rect = race.Game.Find(path).GetComponent<Widget>()!.ScreenRect;
            // A panel not laid out could have an empty rectangle at the left edge, which would
            // pass the next check without proving anything.
            Assert.True(rect.Width > 0f, path + " is laid out");
            Assert.True(rect.Right <= left || rect.X >= right, $"{path} at {rect} covers the middle of a {width}x{height} view");
        }
    }

    [Theory]
    [InlineData(0, "Hold the mouse or Space to run")]
    [InlineData(1, "Hold the mouse or Space to drive")]
    public void The_hint_says_run_or_drive_and_fades_once_the_racer_has_moved(int progress, string hint)
    {
        var race = new RaceDriver(track: 0, beforeStart: g => g.Preferences.SetInt(PreferenceKeys.LevelsCompleted, progress), autoplay: false);
        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf, seconds: 6);
        Assert.Equal(hint, TextAt(race, ScenePaths.HoldHintLabel));
        // A second without input shows that time alone does not remove the hint, so its going
        // below comes from the hold.
        race.Run(1);
        Assert.True(race.Game.Find(ScenePaths.HoldHint).ActiveSelf, "the hint waits for the player");

        race.Game.Input.SetHold(true);
        race.Run(1.5);

        Assert.False(race.Game.Find(ScenePaths.HoldHint).ActiveSelf);
    }
}
