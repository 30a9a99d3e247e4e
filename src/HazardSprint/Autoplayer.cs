using HazardSprint.Game.Race.Runner;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint;

/// <summary>Builds the unattended player of --autoplay (the driver --autoplay-driver names): it holds through the run's input and prints each result.</summary>
internal static class Autoplayer
{
    public static RaceAutoplay For(GameRuntime runtime, AutoplayInput input, LaunchOptions options, ILog log) =>
        new(runtime, held => input.Hold = held, options.Races ?? 0, line =>
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
            log.Info(line);
        }, RacerDrivers.Create(options.AutoplayDriver));
}
