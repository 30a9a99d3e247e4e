using System.Globalization;
using System.Text.Json;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Platform.Animation;

namespace HazardSprint.Bench;

/// <summary>
/// Sets the hazards' beats against a player who never lets go: on each course from level 4 on, hazard by hazard in
/// course order, it races the holder (<see cref="HoldingDriver"/>) with the hazard started at each of
/// <see cref="Steps"/> moments of its beat, on both tracks and from starts a little early and late (<see cref="Starts"/>:
/// the single-player track starts without a lobby, and a race from the menu, a reload or the result card meets the
/// hazards a few frames apart), and keeps the moment that holds it up longest at the least of those starts, so a
/// racer who runs through blind meets each hazard as it strikes (and, the checkpoints being what they are, still
/// gets past it within a few falls). The first three levels teach holding and are left as they are; a rotator keeps the delay it was
/// given. The moments go to the course builder in tools/CourseBuilder/rival-runups.json ("levelN phases"); run the
/// rivals' run-ups (rival-runups) after it, as they meet the hazards at those moments too.
/// </summary>
internal static class HolderPhaseBench
{
    /// <summary>The moments of the beat tried, evenly spread.</summary>
    private const int Steps = 8;

    /// <summary>The starts each moment is tried from: the track, and how far the hazards are moved on in their beat (seconds).</summary>
    private static readonly (int Track, float Shift)[] Starts = [(0, 0f), (1, -0.15f), (1, 0.15f)];

    /// <summary>How long the holder may take to get past one hazard before that moment counts as catching it for ever.</summary>
    private const double HeldUp = 40;

    public static int Run(int from, int to, string file)
    {
        var table = File.Exists(file)
            ? JsonSerializer.Deserialize<SortedDictionary<string, float[][]>>(File.ReadAllText(file)) ?? new()
            : new SortedDictionary<string, float[][]>();
        using var trial = new CourseTrial(3);
        for (int level = Math.Max(3, from - 1); level < to && level < 60; level++)
        {
            trial.Start(1, level);
            var hazards = Hazards(Course());
            var phases = hazards.Select(h => h.Built).ToArray();
            var passed = new double[hazards.Count];
            for (int k = 0; k < hazards.Count; k++)
            {
                if (hazards[k].Rotator) continue;
                (double Time, float Phase) best = (-1, phases[k]);
                double quickest = double.MaxValue;
                var times = new double[Steps];
                for (int s = 0; s < Steps; s++)
                {
                    phases[k] = s / (float)Steps;
                    times[s] = Least(trial, level, hazards[k].Z + 1.3f, phases);
                    if (times[s] >= 0) quickest = Math.Min(quickest, times[s]);
                }

                // A moment that holds the holder up for longer than a few falls is one that would catch it for ever.
                for (int s = 0; s < Steps; s++)
                    if (times[s] >= 0 && times[s] <= quickest + HeldUp && times[s] > best.Time) best = (times[s], s / (float)Steps);

                phases[k] = best.Phase;
                passed[k] = best.Time;
            }

            table["level" + level + " phases"] = [phases];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level + 1}: phases {string.Join(" ", phases)}; the holder past each at {string.Join(" ", passed.Select(t => t.ToString("F1", CultureInfo.InvariantCulture)))} s"));
            File.WriteAllText(file, JsonSerializer.Serialize(table));
        }

        return 0;
    }

    /// <summary>The holder's time past <paramref name="z"/> at the least of <see cref="Starts"/> (-1: not past from one of them).</summary>
    private static double Least(CourseTrial trial, int level, float z, float[] phases)
    {
        double least = double.MaxValue;
        foreach (var (track, shift) in Starts)
        {
            double at = trial.RunPast(track, level, new HoldingDriver(), z, 150, course =>
            {
                SetPhases(course, phases);
                if (shift != 0f) trial.ShiftHazards(shift);
            });
            if (at < 0) return -1;
            least = Math.Min(least, at);
        }

        return least;
    }

    private static LevelScript Course() => GameController.instance!.Player!.GetComponent<PlayerScript>()!.LevelParentScript!;

    /// <summary>A hazard of the course as the bench tries it: its place, its animator, whether it is a rotator, and the moment of its beat it was built to start at.</summary>
    private sealed record Hazard(float Z, Animator? Animator, bool Rotator, float Built);

    /// <summary>The hazards of the course, in course order.</summary>
    private static List<Hazard> Hazards(LevelScript level)
    {
        var list = new List<Hazard>();
        var course = level.Transform.Find("Course")!;
        for (int i = 0; i < course.ChildCount; i++)
        {
            var root = course.GetChild(i)!.GameObject;
            var colliders = new List<HazardSprint.Platform.Physics.Collider>();
            root.GetComponentsInChildren(colliders, includeInactive: true);
            if (!colliders.Any(c => c.GameObject.Tag == "Hazard")) continue;
            list.Add(new(level.Transform.InverseTransformPoint(root.Transform.Position).Z, root.GetComponent<Animator>(), root.GetComponent<RotatorScript>() is not null, root.GetComponent<HazardPhase>()?.Phase ?? 0f));
        }

        list.Sort((a, b) => a.Z.CompareTo(b.Z));
        return list;
    }

    /// <summary>Moves each hazard of the level just started to the moment of its beat in <paramref name="phases"/>, against the one it was built with.</summary>
    private static void SetPhases(LevelScript level, float[] phases)
    {
        var hazards = Hazards(level);
        for (int k = 0; k < hazards.Count && k < phases.Length; k++)
        {
            var (animator, built) = (hazards[k].Animator, hazards[k].Built);
            if (hazards[k].Rotator || animator is null || !animator.IsActiveAndEnabled || animator.CurrentStateName.Length == 0) continue;
            float length = animator.States.Find(s => s.Name == animator.CurrentStateName)!.Clip.Length;
            if (length <= 0f) continue;
            float at = animator.StateTime / length + phases[k] - built;
            animator.Play(animator.CurrentStateName, at - MathF.Floor(at));
        }
    }
}
