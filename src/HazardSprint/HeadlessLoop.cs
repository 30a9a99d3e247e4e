using HazardSprint.Game.Race.Runner;
using HazardSprint.Platform.Services.Headless;

namespace HazardSprint;

/// <summary>Runs the game without a window or sound: frames of 1/60 s, as fast as the machine runs them.</summary>
internal static class HeadlessLoop
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(GameSession session, LaunchOptions options)
    {
        var input = new AutoplayInput(new ScriptedInput());
        var quit = false;
        var device = new HeadlessGameDevice(session.Log, session.Internet, () => quit = true);
        var runtime = session.StartRuntime(input, new SilentAudio(), device, options.Seed);
        Console.CancelKeyPress += (_, e) =>
        {
            // Ctrl+C ends the run normally, so unsaved values still reach the store.
            e.Cancel = true;
            quit = true;
        };

        var autoplay = options.Autoplay ? Autoplayer.For(runtime, input, options, session.Log) : null;
        long frames = 0;
        long? lastFrame = options.Seconds is { } seconds ? (long)Math.Round(seconds / FrameSeconds) : null;
        while (!quit && !runtime.QuitRequested && (lastFrame is null || frames < lastFrame))
        {
            runtime.RunFrame(FrameSeconds);
            frames++;
            if (frames == 1 && options.Track is { } track) session.ChooseTrack(track);
            autoplay?.AfterFrame();
        }

        return 0;
    }
}
