using System.Diagnostics;
using System.Globalization;
using HazardSprint.Game;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Bench;

/// <summary>
/// Headless races on the multi-player track, autoplayed: the cost of one simulated frame while three racers are
/// on the course (median, 99th percentile, bytes allocated), and the speed of whole races against real time.
/// </summary>
internal static class RaceBench
{
    /// <summary>
    /// The step is fixed, so a race advances by the same game time per frame however fast the
    /// machine runs the loop.
    /// </summary>
    private const float FrameSeconds = 1f / 60f;

    public static int Run(int races)
    {
        var input = new AutoplayInput(new ScriptedInput());
        using var running = GameStartup.Start(new GameServices { Log = new MemoryLog(), Preferences = new MemoryPreferences(), Input = input, Device = new HeadlessDevice(), Seed = 7 });
        var runtime = running.Runtime;
        var lines = new List<string>();
        var autoplay = new RaceAutoplay(runtime, held => input.Hold = held, 0, lines.Add);
        runtime.RunFrame(FrameSeconds);
        runtime.Scene.Find("UI/MainMenu/MultiPlayerButton")!.GetComponent<Button>()!.Click();

        // Frames in steady racing: the drivers have started and nobody has reached the end yet.
        var ms = new List<double>(1 << 16);
        var bytes = new List<long>(1 << 16);
        var raceWall = new List<double>();
        var raceGame = new List<double>();
        int seen = 0;
        // Collections: all of them, and the full ones that fell in a racing frame (a reload may bring one on; a race must not).
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2), gen2Racing = 0;
        var pausedBefore = GC.GetTotalPauseDuration();
        long allocatedBefore = GC.GetTotalAllocatedBytes();
        long benchStart = Stopwatch.GetTimestamp();
        long raceStart = Stopwatch.GetTimestamp();
        double raceStartGame = runtime.Time.UnscaledTime;
        long frames = 0;
        // At most five minutes of game a race, so a race that never ends cannot hold the bench up for ever.
        while (seen < races && frames < races * 60L * 300)
        {
            bool steady = IsSteady();
            int fullBefore = GC.CollectionCount(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runtime.RunFrame(FrameSeconds);
            autoplay.AfterFrame();
            long t1 = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            frames++;
            if (steady && GC.CollectionCount(2) != fullBefore) gen2Racing++;
            if (steady && IsSteady())
            {
                ms.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                bytes.Add(after - before);
            }

            if (autoplay.Results > seen)
            {
                seen = autoplay.Results;
                long now = Stopwatch.GetTimestamp();
                raceWall.Add(Stopwatch.GetElapsedTime(raceStart, now).TotalSeconds);
                raceGame.Add(runtime.Time.UnscaledTime - raceStartGame);
                raceStart = now;
                raceStartGame = runtime.Time.UnscaledTime;
            }
        }

        double wallSeconds = Stopwatch.GetElapsedTime(benchStart).TotalSeconds;
        double pausedSeconds = (GC.GetTotalPauseDuration() - pausedBefore).TotalSeconds;
        double allocatedMb = (GC.GetTotalAllocatedBytes() - allocatedBefore) / (1024.0 * 1024.0);
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;

        // The first race warms the code up; it is reported with the rest but left out of the frame figures' tail.
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        var sortedBytes = bytes.ToArray();
        Array.Sort(sortedBytes);
        long allocating = 0;
        foreach (var b in bytes) if (b > 0) allocating++;
        Console.WriteLine($"race: {races} autoplayed races on the multi-player track, three racers, frames of 1/60 s");
        Console.WriteLine($"  racing frames measured {sorted.Length}");
        int slow = 0;
        foreach (var t in sorted) if (t > 4.0) slow++;
        Console.WriteLine($"  simulation per frame   median {Percentile(sorted, 0.5) * 1000:F1} µs (target: under 10 µs on the busiest course, see scene)   p99 {Percentile(sorted, 0.99) * 1000:F1} µs   max {sorted[^1]:F3} ms   frames over 4 ms {slow}");
        Console.WriteLine($"  collections {gen0} young, {gen1} middle, {gen2} full, {gen2Racing} of them full during a race (target: none); paused {pausedSeconds * 1000:F0} ms = {100 * pausedSeconds / wallSeconds:F2} % of {wallSeconds:F2} s (target: under 1 %); allocated {allocatedMb:F0} MB");
        Console.WriteLine($"  allocated per frame    median {PercentileLong(sortedBytes, 0.5)} B   p99 {PercentileLong(sortedBytes, 0.99)} B   frames allocating {allocating} of {bytes.Count}");
        for (int i = 0; i < raceWall.Count; i++)
            Console.WriteLine($"  race {i + 1}: {raceGame[i]:F1} s of game in {raceWall[i] * 1000:F0} ms = {raceGame[i] / raceWall[i]:F0}x real time   {lines[i]}");
        double game = 0, wall = 0;
        for (int i = 1; i < raceWall.Count; i++) { game += raceGame[i]; wall += raceWall[i]; }
        if (wall > 0) Console.WriteLine($"  after the first race: {game / wall:F0}x real time (target: at least 1000x)");
        return 0;

        bool IsSteady()
        {
            var gc = GameController.instance;
            var racer = gc?.Player?.GetComponent<PlayerScript>();
            var level = racer?.Level;
            return level is not null && level.AIScriptP1!.Started && !racer!.RaceFinished && !level.AIP1_PlayerScript!.RaceFinished;
        }
    }

    /// <summary>
    /// Takes the value at the nearest rank, without interpolation, from an ascending array. For 5
    /// values and q 0.5, 2.5 rounds up to 3 and gives index 2; for 4 values it gives index 1, the
    /// lower of the middle two. The clamp keeps a q of 0 from yielding index -1, and an empty array
    /// gives NaN.
    /// </summary>
    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// Uses the same rank rule for byte counts; an empty array gives 0 here, as a long has no NaN.
    /// </summary>
    private static long PercentileLong(long[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
