namespace HazardSprint.Platform.Ui;

/// <summary>
/// A widget that shows only part of what lies below it (a scroll view) and can move its content so that one of
/// its controls is seen whole. The focus asks every such widget above a control it moves to.
/// </summary>
public interface IScrollIntoView
{
    /// <summary>Moves the content so that <paramref name="control"/>, a widget below this one, is inside the view.</summary>
    void ScrollIntoView(Widget control);
}
