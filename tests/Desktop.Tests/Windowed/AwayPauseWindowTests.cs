using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Ui;
using Xunit.Abstractions;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// The real game in its window, racing: when the player switches to another window the race stands still behind its
/// pause panel, and it stays paused when the player comes back, until the player resumes it.
/// </summary>
public sealed class AwayPauseWindowTests : IDisposable
{
    private const string RaceHud = ScenePaths.RaceHud;
    private const string PausePanel = ScenePaths.PausePanel;

    private readonly ITestOutputHelper _output;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hazardsprint-away-" + Guid.NewGuid().ToString("N"));

    public AwayPauseWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static string ContentRoot => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    [WindowFact]
    public void Focusing_another_window_mid_race_pauses_the_race_until_the_player_resumes()
    {
        var bars = MenuLayout.Rect(ContentRoot, ScenePaths.ProgressPanel, 1280, 720, show: RaceHud);
        var card = MenuLayout.Rect(ContentRoot, ScenePaths.PauseCard, 1280, 720, show: PausePanel);
        var cardColour = MenuLayout.Colours(ContentRoot, ScenePaths.PauseCard)[0];
        using var game = GameProcess.Start(_dataDir, arguments: ["--track", "1", "--autoplay", "--seed", "7"]);
        game.WaitForWindow();
        Assert.True(game.WaitForLog("Start Normal Level"), "No race started. Log:\n" + game.ReadLog());
        // The search and the countdown pass; then the racers run and their progress bars move.
        Thread.Sleep(9000);
        var (runningPath, running) = Keep(game.Capture("away-running"));
        Thread.Sleep(2500);
        var (laterPath, later) = Keep(game.Capture("away-running-later"));
        Assert.False(SameInside(running, later, bars), $"The progress bars did not move while racing ({runningPath}, {laterPath}).");
        Assert.False(PanelShown(later, card, cardColour), $"The pause panel shows before the window lost the focus ({laterPath}).");

        game.FocusAnotherWindow();
        Assert.True(game.WaitForLog("The window is not in front: the race pauses"), "The race did not pause. Log:\n" + game.ReadLog());
        var (awayPath, away) = Keep(game.Capture("away-paused"));
        Thread.Sleep(3000);
        var (awayLaterPath, awayLater) = Keep(game.Capture("away-paused-later"));
        Assert.True(PanelShown(away, card, cardColour), $"The pause panel is not drawn in {awayPath}.");
        Assert.True(SameInside(away, awayLater, bars), $"The race went on behind the pause panel ({awayPath}, {awayLaterPath}).");

        // Back in the game's window, the race still waits for the player.
        game.PressKey("shift");
        Thread.Sleep(1500);
        var (backPath, back) = Keep(game.Capture("away-back"));
        Assert.True(PanelShown(back, card, cardColour), $"The pause ended by itself when the window came back ({backPath}).");
        Assert.True(SameInside(away, back, bars), $"The race moved on when the window came back ({backPath}).");

        game.PressKey("Escape");
        Thread.Sleep(2500);
        var (resumedPath, resumed) = Keep(game.Capture("away-resumed"));
        Assert.False(PanelShown(resumed, card, cardColour), $"Escape did not resume the race ({resumedPath}).");
        Assert.False(SameInside(back, resumed, bars), $"The race did not go on after resuming ({resumedPath}).");
        Assert.Equal(0, game.Stop());
    }

    private (string Path, PngPixels Pixels) Keep((string Path, PngPixels Pixels) shot)
    {
        _output.WriteLine("screenshot: " + shot.Path);
        return shot;
    }

    /// <summary>The pause card's colour at its left margin, between its title and its first button.</summary>
    private static bool PanelShown(PngPixels pixels, UiRect card, (int R, int G, int B) colour)
    {
        var at = pixels[(int)(card.X + 30), (int)(card.Y + 110)];
        return Math.Abs(at.R - colour.R) <= 10 && Math.Abs(at.G - colour.G) <= 10 && Math.Abs(at.B - colour.B) <= 10;
    }

    /// <summary>True when every pixel inside <paramref name="area"/> is the same in both pictures.</summary>
    private static bool SameInside(PngPixels a, PngPixels b, UiRect area)
    {
        for (int y = (int)area.Y; y < (int)(area.Y + area.Height); y++)
        {
            for (int x = (int)area.X; x < (int)(area.X + area.Width); x++)
            {
                if (a[x, y] != b[x, y]) return false;
            }
        }

        return true;
    }
}
