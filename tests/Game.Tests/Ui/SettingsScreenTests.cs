/*
 * Drives the shipped settings screen by button clicks and key taps, and checks the choices, the
 * audio and the written file together. Start joins a harness, live settings and a settings file in
 * a temporary folder, and returns the silent audio service, which records what was played. Closing
 * the screen is what triggers the save, so the tests read the file only after the back key.
 * Further tests follow the music, the countdown and the click sound through the game.
 */
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Ui;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Ui;

/// <summary>The shipped settings screen, from the start menu and from the pause panel, and the sounds of the game.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives every test its own folder
    /// and settings file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hazardsprint-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that saves nothing may leave no folder behind, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string SettingsFile => Path.Combine(_folder, "settings.json");

    /// <summary>
    /// The settings come from the argument or the defaults; the file is not read here, even if a
    /// test has already put one there.
    /// </summary>
    private (GameHarness Game, LiveSettings Choices, SilentAudio Audio) Start(GameSettings? loaded = null)
    {
        var game = new GameHarness();
        var choices = new LiveSettings(loaded ?? new GameSettings(), SettingsFile, new SettingsWriter(game.Log));
        // Attached before the game starts, so the choices are in place when the start menu comes
        // up.
        choices.AttachTo(game.Runtime);
        game.Start();
        return (game, choices, (SilentAudio)game.Runtime.Audio);
    }

    /// <summary>
    /// Calls the button directly, without the pointer, so it does not show whether the button can
    /// be reached on the screen.
    /// </summary>
    private static void Click(GameHarness game, string path) => game.Find(path).GetComponent<Button>()!.Click();

    /// <summary>Presses the key for one frame and lets it go for the next, as a player's tap.</summary>
    private static void Tap(GameHarness game, Key key)
    {
        game.Input.Tap(key);
        game.Frame();
        game.Frame();
    }

    [Fact]
    public void From_the_menu_the_arrow_keys_move_the_effects_volume_the_counter_shows_and_closing_writes_the_file()
    {
        var (game, choices, audio) = Start(new GameSettings { EffectsVolume = 0.6f });
        var panel = game.Find(ScenePaths.SettingsPanel);
        var effects = game.Find(ScenePaths.EffectsSlider).GetComponent<Slider>()!;

        Click(game, ScenePaths.MenuSettingsButton);
        game.Frame();
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(0.6f, effects.Value, 0.001f);
        Assert.Equal("60%", game.Find(ScenePaths.EffectsPercent).GetComponent<Text>()!.Value);

        // Drops the click of the menu's settings button, so that only the slider's ticks are
        // counted below.
        audio.Played.Clear();
        // The screen is a dialog whose focus starts on the effects slider; after the mouse, the first arrow shows the ring.
        Assert.Same(effects, game.Systems.Ui.Navigation.Focused);
        // This first arrow only makes the focus ring visible: the value stays at 0.6 and no tick
        // is played.
        Tap(game, Key.Right);
        Assert.Equal(0.6f, effects.Value, 0.001f);
        Tap(game, Key.Right);
        Tap(game, Key.Right);
        Tap(game, Key.Left);
        // The net effect of two steps right and one left is a single step of 0.1: 0.6, 0.7, 0.8,
        // 0.7. The three taps give the three ticks checked below.
        Assert.Equal(0.7f, effects.Value, 0.001f);
        Assert.Equal(0.7f, choices.Current.EffectsVolume, 0.001f);
        Assert.Equal(0.7f, audio.EffectsVolume, 0.001f);
        // Each step ticks at the new volume, so the player hears it.
        Assert.Equal(["Click", "Click", "Click"], audio.Played);

        var counter = game.Find(ScenePaths.FrameRateCounter);
        Assert.False(counter.GetComponent<Text>()!.Enabled);
        Click(game, ScenePaths.FrameRateButton);
        Assert.Equal("On", game.Find(ScenePaths.FrameRateValue).GetComponent<Text>()!.Value);
        // The counter is switched on but needs time to have a rate to show; the harness steps at
        // 60 frames a second.
        game.Run(1.0);
        Assert.True(counter.GetComponent<Text>()!.Enabled);
        Assert.Equal("60 FPS", counter.GetComponent<Text>()!.Value);

        // The back key closes the screen, and only the screen: the quit dialog stays shut.
        Tap(game, Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.False(game.Find(ScenePaths.QuitDialog).ActiveSelf);
        Assert.False(choices.HasUnsavedChanges);
        // A fresh loader reads the file back, so the values come from the disk and not from the
        // live settings. With WriteTemplate off the loader does not produce a file of its own that
        // could hide a missing save.
        var next = new SettingsLoader(new MemoryLog(), _ => null) { WriteTemplate = false }.Load(SettingsFile);
        Assert.Equal((0.7f, true), (next.EffectsVolume, next.ShowFrameRate));

        // With the screen gone the back key is the menu's again.
        Tap(game, Key.Escape);
        Assert.True(game.Find(ScenePaths.QuitDialog).ActiveSelf);
    }

    [Fact]
    public void From_the_pause_panel_mute_silences_at_once_and_closing_returns_to_the_pause()
    {
        var (game, choices, audio) = Start();
        game.ChooseTrack(1);
        game.Run(3.0);
        // The same key opens the pause here and closes the settings further down, so the test also
        // shows that the topmost screen takes it.
        Tap(game, Key.Escape);
        var pause = game.Find(ScenePaths.PausePanel);
        Assert.True(pause.ActiveInHierarchy);

        Click(game, ScenePaths.PauseSettingsButton);
        game.Frame();
        Click(game, ScenePaths.MuteButton);
        // Checked while the screen is still open, because muting must not wait for the save.
        Assert.True(audio.Muted);
        Assert.True(choices.Current.Muted);

        Tap(game, Key.Escape);
        Assert.False(game.Find(ScenePaths.SettingsPanel).ActiveSelf);
        Assert.True(pause.ActiveInHierarchy);
        // Time is still stopped, so closing the settings has not resumed the race behind the pause
        // panel.
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_music_starts_with_the_menu_plays_on_through_a_race_and_the_countdown_ticks_before_go()
    {
        var (game, _, audio) = Start();
        Assert.Equal("Music", audio.Music);

        audio.Played.Clear();
        game.ChooseTrack(0);
        game.Run(2.5);
        // The list is compared whole and in order: the click of choosing the track, three ticks,
        // then the go sound. An extra sound within these 2.5 s would fail it.
        Assert.Equal(["Click", "CountdownTick", "CountdownTick", "CountdownTick", "CountdownGo"], audio.Played);

        game.Controller.OnClickRetry();
        game.FinishReload();
        Assert.Equal("Music", audio.Music);
        // The retry reloads the scene, and a count of one shows that the music played on instead
        // of starting afresh.
        Assert.Equal(1, audio.MusicStarts);
    }

    [Fact]
    public void A_menu_button_clicks()
    {
        var (game, _, audio) = Start();
        Click(game, ScenePaths.QuitButton);
        Assert.Equal(["Click"], audio.Played);
        // Ties the sound name the interface uses to the game's constant, so the two cannot drift
        // apart.
        Assert.Equal(GameSystems.ClickSound, game.Systems.Ui.ClickSound);
    }

    [Fact]
    public void A_settings_file_the_game_cannot_read_is_kept_the_choice_holds_and_a_note_says_it_was_not_saved()
    {
        Directory.CreateDirectory(_folder);
        // The object is never closed, so this is not valid JSON. The exact text matters, as the
        // test later compares the file with it character by character.
        const string typed = "{ \"senderPass\": \"hand-typed\", \"MusicVolume\": 0.3 ";
        File.WriteAllText(SettingsFile, typed);
        var (game, choices, audio) = Start();
        var note = game.Find(ScenePaths.SettingsProblemNote);
        var message = game.Find(ScenePaths.SettingsProblemMessage).GetComponent<Text>()!;
        Assert.False(note.ActiveSelf);

        Click(game, ScenePaths.MenuSettingsButton);
        game.Frame();
        Click(game, ScenePaths.MuteButton);
        // Closing the screen makes the save attempt, which meets the broken file.
        Tap(game, Key.Escape);
        game.Frame();

        Assert.True(note.ActiveInHierarchy);
        Assert.Equal(SettingsWriter.UnreadableNote, message.Value);
        Assert.Equal(typed, File.ReadAllText(SettingsFile));
        Assert.True(choices.Current.Muted);
        Assert.True(audio.Muted);
        // The choice stays marked as unsaved, and that is what lets a later attempt write it.
        Assert.True(choices.HasUnsavedChanges);

        // The note fades; the same problem at the next try does not bring it back, and a mended file takes the choice.
        game.Run(10.0);
        Assert.False(note.ActiveSelf);
        // Ten seconds leave time for further attempts, yet the log may name the problem only once.
        Assert.Single(game.Log.Lines, l => l.Message.Contains("it is left as it is", StringComparison.Ordinal));
        File.WriteAllText(SettingsFile, "{ \"MusicVolume\": 0.3 }");
        // No key or button is used here: the pending choice must reach the mended file by a retry
        // within one second.
        game.Run(1.0);
        Assert.False(choices.HasUnsavedChanges);
        Assert.True(new SettingsLoader(new MemoryLog(), _ => null) { WriteTemplate = false }.Load(SettingsFile).Muted);
        Assert.False(note.ActiveSelf);
    }
}
