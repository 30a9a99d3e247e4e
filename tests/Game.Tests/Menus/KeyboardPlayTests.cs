/*
 * Plays the shipped scene through GameHarness with scripted keys and checks what the player would
 * see: panels open or closed, the time scale, the focused control and the number of scene loads.
 * Most race tests begin with Racing, which brings a fresh game to the point where the player may
 * move, and then use Tap for single presses and HoldSpace for running. Input takes effect only
 * when a frame runs, so each check comes after the frames that carry the key. A time scale of 0
 * stands for paused and 1 for running throughout.
 */
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Menus;

/// <summary>The shipped scene played with the keyboard alone: the A key's pause, the back key on every screen, the focus.</summary>
public class KeyboardPlayTests
{
    /// <summary>Presses and releases a key: down for one frame, up for the next.</summary>
    private static void Tap(GameHarness game, Key key)
    {
        // The second frame matters twice over: it lets the key come up, so that a following Tap
        // counts as a new press, and it is the new scene's first frame when the press caused a
        // reload.
        game.Input.Tap(key);
        game.Frame();
        game.Frame();
    }

    /// <summary>Space (or a gamepad's south button) is both a key and the hold-to-move input.</summary>
    private static void HoldSpace(GameHarness game, bool held)
    {
        // The scripted input takes the key and the hold as separate settings, so both are set
        // together here. They stay as set until the next call, and a test that goes on to other
        // keys releases them first.
        game.Input.SetKey(Key.Space, held);
        game.Input.SetHold(held);
        game.Frame();
    }

