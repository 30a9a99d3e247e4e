using System.Globalization;
using System.Text.Json;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Race.Relays;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Platform.Core;

namespace HazardSprint.Bench;

/// <summary>
/// Times the computer racers' run-ups: on each course of the multi-player track, hazard by hazard in course
/// order, it races the two rivals (nobody at the player's controls) with each of a set of run-up speeds, each with the
/// race started a little early, on time and a little late against the hazards (<see cref="Offsets"/>: a race started
/// from the menu, a reload or the result card meets them a few frames apart), and keeps, for each rival, the speed
/// that gets it past that hazard soonest at the worst of those starts, so it arrives in the gap with room either
/// side. A hazard that no speed gets a rival past within two and a half minutes at every start is marked to be eased,
/// at most twice. The table goes to the course builder (tools/CourseBuilder/rival-runups.json), which lays those
/// speeds into the rivals' pace volumes.
/// </summary>
internal static class RivalRunUpBench
{
    private static readonly float[] Speeds = [0.8f, 0.9f, 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f, 1.75f];

    /// <summary>How much earlier or later than on time a race may start against the hazards, in seconds.</summary>
    internal static readonly float[] Offsets = [-0.2f, 0f, 0.2f];

    public static int Run(int from, int to, string file, bool homeOnly = false)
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
            for (int k = 0; k < hazards.Count && !homeOnly; k++)
            {
                var best = new[] { (Time: double.MaxValue, Speed: 1.4f), (Time: double.MaxValue, Speed: 1.4f) };
                foreach (float speed in Speeds)
                {
                    for (int r = 0; r < 2; r++) chosen[r][k] = speed;
                    // The worst of the starts, with a little of their mean to prefer a speed that is on time at all of them.
                    var worst = new[] { 0.0, 0.0 };
                    foreach (float offset in Offsets)
                    {
                        trial.Start(1, level);
                        trial.ShiftHazards(offset);
                        var passed = RaceTo(trial, Course(), hazards[k], chosen);
                        for (int r = 0; r < 2; r++) worst[r] = passed[r] == double.MaxValue || worst[r] == double.MaxValue ? double.MaxValue : Math.Max(worst[r], passed[r]) + passed[r] * 0.01;
                    }

                    for (int r = 0; r < 2; r++)
                        if (worst[r] < best[r].Time) best[r] = (worst[r], speed);
                }

                for (int r = 0; r < 2; r++) chosen[r][k] = best[r].Speed;
                // A hazard no run-up gets a rival past within the time is eased: the builder slows it down.
                if ((best[0].Time == double.MaxValue || best[1].Time == double.MaxValue) && eased.Count(e => e == k) < 2) eased.Add(k);
            }

            // Run-ups timed before are those the course was built with (none handed over here).
            if (!homeOnly) table["level" + level] = chosen;

            // The run home from the last hazard: the pace that brings the faster rival in a set share behind a
            // well-timed run (a lead that narrows over the set), the other rival slower by a margin that widens over the set.
            double timer = trial.Run(1, level, new TimingDriver()).Time;
            double target = timer * (1 + Lead(level));
            // From the fourth level on a player who never lets go loses: where it would still get home before a
            // rival at that share, the faster rival comes home just before it, yet well behind a well-timed run.
            double holder = level >= 3 ? trial.Run(1, level, new HoldingDriver()).Time : -1;
            double beforeHolder = holder > 0 && holder * BeforeHolder < target ? Math.Max(timer * (1 + LeastLead), holder * BeforeHolder) : double.MaxValue;
            target = Math.Min(target, beforeHolder);
            float last = hazards.Count > 0 ? hazards[^1] : 0f;
            // Both rivals run home at each pace; the one that gets home first keeps it, the other runs home slower.
            (double Miss, float Pace, int Faster) home = (double.MaxValue, 0f, 0);
            foreach (float pace in HomePaces)
            {
                trial.Start(1, level);
                var times = RaceHome(trial, Course(), last, chosen, [pace, pace]);
                int first = times[1] < times[0] ? 1 : 0;
                double faster = times[first];
                double miss = Math.Abs(faster - target) + (faster > beforeHolder ? 100 : 0);
                if (miss < home.Miss) home = (miss, pace, first);
            }

            float slower = Slower(home.Pace, level);
            table["level" + level + " home"] = [home.Faster == 0 ? [home.Pace, slower] : [slower, home.Pace]];
            if (eased.Count > 0) table["level" + level + " eased"] = [[.. eased.Select(k => (float)k)]];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level + 1}: {string.Join(" | ", chosen.Select(c => string.Join(" ", c)))}; home {home.Pace}; well-timed run {timer:F1} s, holder {holder:F1} s"));
            File.WriteAllText(file, JsonSerializer.Serialize(table));
        }

        return 0;
    }

    /// <summary>How much slower the second rival runs home than the first on level <paramref name="level"/> (from 0): the two drift apart over the set.</summary>
    internal static float Apart(int level) => MathF.Round(0.05f + 0.3f * level / 59f + 0.6f * MathF.Pow(level / 59f, 3), 2);

    /// <summary>The second rival's pace home against the first's <paramref name="pace"/> on level <paramref name="level"/>.</summary>
    private static float Slower(float pace, int level) => MathF.Max(0.5f, MathF.Round(pace - Apart(level), 2));

    /// <summary>How far before a player who never lets go the faster rival gets home where it has to, as a share of the holder's time.</summary>
    private const double BeforeHolder = 0.98;

    /// <summary>The least lead a well-timed run keeps over the faster rival.</summary>
    private const double LeastLead = 0.03;

    private static readonly float[] HomePaces = [0.8f, 0.9f, 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f, 1.75f];

    /// <summary>The lead a well-timed run should have over the faster rival on level <paramref name="level"/> (from 0): a fifth on the first levels, a twenty-fifth on the last.</summary>
    internal static double Lead(int level) => 0.2 - 0.16 * level / 59.0;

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

    /// <summary>Races the rivals with the given run-up speeds until both are past the hazard at <paramref name="z"/>; the game time each took (MaxValue: not within two and a half minutes).</summary>
    private static double[] RaceTo(CourseTrial trial, LevelScript level, float z, float[][] speeds)
    {
        SetPaces(level, speeds, 0f, null);
        var rivals = new[] { level.AIP1_PlayerScript!, level.AIP2_PlayerScript! };
        var passed = new[] { double.MaxValue, double.MaxValue };
        var runtime = trial.Runtime;
        double start = runtime.Time.Time;
        for (int f = 0; f < 150 * 60 && (passed[0] == double.MaxValue || passed[1] == double.MaxValue); f++)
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
