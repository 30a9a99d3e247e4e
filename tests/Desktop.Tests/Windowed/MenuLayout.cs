using System.Text.Json;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// A menu button as the shipped scene lays it out: its anchor, its offsets in reference pixels of a 1280x720
/// screen and its state colours, read from content/scenes/main.json beside the game so the checks follow the layout.
/// </summary>
internal sealed record MenuButton(string Path, float AnchorX, float AnchorY, float Left, float Top, float Right, float Bottom,
    (int R, int G, int B) Normal, (int R, int G, int B) Hover, (int R, int G, int B) Pressed)
{
    /// <summary>The button's rectangle in window pixels for a window of the given size (uniform scale, as the widgets do).</summary>
    public (float X, float Y, float Width, float Height) Rect(int width, int height)
    {
        float scale = MathF.Min(width / 1280f, height / 720f);
        float x = AnchorX * width + Left * scale;
        float y = AnchorY * height + Top * scale;
        return (x, y, (Right - Left) * scale, (Bottom - Top) * scale);
    }

    /// <summary>Reads the button at <paramref name="path"/> (object names joined by '/') from the scene file.</summary>
    public static MenuButton Read(string sceneFile, string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(sceneFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var node = document.RootElement.GetProperty("objects");
        JsonElement found = default;
        foreach (var name in path.Split('/'))
        {
            found = node.EnumerateArray().FirstOrDefault(o => o.TryGetProperty("name", out var n) && n.GetString() == name);
            Assert.True(found.ValueKind == JsonValueKind.Object, $"The scene has no object '{name}' on the way to {path}.");
            node = found.TryGetProperty("children", out var children) ? children : default;
        }

        var button = found.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "Button");
        var anchorMin = Pair(button, "AnchorMin");
        var anchorMax = Pair(button, "AnchorMax");
        Assert.True(anchorMin == anchorMax, $"{path} is stretched by its anchors; the checks expect a fixed-size button.");
        var offsetMin = Pair(button, "OffsetMin");
        var offsetMax = Pair(button, "OffsetMax");
        // Offsets place the top-left and bottom-right corners, y growing downwards as in the window.
        return new MenuButton(path, anchorMin.X, anchorMin.Y, offsetMin.X, offsetMin.Y, offsetMax.X, offsetMax.Y,
            Colour(button, "NormalColor"), Colour(button, "HoverColor"), Colour(button, "PressedColor"));
    }

    private static (float X, float Y) Pair(JsonElement component, string field)
    {
        var values = component.GetProperty(field);
        return (values[0].GetSingle(), values[1].GetSingle());
    }

    private static (int R, int G, int B) Colour(JsonElement component, string field)
    {
        var values = component.GetProperty(field);
        return (Byte(values[0]), Byte(values[1]), Byte(values[2]));

        static int Byte(JsonElement v) => (int)MathF.Round(Math.Clamp(v.GetSingle(), 0f, 1f) * 255f);
    }
}
