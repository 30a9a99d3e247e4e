/*
 * Opens the result screen of the shipped scene directly, without running a race, and checks what
 * it shows. Closed starts the game, sets the static race flags and hands back the closed screen; a
 * test then adds lobby names or other inputs, and Open fills the finish order and activates the
 * screen. That order matters, because the layout and names are read right after activation. Timed
 * effects are checked by stepping frames with game.Run or RunTo. The last test instead reaches the
 * screen through a started race and follows its button into the next level.
 */
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Ui;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Ui;

/// <summary>The result screen's opening in the shipped scene: layouts by finish order, outcome, fade, typed title and stars.</summary>
public class ResultScreenTests
{
    /// <summary>
    /// Matched as an exact log message. The tests expect it once for an opening with three
    /// finishers and not at all for one or two.
    /// </summary>
    private const string DebugLine = "ASSSSSSSSSSSSSSSSSSSSSSDDDDasdasdasd";

    /// <summary>The shipped scene on its start menu, the flags of a normal multi-player race, the screen closed.</summary>
    private static (GameHarness Game, LevelCompleteUIScript Screen) Closed(bool bonus = false, int track = 1)
    {
        // GameMode and BonusLevelStatic are static and outlive a test, so both are set here
        // instead of relying on what an earlier test left.
        var game = new GameHarness().Start();
        GameController.GameMode = track;
        GameController.BonusLevelStatic = bonus;
        var screen = game.Controller.LCUIS!;
        // Switched off by hand so that a three-place layout found active later can only come from
        // the opening itself.
        screen.ThreePlayers!.SetActive(false);
        return (game, screen);
    }

    /// <summary>
    /// The names go in before the activation, since the screen reads them as it opens. AddRange
    /// appends, so a second call on the same screen would lengthen the order.
    /// </summary>
    private static void Open(LevelCompleteUIScript screen, params string[] finishOrder)
    {
        screen.LevelFinishNames.AddRange(finishOrder);
        screen.GameObject.SetActive(true);
    }

    /// <summary>
    /// One finisher shows neither layout, two show the pair and three show the podium. Winning
    /// needs the exact text "Player" in first place: the row with "player" in lower case counts as
    /// a loss and gives the retry button.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Player" }, false, false, true)]
    [InlineData(new[] { "Blaze", "Player" }, true, false, false)]
    [InlineData(new[] { "Player", "Blaze" }, true, false, true)]
    [InlineData(new[] { "Player", "Splash", "Sprout" }, false, true, true)]
    [InlineData(new[] { "Sprout", "Player", "Splash" }, false, true, false)]
    [InlineData(new[] { "player", "Splash", "Sprout" }, false, true, false)]
    public void The_finish_order_picks_the_layout_and_only_a_first_place_for_Player_gives_the_next_race(
        string[] order, bool twoShown, bool threeShown, bool won)
    {
        var (game, screen) = Closed();
        screen.Names.AddRange(["Splash", "Sprout"]);
        Open(screen, order);

        Assert.Equal(twoShown, screen.TwoPlayers!.ActiveSelf);
        Assert.Equal(threeShown, screen.ThreePlayers!.ActiveSelf);
        Assert.Equal(won, screen.NextRaceBtn!.ActiveSelf);
        Assert.Equal(!won, screen.RetryBtn!.ActiveSelf);
        Assert.Equal(won, screen.LevelLoadingBar!.Enabled);
        // The debug line serves as a second sign that the three-place branch ran, and ran once.
        Assert.Equal(order.Length == 3 ? 1 : 0, game.CountInfo(DebugLine));
        // With two finishers the loser goes to NameC as well as to the pair's second label, so
        // NameB is not the place to look for second place here.
        if (order.Length == 2)
        {
            Assert.Equal(order[0], screen.TwoPMode_NameA!.Value);
            Assert.Equal(order[1], screen.TwoPMode_NameB!.Value);
            Assert.Equal(order[0], screen.NameA!.Value);
            Assert.Equal(order[1], screen.NameC!.Value);
        }
        if (order.Length == 3)
        {
            Assert.Equal(order, new[] { screen.NameA!.Value, screen.NameB!.Value, screen.NameC!.Value });
            Assert.Equal(["1st", "2nd", "3rd"], new[] { screen.ThreePMode_NameA!.Value, screen.ThreePMode_NameB!.Value, screen.ThreePMode_NameC!.Value });
        }
    }

