using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Rendering;

/// <summary>The scene's ambient light, sky and fog. The first active one counts; without one the defaults of <see cref="RenderFrame"/> hold.</summary>
public class Atmosphere : Component
{
    /// <summary>Light that reaches every surface (the sky's, lighter from above).</summary>
    public Color AmbientColor = RenderFrame.DefaultAmbientColor;

    /// <summary>Colour of the sky where no camera clears (and of the fog of cameras without a clear colour).</summary>
    public Color SkyColor = RenderFrame.DefaultSkyColor;

    /// <summary>Distance from the camera where the fog starts.</summary>
    public float FogStart = RenderFrame.DefaultFogStart;

    /// <summary>Distance from the camera where the fog is complete.</summary>
    public float FogEnd = RenderFrame.DefaultFogEnd;
}
