using HazardSprint.Game.Tests.Harness;
using Xunit.Abstractions;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// Best times, medals and the ghost in the real window with real input: a won race shows its time, "New best!"
/// and a medal; "Race your ghost" races the level again with the see-through ghost on the course; the level select
/// opens from the start menu and plays a level reached as a practice run. The pictures are kept under
/// <see cref="GameProcess.ScreenshotDir"/>.
/// </summary>
[PlaysRaces]
public sealed class RecordsWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string Side = ScenePaths.ResultRaceTime + "/";
    private const string NewBest = Side + "NewBest";

    private static readonly TimeSpan RaceTimeout = TimeSpan.FromSeconds(150);

    private readonly ITestOutputHelper _output;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hazardsprint-records-" + Guid.NewGuid().ToString("N"));

    public RecordsWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static string ContentRoot => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    // Medal discs: gold, silver, bronze.
    private static readonly (int R, int G, int B)[] MedalColours = [(255, 204, 46), (204, 214, 235), (219, 138, 77)];

    private GameProcess Open()
    {
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), """{ "InternetCheckUrl": "http://127.0.0.1:9/" }""");
        var game = GameProcess.Start(_dataDir);
        game.WaitForWindow();
        Thread.Sleep(1500);
        return game;
    }

    [WindowFact]
    public void A_won_race_shows_a_new_best_and_a_medal_and_racing_the_ghost_puts_it_on_the_course()
    {
        var single = MenuLayout.Read(ContentRoot, ScenePaths.SinglePlayerButton, Width, Height);
        var rects = MenuLayout.WonResult(ContentRoot, Width, Height, 0, NewBest, Side + "MedalDisc", ScenePaths.RaceYourGhost);
        var badge = MenuLayout.Colours(ContentRoot, NewBest)[0];

        using var game = Open();
        game.Click(single.Centre.X, single.Centre.Y);
        Assert.True(game.WaitForLog("Start Normal Level"), "The single-player button started no race. Log:\n" + game.ReadLog());
        HoldToTheFinish(game, "Finished:Player");
        Assert.Contains("a new best", game.ReadLog());

        // The result screen fades in; the badge and the medal's disc are judged once it is fully shown.
        var (path, shot) = Await(game, "records-new-best", s => Near(s[(int)(rects[0].X + 12), (int)(rects[0].Y + rects[0].Height / 2)], badge, 12));
        Assert.True(Near(shot[(int)(rects[0].X + 12), (int)(rects[0].Y + rects[0].Height / 2)], badge, 12), $"\"New best!\" is not drawn in {path}.");
        var disc = shot[(int)(rects[1].X + rects[1].Width / 2), (int)(rects[1].Y + 3)];
        Assert.True(MedalColours.Any(c => Near(disc, c, 24)), $"No medal is drawn beside the time in {path} (pixel {disc}).");

        // Race your ghost: the level again, alone with the ghost; standing still at the start lets it run ahead.
        game.Click((int)(rects[2].X + rects[2].Width / 2), (int)(rects[2].Y + rects[2].Height / 2));
        game.MoveTo(2, 2);
        Assert.True(game.WaitForLog("Ghost: racing the best run"), "Race your ghost started no ghost. Log:\n" + game.ReadLog());
        Thread.Sleep(2500);
        var (ghostPath, ghostShot) = game.Capture("records-race-your-ghost");
        _output.WriteLine("screenshot: " + ghostPath);
        Assert.True(ghostShot.DistinctColours() > 50, $"The race picture {ghostPath} is (nearly) a single colour.");
        Assert.Equal(2, Count(game.ReadLog(), "Start Normal Level"));
        Assert.Contains("Saved Level:1", game.ReadLog());
        Assert.Equal(0, game.Stop());
    }

    [WindowFact]
    public void The_level_select_opens_from_the_start_menu_and_plays_a_level_as_a_practice_run()
    {
        var open = MenuLayout.Read(ContentRoot, ScenePaths.LevelSelectButton, Width, Height);
        var slot = MenuLayout.Read(ContentRoot, ScenePaths.LevelSlot(0), Width, Height, show: ScenePaths.LevelSelect);

        using var game = Open();
        game.Click(open.Centre.X, open.Centre.Y);
        game.MoveTo(2, 2);
        var (path, shot) = Await(game, "records-level-select", s => Near(s[(int)slot.X + 8, slot.Centre.Y], slot.Normal, 12));
        Assert.True(Near(shot[(int)slot.X + 8, slot.Centre.Y], slot.Normal, 12), $"Level 1 is not listed where the level select lays it out in {path}.");

        // The keyboard plays it: the first key shows the focus, on the first level, and Enter presses it.
        game.PressKey("Down");
        game.PressKey("Return");
        Assert.True(game.WaitForLog("Level select: practice run of level 1 on track 0"), "Enter on the level select started no practice run. Log:\n" + game.ReadLog());
        HoldToTheFinish(game, "Practice run: the track's progress stays as it was");
        Assert.DoesNotContain("Saved Level:1", game.ReadLog());
        Assert.Equal(0, game.Stop());
    }

    private void HoldToTheFinish(GameProcess game, string logLine)
    {
        game.MoveTo(Width * 3 / 5, Height * 3 / 5);
        game.Press();
        var deadline = DateTime.UtcNow + RaceTimeout;
        int presses = 1;
        var jitter = new Random(27);
        while (!game.ReadLog().Contains(logLine, StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, "The race did not end while the button was held. Log:\n" + game.ReadLog());
            Thread.Sleep(TimeSpan.FromSeconds(1.5 + 2 * jitter.NextDouble()));
            if (game.ReadLog().Contains(logLine, StringComparison.Ordinal)) break;
            // A fresh press now and then, so no hazard keeps the racer in step with its swing.
            if (presses % 4 == 0)
            {
                game.Release();
                game.Press();
            }

            presses++;
        }

        game.Release();
        game.MoveTo(2, 2);
    }

    private (string Path, PngPixels Pixels) Await(GameProcess game, string name, Func<PngPixels, bool> expected)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        (string Path, PngPixels Pixels) shot;
        do shot = game.Capture(name);
        while (!expected(shot.Pixels) && DateTime.UtcNow < deadline);
        _output.WriteLine("screenshot: " + shot.Path);
        return shot;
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
