using System.Globalization;
using System.Text.Json;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Race.Relays;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Platform.Events;

namespace HazardSprint.Bench;

/// <summary>
/// Times the computer racers' run-ups: on each course of the multi-player track, hazard by hazard in course
/// order, it races the two rivals (nobody at the player's controls) with each of a set of run-up speeds and keeps,
/// for each rival, the speed that gets it past that hazard soonest (a hazard that no speed gets a rival past within
/// a minute and a half is marked to be eased, at most twice); the table goes to the course builder
/// (tools/CourseBuilder/rival-runups.json), which lays those speeds into the rivals' pace volumes.
/// </summary>
internal static class RivalRunUpBench
{
    private static readonly float[] Speeds = [0.8f, 0.9f, 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f];

    public static int Run(int from, int to, string file)
    {
        var table = File.Exists(file)
            ? JsonSerializer.Deserialize<SortedDictionary<string, float[][]>>(File.ReadAllText(file)) ?? new()
            : new SortedDictionary<string, float[][]>();
        using var trial = new CourseTrial(3);
        for (int level = from - 1; level < to && level < 60; level++)
        {
            trial.Start(1, level);
            var course = Course();
            var hazards = HazardsOf(course);
            var chosen = new[] { new float[hazards.Count], new float[hazards.Count] };
            // Hazards eased before stay eased: the course now has them slower.
            var eased = table.TryGetValue("level" + level + " eased", out var before) ? before[0].Select(v => (int)v).ToList() : [];
            for (int k = 0; k < hazards.Count; k++)
            {
                var best = new[] { (Time: double.MaxValue, Speed: 1.4f), (Time: double.MaxValue, Speed: 1.4f) };
                foreach (float speed in Speeds)
                {
                    for (int r = 0; r < 2; r++) chosen[r][k] = speed;
                    trial.Start(1, level);
                    var passed = RaceTo(trial, Course(), hazards[k], chosen);
                    for (int r = 0; r < 2; r++)
                        if (passed[r] < best[r].Time) best[r] = (passed[r], speed);
                }

                for (int r = 0; r < 2; r++) chosen[r][k] = best[r].Speed;
                // A hazard no run-up gets a rival past within the time is eased: the builder slows it down.
                if ((best[0].Time == double.MaxValue || best[1].Time == double.MaxValue) && eased.Count(e => e == k) < 2) eased.Add(k);
            }

            table["level" + level] = chosen;

            // The run home from the last hazard: the pace that brings the faster rival in a set share behind a
            // well-timed run (a lead that narrows over the set), the slower rival a little slower still.
            double timer = trial.Run(1, level, new TimingDriver()).Time;
            double target = timer * (1 + Lead(level));
            float last = hazards.Count > 0 ? hazards[^1] : 0f;
            (double Miss, float Pace) home = (double.MaxValue, 0f);
            foreach (float pace in HomePaces)
            {
                trial.Start(1, level);
                var times = RaceHome(trial, Course(), last, chosen, [pace, pace - 0.08f]);
                double faster = Math.Min(times[0], times[1]);
                if (Math.Abs(faster - target) < home.Miss) home = (Math.Abs(faster - target), pace);
            }

            table["level" + level + " home"] = [[home.Pace, home.Pace - 0.08f]];
            if (eased.Count > 0) table["level" + level + " eased"] = [[.. eased.Select(k => (float)k)]];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level + 1}: {string.Join(" | ", chosen.Select(c => string.Join(" ", c)))}"));
            File.WriteAllText(file, JsonSerializer.Serialize(table));
        }