    /// <summary>
    /// Only one name has finished, so places two and three come from the lobby list. Its entry
    /// "Player" must not appear there, which leaves Splash second and Sprout third.
    /// </summary>
    [Fact]
    public void On_the_multi_player_track_the_lobby_names_fill_the_second_and_third_places_first()
    {
        var (_, screen) = Closed();
        screen.Names.AddRange(["Player", "Splash", "Sprout"]);
        Open(screen, "Player");
        Assert.Equal("Splash", screen.NameB!.Value);
        Assert.Equal("Sprout", screen.NameC!.Value);
    }

    /// <summary>
    /// Either condition alone is enough to leave the places empty: track 0 without a bonus, or
    /// track 1 with one.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void On_the_single_player_track_or_in_a_bonus_race_the_lobby_names_are_not_used(int track, bool bonus)
    {
        var (_, screen) = Closed(bonus, track);
        screen.Names.AddRange(["Player", "Splash", "Sprout"]);
        Open(screen, "Player");
        Assert.Equal("", screen.NameB!.Value);
        Assert.Equal("", screen.NameC!.Value);
    }

    /// <summary>
    /// The headline is expected when the track is 0 or the race is a bonus, so only track 1 without
    /// a bonus goes without it.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]
    [InlineData(0, true, true)]
    [InlineData(0, false, true)]
    public void A_race_without_rivals_fills_the_place_of_the_finish_order_with_one_headline(int track, bool bonus, bool headline)
    {
        var (game, screen) = Closed(bonus, track);
        screen.Names.AddRange(["Splash", "Sprout"]);
        Open(screen, "Player");
        game.Frame();

        // The headline is found by its text, not by a path. Both wordings are counted together, so
        // showing the two at once would fail as surely as showing none.
        var texts = new List<Text>();
        screen.GameObject.GetComponentsInChildren(texts);
        var headlines = texts.Where(t => t.Value is "Course complete!" or "Bonus level!").ToList();
        Assert.Equal(headline ? 1 : 0, headlines.Count);
        Assert.False(headline && screen.TwoPlayers!.ActiveSelf, "the headline and the finish order share their place");
    }

    [Fact]
    public void The_screen_fades_in_from_nothing_over_a_second_and_the_button_row_shows_at_one_second_in_the_retry_variant_too()
    {
        var (game, screen) = Closed();
        Open(screen, "Blaze", "Player");
        Assert.Equal(0f, screen.CG!.Alpha);
        Assert.False(screen.NextRaceButton!.ActiveSelf);

        // Twenty raises in a second make about 0.05 each, so half a second gives roughly 0.5; the
        // range leaves room for one raise more or less.
        game.Run(0.5);
        Assert.InRange(screen.CG.Alpha, 0.45f, 0.55f);
        Assert.False(screen.NextRaceButton.ActiveSelf);

        // Brings the total to 1.05 s, just past the moment the button row is due.
        game.Run(0.55);
        Assert.True(screen.NextRaceButton.ActiveSelf);
        Assert.True(screen.RetryBtn!.ActiveInHierarchy);
        Assert.True(screen.CG.Alpha > 1f); // the twentieth raise passes 1 a little, which ends the fade
        float end = screen.CG.Alpha;
        // Another second with an unchanged alpha proves that the fade has stopped and is not still
        // adding.
        game.Run(1.0);
        Assert.Equal(end, screen.CG.Alpha);
    }

    /// <summary>
    /// The bonus title ends in a space and leaves the level number out, even though the label holds
    /// 7. The normal title appends the label's text.
    /// </summary>
    [Theory]
    [InlineData(false, "7", "Level 7")]
    [InlineData(true, "7", "Bonus Level ")]
    public void The_title_is_typed_one_letter_every_tenth_of_a_second_from_one_second_after_the_opening(bool bonus, string level, string title)
    {
        var (game, screen) = Closed(bonus);
        screen.CurrentLevel!.Value = level;
        Open(screen, "Player");
        Assert.Equal("", screen.LevelNumberCompleted!.Value);

        // Frames of 1/60 s: letter k is due at 1.0 + 0.1 k s; look just before and just after each moment.
        double now = 0;
        for (int k = 0; k < title.Length; k++)
        {
            double due = 1.0 + 0.1 * k;
            // RunTo can overshoot by almost one frame, about 0.017 s, which is less than the 0.02
            // s margin. For the first letter it stops at 59 frames, 0.983 s, still before 1.0.
            RunTo(game, ref now, due - 0.02);
            Assert.Equal(title[..k], screen.LevelNumberCompleted.Value);
            RunTo(game, ref now, due + 0.02);
            Assert.Equal(title[..(k + 1)], screen.LevelNumberCompleted.Value);
        }
        game.Run(1.0);
        Assert.Equal(title, screen.LevelNumberCompleted.Value);
    }

