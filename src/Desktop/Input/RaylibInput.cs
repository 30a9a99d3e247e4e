using System.Numerics;
using System.Text;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Settings;
using Raylib_cs;

namespace HazardSprint.Desktop.Input;

/// <summary>
/// The game's input from the window: the keyboard keys and gamepad buttons bound to each control (see
/// <see cref="ControlBindings"/>; the player changes them on the controls screen), the left stick of a gamepad as
/// its d-pad, either Shift with the next-control key to go back, the mouse as the pointer, and typed text with
/// backspace repeat and Ctrl+V paste for text fields. A gamepad's press button acts as the hold control does in the
/// menus (it presses the control in focus, but no control while a race can be held), so that a race is never
/// paused by the button that runs. While it listens for a key to bind, no control reads as held or pressed.
/// </summary>
public sealed class RaylibInput : IInput
{
    /// <summary>Gamepads that are read.</summary>
    public const int GamepadCount = 4;

    /// <summary>Most characters kept from one frame's typing.</summary>
    public const int MaxTypedPerFrame = 64;

    /// <summary>Polls a modifier key is held alone, while listening, before it is taken as the key meant.</summary>
    public const int ModifierPolls = 6;

    /// <summary>How far a stick must lean (of its full travel) to count as a d-pad direction.</summary>
    public const float StickThreshold = 0.5f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly IRawInput _raw;
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly char[] _typed = new char[MaxTypedPerFrame];
    private readonly KeyboardKey[] _wentDown = new KeyboardKey[MaxTypedPerFrame];
    private int _wentDownCount;
    private readonly HashSet<KeyboardKey> _keysBefore = new();
    private readonly HashSet<GamepadButton> _buttonsBefore = new();
    private (KeyboardKey Key, string Name)? _modifier;
    private int _modifierPolls;
    private KeyboardKey[][] _keyTable = [];
    private GamepadButton[][] _buttonTable = [];
    private KeyboardKey[] _holdKeys = [];
    private GamepadButton[] _holdButtons = [];
    private ControlBindings _bindings = ControlBindings.Defaults;
    private ControlDevice? _capturing;
    private CapturedControl? _heard;
    private bool _quiet;
    private bool _holdDown;
    private int _typedCount;
    private bool _pointerDown, _pointerWasDown;

    /// <summary>Input read from the open window, with <paramref name="bindings"/> (the defaults when null).</summary>
    public RaylibInput(ControlBindings? bindings = null)
        : this(new RaylibRawInput(), bindings)
    {
    }

    internal RaylibInput(IRawInput raw, ControlBindings? bindings = null)
    {
        _raw = raw;
        Bindings = bindings ?? ControlBindings.Defaults;
    }

