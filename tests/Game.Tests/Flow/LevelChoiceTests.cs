/*
 * Checks how a level start turns a track number and stored progress into a race. A test builds a
 * GameHarness, writes progress into its preferences, calls ChooseTrack, and reads the outcome from
 * the controller, GameController's static fields, the stored keys and the log. Progress must be
 * stored before ChooseTrack, because the level is picked during that call. Building a harness puts
 * the static fields back to their start values, so a test that sets them does so afterwards.
 */
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;

namespace HazardSprint.Game.Tests.Flow;

/// <summary>Which level a level start plays, from the stored progress, the bonus rule and the wrap.</summary>
public class LevelChoiceTests
{
    /// <summary>
    /// Progress up to 59 is the level index itself; above that the remainder by 59 is played, so 62
    /// gives 3 and 100 gives 41. 59 stays 59 although its remainder is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 3, 3)]   // a track choice never starts with a bonus race, even at an index divisible by 3
    [InlineData(1, 59, 59)]
    [InlineData(1, 60, 1)]  // the wrap skips level 0
    [InlineData(0, 62, 3)]
    [InlineData(1, 100, 41)]
    public void Choosing_a_track_plays_the_normal_level_of_its_stored_progress(int track, int progress, int expectedLevel)
    {
        var game = new GameHarness().Start();
        game.Preferences.SetInt(PreferenceKeys.ProgressKey(track)!, progress);

        game.ChooseTrack(track);

        Assert.Equal(expectedLevel, game.ActiveLevel());
        Assert.Equal(-1, game.ActiveBonusLevel());
        Assert.False(game.Controller.BonusLevel);
        Assert.Equal(expectedLevel, GameController.CurrLevel);
        Assert.Equal(expectedLevel, game.Controller.CurrLevelDebug);
        // TempLevel and LevelToSave keep the unwrapped progress while CurrLevel holds the wrapped
        // index. With progress 60 the level is 1, but TempLevel is 60 and LevelToSave 61.
        Assert.Equal(progress, game.Controller.TempLevel);
        Assert.Equal(progress + 1, game.Controller.LevelToSave);
        // The menu text shows the zero-based index and the fail text the number after it: level 41
        // reads "41" in the menu and "42" on the fail panel.
        Assert.Equal(expectedLevel.ToString(), game.Controller.MenuCurrLevel!.Value);
        Assert.Equal((expectedLevel + 1).ToString(), game.Controller.LevelFailNextLevel!.Value);
        Assert.Equal(1, game.CountInfo("Start Normal Level"));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// A bonus race is due when the next index is divisible by 3, except on the first race after a
    /// track choice, which is why level 0 opens the list without one.
    /// </summary>
    [Fact]
    public void Winning_every_race_plays_a_bonus_race_before_every_third_level()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(1);
        var played = new List<string>();
        for (int race = 0; race < 9; race++)
        {
            // The race must be noted before WinAndGoOn, which moves on to the next one.
            played.Add(game.Controller.BonusLevel ? "bonus" : game.ActiveLevel().ToString());
            game.WinAndGoOn();
        }

        Assert.Equal(new[] { "0", "1", "2", "bonus", "3", "4", "5", "bonus", "6" }, played);
        // Nine races were won but two were bonus races, so progress is 7. It lands under track 1's
        // key, and track 0's key is not even created.
        Assert.Equal(7, game.Preferences.GetInt(PreferenceKeys.LevelsCompletedMulti));
        Assert.False(game.Preferences.HasKey(PreferenceKeys.LevelsCompleted));
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(59, false)] // progress 60 plays level 1: no bonus race before it
    [InlineData(60, false)] // progress 61, level 2
    [InlineData(61, true)]  // progress 62 plays level 3: a bonus race comes first
    public void After_the_wrap_the_bonus_rule_applies_to_the_wrapped_index(int wonAt, bool bonusNext)
    {
        var game = new GameHarness().Start();
        game.Preferences.SetInt(PreferenceKeys.LevelsCompleted, wonAt);
        game.ChooseTrack(0);
        game.WinAndGoOn();

        Assert.Equal(bonusNext, game.Controller.BonusLevel);
        // Only 60 and 61 reach the remainder here, giving levels 1 and 2. The third row has a
        // bonus race active, so no normal level is on and ActiveLevel returns -1.
        Assert.Equal(bonusNext ? -1 : (wonAt + 1) % 59, game.ActiveLevel());
    }

