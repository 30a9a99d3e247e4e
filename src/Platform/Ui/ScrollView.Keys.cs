namespace HazardSprint.Platform.Ui;

public partial class ScrollView
{
    /// <summary>How far Page Up/Down (a shoulder button) moves the content, in reference pixels (0: one viewport width).</summary>
    public float PageStep;

    /// <summary>Moves the content by <paramref name="referencePixels"/>: positive shows more of its right end. Scene controls call it.</summary>
    public void ScrollBy(float referencePixels)
    {
        float range = ScrollableWidth;
        if (range <= 0f || !IsActiveAndEnabled) return;
        HorizontalNormalizedPosition = _position + referencePixels * PixelScale / range;
    }

    /// <summary>A page for Page Up/Down, in reference pixels.</summary>
    internal float PageWidth => PageStep > 0f ? PageStep : ScreenRect.Width / MathF.Max(PixelScale, 1e-6f);
}
