/*
 * Drives RaylibInput through a FakeRawInput and checks what the game would see after each Poll. A
 * test changes the fake, calls Poll once per simulated frame, then reads the keys, pointer, text
 * or captured control; presses and releases are differences between two polls, so the number and
 * order of Poll calls matter. Later tests replace the default ControlBindings, listen for a
 * control to bind with StartCapture and TakeCaptured, or follow a settings file.
 */
using System.Numerics;
using HazardSprint.Desktop.Input;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Settings;
using Raylib_cs;

namespace HazardSprint.Desktop.Tests.Input;

public class RaylibInputTests
{
    /// <summary>
    /// Several keyboard keys may feed one game key: Enter and KpEnter both give Key.Enter. The game
    /// key for shift is plain Key.Shift, reached here from RightShift.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Home, Key.Home)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Right, Key.Right)]
    [InlineData(KeyboardKey.Tab, Key.Tab)]
    [InlineData(KeyboardKey.RightShift, Key.Shift)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    public void Each_game_key_follows_its_keyboard_key(KeyboardKey keyboard, Key key)
    {
        var raw = new FakeRawInput();
        var input = new RaylibInput(raw);
        raw.Held.Add(keyboard);

        input.Poll();
        Assert.True(input.IsKeyDown(key));
        Assert.True(input.IsKeyPressed(key));
        // Going through the whole enum catches a keyboard key wired to two game keys, which the
        // checks above would let pass.
        foreach (var other in Enum.GetValues<Key>())
        {
            if (other != key) Assert.False(input.IsKeyDown(other), $"{other} is down while only {keyboard} is held.");
        }

        // Nothing changed in the fake, so this poll sees the key held for a second frame: down
        // stays true and pressed turns false.
        input.Poll();
        Assert.True(input.IsKeyDown(key));
        Assert.False(input.IsKeyPressed(key));

        raw.Held.Clear();
        input.Poll();
        Assert.False(input.IsKeyDown(key));
    }

    /// <summary>
    /// The last column is the expected IsHoldDown. With the default bindings the south button alone
    /// among these rows is a hold control; the others must press their key without making the
    /// runner move.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.RightFaceDown, Key.Space, true)]
    [InlineData(GamepadButton.RightFaceRight, Key.Escape, false)]
    [InlineData(GamepadButton.MiddleLeft, Key.Escape, false)]
    [InlineData(GamepadButton.LeftFaceUp, Key.Up, false)]
    [InlineData(GamepadButton.LeftFaceDown, Key.Down, false)]
    [InlineData(GamepadButton.LeftFaceLeft, Key.Left, false)]
    [InlineData(GamepadButton.LeftFaceRight, Key.Right, false)]
    public void Gamepad_south_holds_to_move_and_east_or_back_is_the_back_button(GamepadButton button, Key key, bool holds)
    {
        var raw = new FakeRawInput();
        var input = new RaylibInput(raw);
        raw.PadHeld.Add(button);

        input.Poll();

        Assert.True(input.IsKeyPressed(key));
        Assert.Equal(holds, input.IsHoldDown);
    }

    [Fact]
    public void A_disconnected_gamepad_is_not_read()
    {
        var raw = new FakeRawInput { PadConnected = false };
        // The fake goes on reporting this button as held, so the test passes through the
        // availability check and not for want of a button.
        raw.PadHeld.Add(GamepadButton.RightFaceDown);
        var input = new RaylibInput(raw);

        input.Poll();

        Assert.False(input.IsHoldDown);
    }

    [Fact]
    public void Holding_the_key_and_the_button_together_presses_once()
    {
        var raw = new FakeRawInput();
        var input = new RaylibInput(raw);
        // Space gives the press on the first poll. The button joins on the second and takes over
        // on the third, when the key is let go. Key.Space is down throughout, so no later poll may
        // count as a new press.
        raw.Held.Add(KeyboardKey.Space);
        input.Poll();
        raw.PadHeld.Add(GamepadButton.RightFaceDown);
        input.Poll();
        raw.Held.Clear();
        input.Poll();

        Assert.True(input.IsHoldDown);
        Assert.False(input.IsKeyPressed(Key.Space));
    }

    [Theory]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Tab, Key.Tab)]
    public void A_key_tapped_and_let_go_between_two_frames_presses_once(KeyboardKey keyboard, Key key)
    {
        var raw = new FakeRawInput();
        var input = new RaylibInput(raw);
        input.Poll();

        // Down and up again before the frame looked: the key is not held, yet it went down.
        raw.WentDown.Enqueue(keyboard);
        input.Poll();
        Assert.True(input.IsKeyPressed(key));
        Assert.False(input.IsKeyDown(key));

        input.Poll();
        Assert.False(input.IsKeyPressed(key));

        // Held across frames it presses on its first frame only, whether or not the tap is reported too.
        raw.Held.Add(keyboard);
        raw.WentDown.Enqueue(keyboard);
        input.Poll();
        Assert.True(input.IsKeyPressed(key));
        // A report in the queue for a key that was already down last frame must not become a
        // second press.
        raw.WentDown.Enqueue(keyboard);
        input.Poll();
        Assert.False(input.IsKeyPressed(key));
    }

    [Fact]
    public void The_pointer_reports_press_hold_and_release_on_their_frames()
    {
        var raw = new FakeRawInput { MousePosition = new Vector2(10, 20), WheelMove = 1.5f };
        var input = new RaylibInput(raw);
        // MousePresses stays 0 in this test, so the press has to come from the button going from
        // up to down between polls.
        raw.IsMouseDown = true;

        input.Poll();
        Assert.True(input.IsPointerPressed(PointerButton.Left));
        Assert.True(input.IsPointerDown(PointerButton.Left));
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
        Assert.Equal(1.5f, input.WheelDelta);

        input.Poll();
        Assert.False(input.IsPointerPressed(PointerButton.Left));
        Assert.True(input.IsPointerDown(PointerButton.Left));

        // Release shows on the first poll after the button goes up and is gone on the one after
        // it, just as a press is.
        raw.IsMouseDown = false;
        input.Poll();
        Assert.True(input.IsPointerReleased(PointerButton.Left));
        input.Poll();
        Assert.False(input.IsPointerReleased(PointerButton.Left));
    }

    [Fact]
    public void Typed_characters_arrive_in_order_without_control_characters_and_with_letters_beyond_the_basic_plane()
    {
        var raw = new FakeRawInput();
        var input = new RaylibInput(raw);
        // Code 8 is the backspace control character and must be dropped. 0x1F600 lies above 0xFFFF
        // and needs two UTF-16 units, so the four characters kept make a text of five chars.
        foreach (int c in new[] { 'a', 0xE9, 8, '1', 0x1F600 }) raw.Typed.Enqueue(c);

        input.Poll();
        Assert.Equal("a\u00e91\U0001F600", input.TypedText.ToString());

        // The text belongs to one poll: with nothing new typed it is empty again, so a reader has
        // to take it in the same frame.
        input.Poll();
        Assert.True(input.TypedText.IsEmpty);
    }

    /// <summary>
    /// KeyboardKey.Null as modifier stands for none held, which shows that V alone does not paste.
    /// The Ctrl+C row shows that the modifier alone does not either.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.LeftControl, KeyboardKey.V, true)]
    [InlineData(KeyboardKey.RightControl, KeyboardKey.V, true)]
    [InlineData(KeyboardKey.LeftShift, KeyboardKey.Insert, true)]
    [InlineData(KeyboardKey.Null, KeyboardKey.V, false)]
    [InlineData(KeyboardKey.LeftControl, KeyboardKey.C, false)]
    public void Paste_is_ctrl_v_or_shift_insert(KeyboardKey modifier, KeyboardKey key, bool pastes)
    {
        var raw = new FakeRawInput { Clipboard = "12345" };
        var input = new RaylibInput(raw);
        // The modifier goes into the held keys and the other key into the fresh presses, because a
        // paste acts on the frame its key goes down while the modifier may have been down for
        // longer.
        raw.Held.Add(modifier);
        raw.PressedNow.Add(key);

        input.Poll();

        Assert.Equal(pastes, input.IsPastePressed);
        // The clipboard can be read whether or not a paste was asked for, so callers have to check
        // IsPastePressed first.
        Assert.Equal("12345", input.ClipboardText);
    }

    [Fact]
    public void Backspace_counts_on_its_press_and_on_each_repeat()
    {
        var raw = new FakeRawInput();
        var input = new RaylibInput(raw);
        raw.PressedNow.Add(KeyboardKey.Backspace);
        input.Poll();
        Assert.True(input.IsBackspacePressed);

        // The fake does not clear PressedNow between polls as a real keyboard would, so the test
        // ends the press by hand.
        raw.PressedNow.Clear();
        input.Poll();
        Assert.False(input.IsBackspacePressed);

        // The repeat is reported without a fresh press, as when the key is kept down, and must
        // delete once more.
        raw.Repeated.Add(KeyboardKey.Backspace);
        input.Poll();
        Assert.True(input.IsBackspacePressed);
    }

    [Fact]
    public void A_rebound_hold_key_holds_and_the_old_one_does_nothing()
    {
        var raw = new FakeRawInput();
        // Rebind's result is handed straight to the constructor, so the input has the new hold key
        // from its first poll.
        var input = new RaylibInput(raw, ControlBindings.Defaults.Rebind(ControlDevice.Keyboard, ControlAction.Hold, "RightShift"));

        raw.Held.Add(KeyboardKey.Space);
        input.Poll();
        Assert.False(input.IsHoldDown);
        // Key.Space follows the hold control and not the physical space bar: the bar no longer
        // gives it, and RightShift does below.
        Assert.False(input.IsKeyDown(Key.Space));

        raw.Held.Add(KeyboardKey.RightShift);
        input.Poll();
        Assert.True(input.IsHoldDown);
        Assert.True(input.IsKeyPressed(Key.Space));
    }

    [Theory]
    [InlineData(GamepadButton.RightTrigger2, "RightTrigger")]
    [InlineData(GamepadButton.LeftTrigger2, "LeftTrigger")]
    [InlineData(GamepadButton.RightFaceUp, "North")]
    [InlineData(GamepadButton.RightFaceLeft, "West")]
    public void Any_face_button_or_trigger_can_be_the_hold_control(GamepadButton button, string name)
    {
        var raw = new FakeRawInput();
        var input = new RaylibInput(raw, ControlBindings.Defaults.Rebind(ControlDevice.Gamepad, ControlAction.Hold, name));

        // The south button is the default hold control. Once another button is bound it must stop
        // moving the runner.
        raw.PadHeld.Add(GamepadButton.RightFaceDown);
        input.Poll();
        Assert.False(input.IsHoldDown);
        // South still presses the control in focus in the menus.
        Assert.True(input.IsKeyPressed(Key.Space));

        // South is let go first, so that the hold checked below can come from the rebound button
        // alone.
        raw.PadHeld.Clear();
        raw.PadHeld.Add(button);
        input.Poll();
        Assert.True(input.IsHoldDown);
    }

    [Theory]
    [InlineData(GamepadAxis.LeftY, -0.9f, Key.Up)]
    [InlineData(GamepadAxis.LeftY, 0.9f, Key.Down)]
    [InlineData(GamepadAxis.LeftX, -0.9f, Key.Left)]
    [InlineData(GamepadAxis.LeftX, 0.9f, Key.Right)]
    public void The_left_stick_moves_the_focus_as_the_d_pad_does(GamepadAxis axis, float lean, Key key)
    {
        var raw = new FakeRawInput();
        var input = new RaylibInput(raw);
        // A lean of 0.9 times 0.4 is 0.36, which must count as rest, while the full 0.9 must count
        // as a direction. The threshold has to lie between the two.
        raw.Axes[axis] = lean * 0.4f;
        input.Poll();
        Assert.False(input.IsKeyDown(key));

        raw.Axes[axis] = lean;
        input.Poll();
        Assert.True(input.IsKeyPressed(key));
        // One axis leaning one way must give a single direction, so a swapped sign or axis fails
        // here.
        foreach (var other in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
        {
            if (other != key) Assert.False(input.IsKeyDown(other));
        }
    }

    [Fact]
    public void Listening_hears_the_next_new_key_and_no_control_acts_until_it_is_let_go()
    {
        var raw = new FakeRawInput();
        var input = new RaylibInput(raw);
        // Enter chose the control to bind and is still held.
        raw.Held.Add(KeyboardKey.Enter);
        input.Poll();
        Assert.True(input.StartCapture(ControlDevice.Keyboard));
        // Enter was down before listening began, so it is not new and must not be taken as the
        // answer.
        input.Poll();
        Assert.Null(input.TakeCaptured());

        raw.Held.Clear();
        input.Poll();
        raw.Held.Add(KeyboardKey.Escape);
        input.Poll();
        Assert.False(input.IsKeyPressed(Key.Escape), "the back key acted while the input listened");
        Assert.Equal(new CapturedControl(ControlDevice.Keyboard, "Escape"), input.TakeCaptured());
        // Taking the captured control also clears it, so a screen that asks each frame gets it
        // once.
        Assert.Null(input.TakeCaptured());

        // Escape is still held from the capture. Without being muted until its release it would
        // now act as the back key and leave the screen that has just bound it.
        input.Poll();
        Assert.False(input.IsKeyPressed(Key.Escape));
        Assert.False(input.IsKeyDown(Key.Escape));
        // The release has to be seen by a poll of its own before the next press counts as new.
        raw.Held.Clear();
        input.Poll();
        raw.Held.Add(KeyboardKey.Escape);
        input.Poll();
        Assert.True(input.IsKeyPressed(Key.Escape));
    }

    /// <summary>
    /// An ordinary key wins over a modifier held with it, so LeftShift with X is heard as X.
    /// LeftShift with RightShift is heard as RightShift. The names are those of the settings, such
    /// as "7" for KeyboardKey.Seven.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyboardKey.LeftShift, KeyboardKey.X }, "X")]
    [InlineData(new[] { KeyboardKey.LeftShift, KeyboardKey.RightShift }, "RightShift")]
    [InlineData(new[] { KeyboardKey.Kp5 }, "Keypad5")]
    [InlineData(new[] { KeyboardKey.Seven }, "7")]
    public void Keys_going_down_together_are_heard_as_the_one_meant(KeyboardKey[] keys, string heard)
    {
        var raw = new FakeRawInput();
        var input = new RaylibInput(raw);
        input.StartCapture(ControlDevice.Keyboard);
        foreach (var k in keys) raw.Held.Add(k);
        // A modifier may be held back for some polls in case another key follows, so the test
        // polls ModifierPolls times before it asks.
        for (int i = 0; i < RaylibInput.ModifierPolls; i++) input.Poll();

        Assert.Equal(new CapturedControl(ControlDevice.Keyboard, heard), input.TakeCaptured());
    }

    /// <summary>
    /// LeftShift goes down one poll ahead of the second key. KeyboardKey.Null means that no second
    /// key comes, and then LeftShift itself is the answer.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.X, "X")]
    [InlineData(KeyboardKey.RightShift, "RightShift")]
    [InlineData(KeyboardKey.Null, "LeftShift")]
    public void A_modifier_waits_a_moment_for_the_key_pressed_with_it(KeyboardKey next, string heard)
    {
        var raw = new FakeRawInput();
        var input = new RaylibInput(raw);
        input.StartCapture(ControlDevice.Keyboard);
        raw.Held.Add(KeyboardKey.LeftShift);
        input.Poll();
        // Nothing may be reported yet: answering LeftShift at once would make it impossible to
        // catch the key that follows.
        Assert.Null(input.TakeCaptured());

        if (next != KeyboardKey.Null) raw.Held.Add(next);
        input.Poll();
        if (next == KeyboardKey.Null)
        {
            // Alone, it is heard when let go.
            Assert.Null(input.TakeCaptured());
            // Letting the modifier go settles that it was meant alone, so the next poll reports it
            // without waiting out ModifierPolls.
            raw.Held.Clear();
            input.Poll();
        }
        else
        {
            for (int i = 0; i < RaylibInput.ModifierPolls; i++) input.Poll();
        }

        Assert.Equal(new CapturedControl(ControlDevice.Keyboard, heard), input.TakeCaptured());
    }

    [Fact]
    public void A_gamepad_button_is_heard_while_listening_for_a_key_so_the_screen_can_call_it_off()
    {
        var raw = new FakeRawInput();
        var input = new RaylibInput(raw);
        input.StartCapture(ControlDevice.Keyboard);
        raw.PadHeld.Add(GamepadButton.RightTrigger2);
        input.Poll();

        // The captured control names its own device, which is how the caller tells a gamepad
        // button from the key it asked for.
        Assert.Equal(new CapturedControl(ControlDevice.Gamepad, "RightTrigger"), input.TakeCaptured());
        input.Poll();
        Assert.False(input.IsHoldDown);
    }

    [Fact]
    public void Every_key_and_button_name_has_its_own_raylib_key()
    {
        // Comparing the number of names with the number of distinct keys catches a name left out
        // as well as two names sharing one key. The Null and Unknown checks catch a name that was
        // given no real control.
        Assert.Equal(ControlNames.Keys.Count(), RaylibControlNames.AllKeys.Select(k => k.Key).Distinct().Count());
        Assert.DoesNotContain(KeyboardKey.Null, RaylibControlNames.AllKeys.Select(k => k.Key));
        Assert.Equal(ControlNames.Buttons.Count(), RaylibControlNames.AllButtons.Select(b => b.Button).Distinct().Count());
        Assert.DoesNotContain(GamepadButton.Unknown, RaylibControlNames.AllButtons.Select(b => b.Button));
    }

    [Fact]
    public void The_input_follows_the_bindings_of_the_settings_file_and_their_changes()
    {
        var file = Path.Combine(Path.GetTempPath(), "hazardsprint-input-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // Only two controls are named, one for each device; the test checks that both replace
            // their defaults.
            File.WriteAllText(file, """{ "HoldKey": "RightShift", "PauseButton": "North" }""");
            var choices = new LiveSettings(new SettingsLoader(new MemoryLog(), _ => null) { WriteTemplate = false }.Load(file));
            var raw = new FakeRawInput();
            var input = new RaylibInput(raw);
            input.Follow(choices);

            // Space and MiddleRight are pressed first to show that the replaced defaults are dead.
            // Pausing is seen as Key.A, which North must give below.
            raw.Held.Add(KeyboardKey.Space);
            raw.PadHeld.Add(GamepadButton.MiddleRight);
            input.Poll();
            Assert.False(input.IsHoldDown);
            Assert.False(input.IsKeyDown(Key.A));
            raw.Held.Add(KeyboardKey.RightShift);
            raw.PadHeld.Add(GamepadButton.RightFaceUp);
            input.Poll();
            Assert.True(input.IsHoldDown);
            Assert.True(input.IsKeyPressed(Key.A));

            // Follow is not called again: the input has to pick up the change from the settings
            // object it already follows.
            choices.SetControls(ControlBindings.Defaults);
            // Space has been held since the start, so with RightShift gone the hold can come from
            // the restored default alone.
            raw.Held.Remove(KeyboardKey.RightShift);
            input.Poll();
            Assert.True(input.IsHoldDown, "Space holds again once the defaults are back");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_press_key_that_also_runs_acts_as_the_hold_key_so_a_race_run_with_it_is_never_paused()
    {
        var raw = new FakeRawInput();
        // Space now serves both Press and Hold. The hold wins: the input reports Key.Space and
        // leaves Key.Enter up.
        var input = new RaylibInput(raw, ControlBindings.Defaults.Rebind(ControlDevice.Keyboard, ControlAction.Press, "Space"));
        raw.Held.Add(KeyboardKey.Space);
        input.Poll();

        Assert.True(input.IsHoldDown);
        Assert.True(input.IsKeyPressed(Key.Space));
        Assert.False(input.IsKeyDown(Key.Enter));
    }
}
