using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Ui;

/// <summary>
/// A horizontal list wider than its viewport (the scroll view's own rectangle). The content widget, a
/// descendant, is shifted so that its left edge is at the viewport's left edge at position 0 and its right
/// edge at the viewport's right edge at position 1; everything below the scroll view is clipped to the
/// viewport. Dragging, the mouse wheel and Page Up/Down (see <see cref="PageStep"/>) move the list.
/// </summary>
public partial class ScrollView : Widget
{
    [SceneField(Name = "HorizontalNormalizedPosition")]
    private float _position;

    /// <summary>The widget that holds the entries; it must be a descendant of the scroll view.</summary>
    public Widget? Content;

    /// <summary>How far one notch of the wheel moves the content, in reference pixels.</summary>
    public float WheelStep = 80f;

    /// <summary>Background of the viewport (clear by default).</summary>
    public Color BackgroundColor = Color.Clear;

    /// <summary>Scroll position: 0 shows the content's left end, 1 its right end; always within 0..1.</summary>
    public float HorizontalNormalizedPosition
    {
        get => _position;
        set => _position = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Width of the content in window pixels, as laid out for the latest frame.</summary>
    public float ContentWidth { get; internal set; }

    /// <summary>How far the content can move, in window pixels (0 when it fits in the viewport).</summary>
    public float ScrollableWidth => MathF.Max(0f, ContentWidth - ScreenRect.Width);

    private float _dragStartPosition;

    internal override bool AcceptsDrag => GroupsInteractable;

    internal override void BeginDrag(Vector2 pressPosition, Vector2 position) => _dragStartPosition = _position;

    internal override void Drag(Vector2 pressPosition, Vector2 position)
    {
        float range = ScrollableWidth;
        if (range <= 0f) return;
        // The content follows the pointer: moving it left shows more of the right end.
        HorizontalNormalizedPosition = _dragStartPosition - (position.X - pressPosition.X) / range;
    }

    internal override bool Wheel(float notches)
    {
        float range = ScrollableWidth;
        if (range <= 0f || !GroupsInteractable) return false;
        // Turning the wheel away from the player scrolls back towards the start, as a vertical list scrolls up.
        HorizontalNormalizedPosition = _position - notches * WheelStep * PixelScale / range;
        return true;
    }

    /// <inheritdoc />
    protected internal override void Paint(UiPainter painter) => painter.Rect(ScreenRect, BackgroundColor);
}
