using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Ui;

/// <summary>
/// Collects the draw items of the widgets into a UI draw list, applying the current widget's opacity and the
/// clip rectangle of the scroll views around it. Items that cannot be seen are left out.
/// </summary>
public sealed class UiPainter
{
    private List<UiDraw> _output = new();
    private float _alpha = 1f;
    private bool _clipped;
    private UiRect _clip;
    private bool _savedClipped;
    private UiRect _savedClip;

    internal UiPainter(ITextMeasurer measurer) => Measurer = measurer;

    /// <summary>Measures text as the backend will draw it.</summary>
    public ITextMeasurer Measurer { get; internal set; }

    /// <summary>Unscaled game time in seconds, for blinking carets (a pause does not stop the interface).</summary>
    public double Clock { get; internal set; }

    /// <summary>Starts painting one widget into <paramref name="output"/>.</summary>
    internal void Begin(List<UiDraw> output, float alpha, bool clipped, UiRect clip)
    {
        _output = output;
        _alpha = alpha;
        _clipped = clipped;
        _clip = clip;
    }

    /// <summary>Narrows the clip rectangle to <paramref name="rect"/> until <see cref="EndClip"/>.</summary>
    public void BeginClip(UiRect rect)
    {
        _savedClipped = _clipped;
        _savedClip = _clip;
        _clip = _clipped ? _clip.Intersect(rect) : rect;
        _clipped = true;
    }

    /// <summary>Restores the clip rectangle from before <see cref="BeginClip"/>.</summary>
    public void EndClip()
    {
        _clipped = _savedClipped;
        _clip = _savedClip;
    }

    /// <summary>A filled rectangle; <paramref name="roundness"/> 0..1 rounds its corners.</summary>
    public void Rect(UiRect rect, Color color, float roundness = 0f) =>
        Add(new UiDraw { Kind = UiDrawKind.Rect, Roundness = roundness }, rect, color);

    /// <summary>A rectangle outline <paramref name="thickness"/> window pixels thick.</summary>
    public void Outline(UiRect rect, Color color, float thickness)
    {
        if (thickness <= 0f) return;
        Add(new UiDraw { Kind = UiDrawKind.Outline, Roundness = thickness }, rect, color);
    }

    /// <summary>A filled circle inscribed in the rectangle.</summary>
    public void Circle(UiRect rect, Color color) => Add(new UiDraw { Kind = UiDrawKind.Circle }, rect, color);

    /// <summary>A text at <paramref name="fontSize"/> window pixels, aligned in the rectangle and centred vertically.</summary>
    public void Text(UiRect rect, string text, float fontSize, Color color, TextAlign align)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        Add(new UiDraw { Kind = UiDrawKind.Text, Text = text, FontSize = fontSize, Align = align }, rect, color);
    }

    /// <summary>A picture over the rectangle, of which the left <paramref name="fillAmount"/> share is shown.</summary>
    public void Image(UiRect rect, string picture, Color color, float fillAmount) =>
        Add(new UiDraw { Kind = UiDrawKind.Image, Picture = picture, FillAmount = fillAmount }, rect, color);

    /// <summary>An off-screen camera texture shown in the rectangle.</summary>
    public void Texture(UiRect rect, int textureId, Color color) =>
        Add(new UiDraw { Kind = UiDrawKind.RenderTexture, TextureId = textureId }, rect, color);

    private void Add(UiDraw item, UiRect rect, Color color)
    {
        float a = color.A * _alpha;
        if (a <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        if (_clipped && !rect.Overlaps(_clip)) return;
        item.X = rect.X;
        item.Y = rect.Y;
        item.Width = rect.Width;
        item.Height = rect.Height;
        item.Color = color.WithAlpha(a);
        if (_clipped)
        {
            item.Clipped = true;
            item.ClipX = _clip.X;
            item.ClipY = _clip.Y;
            item.ClipWidth = _clip.Width;
            item.ClipHeight = _clip.Height;
        }
        _output.Add(item);
    }
}