    /// <summary>
    /// No crash gives three stars, one or two give two, and three or more give one. A bonus level
    /// gives three whatever the count, as the row with nine crashes shows.
    /// </summary>
    [Theory]
    [InlineData(0, false, 3)]
    [InlineData(1, false, 2)]
    [InlineData(2, false, 2)]
    [InlineData(3, false, 1)]
    [InlineData(9, false, 1)]
    [InlineData(9, true, 3)]
    public void Stars_show_by_the_crash_count_one_every_three_quarters_of_a_second(int crashes, bool bonusLevel, int stars)
    {
        var (game, screen) = Closed();
        GameController.PlayerCrashes = crashes;
        // The stars follow this flag on the controller; the static flag set in Closed stays false
        // in these cases.
        game.Controller.BonusLevel = bonusLevel;
        Open(screen, "Player");
        Assert.Equal(1, game.CountInfo("Player Crashe: " + crashes));

        double now = 0;
        // With two stars the looks fall at 0.72, 0.78, 1.47, 1.53 and 2.22 s. The last pass only
        // looks before the next slot and then leaves the loop, as no further star is due.
        for (int shown = 0; shown <= stars; shown++)
        {
            RunTo(game, ref now, 0.75 * (shown + 1) - 0.03);
            Assert.Equal(shown, ShownStars(screen));
            if (shown == stars) break;
            RunTo(game, ref now, 0.75 * (shown + 1) + 0.03);
            Assert.Equal(shown + 1, ShownStars(screen));
        }
        // Three seconds cover four more slots, so a surplus star would have appeared by then.
        game.Run(3.0);
        Assert.Equal(stars, ShownStars(screen));
    }

    [Fact]
    public void Opening_the_screen_again_restarts_the_fade_and_retypes_the_title()
    {
        var (game, screen) = Closed();
        screen.CurrentLevel!.Value = "3";
        Open(screen, "Player", "Blaze", "Sprout");
        // The last of the seven letters is due at 1.6 s, so two seconds complete the title.
        game.Run(2.0);
        Assert.Equal("Level 3", screen.LevelNumberCompleted!.Value);

        // No frame runs between closing and opening, so the reset has to happen in the activation
        // itself. The finish order is still in place, which is why the debug line is counted
        // twice.
        screen.GameObject.SetActive(false);
        screen.GameObject.SetActive(true);
        Assert.Equal(0f, screen.CG!.Alpha);
        Assert.Equal("", screen.LevelNumberCompleted.Value);
        Assert.Equal(2, game.CountInfo(DebugLine));
        game.Run(2.0);
        Assert.Equal("Level 3", screen.LevelNumberCompleted.Value);
    }

    [Fact]
    public void A_won_race_in_the_shipped_scene_shows_the_next_race_and_its_button_starts_the_next_level()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(1);
        game.Run(5.5); // past the search and the countdown
        game.Controller.LevelComplete();
        // The button row needs a second after the opening, so the check below also requires the
        // screen to have opened within about the first 1.5 s.
        game.Run(1.5 + 1.05);
        var screen = game.Controller.LCUIS!;
        Assert.Equal("Player", screen.LevelFinishNames[0]);
        Assert.True(screen.NextRaceBtn!.ActiveInHierarchy);
        Assert.False(game.Find(ScenePaths.HoldToMove).ActiveSelf); // the race's controls went with the finish

        game.Find(ScenePaths.NextRaceButton).GetComponent<Platform.Ui.Button>()!.Click();
        // The level and the lobby are checked only once the reload is done, as the click leads to
        // the next level through a scene reload.
        game.FinishReload();
        Assert.Equal(1, game.ActiveLevel());
        Assert.True(game.Find(ScenePaths.LobbyUi).ActiveSelf);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Steps whole frames until the target is reached and carries the elapsed time in now, so
    /// successive calls take times measured from the opening. The tiny tolerance keeps rounding in
    /// the sum from adding a frame.
    /// </summary>
    private static void RunTo(GameHarness game, ref double now, double seconds)
    {
        while (now + 1e-9 < seconds)
        {
            game.Frame();
            now += 1.0 / 60.0;
        }
    }

    /// <summary>
    /// Reads each star's own active flag, so the count does not depend on whether its parents are
    /// active.
    /// </summary>
    private static int ShownStars(LevelCompleteUIScript screen)
    {
        int n = 0;
        foreach (var star in screen.Stars) if (star.ActiveSelf) n++;
        return n;
    }
}
