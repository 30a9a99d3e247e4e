/*
 * Follows the opening of a race: the search bar fills in small timed steps, rivals are drawn and
 * revealed at two marks, the search ends after a short delay, and a four-step countdown releases
 * the racers. Choosing a track sets it all going, so saved levels, racer counts and rosters must
 * be in place before ChooseTrack. BarSteps advances the bar step by step where an exact count
 * matters, while Run covers plain spans of time. The drawn looks live in the class-wide P2Skin and
 * P3Skin, which keep their values from one game to the next.
 */
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Tests.Flow;

/// <summary>The opponent search and the countdown that open every race.</summary>
public class SearchTests
{
    /// <summary>Frames just longer than a bar step, so every frame runs exactly one search-bar step.</summary>
    private static void BarSteps(GameHarness game, int steps)
    {
        for (int i = 0; i < steps; i++) game.Runtime.RunFrame(0.026f);
    }

    private static int LobbyCars(GameHarness game) => game.Controller.SPS!._1P_CarsParent!.ChildCount;

    [Fact]
    public void On_the_single_player_track_the_bar_stays_empty_and_the_countdown_starts_at_once()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(0);

        // No frame has been run since the choice, so the search ended, and its end actions ran,
        // inside ChooseTrack itself.
        Assert.Equal(0f, game.Controller.SearchBar!.FillAmount);
        Assert.Equal(1, LobbyCars(game));
        Assert.True(game.Controller.CountDownParent!.GetChild(0)!.GameObject.ActiveSelf);
        Assert.False(game.Find(ScenePaths.LobbyUi).ActiveSelf); // the search-end actions hide the lobby
        Assert.False(game.Level(0).Transform.Find("AI")!.GetChild(0)!.GameObject.ActiveSelf);
        Assert.False(game.Level(0).Transform.Find("AI")!.GetChild(1)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_three_racers_two_looks_are_revealed_at_40_and_80_percent()
    {
        var game = new GameHarness(seed: 7).Start();
        game.ChooseTrack(1);
        var lobby = game.Controller.SPS!;
        Assert.Equal("Player", lobby._3P_P1_Name!.Value);

        // The step after the 32nd addition sees 40 %, the one after the 64th sees 80 %.
        BarSteps(game, 31);
        // Choosing the track already made the first addition, so 31 frames bring the count to 32
        // and the bar to 40 %. The reveal belongs to the next step, which is why one more frame is
        // needed. The same pattern repeats for 80 %.
        Assert.False(lobby._3P_P2!.ActiveSelf);
        BarSteps(game, 1);
        Assert.True(lobby._3P_P2.ActiveSelf);
        BarSteps(game, 31);
        Assert.False(lobby._3P_P3!.ActiveSelf);
        BarSteps(game, 1);
        Assert.True(lobby._3P_P3.ActiveSelf);
        // This takes the total to 94 frames, past the full bar, so the third racer has been
        // counted and the list of names is final.
        BarSteps(game, 30);
        Assert.Equal(3, game.Controller.PlayersEnabled);

        var names = game.Controller.LCUIS!.Names;
        Assert.Equal(new[] { lobby._3P_P2_Name!.Value, lobby._3P_P3_Name!.Value }, names);
        var skins = game.Controller.Skins!.AvailableSkins;
        // The numbers cross over: the lobby's P2 slot, revealed first, shows the look held in
        // P3Skin, and the P3 slot shows P2Skin. Swapping either side alone would put the wrong
        // name on a racer.
        Assert.Equal(skins[GameController.P3Skin].name, lobby._3P_P2_Name.Value);
        Assert.Equal(skins[GameController.P2Skin].name, lobby._3P_P3_Name.Value);
        Assert.Same(skins[GameController.P3Skin].mat, lobby._3P_P2.Transform.GetChild(0)!.GetComponent<Platform.Rendering.Renderer>()!.Materials[1]);
    }

    [Fact]
    public void A_full_search_takes_82_bar_steps_plus_the_closing_delay_then_the_countdown_takes_2_seconds()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(1);
        var level = game.Level(0).GetComponent<LevelScript>()!;
        var countdown = game.Controller.CountDownParent!;

        // The first step (run at the start) and 80 more make 81 additions, the 81st filling the bar;
        // the 82nd step sees it full, and the search ends 0.45 s later.
        BarSteps(game, 79);
        Assert.True(game.Controller.SearchBar!.FillAmount < 1f);
        BarSteps(game, 1);
        Assert.Equal(1f, game.Controller.SearchBar.FillAmount);
        BarSteps(game, 1);
        // The two runs close in on the 0.45 second delay: after 0.43 the countdown is still
        // hidden, and after 0.47 it shows.
        game.Run(0.43);
        Assert.False(countdown.GetChild(0)!.GameObject.ActiveSelf);
        game.Run(0.04);
        Assert.True(countdown.GetChild(0)!.GameObject.ActiveSelf);
        Assert.True(level.AIParent!.ActiveSelf);

        // The countdown is about 0.02 seconds old here, so 1.9 more stays below 2 seconds and the
        // next 0.15 goes past it.
        game.Run(1.9);
        Assert.False(level.AIScriptP1!.Started);
        game.Run(0.15);
        Assert.True(level.AIScriptP1.Started);
        Assert.True(level.AIScriptP2!.Started); // three racers: both drivers start
        // The four children are the countdown's steps of half a second each, and all must be
        // hidden once it is over.
        for (int k = 0; k < 4; k++) Assert.False(countdown.GetChild(k)!.GameObject.ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_pause_holds_the_search_bar_where_it_is()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(1);
        game.Run(0.5);
        var fill = game.Controller.SearchBar!.FillAmount;
        // A full bar takes about 80 steps, roughly 2 seconds, so half a second fills about a
        // quarter. That leaves room for the bar to grow again after the pause.
        Assert.InRange(fill, 0.2f, 0.3f);

        game.Controller.OnClickPauseGame();
        game.Run(2);
        // The exact comparison would catch even a single step taken during the pause.
        Assert.Equal(fill, game.Controller.SearchBar.FillAmount);

        game.Controller.OnClickResumeGame();
        game.Run(0.1);
        Assert.True(game.Controller.SearchBar.FillAmount > fill);
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    public void With_one_or_two_racers_nothing_is_revealed_and_the_drawn_looks_keep_their_values(int racers, bool aiShownAtSearchEnd, bool secondDriverStarts)
    {
        var game = new GameHarness().Start();
        // Two different values are planted in the class-wide looks, so a draw or a reset during
        // this search would show in the checks below.
        GameController.P2Skin = 2;
        GameController.P3Skin = 1;
        // The racer count is set before the track is chosen, because the search takes its first
        // step during that call.
        game.Controller.MultiPlayerMode = racers;
        game.ChooseTrack(1);
        var level = game.Level(0).GetComponent<LevelScript>()!;

        BarSteps(game, 82);
        // The half second covers the 0.45 second closing delay, so the search has just ended and
        // the countdown has only begun.
        game.Run(0.5);
        Assert.Equal(aiShownAtSearchEnd, level.AIParent!.ActiveSelf);
        Assert.Empty(game.Controller.LCUIS!.Names);
        Assert.Equal(2, GameController.P2Skin);
        Assert.Equal(1, GameController.P3Skin);
        Assert.Null(level.Player!.GetComponent<PlayerScript>()!.AssignedSlider);

        game.Run(2.2);
        Assert.True(level.AIParent.ActiveSelf);
        Assert.True(level.AIScriptP1!.Started);
        // With one racer the expected value is true, and with two it is false: only the two-racer
        // race keeps the second driver waiting. The computer racers' parent is active by now in
        // both cases, even where it was hidden at the end of the search.
        Assert.Equal(secondDriverStarts || racers == 1, level.AIScriptP2!.Started);
        Assert.Equal("Sprout", level.AIP1_PlayerScript!.Name);
        Assert.Equal("Splash", level.AIP2_PlayerScript!.Name);
    }

    public static TheoryData<int, bool> RivalDraws()
    {
        var data = new TheoryData<int, bool>();
        // Twelve seeds, each on foot and by car, make 24 cases, so a clash between the two draws
        // has many chances to appear.
        for (int seed = 0; seed < 12; seed++)
        {
            data.Add(seed, false);
            data.Add(seed, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RivalDraws))]
    public void The_two_rivals_of_a_lobby_are_always_two_different_looks_from_the_drawable_ones(int seed, bool cars)
    {
        var prefs = new Platform.Services.Headless.MemoryPreferences();
        // Level 2 of the multi-player track is a car level; level 1 is run on foot.
        if (cars) prefs.SetInt(PreferenceKeys.LevelsCompletedMulti, 1);
        var game = new GameHarness(prefs, seed: seed).Start();
        game.ChooseTrack(1);
        Assert.Equal(cars, game.Controller.UseCars);
        // The second reveal comes on the 64th frame, so after 70 both rivals are drawn while the
        // search is still on.
        BarSteps(game, 70);

        var lobby = game.Controller.SPS!;
        int count = cars ? game.Controller.Skins!.AvailableCars.Count : game.Controller.Skins!.AvailableSkins.Count;
        Assert.NotEqual(GameController.P2Skin, GameController.P3Skin);
        // The last entry of a list is not drawn, so with five looks the indices would run from 0
        // to 3.
        Assert.InRange(GameController.P2Skin, 0, count - 2);
        Assert.InRange(GameController.P3Skin, 0, count - 2);
        Assert.NotEqual(lobby._3P_P2_Name!.Value, lobby._3P_P3_Name!.Value);
        Assert.Equal(2, game.Controller.LCUIS!.Names.Distinct().Count());
    }

    [Fact]
    public void The_same_seed_draws_the_same_two_rivals()
    {
        (int, int) Draw()
        {
            var game = new GameHarness(seed: 5).Start();
            game.ChooseTrack(1);
            BarSteps(game, 70);
            // The looks are copied out here because the second call overwrites the same class-wide
            // fields.
            return (GameController.P3Skin, GameController.P2Skin);
        }

        Assert.Equal(Draw(), Draw());
    }

    [Fact]
    public void With_two_skins_every_drawn_look_is_skin_0()
    {
        for (int seed = 0; seed < 10; seed++)
        {
            var game = new GameHarness(seed: seed).Start();
            var skins = game.Controller.Skins!.AvailableSkins;
            // Two skins leave only index 0 to draw, since the last entry is left out. Both rivals
            // must then share it, and the search must not wait for a second, different look. The
            // list is cut before the track is chosen so that the draws see the short one.
            skins.RemoveRange(2, skins.Count - 2);
            // Starting from 1 shows that the zeros checked below were really drawn.
            GameController.P2Skin = 1;
            GameController.P3Skin = 1;
            game.ChooseTrack(1);
            BarSteps(game, 70);
            Assert.Equal(0, GameController.P2Skin);
            Assert.Equal(0, GameController.P3Skin);
        }
    }

    [Theory]
    [InlineData(0, false)] // on foot
    [InlineData(1, true)]  // by car
    public void The_lobby_shows_the_players_car_beside_its_racer_only_on_a_car_level(int level, bool car)
    {
        var game = new GameHarness().Start();
        game.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, level);
        game.Preferences.SetInt(PreferenceKeys.CurrentSelectedCar, 2);
        game.ChooseTrack(1);
        // Half a second keeps the search on, so the lobby is still visible when its slots are
        // checked.
        game.Run(0.5);

        var lobby = game.Controller.SPS!;
        Assert.True(lobby.GameObject.ActiveInHierarchy, "the search is still on");
        Assert.Equal(car, game.Controller.UseCars);
        var ownCar = lobby._1P_CarsParent!;
        Assert.Equal(car, ownCar.GameObject.ActiveInHierarchy);
        Assert.True(lobby._3P_P1!.ActiveInHierarchy, "the player's racer stands in its slot either way");
        // The car built for the lobby is the last child of its parent. The stored selection of 2
        // must pick entry 2 of the roster.
        if (car) Assert.Equal(game.Controller.Skins!.AvailableCars[2].CarTemplate!.Name, ownCar.GetChild(ownCar.ChildCount - 1)!.GameObject.Name);
    }

    [Fact]
    public void A_selected_car_past_the_end_of_the_roster_is_shown_as_car_0_and_the_search_completes()
    {
        var game = new GameHarness().Start();
        var cars = game.Controller.Skins!.AvailableCars;
        // Valid indices end at Count - 1, so Count is the first one past the end.
        game.Preferences.SetInt(PreferenceKeys.CurrentSelectedCar, cars.Count);
        game.ChooseTrack(0);
        game.Run(3);

        Assert.Equal(1, LobbyCars(game));
        Assert.Equal(cars[0].CarTemplate!.Name, game.Controller.SPS!._1P_CarsParent!.GetChild(0)!.GameObject.Name);
        Assert.True(game.Find(ScenePaths.HoldToMove).ActiveSelf); // the countdown is over
        Assert.Single(game.Log.LinesAt(Platform.Services.Logs.LogLevel.Warning), l => l.Message.StartsWith("Opponent search: the selected car", StringComparison.Ordinal));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Each_countdown_step_grows_to_one_and_a_half_over_its_half_second()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(0);
        var first = game.Controller.CountDownParent!.GetChild(0)!;
        var start = first.LocalScale.X;

        // The samples fall at 0.25, 0.45 and 0.55 seconds: halfway through the first step, close
        // to its full size, and just after it has given way to the second.
        game.Run(0.25);
        Assert.InRange(first.LocalScale.X, start + 0.01f, 1.49f);
        game.Run(0.2);
        Assert.InRange(first.LocalScale.X, 1.4f, 1.5f);
        game.Run(0.1);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(game.Controller.CountDownParent.GetChild(1)!.GameObject.ActiveSelf);
    }

    /// <summary>Records, when its operation is called, whether both computer drivers had been started.</summary>
    public sealed class DriverProbe : Behaviour
    {
        public LevelScript? Level;
        /// <summary>
        /// A list rather than a flag, so that a second call would show as an extra entry.
        /// </summary>
        public readonly List<bool> SeenStarted = new();

        public void Check() => SeenStarted.Add(Level!.AIScriptP1!.Started && Level.AIScriptP2!.Started);
    }

    [Fact]
    public void The_countdown_end_actions_run_after_the_computer_drivers_have_started()
    {
        var game = new GameHarness().Start();
        var probe = game.Find("GameController").AddComponent<DriverProbe>();
        probe.Level = game.Level(0).GetComponent<LevelScript>();
        // The action is registered by component and method name, and before the race starts, so it
        // is in place when the countdown ends.
        game.Controller.OnCountDownEndEvents.Add(probe.GameObject, nameof(DriverProbe), nameof(DriverProbe.Check), default);

        game.ChooseTrack(1);
        BarSteps(game, 82);
        game.Run(3);

        // A single true means that the action ran exactly once and found both drivers started.
        Assert.Equal(new[] { true }, probe.SeenStarted);
    }
}
