/*
 * Draws four widget items through a real desktop host and judges them by single pixels read back
 * from a saved screenshot. The test first writes its own two-colour picture into a temporary
 * folder, which also serves as the host's content directory. It then queues the items on the
 * host's frame, draws, and captures while the host is still open. The pixel checks run on the
 * saved file after the host is disposed.
 */
using HazardSprint.Desktop.Services;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;
using Raylib_cs;
using Color = HazardSprint.Platform.Rendering.Color;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>Draws widget items in the real window and checks the pixels: fills cut pictures, clips cut items, corners round.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiDrawerWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hazardsprint-ui-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test creates the folder, not the constructor, so it may be missing here, and
        // deleting a missing directory throws.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void Partly_filled_pictures_clipped_items_and_rounded_panels_draw_as_listed()
    {
        Directory.CreateDirectory(_folder);
        // A picture whose left half is red and right half blue: a half fill must show only the red.
        var picture = Raylib.GenImageColor(64, 16, new Raylib_cs.Color(230, 30, 30, 255));
        Raylib.ImageDrawRectangle(ref picture, 32, 0, 32, 16, new Raylib_cs.Color(30, 30, 230, 255));
        // The file name without its extension is what the image item below gives as its Picture.
        Assert.True(Raylib.ExportImage(picture, Path.Combine(_folder, "halves.png")));
        // Raylib images hold native memory that the garbage collector does not free.
        Raylib.UnloadImage(picture);

        var shot = Path.Combine(_folder, "ui.png");
        var log = new MemoryLog();
        using (var host = new DesktopHost(new DesktopHostOptions { ContentDirectory = _folder }, log))
        {
            var frame = host.Frame;
            // The painter cuts a filled picture's rectangle to the fill: 200 wide at half fill is 100 wide.
            frame.Ui.Add(new UiDraw { Kind = UiDrawKind.Image, Picture = "halves", X = 100, Y = 100, Width = 100, Height = 80, FillAmount = 0.5f, Color = Color.White });
            frame.Ui.Add(new UiDraw
            {
                Kind = UiDrawKind.Rect, X = 400, Y = 100, Width = 300, Height = 80, Color = new Color(0.1f, 0.9f, 0.1f),
                Clipped = true, ClipX = 400, ClipY = 100, ClipWidth = 150, ClipHeight = 80,
            });
            frame.Ui.Add(new UiDraw { Kind = UiDrawKind.Rect, X = 800, Y = 100, Width = 300, Height = 80, Color = new Color(0.95f, 0.9f, 0.1f) });
            frame.Ui.Add(new UiDraw { Kind = UiDrawKind.Rect, X = 100, Y = 400, Width = 400, Height = 100, Color = new Color(0.6f, 0.1f, 0.8f), Roundness = 1f });
            for (int i = 0; i < 3; i++) host.Draw(frame, 0f);
            Assert.True(ScreenCapture.Write(shot, log), string.Join(" | ", log.Lines.Select(l => l.Message)));
        }

        var pixels = PngPixels.Read(shot);
        // Samples x = 105 to 195. Were the whole picture squeezed into the 100 pixels, blue would
        // begin at x = 150 and the samples from 155 on would fail.
        for (int x = 105; x < 200; x += 10)
        {
            var (r, g, b) = pixels[x, 140];
            Assert.True(r > 180 && b < 80, $"Expected the red half of the picture at ({x}, 140), found ({r}, {g}, {b}).");
        }

        var inside = pixels[450, 140];
        // The clip ends at 400 + 150 = 550, so x = 650 lies outside it but still within the
        // panel's own 400 to 700.
        var cut = pixels[650, 140];
        Assert.True(inside.G > 200 && inside.R < 60, $"The clipped panel is missing inside its clip: {inside}.");
        Assert.False(cut.G > 200 && cut.R < 60, $"The clipped panel shows outside its clip: {cut}.");
        var after = pixels[950, 140];
        Assert.True(after.R > 200 && after.G > 200 && after.B < 60, $"The item after a clipped one is cut too: {after}.");

        var middle = pixels[300, 450];
        // Three pixels in from the top left corner: a square panel would cover this point, a
        // rounded one leaves it bare.
        var corner = pixels[103, 403];
        Assert.True(middle.R > 130 && middle.B > 180 && middle.G < 50, $"The rounded panel is missing: {middle}.");
        Assert.False(corner.R > 130 && corner.B > 180 && corner.G < 50, $"The rounded panel's corner is square: {corner}.");
    }
}
