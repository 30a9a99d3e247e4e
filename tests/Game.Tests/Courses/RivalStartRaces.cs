using System.Collections.Concurrent;
using System.Text.Json;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Game.Tests.Harness;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// The computer racers of every regular level raced with nobody at the player's controls, from each of
/// <see cref="Starts"/>: from the menu or by a retry (a reload), on time or a few frames early or late against the
/// hazards. The computer racers cannot see, so a course that times them into the hazards' gaps for one start only
/// would catch them at a hazard for ever from another. Raced once for every test that reads them, side by side, each
/// worker with a game of its own in a load context of its own.
/// </summary>
public sealed class RivalStartRaces
{
    /// <summary>The starts every level is raced from: from the menu or not, and how far the hazards are moved on in their beat (seconds).</summary>
    public static readonly (bool FromMenu, float Shift)[] Starts = [(true, 0f), (true, -0.2f), (false, -0.1f), (false, 0.1f), (false, 0.2f)];

    private static readonly object Gate = new();
    private static Dictionary<(int Level, int Start), double[]>? _all;

    [ThreadStatic]
    private static CourseTrial? _trial;

    /// <summary>The two rivals' times on regular level <paramref name="level"/> from start <paramref name="start"/> (an index into <see cref="Starts"/>), -1 for one not home.</summary>
    internal double[] For(int level, int start)
    {
        lock (Gate)
        {
            _all ??= RaceAll();
        }

        return _all[(level, start)];
    }

    private static Dictionary<(int, int), double[]> RaceAll()
    {
        var jobs = new ConcurrentQueue<(int Level, int Start)>(from level in Enumerable.Range(0, 60) from start in Enumerable.Range(0, Starts.Length) select (level, start));
        var results = new ConcurrentDictionary<(int, int), double[]>();
        var failures = new ConcurrentQueue<string>();
        int workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        var threads = Enumerable.Range(0, workers).Select(i => new Thread(() =>
        {
            var context = new IsolatedGame("rival start races " + i);
            try
            {
                var race = context.Entry<RivalStartRaces>(nameof(RaceAsJson));
                while (jobs.TryDequeue(out var job))
                {
                    try
                    {
                        var (fromMenu, shift) = Starts[job.Start];
                        results[job] = JsonSerializer.Deserialize<double[]>((string)race.Invoke(null, [job.Level, fromMenu, shift])!)!;
                    }
                    catch (System.Reflection.TargetInvocationException e)
                    {
                        failures.Enqueue($"{job}: {e.InnerException}");
                    }
                }

                context.Entry<RivalStartRaces>(nameof(Close)).Invoke(null, null);
            }
            finally
            {
                context.Unload();
            }
        }) { IsBackground = true, Name = "rival start races " + i }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (!failures.IsEmpty) throw new InvalidOperationException("Levels could not be raced:\n" + string.Join("\n", failures));
        return new Dictionary<(int, int), double[]>(results);
    }

    /// <summary>Races one level's rivals in the calling copy of the game (the worker's entry), on the worker's own game.</summary>
    internal static string RaceAsJson(int level, bool fromMenu, float shift)
    {
        _trial ??= new CourseTrial(DifficultyRaces.Seed);
        return JsonSerializer.Serialize(_trial.RunRivals(level, fromMenu, shift, CourseRace.Limit));
    }

    /// <summary>Ends the worker's game.</summary>
    internal static void Close()
    {
        _trial?.Dispose();
        _trial = null;
    }
}
