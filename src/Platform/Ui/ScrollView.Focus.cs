namespace HazardSprint.Platform.Ui;

public partial class ScrollView : IScrollIntoView
{
    /// <summary>Room left between a control brought into view and the viewport's edge, in reference pixels.</summary>
    public float FocusMargin = 12f;

    /// <inheritdoc />
    public void ScrollIntoView(Widget control)
    {
        float range = ScrollableWidth;
        if (range <= 0f) return;
        var view = ScreenRect;
        var r = control.ScreenRect;
        float margin = MathF.Min(FocusMargin * PixelScale, MathF.Max(0f, (view.Width - r.Width) * 0.5f));
        float shift = 0f;
        if (r.X - margin < view.X) shift = r.X - margin - view.X;
        else if (r.X + r.Width + margin > view.X + view.Width) shift = r.X + r.Width + margin - (view.X + view.Width);
        if (shift != 0f) HorizontalNormalizedPosition = _position + shift / range;
    }
}
