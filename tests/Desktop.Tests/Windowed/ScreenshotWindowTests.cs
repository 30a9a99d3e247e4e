using System.Security.Cryptography;
using System.Text.Json;
using HazardSprint.Game.Tests.Harness;
using Xunit.Abstractions;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// The real game in its window: Home saves a numbered screenshot at twice the window's size showing the menu, a
/// kill -9 and a restart overwrite nothing, F12 saves the next one and nothing lands outside the data folder; a
/// click on the promotion panel hands the shown game's address to the address opener (a recording one, first on PATH).
/// </summary>
public sealed class ScreenshotWindowTests : IDisposable
{
    private const string SinglePlayer = ScenePaths.SinglePlayerButton;
    private const string GameButton = ScenePaths.PromotionGameButton;
    private const string GameIcon = ScenePaths.PromotionGameIcon;

    private readonly ITestOutputHelper _output;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "hazardsprint-shots-" + Guid.NewGuid().ToString("N"));

    public ScreenshotWindowTests(ITestOutputHelper output) => _output = output;

    private string DataFolder => Path.Combine(_root, "data");

    private string StartedFrom => Path.Combine(_root, "started-from");

    private string OpenerRecord => Path.Combine(_root, "opened.txt");

    private static string ContentRoot => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>Starts the game offline from a folder of its own, with a recording xdg-open first on PATH, and clicks the offline notice away.</summary>
    private GameProcess StartAtMenu()
    {
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(StartedFrom);
        var bin = Path.Combine(_root, "bin");
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        // Records how many arguments it was given and the first one, one line per call.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s %s\\n' \"$#\" \"$1\" >> '{OpenerRecord}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(Path.Combine(DataFolder, "settings.json"), """{ "InternetCheckUrl": "http://127.0.0.1:9/" }""");

        var environment = new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        var game = GameProcess.Start(DataFolder, environment, StartedFrom);
        try
        {
            game.WaitForWindow();
            // The offline note in the corner fades by itself a few seconds after the start.
            Thread.Sleep(6000);
            game.MoveTo(2, 2);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    private string Saved(int number) => Path.Combine(DataFolder, "screenshots", $"Screenshot {number}.png");

    [WindowFact]
    public void Home_saves_the_menu_at_twice_the_window_size_a_kill_overwrites_nothing_F12_saves_the_next_and_the_panel_opens_the_shown_game()
    {
        byte[] first;
        using (var game = StartAtMenu())
        {
            var (windowPath, window) = game.Capture("screenshot-window");
            _output.WriteLine("screenshot: " + windowPath);
            game.PressKey("Home");
            Assert.True(game.WaitForLog("Screenshot saved: " + Saved(0)), "No Screenshot 0.png. Log:\n" + game.ReadLog());

            var picture = PngPixels.Read(Saved(0));
            Assert.Equal((window.Width * 2, window.Height * 2), (picture.Width, picture.Height));
            // It shows the menu, drawn at the larger size: the track button where the 2560x1440 layout puts it.
            var button = MenuLayout.Read(ContentRoot, SinglePlayer, picture.Width, picture.Height);
            foreach (var (fx, fy) in new[] { (0.04f, 0.3f), (0.04f, 0.7f), (0.96f, 0.3f), (0.96f, 0.7f) })
            {
                int px = (int)(button.X + button.Width * fx), py = (int)(button.Y + button.Height * fy);
                Assert.True(Near(picture[px, py], button.Normal, 8), $"Expected the Single Player button's {button.Normal} at ({px}, {py}) of {Saved(0)}, found {picture[px, py]}.");
            }

            first = SHA256.HashData(File.ReadAllBytes(Saved(0)));
            game.Kill();
        }

        using (var game = StartAtMenu())
        {
            game.PressKey("F12");
            Assert.True(game.WaitForLog("Screenshot saved: " + Saved(1)), "F12 saved no Screenshot 1.png after the restart. Log:\n" + game.ReadLog());
            Assert.Equal(first, SHA256.HashData(File.ReadAllBytes(Saved(0))));
            Assert.Equal((2560, 1440), (PngPixels.Read(Saved(1)).Width, PngPixels.Read(Saved(1)).Height));
            CopyToShots(Saved(1), "screenshot-saved-by-F12.png");

            // The drawing library's own F12 picture: never in the folder the game was started from, nor left anywhere.
            Assert.Empty(Directory.EnumerateFileSystemEntries(StartedFrom));
            Assert.Empty(Directory.EnumerateFiles(DataFolder, "screenshot*.png", new EnumerationOptions { RecurseSubdirectories = true, MatchCasing = MatchCasing.CaseSensitive }));

            ClickThePanelAndCheckTheOpenedAddress(game);
        }
    }

    private void ClickThePanelAndCheckTheOpenedAddress(GameProcess game)
    {
        var button = MenuLayout.Read(ContentRoot, GameButton, 1280, 720);
        var icon = MenuLayout.Rect(ContentRoot, GameIcon, 1280, 720);
        var games = Games();
        // The panel moves on every 5 to 9 s: a click counts when the same game shows before and after it.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (File.Exists(OpenerRecord)) File.Delete(OpenerRecord);
            var (beforePath, before) = game.Capture("promotion-before-click");
            game.Click(button.Centre.X, button.Centre.Y);
            var (_, after) = game.Capture("promotion-after-click");
            var shown = ShownGame(before, icon, games);
            if (shown != ShownGame(after, icon, games)) continue;

            _output.WriteLine("screenshot: " + beforePath + " shows " + shown.Title);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !File.Exists(OpenerRecord)) Thread.Sleep(100);
            Thread.Sleep(300);
            Assert.True(File.Exists(OpenerRecord), "The address opener was not started. Log:\n" + game.ReadLog());
            Assert.Equal(["1 " + shown.Url], File.ReadAllLines(OpenerRecord));
            return;
        }

        Assert.Fail("The promotion panel changed during every click.");
    }

    /// <summary>The shipped game whose icon is closest in average colour to what the window shows in the icon's place.</summary>
    private static (string Title, string Url) ShownGame(PngPixels window, Platform.Ui.UiRect icon, List<(string Title, string Url, (double, double, double) Colour)> games)
    {
        var seen = Average(window, (int)icon.X + 4, (int)icon.Y + 4, (int)icon.Width - 8, (int)icon.Height - 8);
        var best = games.MinBy(g => Distance(g.Colour, seen));
        return (best.Title, best.Url);
    }

    private static List<(string Title, string Url, (double, double, double) Colour)> Games()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "promotion", "games.json")), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var games = new List<(string, string, (double, double, double))>();
        foreach (var entry in document.RootElement.EnumerateArray())
        {
            var picture = PngPixels.Read(Path.Combine(ContentRoot, entry.GetProperty("iconGame").GetString()!));
            games.Add((entry.GetProperty("nameGame").GetString()!, entry.GetProperty("url").GetString()!, Average(picture, 0, 0, picture.Width, picture.Height)));
        }

        return games;
    }

    private static (double R, double G, double B) Average(PngPixels pixels, int x0, int y0, int width, int height)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y0 + height; y += 2)
        {
            for (int x = x0; x < x0 + width; x += 2)
            {
                var (pr, pg, pb) = pixels[x, y];
                (r, g, b, n) = (r + pr, g + pg, b + pb, n + 1);
            }
        }

        return (r / n, g / n, b / n);
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private void CopyToShots(string file, string name)
    {
        Directory.CreateDirectory(GameProcess.ScreenshotDir);
        var target = Path.Combine(GameProcess.ScreenshotDir, name);
        File.Copy(file, target, overwrite: true);
        _output.WriteLine("screenshot: " + target);
    }
}
