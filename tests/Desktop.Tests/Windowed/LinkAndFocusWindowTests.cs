using System.Net;
using System.Net.Sockets;
using HazardSprint.Game.Tests.Harness;
using Xunit.Abstractions;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// The real start menu in a window on a machine whose browser handler fails: a link says so on screen with its
/// address; the quit dialog opened with the mouse has its default button focused, so Enter presses it; Tab takes
/// the track buttons first; and a race started from the keyboard shows no focus ring on its pause button.
/// </summary>
public sealed class LinkAndFocusWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string MoreGames = ScenePaths.MoreGamesButton;
    private const string Quit = ScenePaths.QuitButton;
    private const string Stay = ScenePaths.StayButton;
    private const string SinglePlayer = ScenePaths.SinglePlayerButton;
    private const string Pause = ScenePaths.PauseButton;

    private static readonly (int R, int G, int B) RingColour = (255, 219, 51);

    /// <summary>The link note's red over the menu's sky, as drawn.</summary>
    private static readonly (int R, int G, int B) LinkNoteColour = (85, 26, 37);

    private readonly ITestOutputHelper _output;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hazardsprint-links-" + Guid.NewGuid().ToString("N"));
    private readonly TcpListener _internet = new(IPAddress.Loopback, 0);

    public LinkAndFocusWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        _internet.Stop();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static string ContentRoot => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    [WindowFact]
    public void A_failed_link_names_its_page_the_mouse_opened_quit_dialog_takes_Enter_and_a_keyboard_race_shows_no_ring()
    {
        var more = MenuLayout.Read(ContentRoot, MoreGames, Width, Height);
        var quit = MenuLayout.Read(ContentRoot, Quit, Width, Height);
        var stay = MenuLayout.Read(ContentRoot, Stay, Width, Height, show: ScenePaths.QuitDialog);
        var single = MenuLayout.Read(ContentRoot, SinglePlayer, Width, Height);
        var pause = MenuLayout.Read(ContentRoot, Pause, Width, Height, show: ScenePaths.RaceHud);

        // A browser handler that fails as xdg-open does on a machine with no browser set up.
        var bin = Path.Combine(_dataDir, "bin");
        Directory.CreateDirectory(bin);
        var handler = Path.Combine(bin, "xdg-open");
        File.WriteAllText(handler, "#!/bin/sh\necho \"xdg-open: no method available for opening $1\" >&2\nexit 3\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _internet.Start();
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"),
            $$"""{ "InternetCheckUrl": "http://127.0.0.1:{{((IPEndPoint)_internet.LocalEndpoint).Port}}/" }""");
        var path = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        using var game = GameProcess.Start(_dataDir, new Dictionary<string, string> { ["PATH"] = path });
        game.WaitForWindow();
        Thread.Sleep(1500);
        game.Capture("links-menu");

        // The first Tab takes the track buttons, not the promotion panel beside them.
        game.PressKey("Tab");
        var (tabPath, tabbed) = game.Capture("links-tab-first");
        Assert.True(RingPixels(tabbed, single.X, single.Y, single.Width) > 200, $"The first Tab did not reach the single-player button in {tabPath}.");

        // More games: the handler fails; the log keeps its line and the screen names the page.
        game.Click(more.Centre.X, more.Centre.Y);
        Assert.True(game.WaitForLog("failed with exit code 3"), "The failing handler left no line in the log. Log:\n" + game.ReadLog());
        Thread.Sleep(500);
        var (notePath, noted) = game.Capture("links-no-browser-note");
        int red = 0;
        for (int y = 0; y < Height / 3; y += 2)
        {
            for (int x = 0; x < Width; x += 2) if (Near(noted[x, y], LinkNoteColour, 14)) red++;
        }

        Assert.True(red > 400, $"No link note is drawn in the top of {notePath} ({red} samples).");

        // Quit, with the mouse: the dialog's default button has the focus, and Enter presses it.
        game.Click(quit.Centre.X, quit.Centre.Y);
        game.MoveTo(2, 2);
        var (dialogPath, dialog) = game.Capture("links-quit-dialog-by-mouse");
        Assert.True(Near(dialog[400, 230], (247, 247, 255), 10), $"No quit dialog in {dialogPath}.");
        Assert.True(RingPixels(dialog, stay.X, stay.Y, stay.Width) > 200, $"The quit dialog's default button shows no focus in {dialogPath}.");
        game.PressKey("Return");
        var (closedPath, closed) = game.Capture("links-quit-dialog-closed-by-enter");
        Assert.False(Near(closed[400, 230], (247, 247, 255), 10), $"Enter left the quit dialog open in {closedPath}.");

        // Tab round to the single-player button (the focus came back to Quit with the dialog closed), and a race
        // started with Enter: no ring sits on the pause button.
        (tabPath, tabbed) = (closedPath, closed);
        for (int i = 0; i < 12 && RingPixels(tabbed, single.X, single.Y, single.Width) <= 200; i++)
        {
            game.PressKey("Tab");
            (tabPath, tabbed) = game.Capture("links-tab-round");
        }

        Assert.True(RingPixels(tabbed, single.X, single.Y, single.Width) > 200, $"Tab never came round to the single-player button ({tabPath}).");
        game.PressKey("Return");
        Assert.True(game.WaitForLog("Start Normal Level"), "Enter started no race. Log:\n" + game.ReadLog());
        Thread.Sleep(2500);
        var (racePath, race) = game.Capture("links-keyboard-race");
        Assert.True(RingPixels(race, pause.X, pause.Y, pause.Width) < 20, $"A focus ring shows on the pause button in {racePath}.");
        game.KeyDown("space");
        Thread.Sleep(1500);
        (racePath, race) = game.Capture("links-keyboard-race-running");
        game.KeyUp("space");
        Assert.True(RingPixels(race, pause.X, pause.Y, pause.Width) < 20, $"A focus ring shows on the pause button in {racePath}.");
        _output.WriteLine("screenshots: " + Path.GetDirectoryName(racePath));

        Assert.Equal(0, game.Stop());
    }

    /// <summary>Pixels of the ring's colour in the strip just above a control (the ring stands a few pixels off it).</summary>
    private static int RingPixels(PngPixels shot, float x, float y, float width)
    {
        const int Strip = 11;
        int count = 0;
        for (int py = (int)y - Strip; py < (int)y; py++)
        {
            for (int px = (int)x; px < (int)(x + width); px++)
            {
                if (px < 0 || py < 0 || px >= shot.Width || py >= shot.Height) continue;
                if (Near(shot[px, py], RingColour, 40)) count++;
            }
        }

        return count;
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
