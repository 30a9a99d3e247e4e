using System.Net;
using System.Net.Sockets;
using HazardSprint.Game.Tests.Harness;
using Xunit.Abstractions;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// The real game in a window played with the keyboard alone: the start menu by the arrows and Enter with the focus
/// ring drawn around the chosen button, a race run by holding Space and paused and resumed with A, and the result
/// screen's next-race button pressed with Enter.
/// </summary>
[PlaysRaces]
public sealed class KeyboardWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string SinglePlayer = ScenePaths.SinglePlayerButton;
    private const string MultiPlayer = ScenePaths.MultiPlayerButton;
    private const string Resume = ScenePaths.ResumeButton;
    private const string NextRace = ScenePaths.NextRaceButton;
    private const string RetryButton = ScenePaths.RetryButton;

    /// <summary>The focus ring's colour as the game draws it.</summary>
    private static readonly (int R, int G, int B) RingColour = (255, 219, 51);

    private static readonly TimeSpan RaceTimeout = TimeSpan.FromSeconds(150);

    private readonly ITestOutputHelper _output;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hazardsprint-keys-" + Guid.NewGuid().ToString("N"));
    private readonly TcpListener _internet = new(IPAddress.Loopback, 0);

    public KeyboardWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        _internet.Stop();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static string ContentRoot => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    [WindowFact]
    public void The_menu_a_race_with_its_pause_and_the_result_screen_are_played_with_keys_only()
    {
        var single = MenuLayout.Read(ContentRoot, SinglePlayer, Width, Height);
        var multi = MenuLayout.Read(ContentRoot, MultiPlayer, Width, Height);
        var resume = MenuLayout.Read(ContentRoot, Resume, Width, Height, show: ScenePaths.PausePanel);

        // A listening port on this machine stands for the internet, so the game opens on its start menu alone.
        _internet.Start();
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"),
            $$"""{ "InternetCheckUrl": "http://127.0.0.1:{{((IPEndPoint)_internet.LocalEndpoint).Port}}/" }""");
        using var game = GameProcess.Start(_dataDir);
        game.WaitForWindow();
        Thread.Sleep(1500);
        // A picture is taken only from a drawn frame: the menu is up and reads keys once it comes.
        game.Capture("keys-menu-start");

        // The start menu: the first arrow shows the focus on the first button, the next one moves it down.
        game.PressKey("Down");
        game.PressKey("Down");
        var (menuPath, menu) = game.Capture("keys-menu-focus");
        Assert.True(RingPixels(menu, multi.X, multi.Y, multi.Width) > 200, $"No focus ring around the multi-player button in {menuPath}.");
        Assert.True(RingPixels(menu, single.X, single.Y, single.Width) < 40, $"The single-player button still shows the focus in {menuPath}.");
        Assert.DoesNotContain("Start Normal Level", game.ReadLog());
        game.PressKey("Return");
        Assert.True(game.WaitForLog("Start Normal Level"), "Enter on the multi-player button started no level. Log:\n" + game.ReadLog());

        // The race: Space held from the lobby on; A pauses with the pause panel (its resume button focused), A resumes.
        Thread.Sleep(6500);
        game.KeyDown("space");
        Thread.Sleep(2500);
        game.PressKey("a");
        var (pausePath, paused) = game.Capture("keys-paused-by-a");
        Assert.True(Near(paused[resume.Centre.X - (int)(resume.Width * 0.4f), resume.Centre.Y], resume.Normal, 10), $"A showed no pause panel in {pausePath}.");
        Assert.True(RingPixels(paused, resume.X, resume.Y, resume.Width) > 200, $"The resume button has no focus ring in {pausePath}.");
        game.PressKey("a");
        var (goPath, going) = game.Capture("keys-resumed-by-a");
        Assert.False(Near(going[resume.Centre.X - (int)(resume.Width * 0.4f), resume.Centre.Y], resume.Normal, 10), $"The pause panel stayed after the second A in {goPath}.");

        // The race goes on to the finish: Space is pressed again now and then (a fall needs a fresh press).
        var deadline = DateTime.UtcNow + RaceTimeout;
        int presses = 1;
        var pressJitter = new Random(20261224);
        while (!game.ReadLog().Contains("Finished:Player", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, "The player did not reach the finish after the pause. Log:\n" + game.ReadLog());
            // A wait of another length each time stops the racer at another point of a hazard's swing, so it is never
            // held in step with one that keeps hitting it: the lengths come from a seeded draw, not a short cycle
            // that a hazard's period can match.
            var wait = TimeSpan.FromSeconds(1.3 + 2.2 * pressJitter.NextDouble());
            if (WaitFor(() => game.ReadLog().Contains("Finished:Player", StringComparison.Ordinal), wait)) break;
            game.KeyUp("space");
            game.KeyDown("space");
            presses++;
        }
        game.KeyUp("space");
        _output.WriteLine($"The race took {presses} press(es) of Space.");

        // The result screen (1.5 s after the finish): its button row comes a second after it opens, with the focus on
        // the way on (the next race after a win, the retry after a loss); the card is laid out for the race's outcome.
        var log = game.ReadLog();
        bool won = log.IndexOf("Finished:", StringComparison.Ordinal) == log.IndexOf("Finished:Player", StringComparison.Ordinal);
        var nextRect = MenuLayout.Result(ContentRoot, Width, Height, 1, won, won ? NextRace : RetryButton)[0];
        string resultPath = "";
        PngPixels result = menu;
        WaitFor(() =>
        {
            (resultPath, result) = game.Capture("keys-result-focus");
            return RingPixels(result, nextRect.X, nextRect.Y, nextRect.Width) > 200;
        }, TimeSpan.FromSeconds(20), pause: TimeSpan.FromMilliseconds(500));
        Assert.True(RingPixels(result, nextRect.X, nextRect.Y, nextRect.Width) > 200, $"The result screen's way-on button shows no focus in {resultPath}.");
        game.PressKey("Return");
        var waitNext = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (Count(game.ReadLog(), "Start Normal Level") < 2 && DateTime.UtcNow < waitNext) Thread.Sleep(100);
        Assert.True(Count(game.ReadLog(), "Start Normal Level") == 2, "Enter on the result screen started no race. Log:\n" + game.ReadLog());

        Assert.Equal(0, game.Stop());
    }

    /// <summary>Checks <paramref name="done"/> until it holds or <paramref name="within"/> has passed; true when it held.</summary>
    private static bool WaitFor(Func<bool> done, TimeSpan within, TimeSpan? pause = null)
    {
        var until = DateTime.UtcNow + within;
        while (true)
        {
            if (done()) return true;
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(pause ?? TimeSpan.FromMilliseconds(100));
        }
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

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