        return 0;
    }

    private static readonly float[] HomePaces = [0.8f, 0.9f, 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f];

    /// <summary>The lead a well-timed run should have over the faster rival on level <paramref name="level"/> (from 0): a fifth on the first levels, a twentieth on the last.</summary>
    internal static double Lead(int level) => 0.21 - 0.16 * level / 59.0;

    /// <summary>Races the rivals home with the run-ups and, past the last hazard, the paces given; their finish times from the countdown's end.</summary>
    private static double[] RaceHome(CourseTrial trial, LevelScript level, float last, float[][] speeds, float[] home)
    {
        SetPaces(level, speeds, last, home);
        var rivals = new[] { level.AIP1_PlayerScript!, level.AIP2_PlayerScript! };
        var runtime = trial.Runtime;
        var clock = new RaceClock();
        clock.Reset(level);
        for (int f = 0; f < 200 * 60 && !(rivals[0].RaceFinished && rivals[1].RaceFinished); f++)
        {
            runtime.RunFrame(1f / 60f);
            clock.Observe(runtime.Time.Time);
        }

        return [rivals[0].RaceFinished ? clock.FinishTime(rivals[0]) : 999, rivals[1].RaceFinished ? clock.FinishTime(rivals[1]) : 999];
    }

    /// <summary>Hands the rivals' pace volumes the run-up speeds and, past <paramref name="last"/>, the paces home.</summary>
    private static void SetPaces(LevelScript level, float[][] speeds, float last, float[]? home)
    {
        var pace = level.Transform.Find("RivalPace")!;
        for (int i = 0; i < pace.ChildCount; i++)
        {
            var marker = pace.GetChild(i)!;
            var name = marker.GameObject.Name;
            for (int r = 0; r < 2; r++)
            {
                var action = marker.GameObject.GetComponent<TriggerEnterExit>()!.OnTriggerEnterEvents.Actions[0];
                string prefix = $"Rival{r + 1}RunUp";
                if (name.StartsWith(prefix, StringComparison.Ordinal))
                {
                    int k = int.Parse(name.AsSpan(prefix.Length), CultureInfo.InvariantCulture);
                    if (k >= speeds[r].Length || speeds[r][k] <= 0f) continue;
                    action.Argument = EventArgument.Of(speeds[r][k]);
                    action.Bind();
                }
                else if (home is not null && name.StartsWith($"Rival{r + 1}Pace", StringComparison.Ordinal)
                    && level.Transform.InverseTransformPoint(marker.Position).Z > last + 3f && action.Argument.Float is not (0.6f or 0.7f))
                {
                    action.Argument = EventArgument.Of(home[r]);
                    action.Bind();
                }
            }
        }
    }

    private static LevelScript Course() => GameController.instance!.Player!.GetComponent<PlayerScript>()!.LevelParentScript!;

    /// <summary>The level's own z of each hazard of the course, in course order.</summary>
    private static List<float> HazardsOf(LevelScript level)
    {
        var list = new List<float>();
        var course = level.Transform.Find("Course")!;
        for (int i = 0; i < course.ChildCount; i++)
        {
            var root = course.GetChild(i)!;
            var colliders = new List<HazardSprint.Platform.Physics.Collider>();
            root.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
            if (colliders.Any(c => c.GameObject.Tag == "Hazard")) list.Add(level.Transform.InverseTransformPoint(root.Position).Z);
        }

        list.Sort();
        return list;
    }

    /// <summary>Races the rivals with the given run-up speeds until both are past the hazard at <paramref name="z"/>; the game time each took (MaxValue: not within a minute and a half).</summary>
    private static double[] RaceTo(CourseTrial trial, LevelScript level, float z, float[][] speeds)
    {
        SetPaces(level, speeds, 0f, null);
        var rivals = new[] { level.AIP1_PlayerScript!, level.AIP2_PlayerScript! };
        var passed = new[] { double.MaxValue, double.MaxValue };
        var runtime = trial.Runtime;
        double start = runtime.Time.Time;
        for (int f = 0; f < 90 * 60 && (passed[0] == double.MaxValue || passed[1] == double.MaxValue); f++)
        {
            runtime.RunFrame(1f / 60f);
            for (int r = 0; r < 2; r++)
            {
                if (passed[r] != double.MaxValue) continue;
                float at = level.Transform.InverseTransformPoint(rivals[r].Transform.Position).Z;
                if (at > z + 1.3f && rivals[r].CanGetHit) passed[r] = runtime.Time.Time - start;
            }
        }

        return passed;
    }
}
