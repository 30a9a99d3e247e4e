using HazardSprint.Platform.Services;

namespace HazardSprint.Platform.Ui;

public sealed partial class UiSystem
{
    /// <summary>
    /// Page Up/Down (a gamepad's shoulder buttons) page through the topmost scroll view the player can reach: shown,
    /// interactable and not covered where its middle is (an open dialog over the list takes the keys away from it).
    /// The arrows move the focus instead, which brings the control it reaches into the list's view.
    /// </summary>
    private void RouteScrollKeys(IInput input)
    {
        if (_focused is not null) return;
        int direction = input.IsKeyPressed(Key.PageLeft) ? -1 : input.IsKeyPressed(Key.PageRight) ? 1 : 0;
        if (direction == 0) return;
        if (ReachableScrollView() is { } view) view.ScrollBy(direction * view.PageWidth);
    }

    private ScrollView? ReachableScrollView()
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var node = _drawOrder[i];
            if (node.Widget is not ScrollView { IsActiveAndEnabled: true, GroupsInteractable: true } view || !node.Raycast) continue;
            if (_navigation.IsCovered(node)) continue;
            // Whatever catches the pointer at the list's middle must be the list or part of it.
            var under = HitNode(node.Rect.Center);
            if (under is not null && (ReferenceEquals(under, node) || IsBelow(under, node))) return view;
        }
        return null;
    }
}
