/*
 * Runs the game with its settings kept in a temporary folder, opens the controls screen, starts
 * listening on one button and feeds it a press through PressControl. A frame later the tests
 * compare the button's label with the binding in memory, and some also close the screen and read
 * the file back. OpenControls takes the short way in by clicks; the two tests about keys and
 * gamepad walk there by focus, because the walk is part of what they check. LiveSettings is
 * attached to the runtime before the game starts in both ways.
 */
using System.Text.Json;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Ui;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Ui;

/// <summary>
/// The shipped controls screen: reached from the settings screen with keys alone, a control rebound by pressing the new
/// key, the change in settings.json, the ways a rebinding is called off, and "Reset to defaults".
/// </summary>
public sealed class ControlsScreenTests : IDisposable
{
    private const string Card = ScenePaths.ControlsCard + "/";

    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every case its own folder
    /// and no case reads the settings another one wrote.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hazardsprint-controls-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case that saves nothing may leave no folder behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string SettingsFile => Path.Combine(_folder, "settings.json");

    /// <summary>
    /// Opens the screen by clicks, with a frame after each so that the panel just opened is up
    /// before the next button is used. The choices are returned too, so a test can compare the
    /// label with the binding behind it.
    /// </summary>
    private (GameHarness Game, LiveSettings Choices) OpenControls()
    {
        var game = new GameHarness();
        var choices = new LiveSettings(new GameSettings(), SettingsFile, new SettingsWriter(game.Log));
        choices.AttachTo(game.Runtime);
        game.Start();
        Click(game, ScenePaths.MenuSettingsButton);
        game.Frame();
        Click(game, ScenePaths.SettingsControlsButton);
        game.Frame();
        Assert.True(game.Find(ScenePaths.ControlsPanel).ActiveInHierarchy);
        return (game, choices);
    }

    private static void Click(GameHarness game, string path) => game.Find(path).GetComponent<Button>()!.Click();

    /// <summary>
    /// Gives the tap two frames to take effect, so that the next tap or assertion sees the focus
    /// where this one left it.
    /// </summary>
    private static void Tap(GameHarness game, Key key)
    {
        game.Input.Tap(key);
        game.Frame();
        game.Frame();
    }

    private static string Shown(GameHarness game, string button) => game.Find(Card + button + "/Label").GetComponent<Text>()!.Value;

    private static string Note(GameHarness game) => game.Find(Card + "Note").GetComponent<Text>()!.Value;

    /// <summary>
    /// Reads the file through a fresh loader instead of asking the live choices, so an assertion on
    /// the result proves what reached the disk.
    /// </summary>
    private GameSettings Reload() => new SettingsLoader(new MemoryLog(), _ => null) { WriteTemplate = false }.Load(SettingsFile);

