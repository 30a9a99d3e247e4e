using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Ui;
using Xunit.Abstractions;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// The real game in its window, as a person sees and uses it: the offline note in its corner, the start
/// menu drawn where its layout puts it (at two window sizes), its buttons lit on hover and press, and a real click
/// on a track button starting the level.
/// The pictures are kept under <see cref="GameProcess.ScreenshotDir"/>; their paths are written to the test output.
/// </summary>
public sealed class GameWindowTests : IDisposable
{
    private const string SinglePlayer = ScenePaths.SinglePlayerButton;
    private const string MultiPlayer = ScenePaths.MultiPlayerButton;
    private const string OfflineDot = ScenePaths.NoInternetDot;
    private const string RaceHud = ScenePaths.RaceHud;
    private const string PauseBarLeft = ScenePaths.PauseBarLeft;
    private const string PauseBarRight = ScenePaths.PauseBarRight;

    private readonly ITestOutputHelper _output;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hazardsprint-game-" + Guid.NewGuid().ToString("N"));

    public GameWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static string ContentRoot => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    private static MenuButton Layout(string path, int width = 1280, int height = 720) => MenuLayout.Read(ContentRoot, path, width, height);

    /// <summary>
    /// Starts the game offline (its internet check points at a closed port on this machine), so it always opens
    /// with its offline note in the corner of the start menu; the note takes no pointer input and fades by itself.
    /// </summary>
    private GameProcess StartAtMenu(string prefix)
    {
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), """{ "InternetCheckUrl": "http://127.0.0.1:9/" }""");
        var dotColour = MenuLayout.Colours(ContentRoot, OfflineDot)[0];
        var game = GameProcess.Start(_dataDir);
        try
        {
            game.WaitForWindow();
            Thread.Sleep(1500);
            var (noticePath, notice) = Keep(game.Capture(prefix + "-offline-note"));
            // The note goes where it covers nothing: it is looked for along the top of the window, by its dot.
            int dot = notice.CountWhere(new Platform.Ui.UiRect(0, 0, 1280, 120), p => Near(p, dotColour, 12));
            Assert.True(dot >= 20, $"The offline note is not drawn in {noticePath} ({dot} pixels of its dot).");
            // The note fades after a few seconds; the menu is judged once it has gone.
            Thread.Sleep(4500);
            game.MoveTo(2, 2);

            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    [WindowFact]
    public void The_start_menu_draws_both_track_buttons_where_the_layout_puts_them_and_follows_a_resize()
    {
        var single = Layout(SinglePlayer);
        var multi = Layout(MultiPlayer);
        using var game = StartAtMenu("menu");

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
        using var game = StartAtMenu("click");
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
        // The multi-player track first finds its rivals; the race screen (its pause button's two white bars over the
        // track) follows within seconds.
        var left = MenuLayout.Rect(ContentRoot, PauseBarLeft, 1280, 720, show: RaceHud);
        var right = MenuLayout.Rect(ContentRoot, PauseBarRight, 1280, 720, show: RaceHud);
        string levelPath = "";
        PngPixels level = menu;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(40);
        do
        {
            Thread.Sleep(1000);
            (levelPath, level) = game.Capture("click-level");
        }
        while (!PauseButtonShown(level, left, right) && DateTime.UtcNow < deadline);
        Keep((levelPath, level));
        Assert.True(PauseButtonShown(level, left, right), $"The race screen did not follow the rivals' search: {levelPath}.");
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

    [WindowFact]
    public void At_a_desktop_scale_of_2_the_window_draws_in_its_real_pixels_clicks_land_and_the_terminal_stays_quiet()
    {
        // An 800x450 window opens 1600x900 pixels large on a desktop scaled by 2; the layout fills those pixels.
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), """{ "InternetCheckUrl": "http://127.0.0.1:9/", "WindowWidth": 800, "WindowHeight": 450 }""");
        using var game = GameProcess.Start(_dataDir, desktopScale: 2);
        game.WaitForWindow();
        Thread.Sleep(3000);

        var (path, menu) = Keep(game.Capture("menu-desktop-scale-2"));
        Assert.Equal((1600, 900), (menu.Width, menu.Height));
        var single = Layout(SinglePlayer, 1600, 900);
        var multi = Layout(MultiPlayer, 1600, 900);
        AssertButton(menu, single, single.Normal, path);
        AssertButton(menu, multi, multi.Normal, path);

        // The pointer is read in the same pixels: hovering lights the button under it, and a click starts the level.
        game.MoveTo(multi.Centre.X, multi.Centre.Y);
        var (hoverPath, hover) = Keep(game.Capture("menu-desktop-scale-2-hover"));
        AssertButton(hover, multi, multi.Hover, hoverPath);
        AssertButton(hover, single, single.Normal, hoverPath);
        game.Click(multi.Centre.X, multi.Centre.Y);
        Assert.True(game.WaitForLog("Start Normal Level"), "The click did not start a level. Log:\n" + game.ReadLog());
        Assert.Equal(0, game.Stop());

        // The terminal stays quiet: the game's warnings only, none of the drawing or sound library's own lines.
        Assert.DoesNotContain(" INFO ", game.Output);
        Assert.DoesNotContain("ALSA lib", game.Output);
        Assert.DoesNotMatch(@"(?m)^(INFO|WARNING|ERROR): ", game.Output);
        Assert.Contains(" INFO HazardSprint stopped", game.ReadLog());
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

    /// <summary>Both bars of the pause button are white at their middles and the button between them is not.</summary>
    private static bool PauseButtonShown(PngPixels pixels, UiRect left, UiRect right)
    {
        static bool White((int R, int G, int B) c) => c.R > 235 && c.G > 235 && c.B > 235;
        var between = pixels[(int)((left.Right + right.X) / 2), (int)left.Center.Y];
        return White(pixels[(int)left.Center.X, (int)left.Center.Y]) && White(pixels[(int)right.Center.X, (int)right.Center.Y]) && !White(between);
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
