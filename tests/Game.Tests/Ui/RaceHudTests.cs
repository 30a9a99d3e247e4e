using HazardSprint.Game.Flow;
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
        var race = new RaceDriver(track: 1, beforeStart: g => g.Prefs.SetInt(PrefKeys.LevelsCompletedMulti, 4), autoplay: false);
        race.RunUntil(() => race.Game.Find("UI/RaceHUD").ActiveSelf, seconds: 6);

        Assert.Equal("Level 5", TextAt(race, "UI/RaceHUD/LevelLabel"));
        var names = race.Controller.LCUIS!.Names;
        Assert.Equal(race.Ai1.Name, TextAt(race, "UI/RaceHUD/ProgressPanel/RivalLabel1"));
        Assert.Equal(race.Ai2.Name, TextAt(race, "UI/RaceHUD/ProgressPanel/RivalLabel2"));
        Assert.Contains(race.Ai1.Name, names);
        Assert.Contains(race.Ai2.Name, names);
        Assert.NotEqual("Rival", race.Ai1.Name);
    }

    [Fact]
    public void A_bonus_race_is_called_a_bonus_level()
    {
        var race = new RaceDriver(track: 1, beforeStart: g => g.Prefs.SetInt(PrefKeys.LevelsCompletedMulti, 2), autoplay: false);
        race.Game.WinAndGoOn();
        race.RunUntil(() => race.Game.Find("UI/RaceHUD").ActiveSelf, seconds: 6);

        Assert.True(race.Controller.BonusLevel);
        Assert.Equal("Bonus Level", TextAt(race, "UI/RaceHUD/LevelLabel"));
    }

    [Theory]
    [InlineData(0, "Hold the mouse or Space to run")]
    [InlineData(1, "Hold the mouse or Space to drive")]
    public void The_hint_says_run_or_drive_and_fades_once_the_racer_has_moved(int progress, string hint)
    {
        var race = new RaceDriver(track: 0, beforeStart: g => g.Prefs.SetInt(PrefKeys.LevelsCompleted, progress), autoplay: false);
        race.RunUntil(() => race.Game.Find("UI/HoldToMove").ActiveSelf, seconds: 6);
        Assert.Equal(hint, TextAt(race, "UI/RaceHUD/HoldHint/Label"));
        race.Run(1);
        Assert.True(race.Game.Find("UI/RaceHUD/HoldHint").ActiveSelf, "the hint waits for the player");

        race.Game.Input.SetHold(true);
        race.Run(1.5);

        Assert.False(race.Game.Find("UI/RaceHUD/HoldHint").ActiveSelf);
    }
}