    [Fact]
    public void A_bonus_race_stores_no_progress_and_the_next_start_plays_the_level_it_stood_before()
    {
        var game = new GameHarness().Start();
        // Winning at progress 2 stores 3, which is divisible by 3, so the following race is a
        // bonus race.
        game.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, 2);
        game.ChooseTrack(1);
        game.WinAndGoOn();
        Assert.True(game.Controller.BonusLevel);
        Assert.Equal(1, game.CountInfo("Start Bonus Level"));

        game.Controller.LevelComplete();
        game.Run(1.6);
        // Progress stays at 3 after the bonus win, yet the log still reports "Saved Level:4". The
        // log line alone therefore does not prove that anything was stored.
        Assert.Equal(3, game.Preferences.GetInt(PreferenceKeys.LevelsCompletedMulti));
        Assert.False(game.Preferences.HasKey(PreferenceKeys.LevelsCompleted));
        Assert.Equal(1, game.CountInfo("Saved Level:4"));

        game.Controller.OnClickNextRace();
        game.FinishReload();
        // Index 3 is still divisible by 3, but a bonus race has just been run, so level 3 itself
        // is played now instead of a second bonus race.
        Assert.False(game.Controller.BonusLevel);
        Assert.Equal(3, game.ActiveLevel());
    }

    [Fact]
    public void Retrying_a_lost_bonus_race_plays_the_normal_level_of_the_stored_progress()
    {
        var game = new GameHarness().Start();
        // Winning at 5 stores 6 and brings up a bonus race. Losing it leaves the 6 in place, and
        // the retry goes straight to that normal level, so the bonus race is not offered again.
        game.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, 5);
        game.ChooseTrack(1);
        game.WinAndGoOn();
        Assert.True(game.Controller.BonusLevel);

        game.Controller.LevelFail();
        game.Controller.OnClickRetry();
        game.FinishReload();

        Assert.False(game.Controller.BonusLevel);
        Assert.Equal(6, game.ActiveLevel());
    }

    [Fact]
    public void Every_bonus_level_of_the_scene_can_be_drawn()
    {
        var drawn = new HashSet<int>();
        int authored = new GameHarness().Start().Controller.LevelsParent!.BonusLevels.Length;
        // The bonus level is drawn at random from the harness seed, so several seeds are tried.
        // The loop ends early once as many different levels were seen as the scene holds, and
        // gives up after 80.
        for (int seed = 0; seed < 80 && drawn.Count < authored; seed++)
        {
            var game = new GameHarness(seed: seed).Start();
            // The flags are set by hand because choosing a track sets BonusLevelStatic to true,
            // and a start right after that plays a normal level. With it false, track 1 and
            // progress 3, the start must be a bonus race.
            GameController.BonusLevelStatic = false;
            GameController.GameMode = 1;
            game.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, 3);
            game.Controller.OnClickLevelStart();
            Assert.True(game.Controller.BonusLevel);
            Assert.Equal(GameController.CurrBonusLevel, game.ActiveBonusLevel());
            drawn.Add(GameController.CurrBonusLevel);
        }

        Assert.True(authored >= 3);
        // Comparing the sorted draws with 0 to authored - 1 catches both a level that is never
        // drawn and an index outside the array.
        Assert.Equal(Enumerable.Range(0, authored), drawn.Order());
    }

    [Fact]
    public void A_test_level_overrides_the_stored_progress_and_winning_it_stores_the_next()
    {
        var game = new GameHarness().Start();
        game.Preferences.SetInt(PreferenceKeys.LevelsCompleted, 20);
        // Test and TestLevel must be set before the track choice. The win then stores 5 + 1 = 6,
        // replacing the 20, so a test run changes the real progress of that track.
        game.Controller.Test = true;
        game.Controller.TestLevel = 5;

        game.ChooseTrack(0);
        Assert.Equal(5, game.ActiveLevel());

        game.Controller.LevelComplete();
        Assert.Equal(6, game.Preferences.GetInt(PreferenceKeys.LevelsCompleted));
        Assert.False(game.Preferences.HasKey(PreferenceKeys.LevelsCompletedMulti));
    }

    [Theory]
    [InlineData(0, PreferenceKeys.LevelsCompleted, PreferenceKeys.LevelsCompletedMulti)]
    [InlineData(1, PreferenceKeys.LevelsCompletedMulti, PreferenceKeys.LevelsCompleted)]
    public void Each_track_keeps_its_own_progress(int track, string ownKey, string otherKey)
    {
        var game = new GameHarness().Start();
        // The 17 under the other key shows two things: the own track starts from 0 and stores 1,
        // and the win leaves the other value alone.
        game.Preferences.SetInt(otherKey, 17);
        game.ChooseTrack(track);
        game.Controller.LevelComplete();

        Assert.Equal(1, game.Preferences.GetInt(ownKey));
        Assert.Equal(17, game.Preferences.GetInt(otherKey));
    }

    [Fact]
    public void Completing_the_race_at_progress_100_stores_1()
    {
        var game = new GameHarness().Start();
        game.Preferences.SetInt(PreferenceKeys.LevelsCompleted, 100);
        game.ChooseTrack(0);
        Assert.Equal(41, game.ActiveLevel());

        game.Controller.LevelComplete();

        // Progress 100 would become 101, which is above the limit a start accepts, so it goes back
        // to 1. It does not return to 0, so level 0 is not played again.
        Assert.Equal(1, game.Preferences.GetInt(PreferenceKeys.LevelsCompleted));
        Assert.Equal(1, game.CountInfo("Saved Level:1"));
    }

    [Fact]
    public void Another_track_number_reads_and_writes_no_progress()
    {
        var game = new GameHarness().Start();
        // Track 4 has no progress key, so the start plays whatever index CurrLevel already holds.
        // The win logs 7 + 1 = 8 but creates neither key.
        GameController.CurrLevel = 7;
        game.ChooseTrack(4);
        Assert.Equal(7, game.ActiveLevel());

        game.Controller.LevelComplete();
        Assert.False(game.Preferences.HasKey(PreferenceKeys.LevelsCompleted));
        Assert.False(game.Preferences.HasKey(PreferenceKeys.LevelsCompletedMulti));
        Assert.Equal(1, game.CountInfo("Saved Level:8"));
    }

    [Fact]
    public void Progress_above_100_abandons_the_start_once_and_the_next_load_shows_the_menu()
    {
        var game = new GameHarness().Start();
        game.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, 130);
        game.ChooseTrack(1);
        // The start is given up during ChooseTrack itself: it requests a reload and puts the menu
        // flag and track number back, so the next load has no track to start.
        Assert.True(game.Runtime.ReloadPending);
        Assert.True(GameController.StartMenu);
        Assert.Equal(-1, GameController.GameMode);

        game.Frame();
        game.Run(0.5);

        Assert.False(game.Runtime.ReloadPending);
        Assert.Equal(-1, game.ActiveLevel());
        Assert.Equal(-1, game.ActiveBonusLevel());
        // Two loads are the first one and the single reload. The half second run before this would
        // reveal a start that keeps abandoning and reloading.
        Assert.Equal(2, game.Runtime.LoadCount);
    }

    [Fact]
    public void The_level_end_objects_sit_on_the_chosen_level_and_its_camera_gets_a_55_degree_view()
    {
        var game = new GameHarness().Start();
        game.Preferences.SetInt(PreferenceKeys.LevelsCompleted, 8);
        game.ChooseTrack(0);
        game.Frame();

        var end = game.Controller.LevelEndObjects!.Transform;
        // The shared end objects become a child of the level's own LevelEnd anchor. A zero
        // position, unit scale and identity rotation make them take over that anchor's pose
        // exactly.
        Assert.Same(game.Level(8).Transform.Find("LevelEnd"), end.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, end.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, end.LocalScale);
        Assert.Equal(System.Numerics.Quaternion.Identity, end.LocalRotation);
        var camera = game.Level(8).Transform.Find("CameraParent")!.GetChild(0)!.GetComponent<Platform.Rendering.Camera>()!;
        Assert.Equal(55f, camera.FieldOfView);
        Assert.Equal(game.Level(8), game.Controller.Player!.Transform.Parent!.GameObject);
    }

    [Fact]
    public void Emptying_the_store_while_running_then_starting_a_level_seeds_5000_coins_and_no_diamonds()
    {
        var game = new GameHarness().Start();
        // The store is emptied after start-up, so the values checked below must come from the
        // level start.
        game.Preferences.DeleteAll();

        game.ChooseTrack(1);

        Assert.Equal(5000, game.Preferences.GetInt(PreferenceKeys.Coins));
        Assert.False(game.Preferences.HasKey(PreferenceKeys.Diamonds));
        Assert.Equal(1, game.Preferences.GetInt(PreferenceKeys.FirstTime));
        // The default of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, game.Preferences.GetInt(PreferenceKeys.CurrentSelectedCar, -1));
        Assert.Equal("$5000", game.Controller.coinBalanceText!.Value);
    }
}
