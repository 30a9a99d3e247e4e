using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Rendering;

/// <summary>The sun: a directional light shining along its object's forward axis (+Z). The first active one lights the scene.</summary>
public class Light : Component
{
    /// <summary>Colour of the light.</summary>
    public Color Color = new(1f, 0.97f, 0.9f);

    /// <summary>Multiplier of the colour.</summary>
    public float Intensity = 1f;

    /// <summary>Whether the light shines.</summary>
    public bool Enabled = true;
}
