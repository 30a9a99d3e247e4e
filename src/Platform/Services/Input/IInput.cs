namespace HazardSprint.Platform.Services.Input;

/// <summary>
/// Keys the game asks about. The desktop backend maps them to the keyboard keys and gamepad buttons the player bound
/// to each <see cref="ControlAction"/>: A is the pause control, Escape the back button, Home the screenshot control
/// (F12 is not bound on its own), Space the hold control, F11 full screen, Enter the press control, Tab the
/// next-control key, Page Up and Page Down the paging controls.
/// </summary>
public enum Key
{
    A,
    Escape,
    Home,
    Space,
    F11,
    F12,
    /// <summary>Arrow up (gamepad d-pad up): moves the focus up.</summary>
    Up,
    /// <summary>Arrow down (gamepad d-pad down): moves the focus down.</summary>
    Down,
    /// <summary>Arrow left (gamepad d-pad left): moves the focus left.</summary>
    Left,
    /// <summary>Arrow right (gamepad d-pad right): moves the focus right.</summary>
    Right,
    /// <summary>Tab: moves the focus to the next control (with Shift: the previous one).</summary>
    Tab,
    /// <summary>Either Shift key.</summary>
    Shift,
    /// <summary>Enter (or the keypad's Enter): presses the focused control.</summary>
    Enter,
    /// <summary>Page Up (gamepad left shoulder button): scrolls a list back by a page.</summary>
    PageLeft,
    /// <summary>Page Down (gamepad right shoulder button): scrolls a list on by a page.</summary>
    PageRight,
}

/// <summary>Pointer buttons.</summary>
public enum PointerButton
{
    Left,
}

/// <summary>The input of one frame, sampled once at the start of the frame.</summary>
public interface IInput
{
    /// <summary>Called by the frame loop at the start of each frame, before anything reads input.</summary>
    void Poll();

    /// <summary>True on the frame the key went down.</summary>
    bool IsKeyPressed(Key key);

    /// <summary>True on every frame the key is held.</summary>
    bool IsKeyDown(Key key);

    /// <summary>True while the hold-to-move input (space, gamepad south button) is held, apart from the pointer.</summary>
    bool IsHoldDown { get; }

    /// <summary>Pointer position in window pixels.</summary>
    System.Numerics.Vector2 PointerPosition { get; }

    /// <summary>True on every frame the pointer button is held.</summary>
    bool IsPointerDown(PointerButton button);

    /// <summary>True on the frame the pointer button went down.</summary>
    bool IsPointerPressed(PointerButton button);

    /// <summary>True on the frame the pointer button went up.</summary>
    bool IsPointerReleased(PointerButton button);

    /// <summary>Mouse wheel movement this frame (positive is away from the player).</summary>
    float WheelDelta { get; }

    /// <summary>Characters typed this frame, in order.</summary>
    ReadOnlySpan<char> TypedText { get; }

    /// <summary>True on the frame backspace was pressed or repeated.</summary>
    bool IsBackspacePressed { get; }

    /// <summary>True on the frame the paste shortcut was pressed.</summary>
    bool IsPastePressed { get; }

    /// <summary>The clipboard text, read when pasting.</summary>
    string ClipboardText { get; }

    /// <summary>True on the frame the delete-forward key was pressed or repeated.</summary>
    bool IsDeletePressed => false;

    /// <summary>True on the frame the caret-left key (left arrow) was pressed or repeated.</summary>
    bool IsCaretLeftPressed => false;

    /// <summary>True on the frame the caret-right key (right arrow) was pressed or repeated.</summary>
    bool IsCaretRightPressed => false;

    /// <summary>
    /// Starts listening for the next keyboard key or gamepad button the player presses, to bind a control on
    /// <paramref name="device"/> to it. While listening, and until every key then held is let go, no key of the game
    /// reads as held or pressed. False when this input cannot listen.
    /// </summary>
    bool StartCapture(ControlDevice device) => false;

    /// <summary>Stops listening, with nothing heard.</summary>
    void StopCapture()
    {
    }

    /// <summary>
    /// The key or button heard since <see cref="StartCapture"/>, handed out once (listening then stops); one of the
    /// other device means the player turned to it instead. Null while still listening, or when not listening.
    /// </summary>
    CapturedControl? TakeCaptured() => null;
}

/// <summary>A key or button the player pressed while the input listened: its device and its name (<see cref="ControlNames"/>).</summary>
public readonly record struct CapturedControl(ControlDevice Device, string Name);
