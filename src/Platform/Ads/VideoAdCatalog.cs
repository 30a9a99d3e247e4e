/*
 * Turns the JSON ad content into a catalogue of placements and pieces, refusing content whose
 * entries do not fit together. Load reads the text and hands it to Parse, which also takes text
 * directly. Parse reads the pieces first, since the names each placement lists are checked against
 * them, and the default placement last, since it is looked up among the finished placements. The
 * small readers below Parse carry the file name and an entry path such as "placements/" plus the
 * id, so that a SceneDataException can point at the faulty field.
 */
using System.Text.Json;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Platform.Ads;

/// <summary>
/// The ad content: how long the service takes to start, which placement is the default, every placement's timing
/// and the pieces the videos play. Read from a small content file; a fault stops the load with the file and the
/// entry, as scene data does.
/// </summary>
public sealed record VideoAdCatalog
{
    /// <summary>The ad content file, relative to the content folder.</summary>
    public const string ContentFile = "ads/videoads.json";

    /// <summary>No placements at all: nothing is ever ready.</summary>
    public static VideoAdCatalog Empty { get; } = new() { DefaultPlacement = "" };

    /// <summary>Seconds from <see cref="IVideoAds.Initialize"/> until the service has started.</summary>
    public float InitializeSeconds { get; init; }

    /// <summary>The placement <see cref="IVideoAds.Show()"/> shows.</summary>
    public required string DefaultPlacement { get; init; }

    /// <summary>The placements, by id.</summary>
    public IReadOnlyList<AdPlacement> Placements { get; init; } = [];

    /// <summary>The pieces the videos and the banner play.</summary>
    public IReadOnlyList<VideoPiece> Pieces { get; init; } = [];

    /// <summary>The placement with this id, or null.</summary>
    public AdPlacement? Placement(string id)
    {
        // Compares ids exactly, case included. Parse refuses a repeated id, so a parsed catalogue
        // has at most one match.
        foreach (var p in Placements) if (p.Id == id) return p;
        return null;
    }

    /// <summary>The piece with this name, or null.</summary>
    public VideoPiece? Piece(string name)
    {
        // The first match in file order wins when two pieces share a name.
        foreach (var p in Pieces) if (p.Name == name) return p;
        return null;
    }

