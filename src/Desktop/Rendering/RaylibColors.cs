using HazardSprint.Platform.Rendering;
using RlColor = Raylib_cs.Color;

namespace HazardSprint.Desktop.Rendering;

/// <summary>Conversions between the runtime's float colours and raylib's byte colours.</summary>
internal static class RaylibColors
{
    /// <summary>The colour in 0-255 channels, clamped.</summary>
    public static RlColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
