using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Ui;

/// <summary>A line (or lines) of text in the game's font. Texts let the pointer through unless told otherwise.</summary>
public class Text : Widget
{
    /// <summary>What the text says.</summary>
    public string Value = "";

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize = 32f;

    /// <summary>Colour of the glyphs.</summary>
    public Color Color = Color.White;

    /// <summary>Horizontal alignment in the rectangle (the text is always centred vertically).</summary>
    public TextAlign Align = TextAlign.Center;

    /// <summary>Makes a text that lets the pointer through (a label on the race view must not stop the hold area).</summary>
    public Text() => BlocksPointer = false;

    /// <inheritdoc />
    protected internal override void Paint(UiPainter painter) =>
        painter.Text(ScreenRect, Value, FontSize * PixelScale, Color, Align);
}
