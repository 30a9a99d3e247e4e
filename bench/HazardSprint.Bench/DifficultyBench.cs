using System.Globalization;
using HazardSprint.Game.Race.Runner;

namespace HazardSprint.Bench;

/// <summary>
/// The difficulty curve: every regular level of both tracks raced headless by the two reference players, the one
/// who holds through everything and the one who times the hazards, with a fixed seed. Per group of ten levels it
/// prints the wins, the hits a race, the finish time and the lead over the faster rival, the cost of a hit and the
/// rivals' hits; with --each, one line per level as well.
/// </summary>
internal static class DifficultyBench
{
    public static int Run(int seed, bool each)
    {
        var inv = CultureInfo.InvariantCulture;
        using var trial = new CourseTrial(seed);
        foreach (int track in new[] { 1, 0 })
        {
            Console.WriteLine(track == 1 ? "multi-player track (two rivals)" : "single-player track (no rivals)");
            foreach (var name in new[] { "hold", "time" })
            {
                var runs = new List<CourseRun>();
                for (int level = 0; level < 60; level++) runs.Add(trial.Run(track, level, RacerDrivers.Create(name)));
                if (each)
                {
                    foreach (var r in runs)
                        Console.WriteLine(string.Create(inv,
                            $"  {name} level {r.Level + 1,2}: {(r.Won ? "won " : "lost")} time {r.Time,6:F2} hits {r.Hits} cost {Mean(r.HitCosts),5:F2} rivals {string.Join(",", r.Rivals.Select(t => t.ToString("F2", inv)))} rival hits {r.RivalHits} lead {Lead(r) * 100,6:F1} % hit at {string.Join(" ", r.HitPlaces.GroupBy(p => MathF.Round(p)).OrderByDescending(g => g.Count()).Take(3).Select(g => $"{g.Key}x{g.Count()}"))}"));
                }

                Console.WriteLine($"  {(name == "hold" ? "holder (holds through every hazard)" : "timer (lets go in time, goes in the gap)")}");
                Console.WriteLine("    levels | wins | hits/race | time (mean, max) | lead over faster rival (mean, min) | hit cost | rival hits/race");
                for (int g = 0; g < 6; g++)
                {
                    var group = runs.Skip(g * 10).Take(10).ToList();
                    var leads = group.Where(r => r.FasterRival >= 0 && r.Finished).Select(Lead).ToList();
                    string lead = leads.Count == 0 ? "        -" : string.Create(inv, $"{leads.Average() * 100,6:F1} % {leads.Min() * 100,6:F1} %");
                    var costs = group.SelectMany(r => r.HitCosts).ToList();
                    Console.WriteLine(string.Create(inv,
                        $"    {g * 10 + 1,2}-{g * 10 + 10,2}  | {group.Count(r => r.Won),4} | {group.Average(r => r.Hits),9:F1} | {group.Average(r => r.Time),6:F1} s {group.Max(r => r.Time),6:F1} s | {lead,-35} | {(costs.Count == 0 ? 0 : costs.Average()),6:F2} s | {group.Average(r => r.RivalHits / 2.0),5:F1}"));
                }

                var first = runs.Take(3).ToList();
                Console.WriteLine(string.Create(inv, $"    levels 1-3: {(track == 1 ? $"wins {first.Count(r => r.Won)}, " : "")}times {string.Join(", ", first.Select(r => r.Time.ToString("F1", inv)))} s"));
            }
        }

        return 0;
    }

    /// <summary>How far ahead of the faster rival the player's racer got home, as a share of its own time (negative: behind).</summary>
    private static double Lead(CourseRun r) => r.FasterRival < 0 || r.Time < 0 ? double.NaN : (r.FasterRival - r.Time) / r.Time;

    private static double Mean(double[] v) => v.Length == 0 ? 0 : v.Average();
}
