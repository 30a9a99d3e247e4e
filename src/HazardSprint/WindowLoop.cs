using System.Runtime.InteropServices;
using HazardSprint.Desktop;
using HazardSprint.Desktop.Input;
using HazardSprint.Game.Race.Runner;

namespace HazardSprint;

/// <summary>Runs the game in a resizable desktop window until the player closes it or quits.</summary>
internal static class WindowLoop
{
    /// <summary>
    /// Names a request file for scripted runs (the window tests): whenever it appears, the game takes a picture
    /// of the window to the PNG path written in it and deletes the request.
    /// </summary>
    public const string CaptureRequestVariable = "HAZARDSPRINT_CAPTURE_REQUEST";

    /// <summary>How many frames pass between two looks for a capture request.</summary>
    private const int CaptureRequestInterval = 10;

    public static int Run(GameSession session, LaunchOptions options)
    {
        // Every path the game uses is absolute; the drawing library starts in a folder of the game's own.
        string? captureRequest = Environment.GetEnvironmentVariable(CaptureRequestVariable) is { Length: > 0 } request ? Path.GetFullPath(request) : null;
        string? captureFile = options.Capture is { } file ? Path.GetFullPath(file) : null;
        var hostOptions = new DesktopHostOptions
        {
            Settings = session.Choices, ScreenshotDirectory = session.Paths.ScreenshotDirectory, LibraryDirectory = session.Paths.LibraryDirectory,
            GamepadMappingsFile = Path.Combine(session.Paths.ConfigDirectory, GamepadMappings.UserFileName),
            StartAgainIfTheWindowFails = true,
        };
        using var host = new DesktopHost(hostOptions, session.Log, session.Internet);
        var input = new AutoplayInput(host.Input);
        var runtime = session.StartRuntime(input, host.Audio, host.Device, options.Seed, host.TextMeasurer);
        var autoplay = options.Autoplay ? Autoplayer.For(runtime, input, options, session.Log) : null;
        var ui = session.Systems!.Ui;
        long frames = 0;
        bool captureAsked = false;

        // A terminate or interrupt signal ends the run as closing the window does: quit moments run, the store is saved.
        int signalled = 0;
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);

        host.Run(
            runtime,
            frame =>
            {
                ui.SetScreenSize(host.ScreenWidth, host.ScreenHeight);
                ui.EmitDraws(frame);
            },
            () =>
            {
                frames++;
                if (frames == 1 && options.Track is { } track) session.ChooseTrack(track);
                if (Volatile.Read(ref signalled) != 0)
                {
                    runtime.RequestQuit();
                    return;
                }

                autoplay?.AfterFrame();
                if (captureRequest is not null && frames % CaptureRequestInterval == 0) TakeRequestedCapture(captureRequest, host, session);
                if (options.Seconds is not { } seconds || runtime.Time.UnscaledTime < seconds) return;
                if (captureFile is not null && !captureAsked)
                {
                    // The picture is taken after this frame is drawn; the run ends on the next frame.
                    host.Device.CaptureScreenshot(captureFile);
                    captureAsked = true;
                    return;
                }

                runtime.RequestQuit();
            });
        return 0;

        void Stop(PosixSignalContext context)
        {
            // The frame loop quits on its own thread; the default handling would end the process at once.
            context.Cancel = true;
            Volatile.Write(ref signalled, 1);
        }
    }

    private static void TakeRequestedCapture(string requestFile, DesktopHost host, GameSession session)
    {
        if (!File.Exists(requestFile)) return;
        try
        {
            var target = File.ReadAllText(requestFile).Trim();
            File.Delete(requestFile);
            if (target.Length == 0)
            {
                session.Log.Warning($"The capture request '{requestFile}' names no picture file.");
                return;
            }

            host.Device.CaptureScreenshot(Path.GetFullPath(target));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            session.Log.Warning($"The capture request '{requestFile}' could not be read: {e.Message}");
        }
    }
}
