using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Ui;

/// <summary>A line (or lines) of text in the game's font.</summary>
public class Text : Widget
{
    /// <summary>What the text says.</summary>
    public string Value = "";

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize = 32f;

    /// <summary>Colour of the glyphs.</summary>
    public Color Color = Color.White;
}
