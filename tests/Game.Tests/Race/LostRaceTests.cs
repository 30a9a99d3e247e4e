/*
 * Stages the order of arrival by placing racers past the end of the course, then checks the stored
 * progress, the fail card, the confetti and the result text. The race tests call RaceAt for the
 * stored progress, ToTheStart to pass the countdown, and Finish once per racer, so the order of
 * the Finish calls is the finishing order. The wording of the place is also tested directly,
 * without a scene.
 */
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Ui;

namespace HazardSprint.Game.Tests.Race;

/// <summary>
/// A lost race on the shipped scene: it stores no progress, so Retry (and the next start) plays the same level;
/// its finish has no confetti and its result says the place; a rival arriving after a win shows no fail card.
/// </summary>
public class LostRaceTests
{
    /// <summary>
    /// RaceDriver runs beforeStart ahead of choosing the track, so the progress is already stored
    /// when the level is picked from it.
    /// </summary>
    private static RaceDriver RaceAt(int progress) =>
        new(track: 1, beforeStart: g => g.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, progress), autoplay: false);

    private static void Finish(RaceDriver race, Platform.Motion.PathFollower racer)
    {
        // The six frames that follow (0.1 s) let this finish be handled before the next call
        // places another racer.
        racer.DistanceTravelled = race.Level.TotalLength + 0.1f;
        race.Run(0.1);
    }

    private static void ToTheStart(RaceDriver race) =>
        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf, seconds: 8);

    [Fact]
    public void Second_place_stores_nothing_and_retry_plays_the_same_level()
    {
        var race = RaceAt(4);
        ToTheStart(race);
        Assert.Equal(4, race.Game.ActiveLevel());

        Finish(race, race.Ai1.PF!);
        Finish(race, race.PlayerPath);
        race.Run(1.6);

        Assert.True(race.ResultsShown);
        Assert.Equal(4, race.Game.Preferences.GetInt(PreferenceKeys.LevelsCompletedMulti));
        // A win at progress 4 would have stored 5, so this log line must be missing.
        Assert.Equal(0, race.Game.CountInfo("Saved Level:5"));
        Assert.True(race.Controller.LCUIS!.RetryBtn!.ActiveSelf);
        Assert.False(race.Controller.LCUIS.NextRaceBtn!.ActiveSelf);

        race.Controller.OnClickRetry();
        // The reload has to finish before the level is read, or the check would see the old race.
        race.Game.FinishReload();
        Assert.Equal(4, race.Game.ActiveLevel());
        Assert.False(race.Controller.BonusLevel);
    }

    [Fact]
    public void A_win_still_stores_the_next_level()
    {
        var race = RaceAt(4);
        ToTheStart(race);

        Finish(race, race.PlayerPath);
        Finish(race, race.Ai1.PF!);

        Assert.Equal(5, race.Game.Preferences.GetInt(PreferenceKeys.LevelsCompletedMulti));
    }

    [Fact]
    public void A_rival_arriving_after_a_win_shows_no_fail_card_and_the_confetti_stays()
    {
        var race = RaceAt(4);
        ToTheStart(race);
        var confetti = race.Game.Find("Celebration/Confetti/Particles");

        Finish(race, race.PlayerPath);
        Finish(race, race.Ai1.PF!);
        race.Run(1.2);

        // The late rival is still logged as a LevelFail; what must not appear is the card.
        Assert.Equal(1, race.Game.CountInfo("LevelFail"));
        Assert.False(race.Game.Find(ScenePaths.LevelFailPanel).ActiveInHierarchy);
        Assert.True(confetti.ActiveInHierarchy);
        race.Run(0.5);
        Assert.Equal("", race.Controller.LCUIS!.FinishPlaceText!.Value);
    }

    [Fact]
    public void A_lost_race_finishes_without_confetti_and_its_result_says_the_place()
    {
        var race = RaceAt(4);
        ToTheStart(race);

        Finish(race, race.Ai1.PF!);
        Assert.True(race.Game.Find(ScenePaths.LevelFailPanel).ActiveInHierarchy, "the card shows while the player still races");
        Finish(race, race.Ai2.PF!);
        Finish(race, race.PlayerPath);
        race.Run(1.7);

        Assert.False(race.Game.Find(ScenePaths.LevelFailPanel).ActiveInHierarchy);
        Assert.False(race.Game.Find("Celebration/Confetti").ActiveInHierarchy);
        Assert.True(race.ResultsShown);
        Assert.Equal("You finished 3rd", race.Controller.LCUIS!.FinishPlaceText!.Value);
    }

    /// <summary>
    /// The place is the position of "Player" in the order, counted from 1, and a list without that
    /// name reads as not finished. Eleven names check that 11 takes "th", although it ends in 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Sprout", "Player" }, "You finished 2nd")]
    [InlineData(new[] { "Sprout", "Splash", "Player" }, "You finished 3rd")]
    [InlineData(new[] { "Sprout", "Splash" }, "You did not finish")]
    [InlineData(new[] { "A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "Player" }, "You finished 11th")]
    public void The_place_reads_as_an_ordinal(string[] order, string text)
    {
        Assert.Equal(text, LevelCompleteUIScript.FinishPlace(order));
    }
}
