using System.Numerics;
using System.Text;
using HazardSprint.Platform.Services;
using Raylib_cs;

namespace HazardSprint.Desktop.Input;

/// <summary>
/// The game's input from the window: keys A, Escape, Home, Space, F11, F12, the arrows, Tab, Shift, Enter and Page
/// Up/Down from the keyboard, the gamepad's south button as the hold-to-move input (like Space), its east and back
/// buttons as the back button (like Escape), its d-pad as the arrows and its shoulder buttons as Page Up/Down,
/// the mouse as the pointer, and typed text with backspace repeat and Ctrl+V paste for text fields.
/// </summary>
public sealed class RaylibInput : IInput
{
    /// <summary>Gamepads that are read.</summary>
    public const int GamepadCount = 4;

    /// <summary>Most characters kept from one frame's typing.</summary>
    public const int MaxTypedPerFrame = 64;

    private static readonly KeyboardKey[][] KeyboardTable = BuildKeyboardTable();
    private static readonly GamepadButton[][] GamepadTable = BuildGamepadTable();

    private readonly IRawInput _raw;
    private readonly bool[] _down = new bool[KeyboardTable.Length];
    private readonly bool[] _pressed = new bool[KeyboardTable.Length];
    private readonly char[] _typed = new char[MaxTypedPerFrame];
    private int _typedCount;
    private bool _pointerDown, _pointerWasDown;

    /// <summary>Input read from the open window.</summary>
    public RaylibInput()
        : this(new RaylibRawInput())
    {
    }

    internal RaylibInput(IRawInput raw) => _raw = raw;

    /// <summary>The keyboard keys that stand for a game key.</summary>
    public static ReadOnlySpan<KeyboardKey> KeyboardKeysOf(Key key) => KeyboardTable[(int)key];

    /// <summary>The gamepad buttons that stand for a game key.</summary>
    public static ReadOnlySpan<GamepadButton> GamepadButtonsOf(Key key) => GamepadTable[(int)key];

    /// <inheritdoc />
    public void Poll()
    {
        for (int k = 0; k < _down.Length; k++)
        {
            bool down = AnyDown(k);
            _pressed[k] = down && !_down[k];
            _down[k] = down;
        }

        _pointerWasDown = _pointerDown;
        _pointerDown = _raw.IsMouseDown;
        PointerPosition = _raw.MousePosition;
        WheelDelta = _raw.WheelMove;

        _typedCount = 0;
        for (int codepoint = _raw.NextTypedCodepoint(); codepoint != 0; codepoint = _raw.NextTypedCodepoint())
        {
            if (!Rune.IsValid(codepoint) || Rune.IsControl(new Rune(codepoint))) continue;
            var rune = new Rune(codepoint);
            if (_typedCount + rune.Utf16SequenceLength > _typed.Length) continue;
            _typedCount += rune.EncodeToUtf16(_typed.AsSpan(_typedCount));
        }

        IsBackspacePressed = _raw.IsKeyPressed(KeyboardKey.Backspace) || _raw.IsKeyPressedRepeat(KeyboardKey.Backspace);
        bool control = _raw.IsKeyDown(KeyboardKey.LeftControl) || _raw.IsKeyDown(KeyboardKey.RightControl);
        bool shift = _raw.IsKeyDown(KeyboardKey.LeftShift) || _raw.IsKeyDown(KeyboardKey.RightShift);
        IsPastePressed = (control && _raw.IsKeyPressed(KeyboardKey.V)) || (shift && _raw.IsKeyPressed(KeyboardKey.Insert));
        IsDeletePressed = _raw.IsKeyPressed(KeyboardKey.Delete) || _raw.IsKeyPressedRepeat(KeyboardKey.Delete);
        IsCaretLeftPressed = _raw.IsKeyPressed(KeyboardKey.Left) || _raw.IsKeyPressedRepeat(KeyboardKey.Left);
        IsCaretRightPressed = _raw.IsKeyPressed(KeyboardKey.Right) || _raw.IsKeyPressedRepeat(KeyboardKey.Right);
    }

    /// <inheritdoc />
    public bool IsKeyPressed(Key key) => (uint)key < (uint)_pressed.Length && _pressed[(int)key];

