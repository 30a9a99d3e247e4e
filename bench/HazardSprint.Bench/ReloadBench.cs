/*
 * Measures, on one headless game, how long a scene reload takes and what a steady frame costs in
 * time and bytes. Run parses the scene once, starts the game with it, and calls Reload for the
 * timings and SteadyFrames for the frame figures. The steps share one runtime and depend on their
 * order: the menu is measured first, then the game mode is changed and a further reload brings up
 * the race. Errors the game logged meanwhile are printed last.
 */
using System.Diagnostics;
using System.Globalization;
using HazardSprint.Game;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;

namespace HazardSprint.Bench;

/// <summary>
/// The frame loop without a window: how long a scene reload of the shipped scene (sixty levels) takes, and how
/// many bytes a steady frame allocates in the menu and in a race.
/// </summary>
internal static class ReloadBench
{
    public static int Run(int reloads, int frames)
    {
        var log = new MemoryLog();
        // The stopwatch spans the parsing alone; the parsed scene is then handed to the game
        // through its start options.
        var parse = Stopwatch.StartNew();
        var scene = GameContent.LoadMainScene(GameContent.DefaultRoot);
        parse.Stop();
        using var game = GameStartup.Start(new GameServices { Log = log, Prefs = new MemoryPreferences(), Seed = 1 }, new GameStartOptions { Scene = scene });
        var runtime = game.Runtime;
        for (int i = 0; i < 10; i++) runtime.RunFrame(1f / 60f);

        int levels = GameController.instance!.LevelsParent!.Levels.Length;
        int objects = CountObjects(runtime);
        // Warm the reload path once, then time each reload (the frame that carries it out).
        for (int i = 0; i < 3; i++) Reload(runtime);
        var times = new double[reloads];
        for (int i = 0; i < reloads; i++) times[i] = Reload(runtime);
        // Sorted in place because Percentile expects ascending values and the maximum is read from
        // the last element.
        Array.Sort(times);

        Console.WriteLine($"scene: {levels} levels, {objects} objects; first parse of the scene files {parse.Elapsed.TotalMilliseconds:F1} ms");
        Console.WriteLine($"reload (n={reloads}): median {Percentile(times, 0.5):F2} ms, p99 {Percentile(times, 0.99):F2} ms, max {times[^1]:F2} ms (target: median under 20 ms)");

        var menu = SteadyFrames(runtime, frames);
        Console.WriteLine($"menu frames (n={frames}): median {menu.Median:F3} ms, p99 {menu.P99:F3} ms, {menu.BytesPerFrame:F1} bytes allocated per frame");

        // The mode has to be set before the reload, as it is the reload that starts the scene in
        // it; no menu button is clicked here.
        GameController.GameMode = 1;
        Reload(runtime);
        // Skip the level start, the search and the countdown, which allocate once per race.
        for (int i = 0; i < 400; i++) runtime.RunFrame(1f / 60f);
        var race = SteadyFrames(runtime, frames);
        Console.WriteLine($"race frames (n={frames}): median {race.Median:F3} ms, p99 {race.P99:F3} ms, {race.BytesPerFrame:F1} bytes allocated per frame (target: 0)");

        // The log is kept in memory, so errors from the run would go unnoticed if they were not
        // printed here.
        foreach (var line in log.LinesAt(LogLevel.Error)) Console.WriteLine("error logged: " + line.Message);
        return 0;
    }

    /// <summary>
    /// RequestReload leaves the work to the next frame, so the result is the time of that whole
    /// frame, reload included, in milliseconds.
    /// </summary>
    private static double Reload(GameRuntime runtime)
    {
        runtime.RequestReload(0);
        long start = Stopwatch.GetTimestamp();
        runtime.RunFrame(1f / 60f);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// The order keeps the measurement's own allocations out: the times array is made before the
    /// byte counter is first read, and sorting waits until after the second reading. Sixty
    /// unmeasured frames come first, so a race is measured after 460 frames, about 7.7 seconds of
    /// game time.
    /// </summary>
    private static (double Median, double P99, double BytesPerFrame) SteadyFrames(GameRuntime runtime, int frames)
    {
        for (int i = 0; i < 60; i++) runtime.RunFrame(1f / 60f);
        var times = new double[frames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            runtime.RunFrame(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        // The cast keeps the fraction: 300 bytes over 600 frames is reported as 0.5, where integer
        // division would give 0.
        return (Percentile(times, 0.5), Percentile(times, 0.99), bytes / (double)frames);
    }

    private static int CountObjects(GameRuntime runtime)
    {
        int count = 0;
        foreach (var root in runtime.Scene.Roots) count += Count(root.Transform);
        return count;

        // Counts the object itself plus its descendants, so a root with two childless children
        // gives 3.
        static int Count(Platform.Core.Transform t)
        {
            int n = 1;
            for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i)!);
            return n;
        }
    }

    /// <summary>
    /// Needs an ascending array with at least one value, which the command line's minimum of 1
    /// provides. With 20 values the median is index 9, and p99 is index 19, the same value as the
    /// maximum.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
