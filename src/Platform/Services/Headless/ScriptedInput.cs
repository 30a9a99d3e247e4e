using HazardSprint.Platform.Services.Input;
using System.Numerics;

namespace HazardSprint.Platform.Services.Headless;

/// <summary>
/// Input driven by code: tests and autoplay hold and release buttons and keys; each change is seen from the
/// next <see cref="Poll"/> on, exactly as a device's would be.
/// </summary>
public sealed class ScriptedInput : IInput
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _heldPrev = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressedNow = new();
    private readonly HashSet<Key> _tapQueue = new();
    private bool _pointer, _pointerPrev, _pointerNow;
    private bool _hold, _holdNow;
    private string _typedPending = "", _typedNow = "";
    private float _wheelPending, _wheelNow;
    // Edit keys as bits, so a poll moves them all at once: backspace, delete, paste, caret left, caret right.
    private const int BackspaceBit = 1, DeleteBit = 2, PasteBit = 4, CaretLeftBit = 8, CaretRightBit = 16;
    private int _editPending, _editNow;
    private ControlDevice? _capturing;
    private CapturedControl? _controlPending, _heard;

    /// <summary>Holds or releases a key from the next poll on.</summary>
    public void SetKey(Key key, bool held)
    {
        if (held) _held.Add(key);
        else _held.Remove(key);
    }

    /// <summary>Presses and releases a key so that it counts as pressed on the next frame only.</summary>
    public void Tap(Key key) => _tapQueue.Add(key);

    /// <summary>Holds or releases the hold-to-move input (space) from the next poll on.</summary>
    public void SetHold(bool held) => _hold = held;

    /// <summary>Holds or releases the pointer button from the next poll on.</summary>
    public void SetPointer(bool held) => _pointer = held;

    /// <summary>Moves the pointer to a window position.</summary>
    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>Types text, seen on the next frame.</summary>
    public void Type(string text) => _typedPending += text;

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive away from the player), seen on the next frame.</summary>
    public void Wheel(float notches) => _wheelPending += notches;

    /// <summary>Presses backspace once, seen on the next frame.</summary>
    public void PressBackspace() => _editPending |= BackspaceBit;

    /// <summary>Presses the delete-forward key once, seen on the next frame.</summary>
    public void PressDelete() => _editPending |= DeleteBit;

    /// <summary>Presses the caret-left key once, seen on the next frame.</summary>
    public void PressCaretLeft() => _editPending |= CaretLeftBit;

    /// <summary>Presses the caret-right key once, seen on the next frame.</summary>
    public void PressCaretRight() => _editPending |= CaretRightBit;

    /// <summary>Puts <paramref name="text"/> on the clipboard and presses the paste shortcut, seen on the next frame.</summary>
    public void Paste(string text)
    {
        ClipboardText = text;
        _editPending |= PasteBit;
    }

    /// <summary>Presses a key or button by its name, heard on the next poll while the input listens for one (scripted keys stay the test's own).</summary>
    public void PressControl(ControlDevice device, string name) => _controlPending = new CapturedControl(device, name);

    /// <summary>The device the input listens on, or null.</summary>
    public ControlDevice? Capturing => _capturing;

    /// <inheritdoc />
    public bool StartCapture(ControlDevice device)
    {
        _capturing = device;
        _heard = null;
        return true;
    }

    /// <inheritdoc />
    public void StopCapture()
    {
        _capturing = null;
        _heard = null;
    }

    /// <inheritdoc />
    public CapturedControl? TakeCaptured()
    {
        if (_heard is not { } heard) return null;
        _heard = null;
        _capturing = null;
        return heard;
    }

    /// <inheritdoc />
    public void Poll()
    {
        if (_capturing is not null && _controlPending is { } pressed) _heard = pressed;
        _controlPending = null;
        _heldPrev.Clear();
        foreach (var k in _down) _heldPrev.Add(k);
        _down.Clear();
        foreach (var k in _held) _down.Add(k);
        foreach (var k in _tapQueue) _down.Add(k);
        _pressedNow.Clear();
        foreach (var k in _down)
        {
            if (!_heldPrev.Contains(k)) _pressedNow.Add(k);
        }
        _tapQueue.Clear();
        _pointerPrev = _pointerNow;
        _pointerNow = _pointer;
        _holdNow = _hold;
        _typedNow = _typedPending;
        _typedPending = "";
        _wheelNow = _wheelPending;
        _wheelPending = 0f;
        _editNow = _editPending;
        _editPending = 0;
    }

    /// <inheritdoc />
    public bool IsKeyPressed(Key key) => _pressedNow.Contains(key);

    /// <inheritdoc />
    public bool IsKeyDown(Key key) => _down.Contains(key);

    /// <inheritdoc />
    public bool IsHoldDown => _holdNow;

    /// <inheritdoc />
    public Vector2 PointerPosition { get; private set; }

    /// <inheritdoc />
    public bool IsPointerDown(PointerButton button) => _pointerNow;

    /// <inheritdoc />
    public bool IsPointerPressed(PointerButton button) => _pointerNow && !_pointerPrev;

    /// <inheritdoc />
    public bool IsPointerReleased(PointerButton button) => !_pointerNow && _pointerPrev;

    /// <inheritdoc />
    public float WheelDelta => _wheelNow;

    /// <inheritdoc />
    public ReadOnlySpan<char> TypedText => _typedNow;

    /// <inheritdoc />
    public bool IsBackspacePressed => (_editNow & BackspaceBit) != 0;

    /// <inheritdoc />
    public bool IsPastePressed => (_editNow & PasteBit) != 0;

    /// <inheritdoc />
    public string ClipboardText { get; set; } = "";

    /// <inheritdoc />
    public bool IsDeletePressed => (_editNow & DeleteBit) != 0;

    /// <inheritdoc />
    public bool IsCaretLeftPressed => (_editNow & CaretLeftBit) != 0;

    /// <inheritdoc />
    public bool IsCaretRightPressed => (_editNow & CaretRightBit) != 0;
}
