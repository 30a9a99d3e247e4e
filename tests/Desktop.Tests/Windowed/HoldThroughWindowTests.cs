using HazardSprint.Game;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Store;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Ui;
using Xunit.Abstractions;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// Past the first levels a race asks for timing: a player who holds the mouse button down from the lobby to the end
/// of Level 5 of the multi-player track, letting go before no hazard, is beaten home by a rival, and the card that
/// says so comes up over the race. The pictures are kept under <see cref="GameProcess.ScreenshotDir"/>.
/// </summary>
[PlaysRaces]
public sealed class HoldThroughWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    // Four levels done: the multi-player button races Level 5.
    private const int LevelsDone = 4;

    private static readonly TimeSpan RaceTimeout = TimeSpan.FromSeconds(150);

    private readonly ITestOutputHelper _output;
    private readonly string _dataDir = GameProcess.NewDataFolder("hold-through");

    public HoldThroughWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => GameProcess.RemoveDataFolder(_dataDir);

    [WindowFact]
    public void Holding_through_Level_5_without_letting_go_loses_the_race_to_a_rival()
    {
        var multi = MenuLayout.Read(GameProcess.ContentRoot, ScenePaths.MultiPlayerButton, Width, Height);
        var card = MenuLayout.Rects(GameProcess.ContentRoot, Width, Height, [ScenePaths.RaceHud, ScenePaths.LevelFailPanel], ScenePaths.LevelFailCard)[0];
        Assert.True(card.Width > 0 && card.Height > 0, $"The card of a lost race has no place in the layout: {card}.");

        GameProcess.WriteSettings(_dataDir);
        using (var store = new SqlitePreferences(Path.Combine(_dataDir, "prefs.db"), new MemoryLog()))
        {
            store.SetInt(PreferenceKeys.FirstTime, 1);
            store.SetInt(PreferenceKeys.LevelsCompletedMulti, LevelsDone);
            store.Save();
        }

        using var game = GameProcess.StartInWindow(_dataDir, arguments: ["--seed", "3"]);
        game.Click(multi.Centre.X, multi.Centre.Y);
        Assert.True(game.WaitForLog("Start Normal Level"), "The multi-player button started no race. Log:\n" + game.ReadLog());

        // Held from the lobby on and never let go, through every hazard and every fall.
        game.MoveTo(Width * 3 / 5, Height * 3 / 5);
        game.Press();
        var deadline = DateTime.UtcNow + RaceTimeout;
        while (!game.ReadLog().Contains("LevelFail", StringComparison.Ordinal) && !game.ReadLog().Contains("Finished:Player", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, "Nobody finished while the button was held. Log:\n" + game.ReadLog());
            Thread.Sleep(500);
        }

        var log = game.ReadLog();
        int rivalHome = log.IndexOf("LevelFail", StringComparison.Ordinal);
        int playerHome = log.IndexOf("Finished:Player", StringComparison.Ordinal);
        Assert.True(rivalHome >= 0 && (playerHome < 0 || rivalHome < playerHome),
            "The player who held through every hazard of Level 5 got home first. Log:\n" + log);
        Assert.Contains("OnPlayerGetHit", log);

        // The card saying a rival finished first comes up while the button is still held.
        var (path, shot) = game.CaptureWhen("hold-through-level5-lost", s => CardShare(s, card) > 0.3, TimeSpan.FromSeconds(10));
        _output.WriteLine($"screenshot: {path}; card {card}, pale share {CardShare(shot, card):P0}");
        Assert.True(CardShare(shot, card) > 0.3, $"The card of a race lost to a rival is not drawn where its layout puts it in {path}.");
        game.Release();
        Assert.DoesNotContain("Saved Level:5", game.ReadLog());
        Assert.Equal(0, game.Stop());
    }

    /// <summary>
    /// The share of samples inside <paramref name="card"/> that show the card's pale face: its buttons and words
    /// cover a little over half of it, the race view behind it shows almost none of that colour.
    /// </summary>
    private static double CardShare(PngPixels shot, UiRect card)
    {
        int pale = 0, all = 0;
        for (int y = (int)card.Y + 4; y < (int)(card.Y + card.Height) - 4; y += 3)
        {
            for (int x = (int)card.X + 4; x < (int)(card.X + card.Width) - 4; x += 3)
            {
                var (r, g, b) = shot[x, y];
                if (r > 225 && g > 225 && b > 235) pale++;
                all++;
            }
        }

        return all == 0 ? 0 : (double)pale / all;
    }
}
