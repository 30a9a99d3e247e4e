/*
 * Runs DesktopHost with a real window inside the test process and checks the pixels, measurements
 * and warnings it produces. Each test loads the fixture scene with the host's own input and
 * device, runs a few frames with UI entries added through the frame callback, then shuts the
 * runtime down before the host is disposed. The first test compares screenshots with positions
 * computed by ViewMath; the second feeds the host damaged content and reads the log. Files go to a
 * temporary folder of the test's own, and WindowCollection keeps such tests from running at the
 * same time.
 */
using System.Numerics;
using HazardSprint.Desktop.Rendering;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services.Headless;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>Opens the real window on the fixture scene, takes a screenshot and checks what it shows.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hazardsprint-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder appears only once something is written into it, so a test that fails early
        // must not fail again here.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void The_fixture_scene_shows_its_red_box_where_the_camera_puts_it_and_hides_other_layers()
    {
        var shot = Path.Combine(_folder, "fixture.png");
        var doubled = Path.Combine(_folder, "shots", "Screenshot 0.png");
        var log = new MemoryLog();
        PngPixels pixels;
        int glyphs;
        Vector2 wide, narrow;
        float[] balances;
        // The order of frames matters: the doubled picture is asked for at frame 2, the smoke
        // screenshot is due after frame 5, and the run ends after frame 6, which leaves frames for
        // both to be written.
        using (var host = new DesktopHost(new DesktopHostOptions { SmokeScreenshotAfterFrames = 5, SmokeScreenshotPath = shot, ExitAfterFrames = 6 }, log))
        {
            var runtime = FixtureScene.Load(host.Input, host.Device);
            host.Run(runtime, frame =>
            {
                // The second argument is the scale: a 1280x720 window at 2 gives the 2560x1440
                // picture checked below.
                if (host.FramesDrawn == 2) host.Device.CaptureScreenshot(doubled, 2);
                // The shop preview texture in the top-left corner, a panel and a label, as the UI would list them.
                frame.Ui.Add(new UiDraw { Kind = UiDrawKind.RenderTexture, X = 20, Y = 20, Width = 160, Height = 160, Color = Color.White, TextureId = FixtureScene.PreviewTexture });
                frame.Ui.Add(new UiDraw { Kind = UiDrawKind.Rect, X = 1000, Y = 600, Width = 260, Height = 100, Color = new Color(0.1f, 0.1f, 0.1f), Roundness = 0.3f });
                // The last letter lies outside ASCII, so the label also draws a glyph beyond the
                // basic set.
                frame.Ui.Add(new UiDraw { Kind = UiDrawKind.Text, X = 1000, Y = 600, Width = 260, Height = 100, Color = Color.White, FontSize = 40, Text = "Ready\u00e9", Align = TextAlign.Center });
            });
            runtime.Shutdown();
            Assert.Equal(6, host.FramesDrawn);
            // The glyph count and the text measurements are copied out while the host is alive,
            // because they come from its loaded font; the assertions can then run after the window
            // has closed.
            glyphs = host.FontGlyphCount;
            wide = host.TextMeasurer.Measure("WWWW", 40f);
            narrow = host.TextMeasurer.Measure("iiii\niiii", 40f);
            balances = new[] { "$1111", "$4440", "$7890", "$2356" }.Select(text => host.TextMeasurer.Measure(text, 40f).X).ToArray();
        }

        Assert.True(wide.X > narrow.X * 1.5f && narrow.X > 0f, $"Measured WWWW as {wide} and two lines of iiii as {narrow}.");
        // Height is the font size times the number of lines: one line at size 40 gives 40, two
        // lines give 80. The width of the second text is that of a line, not the sum of both.
        Assert.Equal((40f, 80f), (wide.Y, narrow.Y));
        // Digits have one width, so a balance keeps its width whatever its digits are.
        Assert.All(balances, width => Assert.Equal(balances[0], width, 0.01f));
        var big = PngPixels.Read(doubled);
        Assert.Equal((2560, 1440), (big.Width, big.Height));

        Assert.True(File.Exists(shot), "The smoke screenshot was not written. Log: " + string.Join(" | ", log.Lines.Select(l => l.Message)));
        pixels = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (pixels.Width, pixels.Height));
        Assert.True(pixels.DistinctColours() > 20, "The screenshot is (nearly) a single colour.");
        // Every code point the atlas asks for must have produced a glyph, so a font file that
        // lacks some of them fails here.
        Assert.Equal(FontAtlas.Codepoints().Length, glyphs);

        var frameForView = new RenderFrame();
        // The expected positions come from a second copy of the scene, collected without a window,
        // so they do not depend on what the host drew. Cameras[1] is the view that the box checks
        // rely on, so the order of the cameras in the fixture matters.
        new SceneRenderCollector().Collect(FixtureScene.Load().Scene, frameForView);
        var view = ViewMath.Resolve(frameForView.Cameras[1], Vector3.Zero);

        // The point must project into the picture before its pixel is read.
        Assert.True(ViewMath.WorldToPixel(view, FixtureScene.RedBoxPosition, pixels.Width, pixels.Height, out var red));
        var (r, g, b) = pixels[(int)red.X, (int)red.Y];
        // Red must lead both other channels by more than 60, which leaves room for lighting: (180,
        // 70, 60) passes, while a grey (180, 180, 180) does not.
        Assert.True(r > g + 60 && r > b + 60, $"Expected the red box at {red}, found ({r}, {g}, {b}).");

        Assert.True(ViewMath.WorldToPixel(view, FixtureScene.GreenBoxPosition, pixels.Width, pixels.Height, out var green));
        (r, g, b) = pixels[(int)green.X, (int)green.Y];
        // The position itself is valid, so a missing green box can only be due to the pixel's
        // colour and not to a point outside the picture.
        Assert.False(g > r + 60 && g > b + 60, $"The green box is on a layer the camera does not draw, yet ({r}, {g}, {b}) is at {green}.");

        // The preview camera sees only the shop layer: its yellow box fills the middle of the corner texture.
        (r, g, b) = pixels[100, 100];
        // The preview is drawn from 20 to 180 on both axes, so (100, 100) is its centre.
        Assert.True(r > 150 && g > 130 && b < 90, $"Expected the yellow preview in the corner, found ({r}, {g}, {b}).");
    }

    [WindowFact]
    public void A_damaged_font_or_picture_is_a_warning_in_the_log_and_a_picture_outside_the_content_is_never_opened()
    {
        var content = Path.Combine(_folder, "content");
        var shipped = DesktopHost.FindContentDirectory()!;
        // The whole content is copied with its subfolders, so the damage below touches only the
        // copy and everything else loads as it ships.
        foreach (var source in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }

        // A font and a picture cut short by a failed download; a picture beside the content folder, not in it.
        File.WriteAllBytes(Path.Combine(content, DesktopHost.FontFile), [0, 1, 0, 0, 0, 9, 0, 128, 0, 3]);
        File.WriteAllBytes(Path.Combine(content, "promotion", "0ad.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10]);
        // This is a readable picture that really exists at "../outside.png" as seen from the
        // content folder. The refusal therefore has to come from where the file lies, not from a
        // missing or broken file.
        File.Copy(Path.Combine(shipped, "icon.png"), Path.Combine(_folder, "outside.png"));
        var log = new MemoryLog();
        using (var host = new DesktopHost(new DesktopHostOptions { ContentDirectory = content, ExitAfterFrames = 3 }, log))
        {
            var runtime = FixtureScene.Load(host.Input, host.Device);
            host.Run(runtime, frame =>
            {
                frame.Ui.Add(new UiDraw { Kind = UiDrawKind.Image, X = 20, Y = 20, Width = 100, Height = 100, Color = Color.White, Picture = "promotion/0ad.png", FillAmount = 1f });
                frame.Ui.Add(new UiDraw { Kind = UiDrawKind.Image, X = 140, Y = 20, Width = 100, Height = 100, Color = Color.White, Picture = "../outside.png", FillAmount = 1f });
                frame.Ui.Add(new UiDraw { Kind = UiDrawKind.Text, X = 20, Y = 200, Width = 400, Height = 60, Color = Color.White, FontSize = 40, Text = "Ready" });
            });
            runtime.Shutdown();
            // Glyphs must still be available although the font file is broken, so text can be
            // drawn with a font from elsewhere.
            Assert.True(host.FontGlyphCount > 0);
        }

        var warnings = log.Lines.Where(l => l.Level == Platform.Services.Logs.LogLevel.Warning).Select(l => l.Message).ToArray();
        Assert.Contains(warnings, w => w.StartsWith($"The font '{Path.Combine(content, DesktopHost.FontFile)}' could not be loaded", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith($"The picture '{Path.Combine(content, "promotion", "0ad.png")}' could not be read", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("The picture '../outside.png' is not a file inside", StringComparison.Ordinal));
        // The run lasts three frames, yet the broken picture may be reported only once, so a bad
        // file does not fill the log frame after frame.
        Assert.Single(warnings, w => w.Contains("0ad.png", StringComparison.Ordinal));
    }
}

/// <summary>
/// Windowed tests that open the drawing library's window in the test process itself share its one native window:
/// they never run at the same time. (The games started as processes of their own each get a display of their own.)
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>
    /// The collection is matched by this string, so test classes refer to the constant; a class
    /// with a different name would lose the protection against running in parallel.
    /// </summary>
    public const string Name = "Window";
}
