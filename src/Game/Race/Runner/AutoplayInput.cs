using System.Numerics;
using HazardSprint.Platform.Services.Input;

namespace HazardSprint.Game.Race.Runner;

/// <summary>
/// A device's input with a second hand on the hold-to-move input: the hold counts as down while either the
/// device or <see cref="Hold"/> holds it. Everything else is the device's own, so a player can still use menus.
/// </summary>
public sealed class AutoplayInput : IInput
{
    private readonly IInput _device;
    private bool _hold, _holdNow;

    /// <summary>Wraps <paramref name="device"/>.</summary>
    public AutoplayInput(IInput device) => _device = device;

    /// <summary>Holds or releases the hold-to-move input from the next poll on.</summary>
    public bool Hold
    {
        get => _hold;
        set => _hold = value;
    }

    /// <inheritdoc />
    public void Poll()
    {
        _device.Poll();
        _holdNow = _hold;
    }

    /// <inheritdoc />
    public bool IsKeyPressed(Key key) => _device.IsKeyPressed(key);

    /// <inheritdoc />
    public bool IsKeyDown(Key key) => _device.IsKeyDown(key);

    /// <inheritdoc />
    public bool IsHoldDown => _holdNow || _device.IsHoldDown;

    /// <inheritdoc />
    public Vector2 PointerPosition => _device.PointerPosition;

    /// <inheritdoc />
    public bool IsPointerDown(PointerButton button) => _device.IsPointerDown(button);

    /// <inheritdoc />
    public bool IsPointerPressed(PointerButton button) => _device.IsPointerPressed(button);

    /// <inheritdoc />
    public bool IsPointerReleased(PointerButton button) => _device.IsPointerReleased(button);

    /// <inheritdoc />
    public float WheelDelta => _device.WheelDelta;

    /// <inheritdoc />
    public ReadOnlySpan<char> TypedText => _device.TypedText;

    /// <inheritdoc />
    public bool IsBackspacePressed => _device.IsBackspacePressed;

    /// <inheritdoc />
    public bool IsPastePressed => _device.IsPastePressed;

    /// <inheritdoc />
    public string ClipboardText => _device.ClipboardText;

    /// <inheritdoc />
    public bool IsDeletePressed => _device.IsDeletePressed;

    /// <inheritdoc />
    public bool IsCaretLeftPressed => _device.IsCaretLeftPressed;

    /// <inheritdoc />
    public bool IsCaretRightPressed => _device.IsCaretRightPressed;

    /// <inheritdoc />
    public bool StartCapture(ControlDevice device) => _device.StartCapture(device);

    /// <inheritdoc />
    public void StopCapture() => _device.StopCapture();

    /// <inheritdoc />
    public CapturedControl? TakeCaptured() => _device.TakeCaptured();
}
