using System.Diagnostics;
using System.Globalization;
using HazardSprint.Game;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Bench;

/// <summary>
/// The whole course set: how long re-instantiating the full scene with every level takes (median of N loads), and
/// the simulation cost of a frame on the busiest course (the one with the most objects, or a level asked for),
/// raced unattended with three racers, once or a few times over.
/// </summary>
internal static class SceneBench
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(int loads, int races = 1, int? level = null)
    {
        var prefs = new MemoryPreferences();
        var input = new AutoplayInput(new ScriptedInput());
        var parse = Stopwatch.StartNew();
        var scene = GameContent.LoadMainScene(GameContent.DefaultRoot);
        parse.Stop();
        using var game = GameStartup.Start(
            new GameServices { Log = new MemoryLog(), Preferences = prefs, Input = input, Device = new HeadlessDevice(), Seed = 7 },
            new GameStartOptions { Scene = scene, LoadScene = false });
        var runtime = game.Runtime;

        // A load: a fresh copy of every object and behaviour of the parsed scene but the courses, which stand in
        // until the game switches one on.
        for (int i = 0; i < 3; i++) runtime.LoadScene(0);
        var times = new double[loads];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        for (int i = 0; i < loads; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            runtime.LoadScene(0);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        double allocatedPerLoad = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)loads / (1024 * 1024);
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        Array.Sort(times);
        var holder = FindHolder(scene);
        int objects = scene.ObjectCount;
        int busiest = 0, most = -1;
        for (int i = 0; i < holder.Levels.Length; i++)
        {
            int c = Count(holder.Levels[i].Transform);
            if (c > most) (busiest, most) = (i, c);
        }

        Console.WriteLine($"scene: {holder.Levels.Length} levels and {holder.BonusLevels.Length} bonus levels, {objects} objects; first parse {parse.Elapsed.TotalMilliseconds:F0} ms");
        Console.WriteLine($"  load of the scene, courses standing in (n={loads}): median {Percentile(times, 0.5):F2} ms   p99 {Percentile(times, 0.99):F2} ms   (target: median under 3 ms)");
        Console.WriteLine($"  allocated per load {allocatedPerLoad:F2} MB (target: under 1 MB); collections during them: {gen0} young, {gen1} middle, {gen2} full");

        // The busiest course (or the one asked for), raced on the multi-player track by the unattended player, from
        // the start menu each time, so every race is the same course.
        int raced = level ?? busiest;
        int objectsRaced = Count(holder.Levels[raced].Transform);
        var ms = new List<double>(1 << 15);
        var bytes = new List<long>(1 << 15);
        for (int race = 0; race < races; race++)
        {
            prefs.SetInt(PreferenceKeys.LevelsCompletedMulti, raced);
            var autoplay = new RaceAutoplay(runtime, held => input.Hold = held, 0, _ => { });
            runtime.LoadScene(0);
            runtime.RunFrame(FrameSeconds);
            runtime.Scene.Find("UI/MainMenu/MultiPlayerButton")!.GetComponent<Button>()!.Click();
            for (int f = 0; f < 60 * 300 && autoplay.Results == 0; f++)
            {
                bool steady = IsSteady();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                runtime.RunFrame(FrameSeconds);
                autoplay.AfterFrame();
                double elapsed = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long after = GC.GetAllocatedBytesForCurrentThread();
                if (steady && IsSteady())
                {
                    ms.Add(elapsed);
                    bytes.Add(after - before);
                }
            }
        }

        var sorted = ms.ToArray();
        Array.Sort(sorted);
        long allocating = 0;
        foreach (var b in bytes) if (b > 0) allocating++;
        string which = raced == busiest ? $"busiest course: level {raced} ({objectsRaced} objects)" : $"course: level {raced} ({objectsRaced} objects; the busiest is level {busiest}, {most})";
        Console.WriteLine($"  {which}, {races} race{(races == 1 ? "" : "s")}, {sorted.Length} racing frames of 1/60 s");
        Console.WriteLine($"  simulation per frame: median {Percentile(sorted, 0.5) * 1000:F1} µs (target: under 10 µs)   p99 {Percentile(sorted, 0.99) * 1000:F1} µs; frames allocating {allocating} of {bytes.Count}");
        return 0;
    }

    /// <summary>The parsed scene's level holder (its courses are the parsed ones, which counting never copies).</summary>
    private static LevelsParentScript FindHolder(Platform.Data.SceneDefinition scene)
    {
        foreach (var root in scene.Roots)
        {
            if (root.GetComponentInChildren<LevelsParentScript>(includeInactive: true) is { } holder) return holder;
        }
        throw new InvalidOperationException("the scene has no level holder");
    }

    /// <summary>
    /// False while any link from the controller to the level is missing, as in the menu. After that
    /// the level's AIScriptP1 must have started, and neither the player nor AIP1_PlayerScript may
    /// have finished.
    /// </summary>
    private static bool IsSteady()
    {
        var racer = GameController.instance?.Player?.GetComponent<PlayerScript>();
        var level = racer?.Level;
        return level is not null && level.AIScriptP1!.Started && !racer!.RaceFinished && !level.AIP1_PlayerScript!.RaceFinished;
    }

    /// <summary>
    /// Includes the transform itself, so a level without children counts as 1.
    /// </summary>
    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i)!);
        return n;
    }

    /// <summary>
    /// Expects ascending values and picks the nearest rank: of 200 values, q 0.5 gives index 99. If
    /// no steady frame was recorded the report prints NaN.
    /// </summary>
    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
