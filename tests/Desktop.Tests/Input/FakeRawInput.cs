/*
 * Plays the devices behind IRawInput so that input code can be polled without a window. A test
 * fills the sets, queues and properties, and the reader sees them through the interface. Held
 * state lasts until the test changes it, while the queues and the mouse press count are used up by
 * being read.
 */
using System.Numerics;
using HazardSprint.Desktop.Input;
using Raylib_cs;

namespace HazardSprint.Desktop.Tests.Input;

/// <summary>A keyboard, mouse and gamepad held by the test.</summary>
internal sealed class FakeRawInput : IRawInput
{
    public readonly HashSet<KeyboardKey> Held = new();
    public readonly HashSet<KeyboardKey> PressedNow = new();
    public readonly HashSet<KeyboardKey> Repeated = new();
    public readonly Queue<KeyboardKey> WentDown = new();
    public readonly HashSet<GamepadButton> PadHeld = new();
    public readonly Queue<int> Typed = new();
    public readonly Dictionary<GamepadAxis, float> Axes = new();
    public bool PadConnected = true;

    public bool IsKeyDown(KeyboardKey key) => Held.Contains(key);

    public bool IsKeyPressed(KeyboardKey key) => PressedNow.Contains(key);

    public bool IsKeyPressedRepeat(KeyboardKey key) => Repeated.Contains(key);

    /// <summary>
    /// An empty queue answers KeyboardKey.Null, so a caller can drain it until Null comes back.
    /// </summary>
    public KeyboardKey NextPressedKey() => WentDown.Count > 0 ? WentDown.Dequeue() : KeyboardKey.Null;

    public bool IsGamepadAvailable(int gamepad) => PadConnected && gamepad == 1;

    /// <summary>
    /// PadConnected is not looked at here: a reader that skips IsGamepadAvailable still sees the
    /// buttons of a pad that is unplugged.
    /// </summary>
    public bool IsGamepadButtonDown(int gamepad, GamepadButton button) => gamepad == 1 && PadHeld.Contains(button);

    public float GamepadAxis(int gamepad, GamepadAxis axis) => gamepad == 1 ? Axes.GetValueOrDefault(axis) : 0f;

    public bool IsMouseDown { get; set; }

    /// <summary>Presses of the left button the desktop reported since the last frame.</summary>
    public int MousePresses { get; set; }

    public int TakeMousePresses()
    {
        // The count is copied before it is cleared, so a second call in the same frame gets 0.
        int presses = MousePresses;
        MousePresses = 0;
        return presses;
    }

    public Vector2 MousePosition { get; set; }

    public float WheelMove { get; set; }

    public int NextTypedCodepoint() => Typed.Count > 0 ? Typed.Dequeue() : 0;

    public string Clipboard { get; set; } = "";
}
