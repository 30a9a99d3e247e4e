using Xunit.Abstractions;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// The real game in its window, as a person sees and uses it: the start menu drawn where its layout puts it
/// (at two window sizes), its buttons lit on hover and press, and a real click on a track button starting the level.
/// The pictures are kept under <see cref="GameProcess.ScreenshotDir"/>; their paths are written to the test output.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests : IDisposable
{
    private const string SinglePlayer = "UI/MainMenu/SinglePlayerButton";
    private const string MultiPlayer = "UI/MainMenu/MultiPlayerButton";

    private readonly ITestOutputHelper _output;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hazardsprint-game-" + Guid.NewGuid().ToString("N"));

    public GameWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static string ContentRoot => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    private static MenuButton Layout(string path, int width = 1280, int height = 720) => MenuLayout.Read(ContentRoot, path, width, height);

    [WindowFact]
    public void The_start_menu_draws_both_track_buttons_where_the_layout_puts_them_and_follows_a_resize()
    {
        var single = Layout(SinglePlayer);
        var multi = Layout(MultiPlayer);
        using var game = GameProcess.Start(_dataDir);
        game.WaitForWindow();
        Thread.Sleep(1500);

        var (path, menu) = Keep(game.Capture("menu-1280x720"));
        Assert.Equal((1280, 720), (menu.Width, menu.Height));
        Assert.True(menu.DistinctColours() > 50, $"The menu picture {path} is (nearly) a single colour.");
        AssertButton(menu, single, single.Normal, path);
        AssertButton(menu, multi, multi.Normal, path);

        // A smaller window scales the whole layout down uniformly (0.75 here), text and buttons alike.
        game.Resize(960, 540);
        var (smallPath, small) = Keep(game.Capture("menu-960x540"));
        Assert.Equal((960, 540), (small.Width, small.Height));
        AssertButton(small, Layout(SinglePlayer, 960, 540), single.Normal, smallPath);
        AssertButton(small, Layout(MultiPlayer, 960, 540), multi.Normal, smallPath);

        Assert.Equal(0, game.Stop());
        Assert.Contains("HazardSprint stopped", game.ReadLog());
    }

    [WindowFact]
    public void A_real_click_on_the_multi_player_button_lights_it_and_starts_the_level()
    {
        var single = Layout(SinglePlayer);
        var multi = Layout(MultiPlayer);
        using var game = GameProcess.Start(_dataDir);
        game.WaitForWindow();
        Thread.Sleep(1500);
        var (menuPath, menu) = Keep(game.Capture("click-menu"));
        AssertButton(menu, multi, multi.Normal, menuPath);

        game.MoveTo(multi.Centre.X, multi.Centre.Y);
        var (hoverPath, hover) = Keep(game.Capture("click-hover"));
        AssertButton(hover, multi, multi.Hover, hoverPath);
        AssertButton(hover, single, single.Normal, hoverPath);

        game.Press();
        var (pressedPath, pressed) = Keep(game.Capture("click-pressed"));
        Assert.DoesNotContain("Start Normal Level", game.ReadLog());
        game.Release();
        AssertButton(pressed, multi, multi.Pressed, pressedPath);

        Assert.True(game.WaitForLog("Start Normal Level"), "The click did not start a level. Log:\n" + game.ReadLog());
        // Let the level's camera settle in before the picture.
        Thread.Sleep(1500);
        var (levelPath, level) = Keep(game.Capture("click-level"));
        Assert.True(level.DistinctColours() > 50, $"The level picture {levelPath} is (nearly) a single colour.");
        foreach (var button in new[] { single, multi })
        {
            var (cx, cy) = button.Centre;
            int side = (int)(button.Width * 0.45f);
            Assert.False(Near(level[cx - side, cy], button.Normal, 12) && Near(level[cx + side, cy], button.Normal, 12),
                $"{button.Path} is still drawn in {levelPath}.");
        }

        double changed = ChangedShare(menu, level);
        Assert.True(changed > 0.1, $"Only {changed:P1} of the window changed from {menuPath} to {levelPath}: the level is not shown.");

        Assert.Equal(0, game.Stop());
    }

    private (string Path, PngPixels Pixels) Keep((string Path, PngPixels Pixels) shot)
    {
        _output.WriteLine("screenshot: " + shot.Path);
        return shot;
    }

    /// <summary>
    /// The button's colour fills its rectangle (sampled in strips along its left and right edges, clear of the labels
    /// and the rounded corners) and stops at its edges (sampled just outside each).
    /// </summary>
    private static void AssertButton(PngPixels pixels, MenuButton button, (int R, int G, int B) colour, string picture)
    {
        float x = button.X, y = button.Y, w = button.Width, h = button.Height;
        var (cx, cy) = button.Centre;
        (int X, int Y)[] inside =
        [
            ((int)(x + w * 0.04f), (int)(y + h * 0.3f)), ((int)(x + w * 0.04f), (int)(y + h * 0.7f)),
            ((int)(x + w * 0.96f), (int)(y + h * 0.3f)), ((int)(x + w * 0.96f), (int)(y + h * 0.7f)),
        ];
        foreach (var (px, py) in inside)
        {
            Assert.True(Near(pixels[px, py], colour, 8), $"{button.Path}: expected {colour} at ({px}, {py}) in {picture}, found {pixels[px, py]}.");
        }

        const int margin = 10;
        (int X, int Y)[] outside = [((int)x - margin, cy), ((int)(x + w) + margin, cy), (cx, (int)y - margin), (cx, (int)(y + h) + margin)];
        foreach (var (px, py) in outside)
        {
            Assert.False(Near(pixels[px, py], colour, 30), $"{button.Path}: its colour {colour} spills to ({px}, {py}) in {picture}: the button is not where the layout puts it.");
        }
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static double ChangedShare(PngPixels before, PngPixels after)
    {
        int changed = 0, total = 0;
        for (int y = 0; y < before.Height; y += 4)
        {
            for (int x = 0; x < before.Width; x += 4)
            {
                total++;
                if (!Near(before[x, y], after[x, y], 16)) changed++;
            }
        }

        return (double)changed / total;
    }
}