    /// <summary>
    /// Returns a game on track 1 with the race open and the player standing still, as nothing is
    /// held yet.
    /// </summary>
    private static GameHarness Racing()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(1);
        // 7 s is 420 frames, which leaves 1.5 s to spare after the 5.5 s of search and countdown.
        // The check that follows makes a slower start fail here and not later in some unrelated
        // assertion.
        game.Run(7.0); // the search (3.5 s) and the countdown (2 s) are over
        Assert.True(game.Find(ScenePaths.HoldToMove).ActiveInHierarchy);
        return game;
    }

    /// <summary>
    /// Looks the player up again on each call, so the value belongs to the scene loaded at that
    /// moment.
    /// </summary>
    private static float PlayerDistance(GameHarness game) => game.Controller.Player!.GetComponent<Platform.Motion.PathFollower>()!.DistanceTravelled;

    private static UiSystem Ui(GameHarness game) => game.Systems.Ui;

    [Fact]
    public void A_pauses_with_the_pause_panel_and_A_again_resumes_and_the_race_goes_on()
    {
        var game = Racing();
        var panel = game.Find(ScenePaths.PausePanel);

        Tap(game, Key.A);
        // Tap has already run the release frame, so this also shows that letting go of the key
        // does not undo the pause.
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.True(panel.ActiveInHierarchy);
        game.Run(0.5); // paused frames: the key is not held, nothing toggles back
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        Tap(game, Key.A);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.False(panel.ActiveSelf);

        // Measured after resuming and before Space goes down, so the distance gained comes from
        // the run that follows.
        float before = PlayerDistance(game);
        HoldSpace(game, true);
        game.Run(1.0);
        Assert.True(PlayerDistance(game) > before + 1f, "the racer runs on after the pause");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Holding_A_pauses_once_and_A_on_the_start_menu_does_nothing()
    {
        // The harness reaches the controller through a static instance, so the two games in this
        // test are used one after the other and never interleaved.
        var menu = new GameHarness().Start();
        Tap(menu, Key.A);
        Assert.Equal(1f, menu.Runtime.Time.TimeScale);
        Assert.False(menu.Find(ScenePaths.PausePanel).ActiveSelf);

        var game = Racing();
        // The key stays down for 30 frames. If each frame toggled the pause, the even count would
        // end unpaused with a time scale of 1, and the check below would fail.
        game.Input.SetKey(Key.A, true);
        game.Run(0.5);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.True(game.Find(ScenePaths.PausePanel).ActiveSelf);
    }

    [Fact]
    public void On_the_start_menu_a_second_back_key_closes_the_quit_dialog()
    {
        var game = new GameHarness().Start();
        var dialog = game.Find(ScenePaths.QuitDialog);

        // Open, close, open again: the third press shows that closing the dialog leaves the back
        // key working. Opening is checked with ActiveInHierarchy, since the parents must be active
        // too, and closing with ActiveSelf, since a hidden parent could otherwise pass for a
        // closed dialog.
        Tap(game, Key.Escape);
        Assert.True(dialog.ActiveInHierarchy);
        Tap(game, Key.Escape);
        Assert.False(dialog.ActiveSelf);
        Tap(game, Key.Escape);
        Assert.True(dialog.ActiveInHierarchy);
        Assert.False(game.Device.QuitAsked);
    }

    [Fact]
    public void In_a_race_the_back_key_pauses_and_a_second_one_resumes()
    {
        var game = Racing();
        var panel = game.Find(ScenePaths.PausePanel);

        Tap(game, Key.Escape);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        Tap(game, Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        // Reads the dialog's own flag because its parent, the start menu, is hidden in a race and
        // ActiveInHierarchy would be false in either case.
        Assert.False(game.Find(ScenePaths.QuitDialog).ActiveSelf);
    }

    [Fact]
    public void On_the_result_screen_the_back_key_leaves_for_the_start_menu()
    {
        var game = Racing();
        // Ends the race through the controller, without driving to the finish; the result screen
        // then needs the 1.6 s that GameHarness.WinAndGoOn also waits.
        game.Controller.LevelComplete();
        game.Run(1.6);
        Assert.True(game.Find(ScenePaths.ResultScreen).ActiveInHierarchy);

        // Taken just before the press, so that the check below accepts exactly one reload, neither
        // none nor two.
        int loads = game.Runtime.LoadCount;
        game.Input.Tap(Key.Escape);
        game.Frame(); // the home button's reload ends this frame
        game.Frame();

        Assert.Equal(loads + 1, game.Runtime.LoadCount);

        // GameMode is static and would outlive the reload with the track's 1 still in it, so
        // leaving for the menu has to reset it.
        Assert.Equal(-1, GameController.GameMode);
        Assert.True(game.Find(ScenePaths.MainMenu).ActiveInHierarchy);
        Assert.Equal(-1, game.ActiveLevel());
    }

    [Fact]
    public void The_offline_note_takes_no_key_the_back_key_on_the_menu_still_asks_whether_to_quit()
    {
        var game = new GameHarness();
        // Has to come before Start, which loads the scene and runs its first frame; the harness
        // constructor does not load it.
        game.Device.Reachable = false;
        game.Start();
        var note = game.Find(ScenePaths.NoInternetPanel);
        // Without this check the test could pass with no note on the screen and prove nothing.
        Assert.True(note.ActiveInHierarchy);

        Tap(game, Key.Escape);

        // The note is a passing notice, not a dialog: the menu's own back action runs as it would without it.
        Assert.True(game.Find(ScenePaths.QuitDialog).ActiveSelf);
    }

    [Fact]
    public void In_the_lobby_of_a_race_after_a_reload_the_back_key_pauses_the_search()
    {
        var game = Racing();
        // Goes through a win, the next-race click and the reload, and so reaches the lobby without
        // passing the start menu.
        game.WinAndGoOn();
        Assert.True(game.Find(ScenePaths.LobbyUi).ActiveInHierarchy);

        Tap(game, Key.Escape);

        Assert.True(game.Find(ScenePaths.PausePanel).ActiveInHierarchy);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.False(game.Find(ScenePaths.QuitDialog).ActiveSelf);
    }

    [Fact]
    public void The_start_menu_is_played_with_the_arrows_and_Enter()
    {
        var game = new GameHarness().Start();
        var single = game.Find(ScenePaths.SinglePlayerButton).GetComponent<Button>();
        var multi = game.Find(ScenePaths.MultiPlayerButton).GetComponent<Button>();

        Tap(game, Key.Down); // the first key shows the focus where it starts
        Assert.Same(single, Ui(game).Navigation.Focused);
        Assert.True(Ui(game).Navigation.IsRingShown);
        Tap(game, Key.Down);
        Assert.Same(multi, Ui(game).Navigation.Focused);

        // Enter presses the focused multiplayer button, which is why the mode expected next is 1.
        Tap(game, Key.Enter);

        Assert.Equal(1, GameController.GameMode);
        Assert.False(game.Find(ScenePaths.MainMenu).ActiveSelf);
        Assert.True(game.Find(ScenePaths.LobbyUi).ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_quit_dialog_focuses_its_default_button_however_it_was_opened_and_Enter_presses_it(bool byMouse)
    {
        var game = new GameHarness().Start();
        if (byMouse)
        {
            // Moves and presses the pointer over real frames, where a direct Click() would bypass
            // the pointer input whose effect on the focus is being tested.
            var open = game.Find(ScenePaths.QuitButton).GetComponent<Button>()!;
            game.Input.MovePointer(open.ScreenRect.Center);
            game.Input.SetPointer(true);
            game.Frame();
            game.Input.SetPointer(false);
            game.Frame();
        }
        else
        {
            Tap(game, Key.Escape);
        }

        Assert.True(game.Find(ScenePaths.QuitDialog).ActiveSelf);
        // In the mouse case the release frame was the last one run, so this gives the navigation a
        // frame with the dialog already open.
        game.Frame();
        Assert.Same(game.Find(ScenePaths.StayButton).GetComponent<Button>(), Ui(game).Navigation.Focused);
        Assert.True(Ui(game).Navigation.IsRingShown);

        Tap(game, Key.Enter);
        Assert.False(game.Find(ScenePaths.QuitDialog).ActiveSelf);
        Assert.False(game.Device.QuitAsked);
    }

    [Fact]
    public void Tab_on_the_start_menu_takes_the_track_buttons_first_and_the_promotion_panel_last()
    {
        var game = new GameHarness().Start();
        var order = new List<string>();
        // 11 is 3 track and level buttons, 5 other menu buttons and 3 in the promotion panel. A
        // button added to the menu or the panel means raising this count and the slices below.
        for (int i = 0; i < 11; i++)
        {
            Tap(game, Key.Tab);
            order.Add(Ui(game).Navigation.Focused!.GameObject.Name);
        }

        Assert.Equal(["SinglePlayerButton", "MultiPlayerButton", "LevelSelectButton"], order.Take(3));
        Assert.Equal(["SettingsButton", "ShopButton", "ConvertButton", "RateUsButton", "QuitButton"], order.Skip(3).Take(5));
        var promotion = game.Find(ScenePaths.PromotionPanel);
        var links = new List<Button>();
        promotion.GetComponentsInChildren(links);
        // Both sides are sorted, so the order within the panel is left open; what is fixed is that
        // the last three stops are exactly the panel's buttons.
        Assert.Equal(links.Select(b => b.GameObject.Name).Order(), order.Skip(8).Order());
    }

    [Fact]
    public void A_race_started_with_the_keys_shows_no_focus_ring_until_a_key_reaches_a_control()
    {
        var game = new GameHarness().Start();
        Tap(game, Key.Tab);
        Tap(game, Key.Enter); // the single-player track, from the keyboard
        Assert.Equal(0, GameController.GameMode);

        // 480 passes, 8 s, take in the wait and the start of the run. Space goes down at pass 360,
        // 6 s in, and HoldSpace runs a frame of its own, so that pass advances two frames.
        for (int i = 0; i < 60 * 8; i++)
        {
            if (i == 60 * 6) HoldSpace(game, true);
            game.Frame();
            // Only the ring is checked: a control may keep the focus unseen, and the message names
            // it if the ring appears.
            Assert.False(Ui(game).Navigation.IsRingShown, $"a focus ring shows on {Ui(game).Navigation.Focused?.GameObject.Path} at frame {i}");
        }

        HoldSpace(game, false);
        Tap(game, Key.Tab);
        Assert.Same(game.Find(ScenePaths.PauseButton).GetComponent<Button>(), Ui(game).Navigation.Focused);
        Assert.True(Ui(game).Navigation.IsRingShown);
    }

    [Fact]
    public void The_quit_dialog_traps_the_focus_and_Space_presses_its_button()
    {
        var game = new GameHarness().Start();
        Tap(game, Key.Escape);
        var stay = game.Find(ScenePaths.StayButton).GetComponent<Button>();
        var quit = game.Find(ScenePaths.QuitYesButton).GetComponent<Button>();
        Assert.Same(stay, Ui(game).Navigation.Focused);

        // A set, so order and repeats do not count. It accepts null as well, so a Tab that lost
        // the focus would add an extra entry and fail the comparison.
        var seen = new HashSet<Widget?>();
        for (int i = 0; i < 4; i++)
        {
            Tap(game, Key.Tab);
            seen.Add(Ui(game).Navigation.Focused);
        }
        Assert.Equal(new HashSet<Widget?> { stay, quit }, seen);

        // Left must end on the stay button, so that the Space after it closes the dialog without
        // asking to quit.
        Tap(game, Key.Left);
        Assert.Same(stay, Ui(game).Navigation.Focused);
        Tap(game, Key.Space);
        Assert.False(game.Find(ScenePaths.QuitDialog).ActiveSelf);
        Assert.False(game.Device.QuitAsked);
    }

    [Fact]
    public void In_a_race_Space_runs_and_presses_no_control_but_on_the_pause_panel_it_resumes()
    {
        var game = Racing();
        Tap(game, Key.Tab); // the player puts the focus on the pause button
        Assert.Same(game.Find(ScenePaths.PauseButton).GetComponent<Button>(), Ui(game).Navigation.Focused);

        // With the pause button focused, a held Space could mean either running or pressing. The
        // unchanged time scale and the full run speed show that it only runs.
        HoldSpace(game, true);
        game.Run(0.5);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal(HelperScript.PlayerRunSpeed, game.Controller.Player!.GetComponent<Platform.Motion.PathFollower>()!.Speed);
        HoldSpace(game, false);

        Tap(game, Key.Enter); // Enter presses the focused pause button
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.Same(game.Find(ScenePaths.ResumeButton).GetComponent<Button>(), Ui(game).Navigation.Focused);

        // Space still tapped to run as the pause begins presses nothing; a moment later it presses the resume button.
        Tap(game, Key.Space);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        // Run counts frames and not scaled game time, so this wait passes even though the game is
        // paused.
        game.Run(FocusNavigator.SpaceAfterRace);
        // The resume is checked with Space still down: the press itself triggers the button,
        // without waiting for the release.
        HoldSpace(game, true);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.False(game.Find(ScenePaths.PausePanel).ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void On_the_result_screen_Enter_takes_the_next_race()
    {
        var game = Racing();
        Tap(game, Key.Tab); // keys in use
        game.Controller.LevelComplete();
        // 1.7 s falls between the opening of the result screen and the arrival of its buttons. The
        // two early taps must therefore neither find a focus nor start a reload.
        game.Run(1.7); // the result screen is open, its next-race row not yet
        int before = game.Runtime.LoadCount;
        Tap(game, Key.Space);
        Tap(game, Key.Enter);
        Assert.Null(Ui(game).Navigation.Focused);
        Assert.Equal(before, game.Runtime.LoadCount);

        game.Run(1.3); // the next-race row has come
        Assert.Same(game.Find(ScenePaths.NextRaceButton).GetComponent<Button>(), Ui(game).Navigation.Focused);

        int loads = game.Runtime.LoadCount;
        Tap(game, Key.Enter);
        game.Frame();

        Assert.Equal(loads + 1, game.Runtime.LoadCount);
        Assert.Equal(1, GameController.GameMode);
        // The memory store starts empty and the default is 0, so 1 means that the single win was
        // counted once, under the multiplayer track.
        Assert.Equal(1, game.Preferences.GetInt("LevelsCompletedMulti", 0));
    }
}
