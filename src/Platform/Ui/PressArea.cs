using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Ui;

/// <summary>
/// The hold-to-move control: an area (the whole screen by default) pressed by the pointer held anywhere on it
/// that is not over another widget that catches the pointer, or by the hold key. <see cref="OnPress"/> runs
/// when the first holding input goes down, <see cref="OnRelease"/> when the last one lets go. A pointer or key
/// already held when the area appears holds it at once. An area that is hidden while held forgets its holds
/// without running <see cref="OnRelease"/>.
/// </summary>
public class PressArea : Widget
{
    /// <summary>Whether the area can be held.</summary>
    public bool Interactable = true;

    /// <summary>Whether the hold key (space, gamepad south button) holds the area too.</summary>
    public bool UseHoldKey = true;

    /// <summary>The actions run when the area becomes held.</summary>
    public CustomEvents OnPress = new();

    /// <summary>The actions run when the area is let go.</summary>
    public CustomEvents OnRelease = new();

    /// <summary>Tint of the area (clear by default; the race view shows through).</summary>
    public Color Color = Color.Clear;

    /// <summary>Makes an area that covers its parent's (or the screen's) whole rectangle.</summary>
    public PressArea()
    {
        AnchorMin = new(0f, 0f);
        AnchorMax = new(1f, 1f);
        OffsetMin = new(0f, 0f);
        OffsetMax = new(0f, 0f);
    }

    /// <summary>True while the pointer holds the area.</summary>
    public bool IsHeldByPointer { get; private set; }

    /// <summary>True while the hold key holds the area.</summary>
    public bool IsHeldByKey { get; private set; }

    /// <summary>True while any input holds the area.</summary>
    public bool IsHeld => IsHeldByPointer || IsHeldByKey;

    /// <summary>Whether the area can be held right now.</summary>
    internal bool CanHold => IsActiveAndEnabled && Interactable && GroupsInteractable;

    /// <summary>The pointer or the hold key went down or up on the area.</summary>
    internal void SetHold(bool byPointer, bool held)
    {
        bool was = IsHeld;
        if (byPointer) IsHeldByPointer = held;
        else IsHeldByKey = held;
        bool now = IsHeld;
        if (now == was) return;
        IsPressed = now;
        if (now) OnPress.Invoke();
        else OnRelease.Invoke();
    }

    /// <summary>
    /// Reports the press again when the area is held: for the moment the held press can take effect again
    /// (the racer is back on its feet after a fall), so a hold that began earlier needs no new press.
    /// </summary>
    public void RepeatPressIfHeld()
    {
        if (IsHeld && IsActiveAndEnabled) OnPress.Invoke();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        IsHeldByPointer = false;
        IsHeldByKey = false;
        base.OnDisable();
    }

    /// <inheritdoc />
    protected internal override void Paint(UiPainter painter) => painter.Rect(ScreenRect, Color);
}
