using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Ui;

/// <summary>
/// A horizontal bar with a handle showing a value between its minimum and maximum. By default it only shows
/// the value (race progress) and lets the pointer through; with <see cref="Interactable"/> the player drags it.
/// </summary>
public class Slider : Widget
{
    [SceneField(Name = "Value")]
    private float _value;

    /// <summary>The ends of the slider's range.</summary>
    public float MinValue, MaxValue = 1f;

    /// <summary>Whether the player can press and drag the slider.</summary>
    public bool Interactable;

    /// <summary>Colour of the bar behind the fill.</summary>
    public Color BackgroundColor = new(0f, 0f, 0f, 0.45f);

    /// <summary>Colour of the bar up to the value.</summary>
    public Color FillColor = new(1f, 0.8f, 0.2f);

    /// <summary>Colour of the handle.</summary>
    public Color HandleColor = Color.White;

    /// <summary>Whether a round handle marks the value.</summary>
    public bool ShowHandle = true;

    /// <summary>Runs when the player moves the value (not when code sets it).</summary>
    public CustomEvents OnValueChanged = new();

    /// <summary>Makes a slider that lets the pointer through until it is made interactable.</summary>
    public Slider() => BlocksPointer = false;

    /// <summary>The shown value, kept within <see cref="MinValue"/>..<see cref="MaxValue"/>.</summary>
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
    }

    /// <summary>The value as a share of the range, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? Math.Clamp((_value - MinValue) / (MaxValue - MinValue), 0f, 1f) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * (float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    internal override bool CatchesPointer => BlocksPointer || Interactable;

    internal override bool AcceptsPress => Interactable && GroupsInteractable;

    internal override bool AcceptsDrag => Interactable && GroupsInteractable;

    internal override void PointerDown(UiSystem ui, Vector2 position) => SetFromPointer(position);

    internal override void BeginDrag(Vector2 pressPosition, Vector2 position) => SetFromPointer(position);

    internal override void Drag(Vector2 pressPosition, Vector2 position) => SetFromPointer(position);

    private void SetFromPointer(Vector2 position)
    {
        var r = ScreenRect;
        if (r.Width <= 0f) return;
        float before = _value;
        NormalizedValue = (position.X - r.X) / r.Width;
        if (_value != before) OnValueChanged.Invoke();
    }

    /// <inheritdoc />
    protected internal override void Paint(UiPainter painter)
    {
        var r = ScreenRect;
        float t = NormalizedValue;
        painter.Rect(r, BackgroundColor, 1f);
        if (t > 0f) painter.Rect(r with { Width = r.Width * t }, FillColor, 1f);
        if (ShowHandle)
        {
            float d = r.Height * 2f;
            painter.Circle(new UiRect(r.X + r.Width * t - d * 0.5f, r.Y + r.Height * 0.5f - d * 0.5f, d, d), HandleColor);
        }
    }
}
