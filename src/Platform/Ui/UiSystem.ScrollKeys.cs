using HazardSprint.Platform.Services;

namespace HazardSprint.Platform.Ui;

public sealed partial class UiSystem
{
    /// <summary>
    /// The arrows (d-pad) and Page Up/Down (shoulder buttons) scroll the topmost scroll view that the player can
    /// reach: shown, interactable and not covered where its middle is (an open dialog over the list takes the keys
    /// away from it). While an input field takes the typing the arrows move its caret instead.
    /// </summary>
    private void RouteScrollKeys(IInput input)
    {
        if (_focused is not null) return;
        int direction = 0;
        bool page = false;
        if (input.IsKeyPressed(Key.PageLeft)) (direction, page) = (-1, true);
        else if (input.IsKeyPressed(Key.PageRight)) (direction, page) = (1, true);
        else if (input.IsKeyPressed(Key.Left)) direction = -1;
        else if (input.IsKeyPressed(Key.Right)) direction = 1;
        if (direction == 0) return;
        if (ReachableScrollView() is { } view) view.ScrollBy(direction * view.StepFor(page));
    }

    private ScrollView? ReachableScrollView()
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var node = _drawOrder[i];
            if (node.Widget is not ScrollView { IsActiveAndEnabled: true, GroupsInteractable: true } view || !node.Raycast) continue;
            // Whatever catches the pointer at the list's middle must be the list or part of it.
            var under = HitNode(node.Rect.Center);
            if (under is not null && (ReferenceEquals(under, node) || IsBelow(under, node))) return view;
        }
        return null;
    }
}
