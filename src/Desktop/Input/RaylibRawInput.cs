using System.Numerics;
using Raylib_cs;

namespace HazardSprint.Desktop.Input;

/// <summary>Reads the window's keyboard, mouse and gamepads through raylib.</summary>
internal sealed class RaylibRawInput : IRawInput
{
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
    /// <remarks>In the drawing area's pixels, as the layout is (the library reports window units, half as many at a DPI scale of 2).</remarks>
    public Vector2 MousePosition => Raylib.GetMousePosition() * DesktopHost.PixelScale;

    /// <inheritdoc />
    public float WheelMove => Raylib.GetMouseWheelMove();

    /// <inheritdoc />
    public int NextTypedCodepoint() => Raylib.GetCharPressed();

    /// <inheritdoc />
    public string Clipboard => Raylib.GetClipboardText_() ?? string.Empty;
}
