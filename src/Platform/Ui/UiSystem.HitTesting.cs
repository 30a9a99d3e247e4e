/*
 * Finds what lies at a point, or what the hold key should hold, by walking the draw order
 * backwards, so the widget drawn last wins. HitNode passes over hold areas, and FindHandler climbs
 * from its hit to a widget that takes the press or drag. The input code asks PressAreaAt when
 * HitNode finds nothing.
 */
using System.Numerics;

namespace HazardSprint.Platform.Ui;

// Hit testing: which widget, hold area or key-held area is topmost at a point.
public sealed partial class UiSystem
{
    private UiNode? HitNode(Vector2 pos)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var n = _drawOrder[i];
            var w = n.Widget!;
            if (w is PressArea || !n.Raycast || !w.CatchesPointer || !w.IsActiveAndEnabled) continue;
            // A clipped node counts only inside its clip, so an entry scrolled out of the viewport
            // is not hit.
            if (!n.Rect.Contains(pos) || (n.Clipped && !n.Clip.Contains(pos))) continue;
            return n;
        }
        return null;
    }

    private Widget? FindHandler(UiNode hit, bool drag)
    {
        for (var n = hit; ; n = _nodes[n.Parent])
        {
            // The nearest widget wins: an interactable Slider inside a ScrollView keeps the drag
            // for itself.
            if (n.Widget is { IsActiveAndEnabled: true } w && (drag ? w.AcceptsDrag : w.AcceptsPress)) return w;
            if (n.Parent < 0) return null;
        }
    }

    private PressArea? PressAreaAt(Vector2 pos)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var n = _drawOrder[i];
            if (n.Widget is not PressArea { CanHold: true } area || !n.Raycast) continue;
            if (!n.Rect.Contains(pos) || (n.Clipped && !n.Clip.Contains(pos))) continue;
            return area;
        }
        return null;
    }

    private PressArea? TopKeyArea()
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            // An open dialog covers the race: the hold key holds nothing behind it.
            if (_drawOrder[i].Widget is PressArea { CanHold: true, UseHoldKey: true } area && !_navigation.IsCovered(_drawOrder[i])) return area;
        }
        return null;
    }
}
