/*
 * Drives a race through the controller's own operations, from choosing a track to the finish, a
 * failure or the way back to the menu, and reads the outcome from the scene, the saved values and
 * the fake device. Most tests begin with RaceOn and call operations such as LevelComplete
 * directly, so no racer has to cover the course. Time passes only when a test runs frames, which
 * lets delays be checked from both sides. GameController and CoinScript also hold class-wide
 * values that outlive a scene, so tests set or check these around a start or reload.
 */
using HazardSprint.Game.Ads;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Services.Settings;

namespace HazardSprint.Game.Tests.Flow;

/// <summary>Holding to move, finishing, the result screen's timing, failing, pausing and leaving a race.</summary>
public class RaceFlowTests
{
    /// <summary>
    /// Returns one frame after the track is chosen. On track 1 the opponent search is then still
    /// running, so the computer racers are not out yet; a test that needs them must run more time
    /// first.
    /// </summary>
    private static GameHarness RaceOn(int track = 1)
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(track);
        game.Frame();
        return game;
    }

    [Theory]
    [InlineData(false, 1.8f)]
    [InlineData(true, 0.6f)]
    public void Holding_moves_the_player_at_the_run_or_climb_speed_and_letting_go_stops_it(bool climbing, float speed)
    {
        var game = RaceOn();
        var racer = game.Controller.Player!.GetComponent<PlayerScript>()!;
        var follower = game.Controller.Player.GetComponent<PathFollower>()!;
        // Climbing is set before Player_Move because the speed is chosen during that call: 1.8 on
        // the flat, 0.6 on a climb. No frame is run, so the change must be immediate.
        racer.Climbing = climbing;

        game.Controller.Player_Move();
        Assert.Equal(speed, follower.Speed);
        Assert.True(racer.Running);

        game.Controller.Player_Stop();
        Assert.Equal(0f, follower.Speed);
        Assert.False(racer.Running);
    }

    [Fact]
    public void Holding_while_the_racer_may_not_move_changes_nothing_until_it_may_again()
    {
        var game = RaceOn();
        var racer = game.Controller.Player!.GetComponent<PlayerScript>()!;
        var follower = game.Controller.Player.GetComponent<PathFollower>()!;
        racer.CanMove = false;

        game.Controller.Player_Move();
        Assert.Equal(0f, follower.Speed);
        Assert.False(racer.Running);

        // A speed of 0.3 is neither the run speed nor zero. Finding it unchanged shows that
        // Player_Stop also leaves the follower alone while CanMove is false, rather than writing
        // 0.
        follower.Speed = 0.3f;
        game.Controller.Player_Stop();
        Assert.Equal(0.3f, follower.Speed);

        racer.CanMove = true;
        game.Controller.Player_Move();
        Assert.Equal(HelperScript.PlayerRunSpeed, follower.Speed);
    }

    [Fact]
    public void The_result_screen_shows_one_and_a_half_seconds_after_the_finish_and_a_pause_delays_it()
    {
        var game = RaceOn();
        var results = game.Find(ScenePaths.ResultScreen);
        // The delay is counted in game time. One second passes, the three paused seconds add
        // nothing, 0.4 more makes 1.4 and the screen is still hidden, and a further 0.15 makes
        // 1.55, past the 1.5 limit.
        game.Controller.LevelComplete();
        Assert.Equal(1, game.Device.Vibrations);

        game.Run(1.0);
        game.Controller.OnClickPauseGame();
        game.Run(3.0);
        Assert.False(results.ActiveSelf);

        game.Controller.OnClickResumeGame();
        game.Run(0.4);
        Assert.False(results.ActiveSelf);
        game.Run(0.15);
        Assert.True(results.ActiveSelf);
        Assert.True(game.Controller.LCUIS!.ThreePlayers!.ActiveSelf);
    }

    [Fact]
    public void The_finish_order_lists_the_player_then_the_farther_computer_racer()
    {
        var game = RaceOn();
        game.Run(4); // search and countdown are over: both computer racers are out
        var level = game.Level(0).GetComponent<LevelScript>()!;
        // The distances are set by hand so that the second computer racer is ahead, 5 against 2.
        // Listing the racers in their fixed order would put Blaze before Splash and fail.
        level.AIP1_PlayerScript!.PF!.DistanceTravelled = 2f;
        level.AIP2_PlayerScript!.PF!.DistanceTravelled = 5f;
        level.AIP1_PlayerScript.Name = "Blaze";
        level.AIP2_PlayerScript.Name = "Splash";

        game.Controller.LevelComplete();
        game.Run(1.6);

        Assert.Equal(new[] { "Player", "Splash", "Blaze" }, game.Controller.LCUIS!.LevelFinishNames);
    }

    [Fact]
    public void After_a_bonus_race_the_result_screen_drops_the_three_racer_layout()
    {
        var game = new GameHarness().Start();
        // The count is stored before the track is chosen because the choice reads it. With two
        // levels on record, the race that follows the next win is a bonus race, which the two
        // checks after it confirm before the result screen is tested.
        game.Preferences.SetInt(PreferenceKeys.LevelsCompleted, 2);
        game.ChooseTrack(0);
        game.WinAndGoOn();
        Assert.True(game.Controller.BonusLevel);
        Assert.Equal(Course.GameMode.Bonus, CoinScript.levelMode);

        game.Controller.LevelComplete();
        game.Run(1.6);

        Assert.True(game.Find(ScenePaths.ResultScreen).ActiveSelf);
        Assert.False(game.Controller.LCUIS!.ThreePlayers!.ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_computer_racer_finishing_stops_the_player_and_runs_the_fail_actions()
    {
        var game = RaceOn();
        // The player is set moving first, so the zero speed checked below comes from LevelFail and
        // not from a racer that never ran.
        game.Controller.Player_Move();

        game.Controller.LevelFail();

        Assert.Equal(0f, game.Controller.Player!.GetComponent<PathFollower>()!.Speed);
        Assert.True(game.Find(ScenePaths.LevelFailPanel).ActiveSelf);
        Assert.Equal(1, game.CountInfo("LevelFail"));
    }

    [Fact]
    public void The_home_button_ends_the_track_choice_so_the_next_load_starts_no_race()
    {
        var game = RaceOn();
        game.Controller.OnClickPauseGame();

        game.Controller.OnClickHomeButton();
        game.FinishReload();

        // A GameMode of -1 means no track is chosen. The value is class-wide and would survive the
        // reload, so the home button has to clear it or the new scene would go straight into a
        // race.
        Assert.Equal(-1, GameController.GameMode);
        Assert.True(GameController.StartMenu);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal(-1, game.ActiveLevel());
    }

    [Fact]
    public void Leaving_a_race_reloads_after_the_frame()
    {
        var game = RaceOn();
        var oldController = game.Controller;

        game.Controller.OnClickNextRace();

        // The click only requests the reload. The old controller stays the current instance until
        // the frame ends, so code still running in that frame keeps a live scene; FinishReload
        // then brings in a new controller.
        Assert.True(game.Runtime.ReloadPending);
        Assert.Same(oldController, GameController.instance);
        game.FinishReload();
        Assert.NotSame(oldController, GameController.instance);
    }

    [Fact]
    public void Choosing_a_track_sets_the_flags_without_starting_a_level()
    {
        var game = new GameHarness().Start();
        // Cleared first, so that the true value below can only come from setGameMode.
        GameController.BonusLevelStatic = false;

        game.Controller.setGameMode(1);

        Assert.Equal(1, GameController.GameMode);
        Assert.True(GameController.BonusLevelStatic);
        Assert.False(GameController.StartMenu);
        Assert.Equal(-1, game.ActiveLevel());
    }

    [Fact]
    public void Rate_us_opens_the_store_page_from_the_settings_and_quit_asks_the_game_to_end()
    {
        var game = new GameHarness(links: new LinkSettings { RateUsUrl = "https://hazardsprint.example/rate" }).Start();

        game.Controller.OnClickRateUs();
        game.Controller.OnClickQuitYes();

        Assert.Equal(new[] { "https://hazardsprint.example/rate" }, game.Device.OpenedUrls);
        Assert.True(game.Runtime.QuitRequested);
    }

    [Fact]
    public void Start_up_resets_the_race_counters()
    {
        var game = new GameHarness();
        // Both counters are class-wide and may hold values from an earlier race, so they are
        // filled before Start to show that starting clears them.
        GameController.PlayerCrashes = 4;
        CoinScript.TotalCoinsGathered = 120;

        game.Start();

        Assert.Equal(0, GameController.PlayerCrashes);
        Assert.Equal(0, CoinScript.TotalCoinsGathered);
    }

    [Fact]
    public void After_the_countdown_holding_the_screen_or_space_moves_the_racer_and_letting_go_stops_it()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(0);
        game.Input.SetPointer(true);
        game.Frame();
        Assert.Empty(game.Errors); // before the countdown ends the hold area is off: pressing does nothing
        game.Input.SetPointer(false);

        // Track 0 has no search, so 2.2 seconds is enough to pass the 2 second countdown. The
        // pointer was released before this, so the racer must still stand at speed 0.
        game.Run(2.2);
        var follower = game.Controller.Player!.GetComponent<PathFollower>()!;
        Assert.Equal(0f, follower.Speed);

        // The pointer is moved before it is pressed, so that the press lands on the hold area.
        game.Input.MovePointer(new System.Numerics.Vector2(640, 400));
        game.Input.SetPointer(true);
        game.Frame();
        Assert.Equal(HelperScript.PlayerRunSpeed, follower.Speed);
        game.Input.SetPointer(false);
        game.Frame();
        Assert.Equal(0f, follower.Speed);

        // The hold input is a second way to move, checked with the pointer released so that
        // neither can cover for the other.
        game.Input.SetHold(true);
        game.Frame();
        Assert.Equal(HelperScript.PlayerRunSpeed, follower.Speed);
        game.Input.SetHold(false);
        game.Frame();
        Assert.Equal(0f, follower.Speed);
        Assert.Empty(game.Errors);
    }
}
