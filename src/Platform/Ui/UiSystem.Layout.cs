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
            UiRect pr;
            Vector2 ps;
            float alpha;
            bool interactable, raycast, clipped;
            UiRect clip;
            if (n.Parent < 0)
            {
                pr = screen;
                ps = Vector2.One;
                alpha = 1f;
                interactable = raycast = true;
                clipped = false;
                clip = default;
            }
            else
            {
                var p = _nodes[n.Parent];
                pr = p.Rect;
                ps = p.Scale;
                alpha = p.Alpha;
                interactable = p.Interactable;
                raycast = p.Raycast;
                clipped = p.Clipped;
                clip = p.Clip;
                if (p.Widget is ScrollView { IsActiveAndEnabled: true })
                {
                    // Everything below a scroll view is seen only through its viewport.
                    clip = clipped ? clip.Intersect(p.Rect) : p.Rect;
                    clipped = true;
                }
            }

            var w = n.Widget;
            Vector2 amin, amax, omin, omax, pivot;
            if (w is not null)
            {
                amin = w.AnchorMin;
                amax = w.AnchorMax;
                omin = w.OffsetMin;
                omax = w.OffsetMax;
                pivot = w.Pivot;
            }
            else
            {
                amin = Vector2.Zero;
                amax = Vector2.One;
                omin = omax = Vector2.Zero;
                pivot = new Vector2(0.5f, 0.5f);
            }

            var k = ps * scale;
            float x0 = pr.X + amin.X * pr.Width + omin.X * k.X;
            float y0 = pr.Y + amin.Y * pr.Height + omin.Y * k.Y;
            float x1 = pr.X + amax.X * pr.Width + omax.X * k.X;
            float y1 = pr.Y + amax.Y * pr.Height + omax.Y * k.Y;
            if (!float.IsNaN(n.LayoutX))
            {
                x0 = pr.X + n.LayoutX * k.X;
                x1 = x0 + (omax.X - omin.X) * k.X;
            }

            var tr = n.Object.Transform;
            var lp = tr.LocalPosition;
            var ls = tr.LocalScale;
            x0 += lp.X * k.X;
            x1 += lp.X * k.X;
            y0 += lp.Y * k.Y;
            y1 += lp.Y * k.Y;
            if (ls.X != 1f || ls.Y != 1f)
            {
                float px = x0 + pivot.X * (x1 - x0), py = y0 + pivot.Y * (y1 - y0);
                x0 = px + (x0 - px) * ls.X;
                x1 = px + (x1 - px) * ls.X;
                y0 = py + (y0 - py) * ls.Y;
                y1 = py + (y1 - py) * ls.Y;
            }
            n.Scale = new Vector2(ps.X * ls.X, ps.Y * ls.Y);

            if (n.Layout is { } row)
            {
                float width = ArrangeRow(n, row);
                if (row.FitWidth && w is not null) x1 = x0 + width * scale * n.Scale.X;
            }
            if (n.ScrollOwner is { } view)
            {
                // The viewport was laid out first (it is an ancestor): slide the content under it.
                var viewport = view.ScreenRect;
                float contentWidth = x1 - x0;
                view.ContentWidth = contentWidth;
                float range = MathF.Max(0f, contentWidth - viewport.Width);
                float dx = viewport.X - view.HorizontalNormalizedPosition * range - x0;
                x0 += dx;
                x1 += dx;
            }
            n.Rect = UiRect.FromEdges(x0, y0, x1, y1);

            if (n.Group is { Enabled: true } group)
            {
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
        float cursor = row.PaddingLeft;
        int placed = 0;
        for (int c = n.FirstChild; c >= 0; c = _nodes[c].NextSibling)
        {
            var child = _nodes[c];
            if (child.Widget is not { } cw) continue;
            if (placed > 0) cursor += row.Spacing;
            child.LayoutX = cursor;
            cursor += cw.OffsetMax.X - cw.OffsetMin.X;
            placed++;
        }
        return cursor + row.PaddingRight;
    }
}
