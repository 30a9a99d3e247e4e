using HazardSprint.Desktop;
using HazardSprint.Game.Race.Runner;

namespace HazardSprint;

/// <summary>Runs the game in a resizable desktop window until the player closes it or quits.</summary>
internal static class WindowLoop
{
    public static int Run(GameSession session, LaunchOptions options)
    {
        using var host = new DesktopHost(new DesktopHostOptions(), session.Log, session.Internet);
        var input = new AutoplayInput(host.Input);
        var runtime = session.StartRuntime(input, host.Audio, host.Device, options.Seed, host.TextMeasurer);
        var autoplay = options.Autoplay ? Autoplayer.For(runtime, input, options, session.Log) : null;
        var ui = session.Systems!.Ui;
        long frames = 0;
        bool captureAsked = false;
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
                autoplay?.AfterFrame();
                if (options.Seconds is not { } seconds || runtime.Time.UnscaledTime < seconds) return;
                if (options.Capture is { } file && !captureAsked)
                {
                    // The picture is taken after this frame is drawn; the run ends on the next frame.
                    host.Device.CaptureScreenshot(Path.GetFullPath(file));
                    captureAsked = true;
                    return;
                }

                runtime.RequestQuit();
            });
        return 0;
    }
}
