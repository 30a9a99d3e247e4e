using System.Text.Json;
using HazardSprint.Game.Tests.Harness;
using Xunit.Abstractions;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// The settings screen in the real window: opened from the start menu with a click, the effects slider moved with
/// the right arrow key, the frame-rate counter switched on; after a restart both choices are back, on the screen and
/// in the file. The pictures are kept under <see cref="GameProcess.ScreenshotDir"/>.
/// </summary>
public sealed class SettingsWindowTests : IDisposable
{
    private const string Panel = ScenePaths.SettingsPanel;
    private const string EffectsSlider = ScenePaths.EffectsSlider;

    private static readonly (int R, int G, int B) SliderFill = (41, 158, 245);
    private static readonly (int R, int G, int B) SwitchOn = (51, 199, 102);
    private static readonly (int R, int G, int B) CounterText = (217, 255, 140);

    private readonly ITestOutputHelper _output;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hazardsprint-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static string ContentRoot => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    [WindowFact]
    public void Settings_changed_with_the_keyboard_and_a_click_are_back_after_a_restart()
    {
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), """{ "InternetCheckUrl": "http://127.0.0.1:9/" }""");
        var open = MenuLayout.Read(ContentRoot, ScenePaths.MenuSettingsButton, 1280, 720);
        var frameRate = MenuLayout.Read(ContentRoot, ScenePaths.FrameRateButton, 1280, 720, show: Panel);
        var done = MenuLayout.Read(ContentRoot, ScenePaths.SettingsDoneButton, 1280, 720, show: Panel);
        var slider = MenuLayout.Rect(ContentRoot, EffectsSlider, 1280, 720, show: Panel);
        var counter = MenuLayout.Rect(ContentRoot, ScenePaths.FrameRateCounter, 1280, 720);
        // The bar at 80 %: under the handle on a first start, filled once the right arrow took it to the top (the first
        // press after the mouse shows the focus ring, the next two move the slider a tenth each).
        var between = ((int)(slider.X + slider.Width * 0.8f), (int)(slider.Y + slider.Height * 0.5f));

        using (var game = StartAtMenu())
        {
            game.Click(open.Centre.X, open.Centre.Y);
            game.MoveTo(2, 2);
            var (firstPath, first) = Keep(game.Capture("settings-first-start"));
            Assert.False(Near(first[between.Item1, between.Item2], SliderFill), $"The effects slider is past 80 % on a first start: {firstPath}");

            for (int i = 0; i < 3; i++) game.PressKey("Right");
            game.Click(frameRate.Centre.X, frameRate.Centre.Y);
            game.MoveTo(2, 2);
            var (changedPath, changed) = Keep(game.Capture("settings-changed"));
            Assert.True(Near(changed[between.Item1, between.Item2], SliderFill), $"The right arrow did not move the effects slider: {changedPath}");
            Assert.True(Near(changed[(int)(frameRate.X + frameRate.Width * 0.1f), frameRate.Centre.Y], SwitchOn), $"The frame-rate switch is not on: {changedPath}");

            game.Click(done.Centre.X, done.Centre.Y);
            Assert.Equal(0, game.Stop());
        }

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "settings.json")));
        Assert.Equal(1.0, settings.RootElement.GetProperty("EffectsVolume").GetDouble(), 3);
        Assert.True(settings.RootElement.GetProperty("ShowFrameRate").GetBoolean());
        Assert.Equal("http://127.0.0.1:9/", settings.RootElement.GetProperty("InternetCheckUrl").GetString());

        using (var game = StartAtMenu())
        {
            var (menuPath, menu) = Keep(game.Capture("settings-restart-menu"));
            Assert.True(CountNear(menu, counter, CounterText) > 10, $"The frame-rate counter is not shown after the restart: {menuPath}");

            game.Click(open.Centre.X, open.Centre.Y);
            game.MoveTo(2, 2);
            var (againPath, again) = Keep(game.Capture("settings-restart"));
            Assert.True(Near(again[between.Item1, between.Item2], SliderFill), $"The effects volume was not kept: {againPath}");
            Assert.True(Near(again[(int)(frameRate.X + frameRate.Width * 0.1f), frameRate.Centre.Y], SwitchOn), $"The frame-rate switch was not kept: {againPath}");
            Assert.Equal(0, game.Stop());
        }
    }

    [WindowFact]
    public void A_window_size_far_beyond_the_screen_is_fitted_before_its_drawing_buffers_are_made()
    {
        Directory.CreateDirectory(_dataDir);
        var file = Path.Combine(_dataDir, "settings.json");
        const string text = """{ "InternetCheckUrl": "http://127.0.0.1:9/", "WindowWidth": 16384, "WindowHeight": 16384 }""";
        File.WriteAllText(file, text);

        long peakKilobytes;
        using (var game = StartAtMenu())
        {
            var (path, pixels) = Keep(game.Capture("settings-huge-window"));
            // The private display's screen is 1920x1080 (see PrivateDisplay): the window fills it, no more.
            Assert.True(pixels.Width <= 1920 && pixels.Height <= 1080, $"The window is {pixels.Width}x{pixels.Height}: {path}");
            peakKilobytes = PeakKilobytes(game.ProcessId);
            Assert.Equal(0, game.Stop());
        }

        // Buffers made at 16384x16384 took the process to 2.3 GB; fitted first it stays near its usual 300 MB.
        Assert.True(peakKilobytes < 1_000_000, $"The game's memory peaked at {peakKilobytes} kB.");
        // Fitting the window at opening is not the player's choice: the file keeps what it said.
        Assert.Equal(text, File.ReadAllText(file));
    }

    private static long PeakKilobytes(int processId)
    {
        var line = File.ReadLines($"/proc/{processId}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return long.Parse(line["VmHWM:".Length..].Replace("kB", "", StringComparison.Ordinal).Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Starts the game (offline: its passing note in a corner covers none of what the test looks at) at the menu.</summary>
    private GameProcess StartAtMenu()
    {
        var game = GameProcess.Start(_dataDir);
        try
        {
            game.WaitForWindow();
            Thread.Sleep(1500);
            game.MoveTo(2, 2);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    private (string Path, PngPixels Pixels) Keep((string Path, PngPixels Pixels) shot)
    {
        _output.WriteLine("screenshot: " + shot.Path);
        return shot;
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance = 16) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static int CountNear(PngPixels pixels, Platform.Ui.UiRect rect, (int R, int G, int B) colour)
    {
        int count = 0;
        for (int y = (int)rect.Y; y < (int)(rect.Y + rect.Height); y++)
        {
            for (int x = (int)rect.X; x < (int)(rect.X + rect.Width); x++)
            {
                if (Near(pixels[x, y], colour, 24)) count++;
            }
        }

        return count;
    }
}
