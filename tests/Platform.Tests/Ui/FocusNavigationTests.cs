/*
 * Drives keyboard and gamepad-style focus through scripted key taps, then checks which widget
 * holds the focus, what the recorder logged and what is drawn. Most tests start from a Screen,
 * which wraps a UiFixture and a fixed layout of buttons; extra widgets go under its Root before
 * Start hands that root to the live scene. Tap then plays a key over whole frames, and Focused
 * reads the result. Two kinds of focus are in play: the navigation's focused control, and the
 * interface system's own focused field, which receives typing. The first key press after a start
 * only brings the focus ring up, so tests spend one key before the key they measure.
 */
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Platform.Tests.Ui;

/// <summary>The keyboard and gamepad focus: directional and Tab moves, dialogs that trap it, Space against the hold key, typing, scrolling into view.</summary>
public class FocusNavigationTests
{
    /// <summary>
    /// A small screen of buttons named by where they stand:
    /// <code>
    ///   TopLeft   TopRight
    ///   Middle              (Hidden: not interactable, between Middle and Bottom)
    ///   Bottom
    /// </code>
    /// </summary>
    private sealed class Screen
    {
        public readonly UiFixture Ui = new();
        public readonly GameObject Root = new("Screen");
        public readonly Button TopLeft, TopRight, Middle, Disabled, Bottom;

        /// <summary>
        /// The columns are deliberately uneven: TopLeft spans x 100 to 300, Middle 120 to 320 and
        /// Bottom 140 to 340, so vertical moves must work between controls that overlap without
        /// lining up. Disabled lies directly on the way from Middle to Bottom. Moving a button can
        /// change the expected targets in the tests below.
        /// </summary>
        public Screen()
        {
            TopLeft = Make("TopLeft", 100, 100);
            TopRight = Make("TopRight", 500, 100);
            Middle = Make("Middle", 120, 260);
            Disabled = Make("Disabled", 120, 380);
            Disabled.Interactable = false;
            Bottom = Make("Bottom", 140, 500);
        }

        /// <summary>
        /// Each button's click notes the button's own name, so the recorder's list tells which
        /// button was pressed and in what order. Without a parent the button goes under Root.
        /// </summary>
        public Button Make(string name, float x, float y, GameObject? parent = null)
        {
            var b = UiFixture.Box<Button>(name, parent ?? Root, x, y, 200, 80);
            b.OnClick = Ui.Calls("Note", name);
            return b;
        }

        /// <summary>
        /// Call once the tree is complete. The frame run here lets the interface take in the new
        /// objects before a test sends input or reads the focus.
        /// </summary>
        public Screen Start()
        {
            Ui.Start(Root);
            Ui.Frame();
            return this;
        }

        /// <summary>
        /// Runs two frames: the first sees the key together with Shift, the second sees Shift let
        /// go, so the modifier cannot leak into the next tap.
        /// </summary>
        public void Tap(Key key, bool shift = false)
        {
            if (shift) Ui.Input.SetKey(Key.Shift, true);
            Ui.Input.Tap(key);
            Ui.Frame();
            Ui.Input.SetKey(Key.Shift, false);
            Ui.Frame();
        }

        public Widget? Focused => Ui.Ui.Navigation.Focused;
    }

    [Theory]
    [InlineData("TopLeft", Key.Right, "TopRight")]
    [InlineData("TopRight", Key.Left, "TopLeft")]
    [InlineData("TopRight", Key.Down, "Middle")] // nothing straight below: the nearest one down
    [InlineData("Middle", Key.Up, "TopLeft")]
    [InlineData("Middle", Key.Down, "Bottom")] // the control that cannot be pressed is passed over
    [InlineData("Bottom", Key.Down, "Bottom")] // nothing further: the focus stays
    [InlineData("TopLeft", Key.Left, "TopLeft")]
    public void An_arrow_moves_the_focus_to_the_nearest_control_that_way(string from, Key arrow, string to)
    {
        var screen = new Screen().Start();
        screen.Ui.Ui.Navigation.Focus(screen.Root.Transform.Find(from)!.GameObject.GetComponent<Button>());
        screen.Tap(Key.Down); // keys come into use: the first one only shows the focus
        // Sets the starting control again, so the case does not depend on where the first key left
        // the focus.
        screen.Ui.Ui.Navigation.Focus(screen.Root.Transform.Find(from)!.GameObject.GetComponent<Button>());

        screen.Tap(arrow);

        Assert.Equal(to, screen.Focused?.GameObject.Name);
    }

