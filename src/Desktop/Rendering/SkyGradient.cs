using Raylib_cs;

namespace HazardSprint.Desktop.Rendering;

/// <summary>
/// The sky behind a window camera's picture: from a deeper blue at the top of the window down to the camera's
/// background colour a little above the middle, where the horizon and the distance fog meet it.
/// </summary>
internal static class SkyGradient
{
    /// <summary>Share of the window's height the gradient spans from the top.</summary>
    public const float Span = 0.55f;

    /// <summary>Draws the gradient over a cleared window of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static void Draw(Raylib_cs.Color horizon, int width, int height)
    {
        var top = Top(horizon);
        Raylib.DrawRectangleGradientV(0, 0, width, (int)(height * Span), top, horizon);
    }

    /// <summary>The colour at the top of the sky for a horizon colour: darker and bluer.</summary>
    public static Raylib_cs.Color Top(Raylib_cs.Color horizon) => new(
        (byte)(horizon.R * 0.6f),
        (byte)(horizon.G * 0.72f),
        (byte)Math.Min(255, horizon.B * 0.94f + 10),
        (byte)255);
}
