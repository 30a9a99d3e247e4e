using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Ui;

/// <summary>
/// Places the child widgets of its object's widget side by side from the left, each as wide as its offsets
/// say, in child order; inactive children take no place. With <see cref="FitWidth"/> the widget's own width
/// becomes the row's width (a scroll view's content growing with its entries).
/// </summary>
public class HorizontalLayout : Component
{
    /// <summary>Gap between neighbours in reference pixels.</summary>
    public float Spacing;

    /// <summary>Room before the first and after the last child, in reference pixels.</summary>
    public float PaddingLeft, PaddingRight;

    /// <summary>Whether the widget's width is set to the row's width (keeping its left edge).</summary>
    public bool FitWidth = true;
}
