using System.Numerics;
using Raylib_cs;

namespace HazardSprint.Desktop.Input;

/// <summary>Reads the window's keyboard, mouse and gamepads through raylib.</summary>
internal sealed class RaylibRawInput : IRawInput
{
    private X11ClickWatch? _clicks;
    private bool _clicksOpened;

    /// <inheritdoc />
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    /// <inheritdoc />
    public bool IsKeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);

    /// <inheritdoc />
    public bool IsKeyPressedRepeat(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);

    /// <inheritdoc />
    public KeyboardKey NextPressedKey() => (KeyboardKey)Raylib.GetKeyPressed();

    /// <inheritdoc />
    public bool IsGamepadAvailable(int gamepad) => Raylib.IsGamepadAvailable(gamepad);

    /// <inheritdoc />
    public bool IsGamepadButtonDown(int gamepad, GamepadButton button) => Raylib.IsGamepadButtonDown(gamepad, button);

    /// <inheritdoc />
    public float GamepadAxis(int gamepad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(gamepad, axis);

    /// <inheritdoc />
    public bool IsMouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    /// <inheritdoc />
    /// <remarks>
    /// On an X11 desktop from the X server's own reports (opened with the first frame, once the window is up); a press
    /// counts while the window has the focus and the pointer is over it.
    /// </remarks>
    public int TakeMousePresses()
    {
        if (!_clicksOpened)
        {
            _clicksOpened = true;
            _clicks = X11ClickWatch.TryOpen();
        }

        int presses = _clicks?.TakePresses() ?? 0;
        return presses > 0 && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen() ? presses : 0;
    }

    /// <inheritdoc />
    /// <remarks>In the drawing area's pixels, as the layout is (the library reports window units, half as many at a DPI scale of 2).</remarks>
    public Vector2 MousePosition => Raylib.GetMousePosition() * DesktopHost.PixelScale;

    /// <inheritdoc />
    public float WheelMove => Raylib.GetMouseWheelMove();

    /// <inheritdoc />
    public int NextTypedCodepoint() => Raylib.GetCharPressed();

    /// <inheritdoc />
    public string Clipboard => Raylib.GetClipboardText_() ?? string.Empty;
}