    /// <inheritdoc />
    public bool IsKeyDown(Key key) => (uint)key < (uint)_down.Length && _down[(int)key];

    /// <inheritdoc />
    public bool IsHoldDown => _down[(int)Key.Space];

    /// <inheritdoc />
    public Vector2 PointerPosition { get; private set; }

    /// <inheritdoc />
    public bool IsPointerDown(PointerButton button) => _pointerDown;

    /// <inheritdoc />
    public bool IsPointerPressed(PointerButton button) => _pointerDown && !_pointerWasDown;

    /// <inheritdoc />
    public bool IsPointerReleased(PointerButton button) => !_pointerDown && _pointerWasDown;

    /// <inheritdoc />
    public float WheelDelta { get; private set; }

    /// <inheritdoc />
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    /// <inheritdoc />
    public bool IsBackspacePressed { get; private set; }

    /// <inheritdoc />
    public bool IsPastePressed { get; private set; }

    /// <inheritdoc />
    public string ClipboardText => _raw.Clipboard;

    /// <inheritdoc />
    public bool IsDeletePressed { get; private set; }

    /// <inheritdoc />
    public bool IsCaretLeftPressed { get; private set; }

    /// <inheritdoc />
    public bool IsCaretRightPressed { get; private set; }

    private bool AnyDown(int key)
    {
        foreach (var k in KeyboardTable[key])
        {
            if (_raw.IsKeyDown(k)) return true;
        }

        var buttons = GamepadTable[key];
        if (buttons.Length == 0) return false;
        for (int pad = 0; pad < GamepadCount; pad++)
        {
            if (!_raw.IsGamepadAvailable(pad)) continue;
            foreach (var b in buttons)
            {
                if (_raw.IsGamepadButtonDown(pad, b)) return true;
            }
        }

        return false;
    }

    private static KeyboardKey[][] BuildKeyboardTable()
    {
        var table = new KeyboardKey[Enum.GetValues<Key>().Length][];
        for (int i = 0; i < table.Length; i++) table[i] = [];
        table[(int)Key.A] = [KeyboardKey.A];
        table[(int)Key.Escape] = [KeyboardKey.Escape];
        table[(int)Key.Home] = [KeyboardKey.Home];
        table[(int)Key.Space] = [KeyboardKey.Space];
        table[(int)Key.F11] = [KeyboardKey.F11];
        table[(int)Key.F12] = [KeyboardKey.F12];
        table[(int)Key.Up] = [KeyboardKey.Up];
        table[(int)Key.Down] = [KeyboardKey.Down];
        table[(int)Key.Left] = [KeyboardKey.Left];
        table[(int)Key.Right] = [KeyboardKey.Right];
        table[(int)Key.Tab] = [KeyboardKey.Tab];
        table[(int)Key.Shift] = [KeyboardKey.LeftShift, KeyboardKey.RightShift];
        table[(int)Key.Enter] = [KeyboardKey.Enter, KeyboardKey.KpEnter];
        table[(int)Key.PageLeft] = [KeyboardKey.PageUp];
        table[(int)Key.PageRight] = [KeyboardKey.PageDown];
        return table;
    }

    private static GamepadButton[][] BuildGamepadTable()
    {
        var table = new GamepadButton[Enum.GetValues<Key>().Length][];
        for (int i = 0; i < table.Length; i++) table[i] = [];
        // South face button holds to move; east face and the back (select) button are the device's back button.
        table[(int)Key.Space] = [GamepadButton.RightFaceDown];
        table[(int)Key.Escape] = [GamepadButton.RightFaceRight, GamepadButton.MiddleLeft];
        // The d-pad moves the focus between controls as the arrow keys do.
        table[(int)Key.Up] = [GamepadButton.LeftFaceUp];
        table[(int)Key.Down] = [GamepadButton.LeftFaceDown];
        table[(int)Key.Left] = [GamepadButton.LeftFaceLeft];
        table[(int)Key.Right] = [GamepadButton.LeftFaceRight];
        // The shoulder buttons page through a list.
        table[(int)Key.PageLeft] = [GamepadButton.LeftTrigger1];
        table[(int)Key.PageRight] = [GamepadButton.RightTrigger1];
        return table;
    }
}
