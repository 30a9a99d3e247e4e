/*
 * Drives the game as a separate process through mouse and key events, and judges it by
 * screenshots, its log and its settings file. The test first computes where the controls lie from
 * the content's layout, then clicks through menu, settings and controls, rebinds the hold key, and
 * plays a race with it. The steps depend on each other: the rebinding must be saved before the
 * race, and the Space check must come before Right Shift sets the racer off. HintText, Near and
 * WaitFor turn pixels and log text into yes or no answers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using HazardSprint.Game.Tests.Harness;
using Xunit.Abstractions;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// The controls screen in the real window: the hold key rebound to Right Shift by clicking it and pressing the key, the
/// choice in settings.json, and a race run with Right Shift to the finish while Space no longer runs. The pictures
/// are kept under <see cref="GameProcess.ScreenshotDir"/>.
/// </summary>
[PlaysRaces]
public sealed class ControlsWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string Controls = ScenePaths.ControlsPanel;
    private const string HoldHint = ScenePaths.HoldHint;

    /// <summary>The colour of the button whose key is being listened for.</summary>
    private static readonly (int R, int G, int B) Listening = (245, 179, 41);

    /// <summary>
    /// Limits only the last stretch, from the first look at the running racer to the finish line.
    /// </summary>
    private static readonly TimeSpan RaceTimeout = TimeSpan.FromSeconds(150);

    private readonly ITestOutputHelper _output;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hazardsprint-controls-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Port 0 lets the system pick a free port, so the listener cannot collide with another
    /// program; the number is known only after Start.
    /// </summary>
    private readonly TcpListener _internet = new(IPAddress.Loopback, 0);

    public ControlsWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        _internet.Stop();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static string ContentRoot => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    [WindowFact]
    public void The_hold_key_rebound_to_right_shift_on_the_controls_screen_runs_a_race_and_space_does_not()
    {
        // Positions are computed for the same 1280x720 size that the window is expected to have.
        // Panels that are closed at the start are named in "show", so that their controls can be
        // measured too.
        var settingsButton = MenuLayout.Read(ContentRoot, ScenePaths.MenuSettingsButton, Width, Height);
        var controlsButton = MenuLayout.Read(ContentRoot, ScenePaths.SettingsControlsButton, Width, Height, show: ScenePaths.SettingsPanel);
        var holdKey = MenuLayout.Read(ContentRoot, Controls + "/Card/HoldKey", Width, Height, show: Controls);
        var controlsDone = MenuLayout.Read(ContentRoot, Controls + "/Card/DoneButton", Width, Height, show: Controls);
        var settingsDone = MenuLayout.Read(ContentRoot, ScenePaths.SettingsDoneButton, Width, Height, show: ScenePaths.SettingsPanel);
        var multi = MenuLayout.Read(ContentRoot, ScenePaths.MultiPlayerButton, Width, Height);
        var hint = MenuLayout.Rect(ContentRoot, HoldHint, Width, Height, show: ScenePaths.RaceHud);

        // A listening port on this machine stands for the internet, so no passing note covers anything.
        _internet.Start();
        // The folder and the settings file must exist before the process starts, as the game is to
        // find the address of the local listener in them.
        Directory.CreateDirectory(_dataDir);
        var settingsFile = Path.Combine(_dataDir, "settings.json");
        File.WriteAllText(settingsFile, $$"""{ "InternetCheckUrl": "http://127.0.0.1:{{((IPEndPoint)_internet.LocalEndpoint).Port}}/" }""");
        using var game = GameProcess.Start(_dataDir);
        game.WaitForWindow();
        Thread.Sleep(1500);
        game.Capture("controls-menu");

        game.Click(settingsButton.Centre.X, settingsButton.Centre.Y);
        game.Click(controlsButton.Centre.X, controlsButton.Centre.Y);
        game.Click(holdKey.Centre.X, holdKey.Centre.Y);
        // The pointer leaves the button before the picture is taken, so the pixel read next is not
        // taken with the pointer over it.
        game.MoveTo(2, 2);
        var (listenPath, listen) = Keep(game.Capture("controls-listening"));
        // The sample lies 6 pixels inside the button's left edge at half its height, so it reads
        // the button's fill near the border and not the key's name in the middle.
        Assert.True(Near(listen[(int)holdKey.X + 6, holdKey.Centre.Y], Listening), $"The hold key's button does not show it listens: {listenPath}");

        game.PressKey("Shift_R");
        var (boundPath, bound) = Keep(game.Capture("controls-right-shift"));
        Assert.True(Near(bound[(int)holdKey.X + 6, holdKey.Centre.Y], holdKey.Normal), $"The hold key's button still listens: {boundPath}");
        game.Click(controlsDone.Centre.X, controlsDone.Centre.Y);
        game.Click(settingsDone.Centre.X, settingsDone.Centre.Y);
        // The file is read while the game is still running, so the choice must have been written
        // by the time both panels are closed, not only at exit.
        using (var settings = JsonDocument.Parse(File.ReadAllText(settingsFile)))
        {
            Assert.Equal("RightShift", settings.RootElement.GetProperty("HoldKey").GetString());
        }

        game.Click(multi.Centre.X, multi.Centre.Y);
        game.MoveTo(2, 2);
        Assert.True(game.WaitForLog("Start Normal Level"), "The multi-player button started no level. Log:\n" + game.ReadLog());
        // The search (3.5 s) and the countdown (2 s) are over; the hint stays until the racer sets off.
        Thread.Sleep(6500);
        game.KeyDown("space");
        Thread.Sleep(2500);
        var (spacePath, space) = Keep(game.Capture("controls-space-held"));
        game.KeyUp("space");
        int hintText = HintText(space, hint);
        // The count of light pixels serves twice: above 150 it proves that the hint is visible,
        // and it is the baseline for the next picture. With 600 counted here, fewer than 200 must
        // remain once Right Shift is held.
        Assert.True(hintText > 150, $"With Space held the racer set off (the hold hint faded): {spacePath}");

        // The key stays down after this step, which is why the count of presses below starts at 1.
        game.KeyDown("Shift_R");
        Thread.Sleep(2500);
        var (shiftPath, shift) = Keep(game.Capture("controls-right-shift-held"));
        Assert.True(HintText(shift, hint) < hintText / 3, $"With Right Shift held the racer did not set off (the hold hint stayed): {shiftPath}");

        // On to the finish: Right Shift is pressed again now and then (a fall needs a fresh press).
        var deadline = DateTime.UtcNow + RaceTimeout;
        // The fixed seed gives the same series of waits in each run. Each wait lasts between 1.3
        // and 3.5 seconds, so the releases do not fall into a steady beat.
        var jitter = new Random(20270103);
        int presses = 1;
        while (!game.ReadLog().Contains("Finished:Player", StringComparison.Ordinal))
        {
            // The deadline is looked at once a round, so a failing race can run past it by about
            // one wait.
            Assert.True(DateTime.UtcNow < deadline, "The player did not reach the finish with Right Shift. Log:\n" + game.ReadLog());
            if (WaitFor(() => game.ReadLog().Contains("Finished:Player", StringComparison.Ordinal), TimeSpan.FromSeconds(1.3 + 2.2 * jitter.NextDouble()))) break;
            // Release and press follow each other at once, which gives the game a new key press
            // while the racer is held back as briefly as possible.
            game.KeyUp("Shift_R");
            game.KeyDown("Shift_R");
            presses++;
        }
        game.KeyUp("Shift_R");
        _output.WriteLine($"The race took {presses} press(es) of Right Shift.");
        Assert.Equal(0, game.Stop());
    }

    /// <summary>Light pixels of the hint's words inside its dark box.</summary>
    private static int HintText(PngPixels shot, Platform.Ui.UiRect hint) =>
        shot.CountWhere(hint, p => p.R > 215 && p.G > 215 && p.B > 215);

    private (string Path, PngPixels Pixels) Keep((string Path, PngPixels Pixels) shot)
    {
        _output.WriteLine("screenshot: " + shot.Path);
        return shot;
    }

    /// <summary>
    /// The condition is tested before the clock, so it is tried at least once even with a zero
    /// limit; after that it is polled about every 100 milliseconds.
    /// </summary>
    private static bool WaitFor(Func<bool> done, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (!done())
        {
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(100);
        }

        return true;
    }

    /// <summary>
    /// Each channel may differ by the tolerance on its own. For the listening colour (245, 179,
    /// 41), a pixel of (230, 190, 50) passes, while (245, 179, 60) fails because blue is off by 19.
    /// </summary>
    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance = 16) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
