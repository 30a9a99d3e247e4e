using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Ui;
using Xunit.Abstractions;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// A whole round of play in the real window with real input, as a person plays it: the offline notice dismissed,
/// the multi-player track chosen on the start menu, the lobby revealing both rivals, the countdown, the race run by
/// holding the mouse button to the finish, the result screen, and its next-race button opening the next level's
/// lobby. Each screen is pictured and checked where the game's own layout puts its parts; the game's log marks the
/// level starts and the finish. The pictures are kept under <see cref="GameProcess.ScreenshotDir"/>.
/// </summary>
[PlaysRaces]
public sealed class PlayThroughTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private const string OfflineDot = ScenePaths.NoInternetDot;
    private const string MultiPlayer = ScenePaths.MultiPlayerButton;
    private const string LobbyScreen = ScenePaths.LobbyUi;
    private const string Lobby = ScenePaths.Lobby;
    private const string ThreeSlots = ScenePaths.LobbyThreePlayer;
    private const string RaceHud = ScenePaths.RaceHud;
    private const string YouSlider = ScenePaths.RivalSlider2;
    private const string NextRace = ScenePaths.NextRaceButton;

    private const string Slots = ThreeSlots + "/Slot";
    private const string CountDown = ScenePaths.CountDown + "/";

    // Colours of the shipped screens, read from the scene: a revealed rival's plate, the player's plate, the lobby's
    // frame, the result card and its ribbon, the player's progress bar and its handle, and the faces of "3", "2",
    // "1" and "GO!".
    // Read once, when a test first needs them (a skipped test loads nothing).
    private static readonly Lazy<(int R, int G, int B)[]> SceneColours = new(() => MenuLayout.Colours(ContentRoot,
        Slots + "2/Plate", Slots + "1/Plate", LobbyScreen + "/StageFrame", ScenePaths.ResultCard, ScenePaths.Ribbon,
        YouSlider, YouSlider + "#handle", CountDown + "Three/Face", CountDown + "Two/Face", CountDown + "One/Face", CountDown + "Go/Face"));

    private static (int R, int G, int B) RevealedPlate => SceneColours.Value[0];
    private static (int R, int G, int B) PlayerPlate => SceneColours.Value[1];
    private static (int R, int G, int B) StageFrame => SceneColours.Value[2];
    private static (int R, int G, int B) ResultCard => SceneColours.Value[3];
    private static (int R, int G, int B) ResultRibbon => SceneColours.Value[4];
    private static (int R, int G, int B) YouFill => SceneColours.Value[5];
    private static (int R, int G, int B) YouHandle => SceneColours.Value[6];
    private static ReadOnlySpan<(int R, int G, int B)> CountDownFaces => SceneColours.Value.AsSpan(7, 4);

    private static readonly TimeSpan ScreenTimeout = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan RaceTimeout = TimeSpan.FromSeconds(150);

    private readonly ITestOutputHelper _output;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hazardsprint-play-" + Guid.NewGuid().ToString("N"));

    public PlayThroughTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static string ContentRoot => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    [WindowFact]
    public void A_player_picks_the_multi_player_track_races_to_the_finish_and_goes_on_to_the_next_race()
    {
        var dotColour = MenuLayout.Colours(ContentRoot, OfflineDot)[0];
        var multi = MenuLayout.Read(ContentRoot, MultiPlayer, Width, Height);
        var lobby = LobbyLayout.Read();
        var countDown = MenuLayout.Rects(ContentRoot, Width, Height, [ScenePaths.CountDownThree], ScenePaths.CountDownThree)[0];
        var hud = MenuLayout.Rects(ContentRoot, Width, Height, [RaceHud, YouSlider],
            YouSlider, ScenePaths.PauseBarLeft, ScenePaths.PauseBarRight);
        var result = MenuLayout.WonResult(ContentRoot, Width, Height, 1, ScenePaths.ResultCard, ScenePaths.Ribbon, NextRace);
        // The button's colours from the scene; its place with the result screen's button row shown, as after the opening.
        var colours = MenuLayout.Read(ContentRoot, NextRace, Width, Height);
        var next = new MenuButton(NextRace, result[2].X, result[2].Y, result[2].Width, result[2].Height, colours.Normal, colours.Hover, colours.Pressed);
        var (you, pauseLeft, pauseRight) = (hud[0], hud[1], hud[2]);

        // Offline (the internet check points at a closed port here), so the game opens with its offline note in a
        // corner; it takes no pointer input, so the menu is used at once.
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), """{ "InternetCheckUrl": "http://127.0.0.1:9/" }""");
        using var game = GameProcess.Start(_dataDir);
        game.WaitForWindow();
        Thread.Sleep(1500);
        var (menuPath, menu) = Keep(game.Capture("play-offline-note"));
        Assert.Equal((Width, Height), (menu.Width, menu.Height));
        // The note goes where it covers nothing: it is looked for along the top of the window, by its dot.
        int dot = menu.CountWhere(new Platform.Ui.UiRect(0, 0, Width, Height / 6), p => Near(p, dotColour, 12));
        Assert.True(dot >= 20, $"The offline note is not drawn in {menuPath} ({dot} pixels of its dot).");

        // The start menu: a real click on the multi-player track starts the first level and opens its lobby.
        Assert.DoesNotContain("Start Normal Level", game.ReadLog());
        game.Click(multi.Centre.X, multi.Centre.Y);
        game.MoveTo(2, 2);
        Assert.True(game.WaitForLog("Start Normal Level"), "The multi-player button did not start a level. Log:\n" + game.ReadLog());

        // The lobby: the search reveals one rival, then the other, each in its slot with its name plate.
        var (lobbyPath, lobbyShot) = AwaitLobbyWithBothRivals(game, lobby, "play-lobby");
        AssertLobby(lobbyShot, lobby, lobbyPath);

        // The countdown over the race view: a number's face drawn where the countdown sits.
        var (countPath, countShot) = AwaitScreen(game, "play-countdown",
            shot => PauseShown(shot, pauseLeft, pauseRight) && CountDownPixels(shot, countDown) > 300);
        Assert.True(PauseShown(countShot, pauseLeft, pauseRight), $"The race screen is not under the countdown in {countPath}.");
        int face = CountDownPixels(countShot, countDown);
        Assert.True(face > 300, $"No countdown number is drawn in {countPath} (only {face} pixels of a number's face).");
        Assert.True(Progress(countShot, you) < 0.05, $"The player's bar has moved before the start in {countPath}.");

        // The race: the mouse button goes down during the countdown and stays down until the finish. Holding is
        // enough: the racer runs at "GO!" and again after every fall without a new press.
        var (racePath, raceShot) = RaceToTheFinish(game, countShot, you, pauseLeft, pauseRight);
        var raceLog = game.ReadLog();
        Assert.True(!raceLog.Contains("LevelFail", StringComparison.Ordinal) || raceLog.IndexOf("Finished:Player", StringComparison.Ordinal) < raceLog.IndexOf("LevelFail", StringComparison.Ordinal),
            "A rival finished before the player. Log:\n" + raceLog);
        Assert.True(PauseShown(raceShot, pauseLeft, pauseRight), $"The race screen's pause button is not drawn in {racePath}.");
        Assert.True(Progress(raceShot, you) > 0.1, $"The player's bar shows no run in {racePath}.");
        Assert.True(raceShot.DistinctColours() > 50, $"The race picture {racePath} is (nearly) a single colour.");
        // The win is stored: the track's progress moves on to the next level, which the next race starts.
        Assert.Contains("Saved Level:1", game.ReadLog());

        // The result screen: the card, its ribbon and (the player came first) the next-race button.
        // The screen fades in: it is judged once the fade is over, when the ribbon shows its full colour.
        var (resultPath, resultShot) = AwaitScreen(game, "play-result",
            shot => ButtonDrawn(shot, next, next.Normal) && Filled(shot, result[1], ResultRibbon, 10));
        AssertResult(resultShot, result[0], result[1], resultPath);
        Assert.True(ButtonDrawn(resultShot, next, next.Normal), $"The next-race button is not drawn where its layout puts it in {resultPath}.");

        // Next race: the game loads again and starts the next level; the offline note in its corner leaves the lobby in view.
        game.Click(next.Centre.X, next.Centre.Y);
        game.MoveTo(2, 2);
        var deadline = DateTime.UtcNow + ScreenTimeout;
        while (Count(game.ReadLog(), "Start Normal Level") < 2 && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.True(Count(game.ReadLog(), "Start Normal Level") == 2, "The next-race button did not start the next level. Log:\n" + game.ReadLog());
        var log = game.ReadLog();
        Assert.True(log.IndexOf("Saved Level:1", StringComparison.Ordinal) < log.LastIndexOf("Start Normal Level", StringComparison.Ordinal),
            "The second level did not start after the first one was saved. Log:\n" + log);
        var (nextPath, nextShot) = AwaitLobbyWithBothRivals(game, lobby, "play-next-lobby");
        AssertLobby(nextShot, lobby, nextPath);

        Assert.Equal(0, game.Stop());
    }

    /// <summary>
    /// Holds the mouse button down from the countdown until the log shows the player finished, never letting go: the
    /// racer must run at "GO!" and run again after each fall by itself.
    /// </summary>
    private (string Path, PngPixels Pixels) RaceToTheFinish(GameProcess game, PngPixels startShot, UiRect you, UiRect pauseLeft, UiRect pauseRight)
    {
        // Clear of the pause button, the fail card and the hint at the bottom: anywhere else holds the race.
        game.MoveTo(Width * 3 / 5, Height * 3 / 5);
        game.Press();
        (string Path, PngPixels Pixels)? kept = null;
        double start = Progress(startShot, you);
        int falls = Count(game.ReadLog(), "OnPlayerGetHit"), fallsBefore = falls;
        var deadline = DateTime.UtcNow + RaceTimeout;
        while (!game.ReadLog().Contains("Finished:Player", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, "The player did not reach the finish while the button was held. Log:\n" + game.ReadLog());
            Thread.Sleep(1200);
            if (game.ReadLog().Contains("Finished:Player", StringComparison.Ordinal)) break;
            var shot = game.Capture(kept is null ? "play-race" : "play-race-progress");
            if (!PauseShown(shot.Pixels, pauseLeft, pauseRight)) continue;
            if (kept is null && Progress(shot.Pixels, you) > start + 0.15) kept = Keep(shot);
        }

        falls = Count(game.ReadLog(), "OnPlayerGetHit");
        game.Release();
        game.MoveTo(2, 2);
        _output.WriteLine($"The race took {falls - fallsBefore} fall(s) on one press of the mouse button.");
        Assert.True(kept is not null, "No picture of the race showed the player under way before the finish.");
        return kept!.Value;
    }

    /// <summary>Pictures the lobby until both rivals are revealed; the first picture with both is kept.</summary>
    private (string Path, PngPixels Pixels) AwaitLobbyWithBothRivals(GameProcess game, LobbyLayout lobby, string name) =>
        AwaitScreen(game, name, shot => lobby.Rivals.All(slot => Revealed(shot, lobby, slot)));

    /// <summary>Pictures the window until <paramref name="expected"/> holds (or the time-out); the last picture is kept.</summary>
    private (string Path, PngPixels Pixels) AwaitScreen(GameProcess game, string name, Func<PngPixels, bool> expected)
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

    private static void AssertLobby(PngPixels shot, LobbyLayout lobby, string picture)
    {
        // The frame shows as a border round the lobby view, on both sides of it.
        var (frame, view) = (lobby.Frame, lobby.StageView);
        int frameY = (int)view.Center.Y;
        Assert.True(Near(shot[(int)((frame.X + view.X) / 2), frameY], StageFrame, 10) && Near(shot[(int)((frame.Right + view.Right) / 2), frameY], StageFrame, 10),
            $"The lobby's stage frame is not drawn where its layout puts it in {picture}.");
        Assert.True(Filled(shot, lobby.PlayerPlate, PlayerPlate, 10), $"The player's name plate is not drawn where its layout puts it in {picture}.");
        foreach (var slot in lobby.Rivals)
        {
            Assert.True(Filled(shot, slot, RevealedPlate, 10), $"A rival's name plate at {slot} is not revealed in {picture}.");
            double figure = FigureShare(shot, lobby, slot);
            Assert.True(figure > 0.7, $"Only {figure:P0} of the figure above the plate at {slot} differs from the lobby floor in {picture}.");
        }
    }

    private static void AssertResult(PngPixels shot, UiRect card, UiRect ribbon, string picture)
    {
        // The card's own colour shows in its margins: beside the finish order on both sides and below the buttons.
        // Each margin is read along a short line, most of which must show the card: a confetti piece falling over
        // one point hides that point, not the card.
        (int X, int Y, int StepX, int StepY)[] margins =
        [
            ((int)card.X + 20, (int)card.Center.Y, 0, 9),
            ((int)card.Right - 20, (int)card.Center.Y, 0, 9),
            ((int)card.Center.X, (int)card.Bottom - 14, 9, 0),
        ];
        foreach (var (x, y, stepX, stepY) in margins)
        {
            int onCard = 0;
            for (int i = -2; i <= 2; i++)
            {
                if (Near(shot[x + i * stepX, y + i * stepY], ResultCard, 10)) onCard++;
            }

            Assert.True(onCard >= 3, $"The result card is not drawn where its layout puts it in {picture}: {onCard} of 5 points near ({x}, {y}) show it, {shot[x, y]} at the middle one.");
        }

        Assert.True(Filled(shot, ribbon, ResultRibbon, 10), $"The result card's title ribbon is not drawn where its layout puts it in {picture}.");
        // The card stops at its edges: the dimmed race view is just outside it.
        int cy = (int)card.Center.Y;
        Assert.False(Near(shot[(int)card.X - 8, cy], ResultCard, 6) && Near(shot[(int)card.Right + 8, cy], ResultCard, 6),
            $"The result card's colour spills past its edges in {picture}.");
    }

    /// <summary>A revealed slot: its plate drawn white and, above it in the lobby view, a figure unlike the floor.</summary>
    private static bool Revealed(PngPixels shot, LobbyLayout lobby, UiRect plate) =>
        Filled(shot, plate, RevealedPlate, 10) && FigureShare(shot, lobby, plate) > 0.5;

    /// <summary>
    /// The share of samples in a band through the figure's body and legs above <paramref name="plate"/> that differ
    /// from the floor seen on the same row half way between the two rivals' slots, where no figure ever stands. The
    /// band is as wide as the figure's trunk: an empty slot shows floor all through it. The lobby camera's perspective
    /// puts an outer figure a few pixels aside from its plate's centre, so the band is the best placed one near it.
    /// </summary>
    private static double FigureShare(PngPixels shot, LobbyLayout lobby, UiRect plate)
    {
        double best = 0;
        for (int aside = -12; aside <= 12; aside += 3) best = Math.Max(best, BandShare(shot, lobby, (int)plate.Center.X + aside));
        return best;
    }

    private static double BandShare(PngPixels shot, LobbyLayout lobby, int cx)
    {
        var view = lobby.StageView;
        int floorX = (int)((lobby.Rivals[0].Center.X + lobby.Rivals[1].Center.X) / 2);
        int differing = 0, total = 0;
        for (int y = (int)(view.Y + view.Height * 0.45f); y <= (int)(view.Y + view.Height * 0.65f); y += 4)
        {
            var floor = shot[floorX, y];
            for (int x = cx - 10; x <= cx + 10; x += 5)
            {
                total++;
                var c = shot[x, y];
                if (Math.Abs(c.R - floor.R) + Math.Abs(c.G - floor.G) + Math.Abs(c.B - floor.B) > 40) differing++;
            }
        }

        return (double)differing / total;
    }

    /// <summary>Pixels in the middle of the countdown's place that show one of the numbers' face colours.</summary>
    private static int CountDownPixels(PngPixels shot, UiRect rect)
    {
        var (cx, cy) = ((int)rect.Center.X, (int)rect.Center.Y);
        int halfWidth = (int)(rect.Width * 0.2f), above = (int)(rect.Height * 0.25f), below = (int)(rect.Height * 0.3f);
        int count = 0;
        var faces = CountDownFaces;
        for (int y = cy - above; y <= cy + below; y++)
        {
            for (int x = cx - halfWidth; x <= cx + halfWidth; x++)
            {
                var c = shot[x, y];
                foreach (var f in faces)
                {
                    if (!Near(c, f, 24)) continue;
                    count++;
                    break;
                }
            }
        }

        return count;
    }

    /// <summary>How far the player's bar is filled: the rightmost fill or handle pixel along its middle row.</summary>
    private static double Progress(PngPixels shot, UiRect bar)
    {
        var (fill, handle) = (YouFill, YouHandle);
        int y = (int)bar.Center.Y, rightmost = (int)bar.X;
        for (int x = (int)bar.X; x <= Math.Min(shot.Width - 1, (int)bar.Right + 12); x++)
        {
            var c = shot[x, y];
            if (Near(c, fill, 24) || Near(c, handle, 24)) rightmost = x;
        }

        return Math.Clamp((rightmost - bar.X) / bar.Width, 0, 1);
    }

    /// <summary>Both bars of the pause button are white at their middles and the button between them is not.</summary>
    private static bool PauseShown(PngPixels pixels, UiRect left, UiRect right)
    {
        static bool White((int R, int G, int B) c) => c.R > 235 && c.G > 235 && c.B > 235;
        var between = pixels[(int)((left.Right + right.X) / 2), (int)left.Center.Y];
        return White(pixels[(int)left.Center.X, (int)left.Center.Y]) && White(pixels[(int)right.Center.X, (int)right.Center.Y]) && !White(between);
    }

    private static bool ButtonDrawn(PngPixels shot, MenuButton button, (int R, int G, int B) colour) =>
        Filled(shot, new UiRect(button.X, button.Y, button.Width, button.Height), colour, 8);

    /// <summary>
    /// The colour fills the rectangle: sampled in strips near its left and right ends (clear of centred labels and
    /// of rounded ends up to a half-height radius) and between its middle and each end.
    /// </summary>
    private static bool Filled(PngPixels shot, UiRect r, (int R, int G, int B) colour, int tolerance)
    {
        float inset = Math.Min(r.Height * 0.5f, r.Width * 0.25f);
        float[] xs = [r.X + inset, r.Right - inset];
        float[] ys = [r.Y + r.Height * 0.4f, r.Y + r.Height * 0.6f];
        foreach (var x in xs)
        {
            foreach (var y in ys)
            {
                if (!Near(shot[(int)x, (int)y], colour, tolerance)) return false;
            }
        }

        return true;
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static int Count(string text, string part)
    {
        int count = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }

    /// <summary>Where the shipped lobby puts its stage, its frame and the three name plates.</summary>
    private sealed record LobbyLayout(UiRect Frame, UiRect StageView, UiRect PlayerPlate, UiRect[] Rivals)
    {
        public static LobbyLayout Read()
        {
            var r = MenuLayout.Rects(ContentRoot, Width, Height,
                [LobbyScreen, Lobby, ThreeSlots, ThreeSlots + "/Slot1", ThreeSlots + "/Slot2", ThreeSlots + "/Slot3"],
                LobbyScreen + "/StageFrame", LobbyScreen + "/StageView",
                ThreeSlots + "/Slot1/Plate", ThreeSlots + "/Slot2/Plate", ThreeSlots + "/Slot3/Plate");
            return new LobbyLayout(r[0], r[1], r[2], [r[3], r[4]]);
        }
    }
}
