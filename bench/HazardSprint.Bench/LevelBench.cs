using System.Numerics;
using HazardSprint.Desktop;
using HazardSprint.Desktop.Rendering;
using HazardSprint.Desktop.Services;
using HazardSprint.Game;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Ui;
using Raylib_cs;

namespace HazardSprint.Bench;

/// <summary>
/// The level measurement: the shipped scene with a race started on the multi-player track, run and drawn at
/// 1280x720 exactly as the game's window does (game frame, scene gathering, widgets, lit instanced drawing, water),
/// against a bare raylib loop that draws the same picture with the same shaders and draw calls but works none of
/// it out per frame (<see cref="BareLevelLoop"/>), so the ratio is what the runtime adds. Both run in the same
/// window, in alternating blocks of frames, so a busy machine slows both alike; the two pictures of one frame are
/// compared pixel by pixel first.
/// </summary>
internal static class LevelBench
{
    /// <summary>The menu button that chooses the multi-player track.</summary>
    private const string TrackButton = "UI/MainMenu/MultiPlayerButton";

    /// <summary>The button that closes the offline notice (the bench has no internet check, so every load shows it).</summary>
    private const string OfflineOkButton = "UI/NoInternetPanel/Card/OkButton";

    /// <summary>The frame rate the game must keep.</summary>
    private const double TargetFps = 60.0;

    /// <summary>The most the game's frame may cost over the bare loop's.</summary>
    private const double TargetRatio = 1.10;

    /// <summary>A frame longer than this misses a 60 Hz display's refresh.</summary>
    private const double FrameBudgetMs = 1000.0 / 60.0;

    /// <summary>A pixel whose colour differs by more than this in a channel (0..255) counts as different.</summary>
    private const int PixelTolerance = 16;

    /// <summary>The share of different pixels up to which the two pictures count as the same picture.</summary>
    private const double SamePictureShare = 0.01;

    /// <summary>How many times the two loops take turns.</summary>
    private const int Rounds = 6;

    /// <summary>Frames of the start menu run before its frames are measured (the notice closed, the menu settled).</summary>
    private const int MenuWarmupFrames = 120;

    /// <summary>Frames of the start menu measured for what one allocates.</summary>
    private const int MenuFrames = 120;

    /// <summary>Measures <paramref name="frames"/> frames of each loop once <paramref name="warmupSeconds"/> of the race have run.</summary>
    public static int Run(int frames, int warmupSeconds, string? screenshot)
    {
        int block = Math.Max(1, frames / Rounds);
        frames = block * Rounds;
        var log = new MemoryLog();

        var ours = new FrameStats(0, frames);
        var menu = new FrameStats(MenuWarmupFrames, MenuFrames);
        var bare = new FrameStats(0, frames);
        int drawCalls, meshes, widgets, bareDraws = 0, bareWidgets = 0, warmedUp;
        var difference = new PictureDifference(0, 0, 0, 0, true);
        using (var host = new DesktopHost(new DesktopHostOptions { Title = "HazardSprint level bench" }, log))
        {
            // The player's racer runs as the unattended player runs it, so the course scrolls by as in play.
            var input = new AutoplayInput(host.Input);
            using var game = GameStartup.Start(
                new GameServices { Log = log, Preferences = new MemoryPreferences(), Input = input, Audio = host.Audio, Device = host.Device, Seed = 1 },
                new GameStartOptions { TextMeasurer = host.TextMeasurer });
            var runtime = game.Runtime;
            var systems = game.Systems;
            var autoplay = new RaceAutoplay(runtime, held => input.Hold = held, 0, _ => { });
            Action<RenderFrame> fillUi = f =>
            {
                systems.Ui.SetScreenSize(host.ScreenWidth, host.ScreenHeight);
                systems.Ui.EmitDraws(f);
            };
            Action afterFrame = () =>
            {
                // Whatever the scene asks for, the measurement runs unthrottled.
                runtime.Time.TargetFrameRate = 0;
                runtime.Time.VSync = false;
                autoplay.AfterFrame();
            };

            // The start menu as a player sees it before choosing a track: it must allocate nothing per frame either.
            // The notice is closed during the menu's warm-up, so its lookup is not counted as the menu's.
            for (int menuFrame = 0; !menu.Done && !host.ShouldStop(runtime); menuFrame++)
            {
                host.RunFrame(runtime, fillUi, afterFrame);
                if (menuFrame < MenuWarmupFrames) CloseOfflineNotice(runtime);
                menu.Tick();
            }

            ClickTrack(runtime);
            double started = runtime.Time.UnscaledTime;
            int warmup = 0;
            while (runtime.Time.UnscaledTime - started < warmupSeconds && !host.ShouldStop(runtime))
            {
                host.RunFrame(runtime, fillUi, afterFrame);
                CloseOfflineNotice(runtime);
                warmup++;
            }
            if (!log.Lines.Any(l => l.Message.Contains("Start Normal Level", StringComparison.Ordinal)))
            {
                Console.Error.WriteLine("level: the race did not start; the figures would be of the menu.");
                PrintWarnings(log);
                return 1;
            }

            // Each round the game runs a block of frames, then the bare loop takes the picture of the game's last
            // frame and draws it for a block of frames; the two pictures of that frame must match.
            for (int round = 0; round < Rounds && !host.ShouldStop(runtime); round++)
            {
                for (int i = 0; i < block && !host.ShouldStop(runtime); i++)
                {
                    host.RunFrame(runtime, fillUi, afterFrame);
                    ours.Tick();
                }

                ours.Pause();
                var gamePicture = Raylib.LoadImageFromScreen();
                using var scene = new BareLevelLoop(host.Frame, (float)runtime.Time.UnscaledTime, host.ScreenWidth, host.ScreenHeight, host.ContentDirectory, log);
                scene.DrawFrame();
                var barePicture = Raylib.LoadImageFromScreen();
                var roundDifference = PictureDifference.Of(gamePicture, barePicture, PixelTolerance);
                if (roundDifference.Share >= difference.Share) difference = roundDifference;
                if (round == Rounds / 2 && screenshot is not null)
                {
                    Raylib.ExportImage(gamePicture, screenshot);
                    Raylib.ExportImage(barePicture, Path.ChangeExtension(screenshot, null) + "-bare.png");
                }

                Raylib.UnloadImage(gamePicture);
                Raylib.UnloadImage(barePicture);
                for (int i = 0; i < block; i++)
                {
                    scene.DrawFrame();
                    bare.Tick();
                }

                bare.Pause();
                bareDraws = Math.Max(bareDraws, scene.DrawCalls);
                bareWidgets = scene.WidgetItems;
            }

            warmedUp = warmup;
            drawCalls = host.LastDrawCalls;
            meshes = host.Frame.Meshes.Count;
            widgets = host.Frame.Ui.Count;
            runtime.Shutdown();
        }

        double ratio = ours.MedianMs / bare.MedianMs;
        Console.WriteLine($"level: shipped scene, multi-player track, race under way, 1280x720, {ours.Count}+{bare.Count} frames in {Rounds} alternating rounds after {warmedUp} warm-up frames ({warmupSeconds} s), {Environment.ProcessorCount} cores");
        Console.WriteLine($"  game window   {ours.Summary()}   frames over {FrameBudgetMs:F1} ms {ours.FramesOver(FrameBudgetMs)} of {ours.Count}   ({meshes} meshes, {drawCalls} draw calls, {widgets} widget items)");
        Console.WriteLine($"  start menu    {menu.MedianBytes,6:F0} B/frame (median of {menu.Count} frames, before the track is chosen)");
        Console.WriteLine($"  bare raylib   {bare.Summary()}   frames over {FrameBudgetMs:F1} ms {bare.FramesOver(FrameBudgetMs)} of {bare.Count}   (up to {bareDraws} draw calls, {bareWidgets} widget items, worked out once a round)");
        Console.WriteLine($"  same picture  (the most different of {Rounds} rounds) {difference.Summary(PixelTolerance)}{(difference.Share <= SamePictureShare ? "" : "   PICTURES DIFFER")}");
        Console.WriteLine($"  frame time game/bare (median)  {ratio:F2}x   (target: >= {TargetFps:F0} fps and <= {TargetRatio:F2}x)");
        bool met = ours.FramesPerSecond >= TargetFps && ratio <= TargetRatio;
        Console.WriteLine(met ? "  target met" : "  TARGET MISSED");
        PrintWarnings(log);
        return difference.Share <= SamePictureShare ? 0 : 1;
    }