    /// <summary>Reads the ad content file of the content folder <paramref name="contentRoot"/>.</summary>
    public static VideoAdCatalog Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, ContentFile);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder lands here too, as both are kinds of IOException; other
            // exceptions pass through unchanged.
            throw new SceneDataException(ContentFile, "(file)", null, "cannot be read: " + e.Message);
        }

        // Passes the relative name, not the full path, so errors name the file the same way
        // whatever the content root is.
        return Parse(text, ContentFile);
    }

    /// <summary>Reads ad content from JSON text; <paramref name="file"/> names it in errors.</summary>
    public static VideoAdCatalog Parse(string json, string file = ContentFile)
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas are let through here; the parser's default settings
            // would reject both.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SceneDataException(file, "(file)", null, "is not valid JSON: " + e.Message);
        }

        // The elements read below belong to the document and cannot be used once it is disposed,
        // so everything the catalogue keeps is copied out as strings, numbers and records inside
        // this block.
        using (document)
        {
            var root = document.RootElement;
            var pieces = new List<VideoPiece>();
            // A missing list is no error here, but such a file still fails later: a placement must
            // list at least one known piece, and the default must be a placement.
            if (root.TryGetProperty("pieces", out var pieceList))
            {
                foreach (var p in pieceList.EnumerateArray()) pieces.Add(ReadPiece(p, file));
            }

            var placements = new List<AdPlacement>();
            foreach (var p in Required(root, "placements", file, "(root)").EnumerateArray())
            {
                var placement = ReadPlacement(p, file);
                // Checked before the placement is added, so it is compared only with earlier ones:
                // with ids a, b, a the third entry stops the load.
                if (placements.Exists(x => x.Id == placement.Id)) throw new SceneDataException(file, "placements/" + placement.Id, "id", "is listed twice");
                foreach (var name in placement.Pieces)
                {
                    if (!pieces.Exists(x => x.Name == name)) throw new SceneDataException(file, "placements/" + placement.Id, "pieces", $"names no piece '{name}'");
                }

                placements.Add(placement);
            }

            var catalog = new VideoAdCatalog
            {
                InitializeSeconds = Seconds(root, "initializeSeconds", file, "(root)", 0f),
                DefaultPlacement = Required(root, "defaultPlacement", file, "(root)").GetString() ?? "",
                Placements = placements,
                Pieces = pieces,
            };
            // Needs the built catalogue because it uses its lookup. A banner is refused as the
            // default just like an unknown id.
            var fallback = catalog.Placement(catalog.DefaultPlacement);
            if (fallback is null || fallback.Kind == AdPlacementKind.Banner)
            {
                throw new SceneDataException(file, "(root)", "defaultPlacement", $"'{catalog.DefaultPlacement}' is not a video placement");
            }

            return catalog;
        }
    }

    private static AdPlacement ReadPlacement(JsonElement e, string file)
    {
        var id = Required(e, "id", file, "placements").GetString() ?? "";
        // The id is read first so that every later error of this entry can name it.
        var at = "placements/" + id;
        var kindText = Required(e, "kind", file, at).GetString();
        // Case is ignored, so "Rewarded" and "rewarded" give the same kind; a null text fails to
        // parse and is reported.
        if (!Enum.TryParse<AdPlacementKind>(kindText, ignoreCase: true, out var kind)) throw new SceneDataException(file, at, "kind", $"'{kindText}' is not interstitial, rewarded or banner");
        // Left-out times become 0, and with closeAfterSeconds at 0 VideoOnScreen.CanClose holds
        // from the first moment. Only a literal true turns closesAtEnd on.
        var placement = new AdPlacement
        {
            Id = id,
            Kind = kind,
            LoadSeconds = Seconds(e, "loadSeconds", file, at, 0f),
            LengthSeconds = Seconds(e, "lengthSeconds", file, at, 0f),
            CloseAfterSeconds = Seconds(e, "closeAfterSeconds", file, at, 0f),
            ClosesAtEnd = e.TryGetProperty("closesAtEnd", out var c) && c.ValueKind == JsonValueKind.True,
            Pieces = e.TryGetProperty("pieces", out var list) ? list.EnumerateArray().Select(x => x.GetString() ?? "").ToArray() : [],
        };
        // With a length of 0, VideoOnScreen.PlayedToEnd would be true at once, since 0 is at least
        // 0 - 0.0001. Banners may leave the length out.
        if (kind != AdPlacementKind.Banner && placement.LengthSeconds <= 0f) throw new SceneDataException(file, at, "lengthSeconds", "a video needs a length above 0");
        // Applies to banners as well as videos, and catches both a missing list and an empty one.
        if (placement.Pieces.Count == 0) throw new SceneDataException(file, at, "pieces", "lists no piece to play");
        return placement;
    }

    private static VideoPiece ReadPiece(JsonElement e, string file)
    {
        var name = Required(e, "name", file, "pieces").GetString() ?? "";
        var at = "pieces/" + name;
        // A missing motion and a null one both fall back to "cars".
        var motion = e.TryGetProperty("motion", out var m) ? m.GetString() ?? "cars" : "cars";
        // Unlike a placement's kind, this is case-sensitive: "Cars" is refused. A new motion has
        // to be added to this list before content can use it.
        if (motion is not ("cars" or "coins" or "reward" or "game")) throw new SceneDataException(file, at, "motion", $"'{motion}' is not cars, coins, reward or game");
        // The initializer sets both colours every time, so VideoPiece's own defaults never apply
        // here; the fallbacks repeat the same values and must be kept in step with them.
        return new VideoPiece
        {
            Name = name,
            Motion = motion,
            Headline = Text(e, "headline"),
            Tagline = Text(e, "tagline"),
            EndLine = Text(e, "endLine"),
            Picture = Picture(e, file, at),
            Background = e.TryGetProperty("background", out var bg) ? ReadColor(bg, file, at, "background") : new Color(0.1f, 0.12f, 0.3f),
            Accent = e.TryGetProperty("accent", out var ac) ? ReadColor(ac, file, at, "accent") : new Color(1f, 0.8f, 0.2f),
        };
    }

    /// <summary>
    /// Missing and null both become an empty string, so optional texts never reach a piece as null.
    /// </summary>
    private static string Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() ?? "" : "";

    private static string Picture(JsonElement e, string file, string at)
    {
        var picture = Text(e, "picture");
        // An empty path means no picture and skips the check; any other path must stay inside the
        // content folder.
        if (picture.Length > 0 && !ContentPath.StaysInside(picture))
            throw new SceneDataException(file, at, "picture", $"'{picture}' is not a file inside the content folder (an absolute path or one that leads out of it)");
        return picture;
    }

    private static Color ReadColor(JsonElement e, string file, string at, string field)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 3 or > 4) throw new SceneDataException(file, at, field, "needs [r, g, b] or [r, g, b, a]");
        float Part(int i) => SceneLoader.Number(file, at, field, e[i]);
        // Three parts give an opaque colour: [1, 0.5, 0] becomes 1, 0.5, 0 with alpha 1.
        return new Color(Part(0), Part(1), Part(2), e.GetArrayLength() == 4 ? Part(3) : 1f);
    }

    private static JsonElement Required(JsonElement e, string name, string file, string at)
    {
        // Only absence counts as missing; a property present with a null value is returned, and
        // the callers that read text turn it into an empty string or refuse it.
        if (!e.TryGetProperty(name, out var v)) throw new SceneDataException(file, at, name, "is missing");
        return v;
    }

    private static float Seconds(JsonElement e, string name, string file, string at, float fallback)
    {
        // The fallback serves only an absent property; an explicit null goes on to the next check
        // and is refused.
        if (!e.TryGetProperty(name, out var v)) return fallback;
        // The kind comes first because TryGetSingle throws on a non-number. The finite test keeps
        // out a value too large for a float, such as 1e60.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var s) || s < 0f || !float.IsFinite(s)) throw new SceneDataException(file, at, name, "needs a number of seconds, 0 or more");
        return s;
    }
}
