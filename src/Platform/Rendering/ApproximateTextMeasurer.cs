using System.Numerics;

namespace HazardSprint.Platform.Rendering;

/// <summary>
/// A font-free text measurer for headless runs: each character gets an advance that is a fixed share of the
/// font size (narrow, normal or wide), close to the shipped rounded sans font. Lines split at '\n'.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>Advance of a narrow character (i, l, punctuation) as a share of the font size.</summary>
    public const float NarrowAdvance = 0.28f;

    /// <summary>Advance of an ordinary character as a share of the font size.</summary>
    public const float NormalAdvance = 0.55f;

    /// <summary>Advance of a wide character (m, w, capitals M and W) as a share of the font size.</summary>
    public const float WideAdvance = 0.82f;

    /// <summary>Advance of a space as a share of the font size.</summary>
    public const float SpaceAdvance = 0.3f;

    /// <summary>A shared instance (the measurer holds no state).</summary>
    public static readonly ApproximateTextMeasurer Instance = new();

    /// <inheritdoc />
    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return Vector2.Zero;
        }

        float widest = 0f;
        float line = 0f;
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }

            line += AdvanceOf(c);
        }

        widest = MathF.Max(widest, line);
        return new Vector2(widest * fontSize, lines * fontSize);
    }

    /// <summary>The advance of one character as a share of the font size.</summary>
    public static float AdvanceOf(char c) => c switch
    {
        ' ' => SpaceAdvance,
        'i' or 'l' or 'j' or 'I' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' or '(' or ')' => NarrowAdvance,
        'm' or 'w' or 'M' or 'W' or '@' or '%' => WideAdvance,
        _ => NormalAdvance,
    };
}