    /// <summary>Closes the offline notice as a player does at once; left open it would dim the screen being measured.</summary>
    private static void CloseOfflineNotice(GameRuntime runtime)
    {
        var ok = runtime.Scene.Find(OfflineOkButton)?.GetComponent<Button>();
        if (ok is not null && ok.IsActiveAndEnabled) ok.Click();
    }

    private static void ClickTrack(GameRuntime runtime)
    {
        var button = runtime.Scene.Find(TrackButton)?.GetComponent<Button>()
            ?? throw new InvalidOperationException($"The scene has no {TrackButton}.");
        button.Click();
    }

    private static void PrintWarnings(MemoryLog log)
    {
        foreach (var line in log.Lines)
        {
            if (line.Level >= LogLevel.Warning) Console.WriteLine($"  log: {line}");
        }
    }
}

/// <summary>How far two pictures of the window are apart: the share of pixels that differ, and the largest difference.</summary>
internal readonly record struct PictureDifference(int Width, int Height, int Different, int Largest, bool SameSize)
{
    /// <summary>The share of pixels that differ (1 when the sizes differ).</summary>
    public double Share => SameSize ? Different / (double)Math.Max(1, Width * Height) : 1.0;

    /// <summary>Compares <paramref name="a"/> and <paramref name="b"/> pixel by pixel.</summary>
    public static unsafe PictureDifference Of(Raylib_cs.Image a, Raylib_cs.Image b, int tolerance)
    {
        if (a.Width != b.Width || a.Height != b.Height) return new PictureDifference(a.Width, a.Height, 0, 255, false);
        var pa = Raylib.LoadImageColors(a);
        var pb = Raylib.LoadImageColors(b);
        try
        {
            int different = 0, largest = 0;
            int n = a.Width * a.Height;
            for (int i = 0; i < n; i++)
            {
                int d = Math.Max(Math.Abs(pa[i].R - pb[i].R), Math.Max(Math.Abs(pa[i].G - pb[i].G), Math.Abs(pa[i].B - pb[i].B)));
                if (d > largest) largest = d;
                if (d > tolerance) different++;
            }

            return new PictureDifference(a.Width, a.Height, different, largest, true);
        }
        finally
        {
            Raylib.UnloadImageColors(pa);
            Raylib.UnloadImageColors(pb);
        }
    }

    /// <summary>One line for the report.</summary>
    public string Summary(int tolerance) => SameSize
        ? $"{Width}x{Height}: {Different} pixels ({Share * 100:F3}%) differ by more than {tolerance} of 255 in a channel; largest difference {Largest}"
        : $"the pictures have different sizes";
}
