/*
 * Turns the cached nodes into screen rectangles in window pixels, in one forward pass. Parents
 * precede their children in the node list, so each node reads its parent's finished rectangle,
 * scale, alpha, input flags and clip, then stores its own for the nodes below. Rows add a second
 * link: a row's node sets its children's left edges during its own turn, before theirs comes.
 * Refresh calls this after any rebuild, and the results copied onto the widgets serve painting and
 * input.
 */
using System.Numerics;

namespace HazardSprint.Platform.Ui;

// Layout: every node's screen rectangle from its anchors, offsets, pivot and the transforms above it, with the rows, scroll views and canvas groups on the way.
public sealed partial class UiSystem
{
    private void Layout()
    {
        float scale = Scale;
        var screen = new UiRect(0f, 0f, ScreenWidth, ScreenHeight);
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            UiRect parentRect;
            Vector2 parentScale;
            float alpha;
            bool interactable, raycast, clipped;
            UiRect clip;
            if (n.Parent < 0)
            {
                parentRect = screen;
                parentScale = Vector2.One;
                alpha = 1f;
                interactable = raycast = true;
                clipped = false;
                clip = default;
            }
            else
            {
                var p = _nodes[n.Parent];
                parentRect = p.Rect;
                parentScale = p.Scale;
                alpha = p.Alpha;
                interactable = p.Interactable;
                raycast = p.Raycast;
                clipped = p.Clipped;
                clip = p.Clip;
                // A scroll view clips what is below it but not itself, and nested views narrow the
                // clip to the overlap of their viewports.
                if (p.Widget is ScrollView { IsActiveAndEnabled: true })
                {
                    // Everything below a scroll view is seen only through its viewport.
                    clip = clipped ? clip.Intersect(p.Rect) : p.Rect;
                    clipped = true;
                }
            }

            var w = n.Widget;
            Vector2 anchorMin, anchorMax, offsetMin, offsetMax, pivot;
            if (w is not null)
            {
                anchorMin = w.AnchorMin;
                anchorMax = w.AnchorMax;
                offsetMin = w.OffsetMin;
                offsetMax = w.OffsetMax;
                pivot = w.Pivot;
            }
            else
            {
                // An object without a widget fills its parent's rectangle, so its transform still
                // moves and scales the widgets below it.
                anchorMin = Vector2.Zero;
                anchorMax = Vector2.One;
                offsetMin = offsetMax = Vector2.Zero;
                pivot = new Vector2(0.5f, 0.5f);
            }

            // Window pixels per reference pixel inside the parent. The node's own local scale is
            // left out here and applied later, about the pivot.
            var unitSize = parentScale * scale;
            float x0 = parentRect.X + anchorMin.X * parentRect.Width + offsetMin.X * unitSize.X;
            float y0 = parentRect.Y + anchorMin.Y * parentRect.Height + offsetMin.Y * unitSize.Y;
            float x1 = parentRect.X + anchorMax.X * parentRect.Width + offsetMax.X * unitSize.X;
            float y1 = parentRect.Y + anchorMax.Y * parentRect.Height + offsetMax.Y * unitSize.Y;
            // NaN means that no row placed this node. Otherwise the row decides the left edge, and
            // the width comes from the offsets alone, so the horizontal anchors have no effect.
            if (!float.IsNaN(n.LayoutX))
            {
                x0 = parentRect.X + n.LayoutX * unitSize.X;
                x1 = x0 + (offsetMax.X - offsetMin.X) * unitSize.X;
            }

            var transform = n.Object.Transform;
            var localPosition = transform.LocalPosition;
            var localScale = transform.LocalScale;
            x0 += localPosition.X * unitSize.X;
            x1 += localPosition.X * unitSize.X;
            y0 += localPosition.Y * unitSize.Y;
            y1 += localPosition.Y * unitSize.Y;
            if (localScale.X != 1f || localScale.Y != 1f)
            {
                // The pivot point stays put while the edges move about it: edges 100 and 300 with
                // pivot 0.5 and scale 2 become 0 and 400.
                float px = x0 + pivot.X * (x1 - x0), py = y0 + pivot.Y * (y1 - y0);
                x0 = px + (x0 - px) * localScale.X;
                x1 = px + (x1 - px) * localScale.X;
                y0 = py + (y0 - py) * localScale.Y;
                y1 = py + (y1 - py) * localScale.Y;
            }
            // Holds only the product of the local scales; the window scale stays out and is
            // multiplied in where pixels are needed.
            n.Scale = new Vector2(parentScale.X * localScale.X, parentScale.Y * localScale.Y);

            if (n.Layout is { } row)
            {
                // Has to run before the loop reaches the children, which read the left edges set
                // here. Fitting keeps the left edge and moves only the right one.
                float width = ArrangeRow(n, row);
                if (row.FitWidth && w is not null) x1 = x0 + width * scale * n.Scale.X;
            }
            if (n.ScrollOwner is { } view)
            {
                // The viewport was laid out first (it is an ancestor): slide the content under it.
                var viewport = view.ScreenRect;
                float contentWidth = x1 - x0;
                view.ContentWidth = contentWidth;
                // Content 1000 wide in a viewport of 400 has a range of 600, so position 0.5 puts
                // its left edge 300 left of the viewport's. Narrower content has range 0 and lines
                // up with the left edge.
                float range = MathF.Max(0f, contentWidth - viewport.Width);
                float dx = viewport.X - view.HorizontalNormalizedPosition * range - x0;
                x0 += dx;
                x1 += dx;
            }
            n.Rect = UiRect.FromEdges(x0, y0, x1, y1);

            if (n.Group is { Enabled: true } group)
            {
                // Alphas multiply down the tree, and a flag switched off by one group stays off
                // for everything below it.
                alpha *= group.DrawnAlpha;
                interactable &= group.Interactable;
                raycast &= group.BlocksRaycasts;
            }
            n.Alpha = alpha;
            n.Interactable = interactable;
            n.Raycast = raycast;
            n.Clipped = clipped;
            n.Clip = clip;

            if (w is not null)
            {
                w.ScreenRect = n.Rect;
                w.PixelScale = scale * n.Scale.Y;
                w.EffectiveAlpha = alpha;
                w.GroupsInteractable = interactable;
                w.IsShown = w.IsActiveAndEnabled;
            }
        }
    }

    /// <summary>Gives the child widgets of a row their left edges; returns the row's width in reference pixels.</summary>
    private float ArrangeRow(UiNode n, HorizontalLayout row)
    {
        // With padding 10 on both sides, spacing 5 and children 100 and 50 wide, the left edges
        // are 10 and 115 and the result is 175. A row without widgets returns just its padding.
        float cursor = row.PaddingLeft;
        int placed = 0;
        for (int c = n.FirstChild; c >= 0; c = _nodes[c].NextSibling)
        {
            var child = _nodes[c];
            // Children without a widget take neither width nor spacing.
            if (child.Widget is not { } childWidget) continue;
            if (placed > 0) cursor += row.Spacing;
            child.LayoutX = cursor;
            cursor += childWidget.OffsetMax.X - childWidget.OffsetMin.X;
            placed++;
        }
        return cursor + row.PaddingRight;
    }
}
