using System.Numerics;
using HazardSprint.Platform.Rendering;
using Raylib_cs;

namespace HazardSprint.Desktop.Rendering;

/// <summary>
/// Draws the UI list of a frame over the 3D view, in list order, in window pixels. Items inside a scroll view's
/// viewport are cut to its rectangle with the scissor test, which is switched only when the clip changes
/// (each switch ends raylib's draw batch).
/// </summary>
internal sealed class UiDrawer
{
    private const int CornerSegments = 8;

    private bool _scissorOn;
    private int _scissorX, _scissorY, _scissorWidth, _scissorHeight;

    private readonly FontAtlas _font;
    private readonly RenderTargets _targets;
    private readonly PictureCache _pictures;

    /// <summary>A drawer using the given font, camera textures and pictures.</summary>
    public UiDrawer(FontAtlas font, RenderTargets targets, PictureCache pictures)
    {
        _font = font;
        _targets = targets;
        _pictures = pictures;
    }

    /// <summary>Draws every item of <paramref name="items"/>.</summary>
    public void Draw(List<UiDraw> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!ApplyClip(item)) continue;
            DrawItem(item);
        }

        EndClip();
    }

    /// <summary>The scissor rectangle of a clip, in whole window pixels (the covered pixels, rounded outwards).</summary>
    public static (int X, int Y, int Width, int Height) ScissorRect(float x, float y, float width, float height)
    {
        int left = (int)MathF.Floor(x);
        int top = (int)MathF.Floor(y);
        int right = (int)MathF.Ceiling(x + MathF.Max(0f, width));
        int bottom = (int)MathF.Ceiling(y + MathF.Max(0f, height));
        return (left, top, right - left, bottom - top);
    }

    /// <summary>The share of a picture's width drawn for an item: its fill within 0..1, the whole picture when it has none set.</summary>
    public static float PictureShare(float fillAmount) =>
        // The painter leaves out empty fills, so 0 (the default of an item built by hand) means "not set".
        fillAmount > 0f && !float.IsNaN(fillAmount) ? MathF.Min(fillAmount, 1f) : 1f;

    /// <summary>Turns the scissor test on, off or to a new rectangle as the item needs; false when nothing of it can show.</summary>
    private bool ApplyClip(in UiDraw item)
    {
        if (!item.Clipped)
        {
            EndClip();
            return true;
        }

        var (x, y, w, h) = ScissorRect(item.ClipX, item.ClipY, item.ClipWidth, item.ClipHeight);
        if (w <= 0 || h <= 0) return false;
        if (_scissorOn && x == _scissorX && y == _scissorY && w == _scissorWidth && h == _scissorHeight) return true;
        if (_scissorOn) PixelScissor.End();
        PixelScissor.Begin(x, y, w, h);
        (_scissorOn, _scissorX, _scissorY, _scissorWidth, _scissorHeight) = (true, x, y, w, h);
        return true;
    }

    private void EndClip()
    {
        if (!_scissorOn) return;
        PixelScissor.End();
        _scissorOn = false;
    }

    private void DrawItem(in UiDraw item)
    {
        var rect = new Rectangle(item.X, item.Y, item.Width, item.Height);
        var color = RaylibColors.ToRaylib(item.Color);
        switch (item.Kind)
        {
            case UiDrawKind.Rect:
                if (item.Roundness > 0f) Raylib.DrawRectangleRounded(rect, Math.Clamp(item.Roundness, 0f, 1f), CornerSegments, color);
                else Raylib.DrawRectangleRec(rect, color);
                break;
            case UiDrawKind.Outline:
                Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, item.Roundness), color);
                break;
            case UiDrawKind.Circle:
                Raylib.DrawCircleV(new Vector2(item.X + item.Width * 0.5f, item.Y + item.Height * 0.5f), MathF.Min(item.Width, item.Height) * 0.5f, color);
                break;
            case UiDrawKind.Text:
                DrawText(item, color);
                break;
            case UiDrawKind.RenderTexture:
                if (_targets.TryGet(item.TextureId, out var target))
                {
                    // Render textures are stored bottom-up: a negative source height turns them the right way up.
                    var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
                    Raylib.DrawTexturePro(target.Texture, source, rect, Vector2.Zero, 0f, color);
                }

                break;
            case UiDrawKind.FocusRing:
                DrawFocusRing(rect, item, color);
                break;
            case UiDrawKind.Image:
                if (!string.IsNullOrEmpty(item.Picture) && _pictures.TryGet(item.Picture, out var texture))
                {
                    // The rectangle is already cut to the fill: show the same share of the picture, unstretched.
                    var source = new Rectangle(0, 0, texture.Width * PictureShare(item.FillAmount), texture.Height);
                    Raylib.DrawTexturePro(texture, source, rect, Vector2.Zero, 0f, color);
                }
                else
                {
                    Raylib.DrawRectangleRec(rect, color);
                }

                break;
        }
    }

    /// <summary>The focus ring: a dark rim outside a bright band, so it reads on light cards and dark backdrops alike.</summary>
    private static void DrawFocusRing(Rectangle rect, in UiDraw item, Raylib_cs.Color color)
    {
        float thickness = MathF.Max(2f, item.Thickness);
        float rim = MathF.Max(1f, thickness * 0.5f);
        float roundness = Math.Clamp(item.Roundness, 0f, 1f);
        var outer = new Rectangle(rect.X - rim, rect.Y - rim, rect.Width + 2f * rim, rect.Height + 2f * rim);
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, CornerSegments, rim, new Raylib_cs.Color(10, 12, 30, 220));
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, CornerSegments, thickness, color);
    }

    private void DrawText(in UiDraw item, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0f) return;
        var text = item.Text.AsSpan();
        float size = item.FontSize;
        int lineCount = 0;
        foreach (var _ in text.EnumerateLines()) lineCount++;
        float blockHeight = lineCount * size;
        float y = item.Height > 0f ? item.Y + (item.Height - blockHeight) * 0.5f : item.Y;
        foreach (var line in text.EnumerateLines())
        {
            float width = _font.MeasureLine(line, size).X;
            float x = item.Align switch
            {
                TextAlign.Center => item.X + (item.Width - width) * 0.5f,
                TextAlign.Right => item.X + item.Width - width,
                _ => item.X,
            };
            _font.DrawLine(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            y += size;
        }
    }
}
