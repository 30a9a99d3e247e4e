using System.Numerics;

namespace HazardSprint.Platform.Rendering;

/// <summary>Measures text as the renderer will draw it, for laying out the user interface.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of <paramref name="text"/> drawn at <paramref name="fontSize"/> pixels.</summary>
    Vector2 Measure(string text, float fontSize);
}
