using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Ui;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// The video ads in the real window with real input: the banner under the race, a race won on the single-player
/// track, its coins doubled by a rewarded video that shows the amount it grants, watched to its end and closed with its
/// close control, both multiplier controls gone after it, then the next race's between-race video (a house ad)
/// followed by the next race's start. Each step is pictured; the saved store shows what was granted.
/// </summary>
[PlaysRaces]
public sealed class VideoAdWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private const string OfflineDot = ScenePaths.NoInternetDot;
    private const string SinglePlayer = ScenePaths.SinglePlayerButton;
    private const string Collect2 = ScenePaths.Collect2MultButton;
    private const string Collect3 = ScenePaths.Collect3MultButton;
    private const string RewardShown = ScenePaths.RewardShown;
    private const string NextRace = ScenePaths.NextRaceButton;

    private static readonly TimeSpan ScreenTimeout = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan RaceTimeout = TimeSpan.FromSeconds(150);

    private readonly ITestOutputHelper _output;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hazardsprint-ads-" + Guid.NewGuid().ToString("N"));

    public VideoAdWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static string ContentRoot => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    [WindowFact]
    public void A_won_race_doubles_its_coins_after_a_rewarded_video_and_the_next_race_starts_after_a_between_race_video()
    {
        var catalog = VideoAdCatalog.Load(ContentRoot);
        var rewarded = catalog.Placement("rewardedVideo")!;
        var rewardedPiece = catalog.Piece(rewarded.Pieces[0])!;
        var between = catalog.Placement("video")!;
        var betweenPiece = catalog.Piece(between.Pieces[0])!;
        var bannerPiece = catalog.Piece(catalog.Placement("banner")!.Pieces[0])!;
        var dotColour = MenuLayout.Colours(ContentRoot, OfflineDot)[0];
        var single = MenuLayout.Read(ContentRoot, SinglePlayer, Width, Height);
        var rects = MenuLayout.WonResult(ContentRoot, Width, Height, 0, Collect2, Collect3, RewardShown, NextRace);
        var (x2, x3, shown, next) = (rects[0], rects[1], rects[2], rects[3]);
        var x3Colour = MenuLayout.Read(ContentRoot, Collect3, Width, Height).Normal;
        var x2Colour = MenuLayout.Read(ContentRoot, Collect2, Width, Height).Normal;
        var close = VideoAdLayout.CloseControl(Width, Height);
        var banner = VideoAdLayout.Banner(BannerPosition.BottomCenter, Width, Height);

        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), """{ "InternetCheckUrl": "http://127.0.0.1:9/" }""");
        using var game = GameProcess.Start(_dataDir);
        game.WaitForWindow();
        Thread.Sleep(1500);
        // The single-player track: the player races the course alone, so the race is always won.
        game.Click(single.Centre.X, single.Centre.Y);
        game.MoveTo(2, 2);
        Assert.True(game.WaitForLog("Start Normal Level"), "The single-player button did not start a level. Log:\n" + game.ReadLog());

        // The banner sits at the bottom centre of the race view, in its piece's colours.
        var (bannerPath, bannerShot) = Await(game, "ads-banner", shot => Near(shot[(int)banner.Center.X, (int)banner.Bottom - 1], bannerPiece.Accent, 40));
        Assert.True(Near(bannerShot[(int)banner.Center.X, (int)banner.Bottom - 1], bannerPiece.Accent, 40), $"No banner at the bottom centre in {bannerPath}.");
        int strip = 0;
        for (int i = 1; i <= 7; i++) if (Near(bannerShot[(int)(banner.X + banner.Width * i / 8f), (int)(banner.Y + banner.Height * 0.85f)], bannerPiece.Background, 30)) strip++;
        Assert.True(strip >= 4, $"The banner's strip is not drawn in {bannerPath} ({strip} of 7 samples).");

        RaceToTheFinish(game);
        // Confetti rains over the result card: a picture is judged once no gold piece happens to cross the reward text's place.
        var (resultPath, resultShot) = Await(game, "ads-result", shot => Near(shot[(int)x3.X + 6, (int)x3.Center.Y], x3Colour, 12) && Lit(shot, shown) == 0);
        Assert.True(Near(resultShot[(int)x3.X + 6, (int)x3.Center.Y], x3Colour, 12), $"The result screen's x3 control is not drawn in {resultPath}.");
        Assert.Equal(0, Lit(resultShot, shown));
        int before = StoredCoins();
        int gathered = before - 1000; // a fresh store starts with 1000 coins; every coin of the race is banked at once

        // x2 Coins: the rewarded video covers the window; the game stands still behind it.
        game.Click((int)x2.Center.X, (int)x2.Center.Y);
        game.MoveTo(2, 2);
        var (videoPath, videoShot) = Await(game, "ads-rewarded-video", shot => Near(shot[4, Height - 3], rewardedPiece.Accent, 20));
        Assert.True(Near(videoShot[4, Height - 3], rewardedPiece.Accent, 20), $"The rewarded video's progress bar is not drawn in {videoPath}.");
        Assert.False(Near(videoShot[(int)x3.X + 6, (int)x3.Center.Y], x3Colour, 12), $"The result screen shows through the video in {videoPath}.");

        // Played to its end it waits on its end card; only closing it grants the reward.
        Thread.Sleep(TimeSpan.FromSeconds(rewarded.LengthSeconds - 1));
        var endCard = (X: Width / 2, Y: (int)(Height * 0.38f) + 8);
        var (endPath, endShot) = Await(game, "ads-rewarded-end", shot => Near(shot[endCard.X, endCard.Y], (0.98f, 0.98f, 1f), 25));
        Assert.True(Near(endShot[endCard.X, endCard.Y], (0.98f, 0.98f, 1f), 25), $"The video's end card is not drawn in {endPath}.");
        Assert.Equal(before, StoredCoins());
        game.Click((int)close.Center.X, (int)close.Center.Y);
        game.MoveTo(2, 2);

        int granted = 2 * 100 + gathered;
        var (rewardPath, rewardShot) = Await(game, "ads-rewarded-result", shot => Lit(shot, shown) > 20);
        Assert.Equal(before + granted, StoredCoins());
        Assert.True(Lit(rewardShot, shown) > 20, $"The reward text is not shown beside the reward controls in {rewardPath}.");
        Assert.False(Near(rewardShot[(int)x3.X + 6, (int)x3.Center.Y], x3Colour, 12), $"The x3 control is still shown after the reward in {rewardPath}.");
        Assert.False(Near(rewardShot[(int)x2.X + 6, (int)x2.Center.Y], x2Colour, 12), $"The x2 control is still shown after the reward in {rewardPath}.");
        // The video promised what was granted.
        Assert.Contains($"Video 'rewardedVideo' shows {rewardedPiece.Name}, offering +{granted} coins.", game.ReadLog(), StringComparison.Ordinal);
        // A second press where x2 stood shows no video and grants nothing more.
        game.Click((int)x2.Center.X, (int)x2.Center.Y);
        game.MoveTo(2, 2);
        Thread.Sleep(1000);
        Keep(game.Capture("ads-x2-pressed-again"));
        Assert.Equal(1, Count(game.ReadLog(), "Video 'rewardedVideo' shows"));
        Assert.Equal(before + granted, StoredCoins());
        _output.WriteLine($"coins gathered {gathered}, granted {granted}, balance {before + granted}");

        // Next race: the between-race video first, and only after it the next level's start.
        int starts = Count(game.ReadLog(), "Start Normal Level");
        game.Click((int)next.Center.X, (int)next.Center.Y);
        game.MoveTo(2, 2);
        var (betweenPath, betweenShot) = Await(game, "ads-between-race-video", shot => Near(shot[4, Height - 3], betweenPiece.Accent, 20));
        Assert.True(Near(betweenShot[4, Height - 3], betweenPiece.Accent, 20), $"The between-race video is not drawn in {betweenPath}.");
        Assert.Equal(starts, Count(game.ReadLog(), "Start Normal Level"));
        // A plain house ad: the car shop's cars, and no reward offered.
        Assert.Contains($"Video 'video' shows {betweenPiece.Name}.", game.ReadLog(), StringComparison.Ordinal);
        var deadline = DateTime.UtcNow + ScreenTimeout;
        while (Count(game.ReadLog(), "Start Normal Level") == starts && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.Equal(starts + 1, Count(game.ReadLog(), "Start Normal Level"));
        // Still offline, the next load opens with its offline note in the corner: the game's own screens are back.
        var (nextPath, nextShot) = Keep(game.Capture("ads-next-race-offline"));
        // The note goes where it covers nothing: it is looked for along the top of the window, by its dot.
        int dotPixels = nextShot.CountWhere(new UiRect(0, 0, Width, Height / 6), p => Near(p, dotColour, 12));
        Assert.True(dotPixels >= 20, $"The next race's screens are not drawn after the video in {nextPath} ({dotPixels} pixels of the offline note's dot).");
        Assert.False(Near(nextShot[4, Height - 3], betweenPiece.Accent, 20), $"The video's progress bar is still drawn in {nextPath}.");
        Thread.Sleep(1000);
        Keep(game.Capture("ads-next-race"));

        Assert.Equal(0, game.Stop());
    }

    /// <summary>Holds the mouse button over the race until the log shows the player finished, pressing again after each fall.</summary>
    private void RaceToTheFinish(GameProcess game)
    {
        game.MoveTo(Width * 3 / 4, Height * 3 / 5);
        game.Press();
        int falls = Count(game.ReadLog(), "OnPlayerGetHit"), presses = 1;
        var deadline = DateTime.UtcNow + RaceTimeout;
        var lastPress = DateTime.UtcNow;
        while (!game.ReadLog().Contains("Finished:Player", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, "The player did not reach the finish. Log:\n" + game.ReadLog());
            Thread.Sleep(500);
            int nowFalls = Count(game.ReadLog(), "OnPlayerGetHit");
            // A fall stops the racer until it is put back; a press before the countdown's end is not taken: press again.
            if (nowFalls == falls && DateTime.UtcNow - lastPress < TimeSpan.FromSeconds(6)) continue;
            // Put back a second after the fall; waiting a little longer each time meets the hazard that hit the
            // racer at another point of its swing.
            if (nowFalls != falls) Thread.Sleep(1300 + 450 * (nowFalls % 5));
            falls = nowFalls;
            game.Release();
            game.Press();
            presses++;
            lastPress = DateTime.UtcNow;
        }

        game.Release();
        game.MoveTo(2, 2);
        var log = game.ReadLog();
        Assert.True(!log.Contains("LevelFail", StringComparison.Ordinal) || log.IndexOf("Finished:Player", StringComparison.Ordinal) < log.IndexOf("LevelFail", StringComparison.Ordinal),
            "A rival finished before the player. Log:\n" + log);
        _output.WriteLine($"The race took {presses} press(es) of the mouse button.");
    }

    private int StoredCoins()
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dataDir, "prefs.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT ival FROM prefs WHERE key = 'Coins';";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Pictures the window until <paramref name="expected"/> holds (or the time-out); the last picture is kept.</summary>
    private (string Path, PngPixels Pixels) Await(GameProcess game, string name, Func<PngPixels, bool> expected)
    {
        var deadline = DateTime.UtcNow + ScreenTimeout;
        (string Path, PngPixels Pixels) shot;
        do shot = game.Capture(name);
        while (!expected(shot.Pixels) && DateTime.UtcNow < deadline);
        return Keep(shot);
    }

    private (string Path, PngPixels Pixels) Keep((string Path, PngPixels Pixels) shot)
    {
        _output.WriteLine("screenshot: " + shot.Path);
        return shot;
    }

    /// <summary>Pixels in the rectangle drawn in the reward text's gold.</summary>
    private static int Lit(PngPixels shot, UiRect rect)
    {
        int lit = 0;
        for (int y = (int)rect.Y; y < (int)rect.Bottom; y += 2)
        {
            for (int x = (int)rect.X; x < (int)rect.Right; x += 2)
            {
                var (r, g, b) = shot[x, y];
                if (r > 200 && g > 150 && b < 110) lit++;
            }
        }

        return lit;
    }

    private static bool Near((int R, int G, int B) pixel, Platform.Rendering.Color colour, int tolerance) =>
        Near(pixel, (colour.R, colour.G, colour.B), tolerance);

    private static bool Near((int R, int G, int B) pixel, (float R, float G, float B) colour, int tolerance) =>
        Math.Abs(pixel.R - (int)(colour.R * 255f + 0.5f)) <= tolerance
        && Math.Abs(pixel.G - (int)(colour.G * 255f + 0.5f)) <= tolerance
        && Math.Abs(pixel.B - (int)(colour.B * 255f + 0.5f)) <= tolerance;

    private static bool Near((int R, int G, int B) pixel, (int R, int G, int B) colour, int tolerance) =>
        Math.Abs(pixel.R - colour.R) <= tolerance && Math.Abs(pixel.G - colour.G) <= tolerance && Math.Abs(pixel.B - colour.B) <= tolerance;

    private static int Count(string text, string part)
    {
        int count = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
