using Raylib_cs;

namespace HazardSprint.Desktop.Rendering;

/// <summary>
/// Clips drawing to a rectangle given in the pixels of the surface being drawn (the window's drawing area or a
/// picture's render texture). The library's own scissor takes window coordinates and scales them again on a
/// high-DPI screen, where the game already lays everything out in the drawing area's pixels.
/// </summary>
internal static class PixelScissor
{
    /// <summary>The height in pixels of the surface being drawn; the host sets it before drawing to each surface.</summary>
    public static int SurfaceHeight { get; set; }

    /// <summary>Clips what follows to the rectangle (top-left origin, in surface pixels).</summary>
    public static void Begin(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // The graphics library counts rows from the bottom.
        Rlgl.Scissor(x, SurfaceHeight - (y + height), width, height);
    }

    /// <summary>Ends the clip.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }
}
