using System.Numerics;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Input;

namespace HazardSprint.Platform.Tests.Fixtures;

/// <summary>Scripted input that also writes "poll" into a call log each time the frame loop samples it.</summary>
public sealed class RecordingInput : IInput
{
    /// <summary>The scripted input behind this one.</summary>
    public ScriptedInput Script { get; } = new();

    /// <summary>Where polls are written (none when null).</summary>
    public CallLog? Calls { get; set; }

    /// <summary>Polls so far.</summary>
    public int Polls { get; private set; }

    /// <inheritdoc />
    public void Poll()
    {
        Polls++;
        Calls?.Add("poll");
        Script.Poll();
    }

    /// <inheritdoc />
    public bool IsKeyPressed(Key key) => Script.IsKeyPressed(key);

    /// <inheritdoc />
    public bool IsKeyDown(Key key) => Script.IsKeyDown(key);

    /// <inheritdoc />
    public bool IsHoldDown => Script.IsHoldDown;

    /// <inheritdoc />
    public Vector2 PointerPosition => Script.PointerPosition;

    /// <inheritdoc />
    public bool IsPointerDown(PointerButton button) => Script.IsPointerDown(button);

    /// <inheritdoc />
    public bool IsPointerPressed(PointerButton button) => Script.IsPointerPressed(button);

    /// <inheritdoc />
    public bool IsPointerReleased(PointerButton button) => Script.IsPointerReleased(button);

    /// <inheritdoc />
    public float WheelDelta => Script.WheelDelta;

    /// <inheritdoc />
    public ReadOnlySpan<char> TypedText => Script.TypedText;

    /// <inheritdoc />
    public bool IsBackspacePressed => Script.IsBackspacePressed;

    /// <inheritdoc />
    public bool IsPastePressed => Script.IsPastePressed;

    /// <inheritdoc />
    public string ClipboardText => Script.ClipboardText;
}