    [Fact]
    public void The_keys_alone_reach_the_screen_rebind_the_hold_key_and_the_file_keeps_it()
    {
        var game = new GameHarness();
        var choices = new LiveSettings(new GameSettings(), SettingsFile, new SettingsWriter(game.Log));
        choices.AttachTo(game.Runtime);
        game.Start();
        var ui = game.Systems.Ui.Navigation;

        // Start menu: the focus walks to Settings; Enter opens it, then down to Controls.
        Tap(game, Key.Down);
        // The walk stops at the name, not after a fixed number of steps, so the menu's order may
        // change. The cap of 12 turns a focus that never arrives into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 12 && ui.Focused?.GameObject.Name != "SettingsButton"; i++) Tap(game, Key.Tab);
        Assert.Equal("SettingsButton", ui.Focused?.GameObject.Name);
        Tap(game, Key.Enter);
        // Going down may land on either button of the bottom row, so both names end the walk; the
        // Left that follows must leave the focus on Controls in both cases.
        for (int i = 0; i < 12 && ui.Focused?.GameObject.Name is not ("ControlsButton" or "DoneButton"); i++) Tap(game, Key.Down);
        // The bottom row holds Controls and Done side by side.
        Tap(game, Key.Left);
        Assert.Equal("ControlsButton", ui.Focused?.GameObject.Name);
        Tap(game, Key.Enter);
        var panel = game.Find(ScenePaths.ControlsPanel).GetComponent<ControlsPanel>()!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        // The screen opens with the focus on the hold key, which is why the next Enter starts the
        // rebinding without another step.
        Assert.Same(game.Find(Card + "HoldKey").GetComponent<Button>(), ui.Focused);

        Tap(game, Key.Enter);
        Assert.Equal(ControlAction.Hold, panel.Listening);
        Assert.Equal(ControlDevice.Keyboard, game.Input.Capturing);
        Assert.StartsWith("Press a key", Shown(game, "HoldKey"), StringComparison.Ordinal);
        // The press is given by the control's stored name. The binding keeps "RightShift" while
        // the button shows "Right Shift", so the two assertions below expect different spellings.
        game.Input.PressControl(ControlDevice.Keyboard, "RightShift");
        game.Frame();
        Assert.Null(panel.Listening);
        Assert.Equal("Right Shift", Shown(game, "HoldKey"));
        Assert.Equal(["RightShift"], choices.Current.Controls.Of(ControlDevice.Keyboard, ControlAction.Hold));

        // The back key closes the screen (written at once) and the settings screen is there again.
        Tap(game, Key.Escape);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(game.Find(ScenePaths.SettingsPanel).ActiveInHierarchy);
        Assert.Equal("ControlsButton", ui.Focused?.GameObject.Name);
        // Closing the screen has to leave nothing pending before the file is read, or the reload
        // would show the old binding.
        Assert.False(choices.HasUnsavedChanges);
        Assert.Equal(["RightShift"], Reload().Controls.Of(ControlDevice.Keyboard, ControlAction.Hold));
        using var file = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        // The file holds this one property only: settings still at their defaults are not written
        // out.
        Assert.Equal(["HoldKey"], file.RootElement.EnumerateObject().Select(p => p.Name));

        // The race view's hint names the new key.
        Tap(game, Key.Escape);
        game.ChooseTrack(1);
        game.Run(7.0);
        Assert.Equal("Hold the mouse or Right Shift to run", game.Find(ScenePaths.HoldHintLabel).GetComponent<Text>()!.Value);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Pause starts on A and Next control on Tab. Binding Pause to Tab swaps the two, so Next
    /// control gets A and is not left without a key, and the note tells the player so.
    /// </summary>
    [Fact]
    public void A_key_another_control_had_moves_over_and_that_control_takes_the_old_one()
    {
        var (game, choices) = OpenControls();

        Click(game, Card + "PauseKey");
        game.Input.PressControl(ControlDevice.Keyboard, "Tab");
        game.Frame();

        Assert.Equal("Tab", Shown(game, "PauseKey"));
        Assert.Equal("A", Shown(game, "NextControlKey"));
        Assert.Equal(["A"], choices.Current.Controls.Of(ControlDevice.Keyboard, ControlAction.NextControl));
        Assert.Contains("Next control now has A", Note(game), StringComparison.Ordinal);
    }

    /// <summary>
    /// Hold and Press both start on South. Moving Hold to the right trigger changes Hold alone, and
    /// Press still shows "A (south)".
    /// </summary>
    [Fact]
    public void The_gamepad_column_listens_for_a_button_and_a_trigger_can_run()
    {
        var (game, choices) = OpenControls();

        Click(game, Card + "HoldButton");
        Assert.Equal(ControlDevice.Gamepad, game.Input.Capturing);
        game.Input.PressControl(ControlDevice.Gamepad, "RightTrigger");
        game.Frame();

        Assert.Equal("RT", Shown(game, "HoldButton"));
        Assert.Equal("A (south)", Shown(game, "PressButton"));
        Assert.Equal(["RightTrigger"], choices.Current.Controls.Of(ControlDevice.Gamepad, ControlAction.Hold));
    }

    /// <summary>
    /// A row holds the button clicked, the device that answers and the control pressed. The device
    /// need not match the button's column: HoldKey listens to the keyboard, so South on the gamepad
    /// calls it off.
    /// </summary>
    public static TheoryData<string, ControlDevice, string> CalledOff => new()
    {
        // The back key keeps the old binding; a press on the other device too.
        { "HoldKey", ControlDevice.Keyboard, "Escape" },
        { "PauseButton", ControlDevice.Gamepad, "East" },
        { "HoldKey", ControlDevice.Gamepad, "South" },
        // South is the gamepad's only button to run and to press: it cannot go to the screenshot.
        { "ScreenshotButton", ControlDevice.Gamepad, "South" },
    };

    [Theory]
    [MemberData(nameof(CalledOff))]
    public void A_rebinding_called_off_or_refused_keeps_every_control_as_it_was(string button, ControlDevice device, string pressed)
    {
        var (game, choices) = OpenControls();
        // The label is read before the click, because a listening button shows its prompt instead
        // of its binding.
        string before = Shown(game, button);

        Click(game, Card + button);
        game.Input.PressControl(device, pressed);
        game.Frame();

        Assert.Null(game.Find(ScenePaths.ControlsPanel).GetComponent<ControlsPanel>()!.Listening);
        Assert.Equal(before, Shown(game, button));
        // The whole set is compared, not just the clicked control, so a swap that changed some
        // other control would fail too.
        Assert.Equal(ControlBindings.Defaults, choices.Current.Controls);
        Assert.False(choices.HasUnsavedChanges);
        // Escape and East end the listening only; the same press must not also close the screen.
        Assert.True(game.Find(ScenePaths.ControlsPanel).ActiveInHierarchy);
    }

    /// <summary>
    /// For other controls Escape calls the listening off, but here it must count as the new key.
    /// The second half shows it: with Back on Backspace, pressing Escape while listening brings
    /// Back to Escape again.
    /// </summary>
    [Fact]
    public void The_back_key_is_heard_when_it_is_the_back_control_being_bound()
    {
        var (game, choices) = OpenControls();

        Click(game, Card + "BackKey");
        game.Input.PressControl(ControlDevice.Keyboard, "Backspace");
        game.Frame();
        Assert.Equal(["Backspace"], choices.Current.Controls.Of(ControlDevice.Keyboard, ControlAction.Back));

        Click(game, Card + "BackKey");
        game.Input.PressControl(ControlDevice.Keyboard, "Escape");
        game.Frame();
        Assert.Equal(["Escape"], choices.Current.Controls.Of(ControlDevice.Keyboard, ControlAction.Back));
    }

    [Fact]
    public void Listening_gives_up_after_a_few_seconds_and_reset_brings_every_control_back()
    {
        var (game, choices) = OpenControls();
        // Full screen is moved to F first, so that the reset has a changed control to bring back
        // to F11.
        Click(game, Card + "FullScreenKey");
        game.Input.PressControl(ControlDevice.Keyboard, "F");
        game.Frame();
        Assert.Equal(["F"], choices.Current.Controls.Of(ControlDevice.Keyboard, ControlAction.FullScreen));

        Click(game, Card + "PauseKey");
        // Nothing is pressed during these 5.2 seconds, so the capture can end by time alone, and
        // Pause keeps A.
        game.Run(5.2);
        Assert.Null(game.Input.Capturing);
        Assert.Equal("A", Shown(game, "PauseKey"));
        Assert.Contains("old one stays", Note(game), StringComparison.Ordinal);

        Click(game, Card + "ResetButton");
        Assert.Equal(ControlBindings.Defaults, choices.Current.Controls);
        Assert.Equal("F11", Shown(game, "FullScreenKey"));
        Click(game, Card + "DoneButton");
        Assert.Equal(ControlBindings.Defaults, Reload().Controls);
    }

    [Fact]
    public void The_gamepad_alone_reaches_the_screen_with_the_d_pad_and_south_and_rebinds_its_own_column()
    {
        var game = new GameHarness();
        var choices = new LiveSettings(new GameSettings(), SettingsFile, new SettingsWriter(game.Log));
        choices.AttachTo(game.Runtime);
        game.Start();
        var ui = game.Systems.Ui.Navigation;

        // The d-pad gives the arrows and south gives Space: no Tab, no Enter.
        Tap(game, Key.Down);
        // The walk goes down first and then left until the name matches. Both loops are bounded,
        // so a focus that misses the button fails the assertion below.
        for (int i = 0; i < 8; i++) Tap(game, Key.Down);
        for (int i = 0; i < 8 && ui.Focused?.GameObject.Name != "SettingsButton"; i++) Tap(game, Key.Left);
        Assert.Equal("SettingsButton", ui.Focused?.GameObject.Name);
        Tap(game, Key.Space);
        Assert.True(game.Find(ScenePaths.SettingsPanel).ActiveInHierarchy);
        for (int i = 0; i < 12 && ui.Focused?.GameObject.Name is not ("ControlsButton" or "DoneButton"); i++) Tap(game, Key.Down);
        Tap(game, Key.Left);
        Tap(game, Key.Space);
        Assert.True(game.Find(ScenePaths.ControlsPanel).ActiveInHierarchy);

        // The focus starts on HoldKey in the keyboard column, so one step right reaches the
        // gamepad button for the same control.
        Tap(game, Key.Right);
        Assert.Same(game.Find(Card + "HoldButton").GetComponent<Button>(), ui.Focused);
        Tap(game, Key.Space);
        game.Input.PressControl(ControlDevice.Gamepad, "LeftTrigger");
        game.Frame();
        Assert.Equal(["LeftTrigger"], choices.Current.Controls.Of(ControlDevice.Gamepad, ControlAction.Hold));

        // The back button leaves the screen, then the settings.
        Tap(game, Key.Escape);
        Tap(game, Key.Escape);
        Assert.False(game.Find(ScenePaths.SettingsPanel).ActiveSelf);
        Assert.Equal(["LeftTrigger"], Reload().Controls.Of(ControlDevice.Gamepad, ControlAction.Hold));
    }
}
