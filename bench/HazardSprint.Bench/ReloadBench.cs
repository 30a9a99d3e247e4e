using System.Diagnostics;
using System.Globalization;
using HazardSprint.Game;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;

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
        var prefs = new MemoryPreferences();
        var parse = Stopwatch.StartNew();
        var scene = GameContent.LoadMainScene(GameContent.DefaultRoot);
        parse.Stop();
        using var game = GameStartup.Start(new GameServices { Log = log, Preferences = prefs, Seed = 1 }, new GameStartOptions { Scene = scene });
        var runtime = game.Runtime;
        for (int i = 0; i < 10; i++) runtime.RunFrame(1f / 60f);
        var menu = SteadyFrames(runtime, frames);

        int levels = GameController.instance!.LevelsParent!.Levels.Length;
        // Each reload starts a race on the multi-player track, as Next and Retry do, on the levels in turn (bonus
        // races included): the reload's frame and the next one, whose level start copies the course, are timed.
        GameController.GameMode = 1;
        for (int i = 0; i < 3; i++) Reload(runtime, prefs, i);
        var times = new double[reloads];
        long allocated = 0;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        for (int i = 0; i < reloads; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            times[i] = Reload(runtime, prefs, i);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        int copied = CountCopied(runtime);
        Array.Sort(times);
        double mb = allocated / (double)reloads / (1024 * 1024);

        Console.WriteLine($"scene: {levels} levels, {scene.ObjectCount} objects parsed; a reload copies {copied} (target: the course raced and the rest of the scene, about 840); first parse of the scene files {parse.Elapsed.TotalMilliseconds:F1} ms");
        Console.WriteLine($"reload into a race (n={reloads}, the reload's frame and the level start's): median {Percentile(times, 0.5):F2} ms (target: under 3 ms), p99 {Percentile(times, 0.99):F2} ms (target: under 10 ms), max {times[^1]:F2} ms");
        Console.WriteLine($"  allocated per reload {mb:F2} MB (target: under 1 MB); collections during the reloads: {gen0} young, {gen1} middle, {gen2} full");
        Console.WriteLine($"menu frames (n={frames}): median {menu.Median:F3} ms, p99 {menu.P99:F3} ms, {menu.BytesPerFrame:F1} bytes allocated per frame (target: 0)");

        // Skip the search and the countdown, which allocate once per race.
        for (int i = 0; i < 400; i++) runtime.RunFrame(1f / 60f);
        var race = SteadyFrames(runtime, frames);
        Console.WriteLine($"race frames (n={frames}): median {race.Median:F3} ms, p99 {race.P99:F3} ms, {race.BytesPerFrame:F1} bytes allocated per frame (target: 0)");

        foreach (var line in log.LinesAt(LogLevel.Error)) Console.WriteLine("error logged: " + line.Message);
        return 0;
    }

    private static double Reload(GameRuntime runtime, MemoryPreferences prefs, int turn)
    {
        prefs.SetInt(PreferenceKeys.LevelsCompletedMulti, 1 + turn % 59);
        runtime.RequestReload(0);
        long start = Stopwatch.GetTimestamp();
        runtime.RunFrame(1f / 60f);
        runtime.RunFrame(1f / 60f);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>The live objects a load has copied: a course still standing in counts as its one object.</summary>
    private static int CountCopied(GameRuntime runtime)
    {
        int count = 0;
        foreach (var root in runtime.Scene.Roots) count += Count(root);
        return count;

        static int Count(Platform.Core.GameObject go)
        {
            if (go.IsStandIn) return 1;
            int n = 1;
            for (int i = 0; i < go.Transform.ChildCount; i++) n += Count(go.Transform.GetChild(i)!.GameObject);
            return n;
        }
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

    /// <summary>
    /// Needs an ascending array with at least one value, which the command line's minimum of 1
    /// provides. With 20 values the median is index 9, and p99 is index 19, the same value as the
    /// maximum.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
