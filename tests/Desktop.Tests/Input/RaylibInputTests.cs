/*
 * Checks how RaylibInput turns raw device state into the game's keys, pointer, typed text and
 * paste. Each test changes a FakeRawInput, calls Poll and reads the result, so one Poll stands for
 * one frame. Presses and releases of game keys and the pointer come from the difference between
 * two polls, which makes the order of changes and polls matter. Backspace and paste are driven by
 * the raw key-press and repeat sets instead.
 */
using System.Numerics;
using HazardSprint.Desktop.Input;
using HazardSprint.Platform.Services;
using Raylib_cs;

namespace HazardSprint.Desktop.Tests.Input;

public class RaylibInputTests
{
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
        // Only Held is filled, not PressedNow, so the press seen below must come from the key
        // being up before this poll.
        raw.Held.Add(keyboard);

        input.Poll();
        Assert.True(input.IsKeyDown(key));
        Assert.True(input.IsKeyPressed(key));
        foreach (var other in Enum.GetValues<Key>())
        {
            // Catches a keyboard key that is mapped to more than one game key.
            if (other != key) Assert.False(input.IsKeyDown(other), $"{other} is down while only {keyboard} is held.");
        }

        // Nothing changed since the last poll, so the key is still down but no longer newly
        // pressed.
        input.Poll();
        Assert.True(input.IsKeyDown(key));
        Assert.False(input.IsKeyPressed(key));

        raw.Held.Clear();
        input.Poll();
        Assert.False(input.IsKeyDown(key));
    }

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
        // Only the south button, which maps to Space, counts as holding. The others press their
        // key and leave IsHoldDown false.
        Assert.Equal(holds, input.IsHoldDown);
    }

    [Fact]
    public void A_disconnected_gamepad_is_not_read()
    {
        var raw = new FakeRawInput { PadConnected = false };
        // The fake still reports this button as down, so the test passes only if the input checks
        // that the gamepad is connected.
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
        raw.Held.Add(KeyboardKey.Space);
        input.Poll();
        // Space now has two sources. When the keyboard lets go below, the gamepad still holds it,
        // so the key never goes up between polls and no second press may appear.
        raw.PadHeld.Add(GamepadButton.RightFaceDown);
        input.Poll();
        raw.Held.Clear();
        input.Poll();

        Assert.True(input.IsHoldDown);
        Assert.False(input.IsKeyPressed(Key.Space));
    }

    [Fact]
    public void The_pointer_reports_press_hold_and_release_on_their_frames()
    {
        var raw = new FakeRawInput { MousePosition = new Vector2(10, 20), WheelMove = 1.5f };
        var input = new RaylibInput(raw);
        // Set after the input is created but before the first poll, so that poll sees the button
        // go down.
        raw.IsMouseDown = true;

        input.Poll();
        Assert.True(input.IsPointerPressed(PointerButton.Left));
        Assert.True(input.IsPointerDown(PointerButton.Left));
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
        Assert.Equal(1.5f, input.WheelDelta);

        input.Poll();
        Assert.False(input.IsPointerPressed(PointerButton.Left));
        Assert.True(input.IsPointerDown(PointerButton.Left));

        raw.IsMouseDown = false;
        input.Poll();
        Assert.True(input.IsPointerReleased(PointerButton.Left));
        // A release lasts one poll: the button was already up in the previous one, so it is not
        // reported again.
        input.Poll();
        Assert.False(input.IsPointerReleased(PointerButton.Left));
    }

    [Fact]
    public void Typed_characters_arrive_in_order_without_control_characters_and_with_letters_beyond_the_basic_plane()
    {
        var raw = new FakeRawInput();
        var input = new RaylibInput(raw);
        // Five codepoints go in and four come out, because 8 is a control character. 0x1F600 does
        // not fit in one UTF-16 unit and becomes a surrogate pair, so the text is five chars long.
        foreach (int c in new[] { 'a', 0xE9, 8, '1', 0x1F600 }) raw.Typed.Enqueue(c);

        input.Poll();
        Assert.Equal("a\u00e91\U0001F600", input.TypedText.ToString());

        // The queue was emptied by the first poll, and typed text must not carry over into the
        // next frame.
        input.Poll();
        Assert.True(input.TypedText.IsEmpty);
    }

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
        // The modifier only has to be held, while the key has to be pressed in this frame.
        // KeyboardKey.Null serves as no modifier.
        raw.Held.Add(modifier);
        raw.PressedNow.Add(key);

        input.Poll();

        Assert.Equal(pastes, input.IsPastePressed);
        // The clipboard can be read whether or not a paste was pressed.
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

        // With neither a press nor a repeat in this frame, backspace must not count again.
        raw.PressedNow.Clear();
        input.Poll();
        Assert.False(input.IsBackspacePressed);

        // A repeat alone is enough: PressedNow is still empty, and Held was never filled.
        raw.Repeated.Add(KeyboardKey.Backspace);
        input.Poll();
        Assert.True(input.IsBackspacePressed);
    }
}
