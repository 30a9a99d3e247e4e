using System.Numerics;
using System.Text;
using HazardSprint.Platform.Services.Logs;
using Raylib_cs;

namespace HazardSprint.Desktop.Rendering;

/// <summary>
/// The game's font as one glyph atlas (ASCII, Latin-1 and a few typographic marks), loaded after the window opens.
/// Lines are drawn and measured through one reusable UTF-8 buffer, so text costs no allocation per frame.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; smaller text is scaled down from it.</summary>
    public const int BaseSize = 64;

    /// <summary>Extra space between letters as a share of the font size.</summary>
    public const float SpacingShare = 0.02f;

    private readonly bool _ownsFont;
    private byte[] _utf8 = new byte[256];

    /// <summary>Loads the TTF at <paramref name="path"/>; falls back to raylib's built-in font (with a warning) when it cannot.</summary>
    public FontAtlas(string path, ILog log)
    {
        var codepoints = Codepoints();
        Font = File.Exists(path) ? Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length) : default;
        // A damaged file gives raylib's own font back (with a note on standard output only): that is a failure too.
        if (Font.GlyphCount == 0 || Font.Texture.Id == 0 || Font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.Warning($"The font '{path}' could not be loaded; text uses the built-in font.");
            Font = Raylib.GetFontDefault();
            _ownsFont = false;
        }
        else
        {
            _ownsFont = true;
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
            EvenFigures(Font);
        }
    }

    /// <summary>
    /// Gives the ten digits one advance, the widest one's, and centres each digit in it (tabular figures), so a
    /// balance or a count keeps its width and its digits line up as the number changes.
    /// </summary>
    private static void EvenFigures(Font font)
    {
        int widest = 0;
        for (int c = '0'; c <= '9'; c++) widest = Math.Max(widest, Advance(font, Raylib.GetGlyphIndex(font, c)));
        for (int c = '0'; c <= '9'; c++)
        {
            int index = Raylib.GetGlyphIndex(font, c);
            int advance = Advance(font, index);
            font.Glyphs[index].OffsetX += (widest - advance) / 2;
            font.Glyphs[index].AdvanceX = widest;
        }
    }

    /// <summary>How far the pen moves after a glyph, as raylib reckons it (the glyph's box width when it has no advance).</summary>
    private static int Advance(Font font, int index) =>
        font.Glyphs[index].AdvanceX != 0 ? font.Glyphs[index].AdvanceX : (int)font.Recs[index].Width;

    /// <summary>The loaded font.</summary>
    public Font Font { get; }

    /// <summary>Number of glyphs in the atlas.</summary>
    public int GlyphCount => Font.GlyphCount;

    /// <summary>The codepoints put in the atlas: printable ASCII, Latin-1 and common marks (euro, quotes, dashes, ellipsis, bullet).</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(200);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x20AC, 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x2022]);
        return list.ToArray();
    }

    /// <summary>Width and height of one line (no line breaks) at a font size.</summary>
    public Vector2 MeasureLine(ReadOnlySpan<char> line, float fontSize)
    {
        if (line.IsEmpty) return new Vector2(0f, fontSize);
        fixed (byte* p = Encode(line))
        {
            return Raylib.MeasureTextEx(Font, (sbyte*)p, fontSize, fontSize * SpacingShare);
        }
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/>.</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 position, float fontSize, Raylib_cs.Color color)
    {
        if (line.IsEmpty) return;
        fixed (byte* p = Encode(line))
        {
            Raylib.DrawTextEx(Font, (sbyte*)p, position, fontSize, fontSize * SpacingShare, color);
        }
    }

    /// <summary>Width of the widest line and the height of all lines (one font size per line), as drawn.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0f) return Vector2.Zero;
        float widest = 0f;
        int lines = 0;
        foreach (var line in text.EnumerateLines())
        {
            widest = MathF.Max(widest, MeasureLine(line, fontSize).X);
            lines++;
        }

        return new Vector2(widest, lines * fontSize);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(Font);
    }

    private byte[] Encode(ReadOnlySpan<char> line)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(line, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }
}
