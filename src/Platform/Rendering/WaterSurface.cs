using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Rendering;

/// <summary>
/// A stylised water surface: a unit square in the object's XZ plane (scaled by the transform) shaded from the
/// material's shallow colour "_Color" to its deep colour "_DeepColor", with gentle moving ripples.
/// </summary>
public class WaterSurface : Component
{
    /// <summary>The water's material; changing its colours changes the water at once.</summary>
    public Material? Material;

    /// <summary>Render layer of the water is its object's; this flag hides it.</summary>
    public bool Enabled = true;

    /// <summary>The shallow colour used when the material has none.</summary>
    public static readonly Color DefaultColor = new(0.25f, 0.65f, 0.85f, 0.9f);

    /// <summary>The deep colour used when the material has none.</summary>
    public static readonly Color DefaultDeepColor = new(0.05f, 0.25f, 0.5f, 1f);
}
