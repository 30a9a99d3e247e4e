using System.Collections.Concurrent;
using System.Text.Json;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Game.Tests.Harness;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// Every regular level of both tracks raced headless by the two reference players, the holder (holds whenever
/// the racer can move) and the timer (lets go in time and goes in the gap), with the seed of the difficulty bench;
/// raced once for every test that reads them. The races run side by side, each worker with a game of its own in a
/// load context of its own.
/// </summary>
public sealed class DifficultyRaces
{
    /// <summary>The seed the bench's difficulty measurement uses.</summary>
    public const int Seed = 3;

    private static readonly object Gate = new();
    private static Dictionary<(int Track, int Level, string Driver), CourseRun>? _all;

    [ThreadStatic]
    private static CourseTrial? _trial;

    /// <summary>The race of <paramref name="driver"/> ("hold" or "time") on regular level <paramref name="level"/> of <paramref name="track"/>.</summary>
    internal CourseRun For(int track, int level, string driver)
    {
        lock (Gate)
        {
            _all ??= RaceAll();
        }

        return _all[(track, level, driver)];
    }

    private static Dictionary<(int, int, string), CourseRun> RaceAll()
    {
        var jobs = new ConcurrentQueue<(int Track, int Level, string Driver)>(
            from track in new[] { 0, 1 } from driver in RacerDrivers.Names from level in Enumerable.Range(0, 60) select (track, level, driver));
        var results = new ConcurrentDictionary<(int, int, string), CourseRun>();
        var failures = new ConcurrentQueue<string>();
        int workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        var threads = Enumerable.Range(0, workers).Select(i => new Thread(() =>
        {
            var context = new IsolatedGame("difficulty races " + i);
            try
            {
                var race = context.Entry<DifficultyRaces>(nameof(RaceAsJson));
                while (jobs.TryDequeue(out var job))
                {
                    try
                    {
                        var json = (string)race.Invoke(null, [job.Track, job.Level, job.Driver])!;
                        results[job] = JsonSerializer.Deserialize<CourseRun>(json)!;
                    }
                    catch (System.Reflection.TargetInvocationException e)
                    {
                        failures.Enqueue($"{job}: {e.InnerException}");
                    }
                }

                context.Entry<DifficultyRaces>(nameof(Close)).Invoke(null, null);
            }
            finally
            {
                context.Unload();
            }
        }) { IsBackground = true, Name = "difficulty races " + i }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (!failures.IsEmpty) throw new InvalidOperationException("Levels could not be raced:\n" + string.Join("\n", failures));
        return new Dictionary<(int, int, string), CourseRun>(results);
    }

    /// <summary>Races one level in the calling copy of the game (the worker's entry), on the worker's own game.</summary>
    internal static string RaceAsJson(int track, int level, string driver)
    {
        _trial ??= new CourseTrial(Seed);
        return JsonSerializer.Serialize(_trial.Run(track, level, RacerDrivers.Create(driver)));
    }

    /// <summary>Ends the worker's game.</summary>
    internal static void Close()
    {
        _trial?.Dispose();
        _trial = null;
    }
}