    /// <summary>
    /// With nothing focused, the first Tab lands on TopLeft. Four more Tabs visit the three other
    /// pressable buttons and wrap to TopLeft, with Disabled left out; Shift+Tab from there wraps
    /// backwards to Bottom.
    /// </summary>
    [Fact]
    public void The_first_key_shows_the_focus_on_the_first_control_and_Tab_goes_round_in_reading_order()
    {
        var screen = new Screen().Start();
        Assert.False(screen.Ui.Ui.Navigation.IsRingShown);
        Assert.DoesNotContain(screen.Ui.Draws(), d => d.Kind == UiDrawKind.FocusRing);

        screen.Tap(Key.Tab);
        Assert.Same(screen.TopLeft, screen.Focused);
        var ring = Assert.Single(screen.Ui.Draws(), d => d.Kind == UiDrawKind.FocusRing);
        Assert.True(ring.X < screen.TopLeft.ScreenRect.X && ring.Y < screen.TopLeft.ScreenRect.Y, "the ring stands outside its control");

        var order = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            screen.Tap(Key.Tab);
            order.Add(screen.Focused!.GameObject.Name);
        }
        Assert.Equal(new[] { "TopRight", "Middle", "Bottom", "TopLeft" }, order);
        screen.Tap(Key.Tab, shift: true);
        Assert.Same(screen.Bottom, screen.Focused);