    /// <summary>
    /// The keys and buttons of every control. A change holds from the next poll; a key held as it changes counts as
    /// pressed only once it is let go and pressed again.
    /// </summary>
    public ControlBindings Bindings
    {
        get => _bindings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _bindings = value;
            BuildTables(value);
            for (int k = 0; k < KeyCount; k++) _down[k] = AnyDown(k);
        }
    }

    /// <summary>Takes the player's bindings from <paramref name="choices"/>, now and whenever they change.</summary>
    public void Follow(LiveSettings choices)
    {
        ArgumentNullException.ThrowIfNull(choices);
        Bindings = choices.Current.Controls;
        choices.Changed += settings =>
        {
            if (!ReferenceEquals(settings.Controls, _bindings)) Bindings = settings.Controls;
        };
    }

    /// <summary>The keyboard keys that stand for a game key.</summary>
    public ReadOnlySpan<KeyboardKey> KeyboardKeysOf(Key key) => _keyTable[(int)key];

    /// <summary>The gamepad buttons that stand for a game key.</summary>
    public ReadOnlySpan<GamepadButton> GamepadButtonsOf(Key key) => _buttonTable[(int)key];

    /// <inheritdoc />
    public bool StartCapture(ControlDevice device)
    {
        _capturing = device;
        _heard = null;
        _modifier = null;
        // Keys already held (the one that chose the control to bind) are heard only once let go and pressed again.
        _keysBefore.Clear();
        foreach (var (key, _) in RaylibControlNames.AllKeys)
        {
            if (_raw.IsKeyDown(key)) _keysBefore.Add(key);
        }

        _buttonsBefore.Clear();
        foreach (var (button, _) in RaylibControlNames.AllButtons)
        {
            if (AnyPadDown(button)) _buttonsBefore.Add(button);
        }

        return true;
    }

    /// <inheritdoc />
    public void StopCapture()
    {
        if (_capturing is null) return;
        _capturing = null;
        _heard = null;
        _quiet = true;
    }

    /// <inheritdoc />
    public CapturedControl? TakeCaptured()
    {
        if (_heard is not { } heard) return null;
        _heard = null;
        _capturing = null;
        _quiet = true;
        return heard;
    }

    /// <inheritdoc />
    public void Poll()
    {
        if (_capturing is not null && _heard is null) Listen();
        bool silent = _capturing is not null || _quiet;
        // The keys that went down since the last frame: a tap let go again before this frame still presses.
        _wentDownCount = 0;
        for (var key = _raw.NextPressedKey(); key != KeyboardKey.Null; key = _raw.NextPressedKey())
        {
            if (_wentDownCount < _wentDown.Length) _wentDown[_wentDownCount++] = key;
        }

        bool anyDown = false;
        for (int k = 0; k < _down.Length; k++)
        {
            bool down = AnyDown(k);
            _pressed[k] = !_down[k] && (down || WentDown(k)) && !silent;
            _down[k] = down;
            anyDown |= down;
        }

        _holdDown = HoldDown();
        // Quiet after listening until the keys held then are let go: the key just bound does not act at once.
        if (_quiet && _capturing is null && !anyDown && !_holdDown) _quiet = false;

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
    public bool IsKeyDown(Key key) => (uint)key < (uint)_down.Length && _down[(int)key] && !IsSilent;

    /// <inheritdoc />
    public bool IsHoldDown => _holdDown && !IsSilent;

    private bool IsSilent => _capturing is not null || _quiet;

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

    private void Listen()
    {
        // A modifier gives way to a key pressed with it (Shift pressed with X binds X): it is heard only once it is
        // let go or has been held a moment alone; of modifiers pressed one after the other the last one down wins.
        string? plain = null;
        foreach (var (key, name) in RaylibControlNames.AllKeys)
        {
            if (!_raw.IsKeyDown(key))
            {
                _keysBefore.Remove(key);
                continue;
            }

            if (_keysBefore.Contains(key)) continue;
            if (!IsModifier(key))
            {
                plain ??= name;
                continue;
            }

            _modifier = (key, name);
            _modifierPolls = 0;
            _keysBefore.Add(key);
        }

        if (plain is not null)
        {
            Hear(ControlDevice.Keyboard, plain);
            return;
        }

        if (_modifier is { } pending && (!_raw.IsKeyDown(pending.Key) || ++_modifierPolls >= ModifierPolls))
        {
            Hear(ControlDevice.Keyboard, pending.Name);
            return;
        }

        foreach (var (button, name) in RaylibControlNames.AllButtons)
        {
            if (!AnyPadDown(button)) _buttonsBefore.Remove(button);
            else if (!_buttonsBefore.Contains(button))
            {
                Hear(ControlDevice.Gamepad, name);
                return;
            }
        }
    }

    private void Hear(ControlDevice device, string name)
    {
        _heard = new CapturedControl(device, name);
        _modifier = null;
    }

    private static bool IsModifier(KeyboardKey key) => key is KeyboardKey.LeftShift or KeyboardKey.RightShift
        or KeyboardKey.LeftControl or KeyboardKey.RightControl or KeyboardKey.LeftAlt or KeyboardKey.RightAlt
        or KeyboardKey.LeftSuper or KeyboardKey.RightSuper;

    private bool WentDown(int key)
    {
        foreach (var k in _keyTable[key])
        {
            for (int i = 0; i < _wentDownCount; i++)
            {
                if (_wentDown[i] == k) return true;
            }
        }

        return false;
    }

    private bool AnyDown(int key)
    {
        foreach (var k in _keyTable[key])
        {
            if (_raw.IsKeyDown(k)) return true;
        }

        foreach (var b in _buttonTable[key])
        {
            if (AnyPadDown(b)) return true;
        }

        return (Key)key is Key.Up or Key.Down or Key.Left or Key.Right && StickLeans((Key)key);
    }

    private bool HoldDown()
    {
        foreach (var k in _holdKeys)
        {
            if (_raw.IsKeyDown(k)) return true;
        }

        foreach (var b in _holdButtons)
        {
            if (AnyPadDown(b)) return true;
        }

        return false;
    }

    private bool AnyPadDown(GamepadButton button)
    {
        for (int pad = 0; pad < GamepadCount; pad++)
        {
            if (_raw.IsGamepadAvailable(pad) && _raw.IsGamepadButtonDown(pad, button)) return true;
        }

        return false;
    }

    /// <summary>True when a gamepad's left stick leans the way of the arrow <paramref name="key"/>.</summary>
    private bool StickLeans(Key key)
    {
        for (int pad = 0; pad < GamepadCount; pad++)
        {
            if (!_raw.IsGamepadAvailable(pad)) continue;
            bool leans = key switch
            {
                Key.Up => _raw.GamepadAxis(pad, GamepadAxis.LeftY) < -StickThreshold,
                Key.Down => _raw.GamepadAxis(pad, GamepadAxis.LeftY) > StickThreshold,
                Key.Left => _raw.GamepadAxis(pad, GamepadAxis.LeftX) < -StickThreshold,
                _ => _raw.GamepadAxis(pad, GamepadAxis.LeftX) > StickThreshold,
            };
            if (leans) return true;
        }

        return false;
    }

    private void BuildTables(ControlBindings bindings)
    {
        var keys = new List<KeyboardKey>[KeyCount];
        var buttons = new List<GamepadButton>[KeyCount];
        for (int i = 0; i < KeyCount; i++)
        {
            keys[i] = new List<KeyboardKey>(2);
            buttons[i] = new List<GamepadButton>(2);
        }

        void Bind(Key key, ControlAction action, bool keyboard = true, bool gamepad = true)
        {
            if (keyboard) keys[(int)key].AddRange(bindings.Of(ControlDevice.Keyboard, action).Select(RaylibControlNames.Key));
            if (gamepad) buttons[(int)key].AddRange(bindings.Of(ControlDevice.Gamepad, action).Select(RaylibControlNames.Button));
        }

        Bind(Key.A, ControlAction.Pause);
        Bind(Key.Escape, ControlAction.Back);
        Bind(Key.Home, ControlAction.Screenshot);
        Bind(Key.Space, ControlAction.Hold);
        Bind(Key.Space, ControlAction.Press, keyboard: false);
        // A press key that also runs is the hold key's (it presses in the menus all the same): as Enter it would
        // press the pause button of a race that is being run with it.
        keys[(int)Key.Enter].AddRange(bindings.Of(ControlDevice.Keyboard, ControlAction.Press)
            .Except(bindings.Of(ControlDevice.Keyboard, ControlAction.Hold)).Select(RaylibControlNames.Key));
        Bind(Key.F11, ControlAction.FullScreen);
        Bind(Key.Up, ControlAction.Up);
        Bind(Key.Down, ControlAction.Down);
        Bind(Key.Left, ControlAction.Left);
        Bind(Key.Right, ControlAction.Right);
        Bind(Key.Tab, ControlAction.NextControl);
        Bind(Key.PageLeft, ControlAction.PageBack);
        Bind(Key.PageRight, ControlAction.PageOn);
        keys[(int)Key.Shift].AddRange([KeyboardKey.LeftShift, KeyboardKey.RightShift]);

        _keyTable = keys.Select(k => k.Distinct().ToArray()).ToArray();
        _buttonTable = buttons.Select(b => b.Distinct().ToArray()).ToArray();
        _holdKeys = bindings.Of(ControlDevice.Keyboard, ControlAction.Hold).Select(RaylibControlNames.Key).ToArray();
        _holdButtons = bindings.Of(ControlDevice.Gamepad, ControlAction.Hold).Select(RaylibControlNames.Button).ToArray();
    }
}
