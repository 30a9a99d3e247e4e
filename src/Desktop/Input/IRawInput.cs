using System.Numerics;
using Raylib_cs;

namespace HazardSprint.Desktop.Input;

/// <summary>The device state <see cref="RaylibInput"/> reads each frame: raylib in the window, a fake in tests.</summary>
internal interface IRawInput
{
    /// <summary>True while the keyboard key is held.</summary>
    bool IsKeyDown(KeyboardKey key);

    /// <summary>True on the frame the key went down.</summary>
    bool IsKeyPressed(KeyboardKey key);

    /// <summary>True when the key went down or auto-repeated this frame.</summary>
    bool IsKeyPressedRepeat(KeyboardKey key);

    /// <summary>
    /// The next key that went down since the last frame, in order, even one already let go again (a quick tap
    /// between two frames); <see cref="KeyboardKey.Null"/> when none are left.
    /// </summary>
    KeyboardKey NextPressedKey();

    /// <summary>True when gamepad <paramref name="gamepad"/> is connected.</summary>
    bool IsGamepadAvailable(int gamepad);

    /// <summary>True while the gamepad button is held.</summary>
    bool IsGamepadButtonDown(int gamepad, GamepadButton button);

    /// <summary>Where a gamepad's stick (or trigger) stands, -1 to 1.</summary>
    float GamepadAxis(int gamepad, GamepadAxis axis);

    /// <summary>True while the left mouse button (or a touch) is held.</summary>
    bool IsMouseDown { get; }

    /// <summary>
    /// The presses of the left mouse button on the window that the desktop reported one by one since the last frame,
    /// each counted even when it was let go again before this frame (a click quicker than a frame, which
    /// <see cref="IsMouseDown"/> never shows); 0 where the desktop reports only the button's state.
    /// </summary>
    int TakeMousePresses();

    /// <summary>The mouse position in window pixels.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Wheel movement this frame.</summary>
    float WheelMove { get; }

    /// <summary>The next typed character of this frame, 0 when none are left.</summary>
    int NextTypedCodepoint();

    /// <summary>The clipboard's text (empty when none).</summary>
    string Clipboard { get; }
}
