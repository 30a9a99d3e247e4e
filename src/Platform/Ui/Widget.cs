using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Ui;

/// <summary>
/// A user-interface element drawn over the 3D view. Its rectangle is laid out against the parent widget's
/// rectangle (or the screen's) by anchors, in reference pixels of a 1280x720 screen scaled to the window
/// (see <see cref="UiSystem"/>). Widgets are drawn in scene order, children over their parents, grouped by
/// <see cref="SortOrder"/>; the <see cref="UiSystem"/> lays them out and routes the pointer to them.
/// </summary>
public abstract class Widget : Behaviour
{
    /// <summary>Top-left and bottom-right anchors as fractions of the parent rectangle (0,0 is its top-left, 1,1 its bottom-right).</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f), AnchorMax = new(0.5f, 0.5f);

    /// <summary>Offsets of the rectangle's top-left and bottom-right corners from their anchors, in reference pixels.</summary>
    public Vector2 OffsetMin = new(-50, -50), OffsetMax = new(50, 50);

    /// <summary>The point of the rectangle, as fractions of its size, that the object's scale keeps in place.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Draw layer: 0 takes the parent widget's layer; higher layers draw over lower ones (and take the pointer first).</summary>
    public int SortOrder;

    /// <summary>
    /// Where the control stands in the keys' order: 0 for a screen's main controls; a higher number comes after
    /// them in Tab order (a side panel, the race's pause button) and never takes the focus by itself, only when
    /// the keys reach it.
    /// </summary>
    public int FocusOrder;

    /// <summary>Whether the widget catches the pointer, so nothing behind it (a control or the hold area) gets the press.</summary>
    public bool BlocksPointer = true;

    /// <summary>The rectangle in window pixels, as laid out for the latest frame.</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>Window pixels per reference pixel for this widget (the window's scale times the objects' vertical scale).</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>Opacity from the canvas groups above and on this object, 0..1.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    /// <summary>True when no canvas group above or on this object turns interaction off.</summary>
    public bool GroupsInteractable { get; internal set; } = true;

    /// <summary>True while the pointer is over this widget (for controls: and no other control is being pressed).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while the pointer that went down on this control is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True when the widget was laid out in the latest frame (its object is active and it is enabled).</summary>
    public bool IsShown { get; internal set; }

    /// <summary>Whether the hit test can find this widget under the pointer.</summary>
    internal virtual bool CatchesPointer => BlocksPointer;

    /// <summary>Whether the widget takes a press (and may be clicked) right now.</summary>
    internal virtual bool AcceptsPress => false;

    /// <summary>Whether the widget takes a drag (moving the pointer while held) right now.</summary>
    internal virtual bool AcceptsDrag => false;

    /// <summary>The pointer went down on the widget.</summary>
    internal virtual void PointerDown(UiSystem ui, Vector2 position) { }

    /// <summary>The pointer went down on the widget and was released over it.</summary>
    internal virtual void PointerClick() { }

    /// <summary>The pointer moved beyond the drag threshold while held; <paramref name="pressPosition"/> is where it went down.</summary>
    internal virtual void BeginDrag(Vector2 pressPosition, Vector2 position) { }

    /// <summary>The pointer moved during a drag.</summary>
    internal virtual void Drag(Vector2 pressPosition, Vector2 position) { }

    /// <summary>The wheel turned over the widget; returns true when the widget used it.</summary>
    internal virtual bool Wheel(float notches) => false;

    /// <summary>Adds the widget's own draw items, in window pixels (its children draw after it).</summary>
    protected internal virtual void Paint(UiPainter painter) { }

    /// <inheritdoc />
    protected internal override void OnEnable() => Runtime?.GetFrameSystem<UiSystem>()?.Invalidate();

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        IsShown = false;
        Runtime?.GetFrameSystem<UiSystem>()?.Invalidate();
    }
}
