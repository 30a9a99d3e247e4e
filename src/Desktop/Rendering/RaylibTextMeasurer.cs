using System.Numerics;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Desktop.Rendering;

/// <summary>Measures text with the window's font atlas, exactly as the UI drawer lays it out.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontAtlas _font;

    /// <summary>A measurer for an atlas.</summary>
    public RaylibTextMeasurer(FontAtlas font) => _font = font;

    /// <inheritdoc />
    public Vector2 Measure(string text, float fontSize) => _font.Measure(text, fontSize);
}
