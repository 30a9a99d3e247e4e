/*
 * Decodes a PNG file into a flat array of pixels and answers questions about its colours. Read
 * walks the file's chunks, joins and inflates the image data, undoes the row filters with the help
 * of Paeth, and widens the result to four bytes per pixel. The private constructor stores that
 * array, and nothing changes it afterwards. The rectangle queries take their coordinates from
 * Pixels and their colours from the indexer, while DistinctColours scans the array directly. Alpha
 * is kept but plays no part in a query.
 */
using System.IO.Compression;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>Reads an 8-bit RGB or RGBA PNG (as raylib writes them) into pixels, so tests check screenshots without a window.</summary>
internal sealed class PngPixels
{
    /// <summary>
    /// Rows run from top to bottom without padding, so pixel (x, y) starts at (y * Width + x) * 4.
    /// </summary>
    private readonly byte[] _rgba;

    private PngPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Red, green, blue of a pixel.</summary>
    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // Only the array's bounds are enforced: x equal to Width lands on the first pixel of
            // the next row, so callers must keep x below Width.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>Number of distinct colours.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4) seen.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>Number of distinct colours inside a rectangle (cut to the picture).</summary>
    public int DistinctColoursIn(Platform.Ui.UiRect r)
    {
        var seen = new HashSet<int>();
        foreach (var (x, y) in Pixels(r))
        {
            var (red, green, blue) = this[x, y];
            seen.Add(red << 16 | green << 8 | blue);
        }
        return seen.Count;
    }

    /// <summary>Number of pixels inside a rectangle whose colour differs from the same pixel of <paramref name="other"/>.</summary>
    public int DifferingPixels(PngPixels other, Platform.Ui.UiRect r)
    {
        // The rectangle is cut to this picture only, so the other one must cover the same area.
        int count = 0;
        foreach (var (x, y) in Pixels(r))
        {
            if (this[x, y] != other[x, y]) count++;
        }
        return count;
    }

    /// <summary>Number of pixels inside a rectangle whose colour passes <paramref name="test"/>.</summary>
    public int CountWhere(Platform.Ui.UiRect r, Func<(int R, int G, int B), bool> test)
    {
        int count = 0;
        foreach (var (x, y) in Pixels(r))
        {
            if (test(this[x, y])) count++;
        }
        return count;
    }

    /// <summary>
    /// Rounds outwards, so partly covered pixels count: X 10.4 and Right 12.2 give columns 10, 11
    /// and 12. A rectangle wholly outside the picture yields nothing.
    /// </summary>
    private IEnumerable<(int X, int Y)> Pixels(Platform.Ui.UiRect r)
    {
        int x0 = Math.Max(0, (int)r.X), y0 = Math.Max(0, (int)r.Y);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(r.Right)), y1 = Math.Min(Height, (int)MathF.Ceiling(r.Bottom));
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++) yield return (x, y);
        }
    }

    public static PngPixels Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The first chunk follows the 8-byte PNG signature.
        int pos = 8, width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        while (pos < bytes.Length)
        {
            // PNG integers are big-endian.
            int length = bytes[pos] << 24 | bytes[pos + 1] << 16 | bytes[pos + 2] << 8 | bytes[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            int data = pos + 8;
            if (type == "IHDR")
            {
                width = bytes[data] << 24 | bytes[data + 1] << 16 | bytes[data + 2] << 8 | bytes[data + 3];
                height = bytes[data + 4] << 24 | bytes[data + 5] << 16 | bytes[data + 6] << 8 | bytes[data + 7];
                if (bytes[data + 8] != 8) throw new InvalidDataException("Only 8-bit PNGs are read.");
                colourType = bytes[data + 9];
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so they are joined before
                // inflating.
                idat.Write(bytes, data, length);
            }

            // Steps over the data and the 4-byte CRC.
            pos = data + length + 4;
        }

        // A file without IHDR leaves the type at 0 and is refused here too.
        int channels = colourType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colourType} is not read.") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var scan = raw.ToArray();
        int stride = width * channels;
        var pixels = new byte[width * height * channels];
        for (int y = 0; y < height; y++)
        {
            // Each row in scan has a filter byte in front: at width 2 in RGB the stride is 6, and
            // row 1 starts at scan[7].
            int filter = scan[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // The neighbours left, above and above left come from bytes already decoded, which
                // is why rows and bytes must be handled in ascending order.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int v = scan[y * (stride + 1) + 1 + x];
                // The cast keeps the sum modulo 256, as the filters require: 250 + 10 becomes 4.
                pixels[y * stride + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("Bad PNG filter."),
                });
            }
        }

        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < pixels.Length; i += channels, j += 4)
        {
            rgba[j] = pixels[i];
            rgba[j + 1] = pixels[i + 1];
            rgba[j + 2] = pixels[i + 2];
            rgba[j + 3] = channels == 4 ? pixels[i + 3] : (byte)255;
        }

        return new PngPixels(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