        // The point (5, 5) lies outside the buttons, which start at (100, 100), so the tap hides
        // the ring without clicking.
        screen.Ui.Tap(5, 5); // the pointer hides the ring
        Assert.DoesNotContain(screen.Ui.Draws(), d => d.Kind == UiDrawKind.FocusRing);
    }

    /// <summary>
    /// This screen has no hold area, so Space acts like Enter. The first Enter shows the focus on
    /// TopLeft and records nothing; Down moves to Middle, and Enter and Space then each note it
    /// once.
    /// </summary>
    [Fact]
    public void Enter_presses_the_focused_button_and_Space_too_where_nothing_is_held()
    {
        var screen = new Screen().Start();
        screen.Tap(Key.Enter); // shows the focus only
        Assert.Empty(screen.Ui.Recorder.Calls);

        screen.Tap(Key.Down);
        screen.Tap(Key.Enter);
        screen.Tap(Key.Space);

        Assert.Equal(new[] { "Middle", "Middle" }, screen.Ui.Recorder.Calls);
    }

    [Fact]
    public void An_open_dialog_traps_the_focus_takes_Space_from_the_hold_area_and_runs_its_back_actions()
    {
        var screen = new Screen();
        var hold = UiFixture.Box<PressArea>("Hold", screen.Root, 0, 0, 1280, 720);
        hold.OnPress = screen.Ui.Calls("Note", "hold");
        var dialogObject = new GameObject("Dialog");
        dialogObject.Transform.SetParent(screen.Root.Transform, false);
        var dialog = dialogObject.AddComponent<ModalDialog>();
        dialog.OnBack = screen.Ui.Calls("Note", "back");
        var yes = screen.Make("Yes", 400, 300, dialogObject);
        var no = screen.Make("No", 700, 300, dialogObject);
        // The right-hand button is named as first focus, so landing on it cannot be mistaken for
        // plain reading order, which would give Yes.
        dialog.FirstFocus = [no];
        // Hidden before the start, so the screen begins with no dialog open and the opening can be
        // tested later.
        dialogObject.SetActive(false);
        screen.Start();

        // No dialog: Space holds the area and presses nothing, even with the focus shown on a button.
        screen.Tap(Key.Tab);
        // The first Tab shows the focus on TopLeft and this one moves it to TopRight, the control
        // expected to regain the focus when the dialog closes.
        screen.Tap(Key.Tab);
        // The scripted input keeps the Space key and the hold signal apart, so both are set and
        // cleared together to play one real press of the space bar.
        screen.Ui.Input.SetKey(Key.Space, true);
        screen.Ui.Input.SetHold(true);
        screen.Ui.Frame();
        screen.Ui.Input.SetKey(Key.Space, false);
        screen.Ui.Input.SetHold(false);
        screen.Ui.Frame();
        Assert.Equal(new[] { "hold" }, screen.Ui.Recorder.Calls);
        screen.Ui.Recorder.Calls.Clear();

        dialogObject.SetActive(true);
        screen.Ui.Frame();
        Assert.Same(no, screen.Focused);
        // Collects the focus after each of six moves. A move that escaped the dialog would add a
        // third widget, and a focus that never moved would leave only one.
        var seen = new HashSet<Widget?>();
        for (int i = 0; i < 3; i++)
        {
            screen.Tap(Key.Tab);
            seen.Add(screen.Focused);
            screen.Tap(Key.Up);
            seen.Add(screen.Focused);
        }
        Assert.Equal(new HashSet<Widget?> { yes, no }, seen);

        for (int i = 0; i < 100; i++) screen.Ui.Frame(); // the hold area's moment has passed
        // The hold signal is on during this tap too, yet only the focused dialog button is noted:
        // with the dialog open, Space no longer reaches the hold area.
        screen.Ui.Input.SetHold(true);
        screen.Tap(Key.Space);
        screen.Ui.Input.SetHold(false);
        Assert.Equal(new[] { screen.Focused!.GameObject.Name }, screen.Ui.Recorder.Calls);

        Assert.True(screen.Ui.Ui.Navigation.Back());
        Assert.Equal("back", screen.Ui.Recorder.Calls[^1]);
        dialogObject.SetActive(false);
        // Back finds nothing to do as soon as the dialog is inactive, but the focus is checked
        // only after another frame.
        Assert.False(screen.Ui.Ui.Navigation.Back());
        screen.Ui.Frame();
        Assert.Same(screen.TopRight, screen.Focused); // back where the player had put it before the dialog
    }

    /// <summary>
    /// One key step is 0.1 of the value: 0.5 goes to 0.6 with one Right and to 0.4 after two Lefts,
    /// three changes in all. The Right that shows the focus changes nothing. Up is not the
    /// slider's, so it moves the focus to TopRight directly above.
    /// </summary>
    [Fact]
    public void Left_and_right_move_a_focused_slider_and_report_the_change()
    {
        var screen = new Screen();
        var slider = UiFixture.Box<Slider>("Volume", screen.Root, 500, 260, 300, 20);
        slider.Interactable = true;
        slider.Value = 0.5f;
        slider.OnValueChanged = screen.Ui.Calls("Note", "changed");
        screen.Start();
        screen.Ui.Ui.Navigation.Focus(slider);
        screen.Tap(Key.Right); // shows the focus

        screen.Tap(Key.Right);
        Assert.Equal(0.6f, slider.Value, 3);
        screen.Tap(Key.Left);
        screen.Tap(Key.Left);
        Assert.Equal(0.4f, slider.Value, 3);
        Assert.Equal(3, screen.Ui.Recorder.Calls.Count(c => c == "changed"));
        screen.Tap(Key.Up);
        Assert.Same(screen.TopRight, screen.Focused);
    }

    [Fact]
    public void An_input_field_takes_letters_and_Space_while_typed_in_and_Tab_leaves_it()
    {
        var screen = new Screen();
        var field = UiFixture.Box<InputField>("Field", screen.Root, 500, 260, 300, 80);
        screen.Start();
        screen.Ui.Ui.Navigation.Focus(screen.Middle);
        screen.Tap(Key.Right); // shows the focus
        screen.Tap(Key.Right);
        Assert.Same(field, screen.Focused);
        Assert.Same(field, screen.Ui.Ui.Focused); // moving onto a field starts the typing

        // Text and key presses arrive separately, so both are sent as a keyboard would. Only the
        // text reaches the value; the Space key adds no second blank and presses no button.
        screen.Ui.Input.Type("a b");
        screen.Ui.Input.Tap(Key.Space);
        screen.Ui.Input.Tap(Key.A);
        screen.Ui.Frame();
        screen.Tap(Key.Left); // the caret's, not the focus's
        Assert.Equal("a b", field.Value);
        Assert.Same(field, screen.Focused);
        Assert.Empty(screen.Ui.Recorder.Calls);

        Assert.True(screen.Ui.Ui.Navigation.Back()); // the back key ends the typing first
        Assert.Null(screen.Ui.Ui.Focused);
        // Back ended the typing but left the navigation focus on the field, so Enter can start
        // typing again. Tab then ends it and moves on in one step.
        screen.Tap(Key.Enter);
        Assert.Same(field, screen.Ui.Ui.Focused);
        screen.Tap(Key.Tab);
        Assert.Null(screen.Ui.Ui.Focused);
        Assert.Same(screen.Bottom, screen.Focused);
    }

    [Fact]
    public void Moving_to_a_control_outside_a_scroll_view_brings_it_into_view()
    {
        var ui = new UiFixture();
        var view = UiFixture.Box<ScrollView>("View", null, 100, 200, 600, 200);
        var content = UiFixture.Box<Image>("Content", view.GameObject, 0, 0, 1800, 200);
        view.Content = content;
        var cards = new Button[6];
        // Card i starts at 20 + 300 × i, so card 4 covers 1220 to 1480 of the content. The view is
        // 600 wide, so the content must shift by at least 880 of its 1200 spare pixels to show
        // that card whole.
        for (int i = 0; i < cards.Length; i++) cards[i] = UiFixture.Box<Button>("Card" + i, content.GameObject, 20 + i * 300, 20, 260, 160);
        ui.Start(view.GameObject);
        ui.Frame();

        ui.Ui.Navigation.Focus(cards[0]);
        // Only shows the focus on card 0; the four presses in the loop then lead to card 4.
        ui.Input.Tap(Key.Right);
        ui.Frame();
        ui.Frame();
        for (int i = 0; i < 4; i++)
        {
            ui.Input.Tap(Key.Right);
            ui.Frame();
            ui.Frame();
        }

        Assert.Same(cards[4], ui.Ui.Navigation.Focused);
        Assert.True(view.HorizontalNormalizedPosition > 0.5f);
        var card = cards[4].ScreenRect;
        Assert.True(card.X >= view.ScreenRect.X && card.Right <= view.ScreenRect.Right, $"card at {card}, view at {view.ScreenRect}");
    }
}
