using HazardSprint.Game.Race;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Game.Tests.Race;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;
using HazardSprint.Game.Race.Relays;
using HazardSprint.Game.Course;
using HazardSprint.Game.Tests.Harness;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// What one course's races showed: the rivals alone, then the unattended player against them (on a bonus course
/// too), raced on to the result screen.
/// </summary>
internal sealed record CourseRaces(
    int Level, int Bonus, double Rival1, double Rival2, float[] Speeds1, float[] Speeds2,
    string[] LaneFaults, double Autoplayed, bool AutoplayedWon, AutoplayedRace Auto)
{
    /// <summary>Finish time of the faster computer racer.</summary>
    public double FasterRival => Math.Min(Rival1, Rival2);

    /// <summary>How far apart the two computer racers finish, in seconds.</summary>
    public double RivalGap => Math.Abs(Rival1 - Rival2);
}

/// <summary>The unattended player's race as the game saw it: the level it ran, whether the result screen came, and what it showed.</summary>
internal sealed record AutoplayedRace(
    bool Bonus, int CurrLevel, bool UseCars, bool ResultsShown, string[] Order, int CoinsGathered, string[] Errors);

/// <summary>
/// Races every course of the shipped set, once for all the tests that read the results: with nobody at the controls
/// (until both computer racers are home), then with the unattended player of --autoplay, who runs into every hazard
/// it meets, on to the result screen. Each race is timed from the countdown's end.
/// The races are many and independent, so they run side by side, each worker in a load context of its own: the
/// game's class-wide fields are per loaded copy of the game, so the workers' races cannot meet. The same seed and
/// the same start make each race what it would be alone.
/// </summary>
public sealed class RivalRaces
{
    private static readonly object Gate = new();
    private static Dictionary<(int, int), CourseRaces>? _all;
    private static Dictionary<(int, int), HashSet<float>[]>? _paces;

    internal CourseRaces For(int level, int bonus)
    {
        var all = All();
        return all.TryGetValue((level, bonus), out var result)
            ? result
            : throw new ArgumentOutOfRangeException(nameof(level), $"no course ({level}, {bonus})");
    }

    /// <summary>
    /// The speeds each course's pace volumes hand its two computer racers, read from one load of the shipped scene
    /// for every course (the scene is only read).
    /// </summary>
    internal HashSet<float>[] PacesOf(int level, int bonus)
    {
        lock (Gate)
        {
            if (_paces is null)
            {
                var game = new GameHarness().Start();
                var holder = game.Controller.LevelsParent!;
                _paces = new Dictionary<(int, int), HashSet<float>[]>();
                for (int i = 0; i < holder.Levels.Length; i++) _paces[(i, -1)] = Paces(holder.Levels[i]);
                for (int b = 0; b < holder.BonusLevels.Length; b++) _paces[(-1, b)] = Paces(holder.BonusLevels[b]);
            }

            return _paces[(level, bonus)];
        }

        static HashSet<float>[] Paces(GameObject course)
        {
            var script = course.GetComponent<LevelScript>()!;
            return [PaceSpeeds(script, 0), PaceSpeeds(script, 1)];
        }
    }

    /// <summary>Every course's races, raced on first use (shared by every test class that reads them).</summary>
    private static Dictionary<(int, int), CourseRaces> All()
    {
        lock (Gate)
        {
            return _all ??= RaceEveryCourse();
        }
    }

    private static Dictionary<(int, int), CourseRaces> RaceEveryCourse()
    {
        var courses = new System.Collections.Concurrent.ConcurrentQueue<(int Level, int Bonus)>(
            CourseSetTests.Courses().Select(row => ((int)row[0], (int)row[1])));
        var results = new System.Collections.Concurrent.ConcurrentDictionary<(int, int), CourseRaces>();
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        int workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        var threads = Enumerable.Range(0, workers).Select(i => new Thread(() =>
        {
            var context = new IsolatedGame("course races " + i);
            try
            {
                var race = context.Entry<RivalRaces>(nameof(RaceAsJson));
                while (courses.TryDequeue(out var course))
                {
                    try
                    {
                        var json = (string)race.Invoke(null, [course.Level, course.Bonus])!;
                        results[course] = System.Text.Json.JsonSerializer.Deserialize<CourseRaces>(json)!;
                    }
                    catch (System.Reflection.TargetInvocationException e)
                    {
                        failures.Enqueue($"course ({course.Level}, {course.Bonus}): {e.InnerException}");
                    }
                }
            }
            finally
            {
                context.Unload();
            }
        }) { IsBackground = true, Name = "course races " + i }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (!failures.IsEmpty) throw new InvalidOperationException("Courses could not be raced:\n" + string.Join("\n", failures));
        return new Dictionary<(int, int), CourseRaces>(results);
    }

    /// <summary>Races one course in the calling copy of the game and returns what it showed as JSON (the worker's entry).</summary>
    internal static string RaceAsJson(int level, int bonus) => System.Text.Json.JsonSerializer.Serialize(Race(level, bonus));

    private static CourseRaces Race(int level, int bonus)
    {
        // Nobody at the controls: both computer racers must get home on their own. A bonus course is the player's
        // own coin run, with no computer racers to time.
        var (t1, t2, speeds, faults) = bonus < 0 ? RaceAlone(level) : (-1, -1, new[] { new HashSet<float>(), new HashSet<float>() }, new List<string>());

        // The unattended player, on to the result screen.
        var auto = CourseRace.Start(level, bonus, autoplay: true);
        var controller = auto.Controller;
        bool bonusRace = controller.BonusLevel, cars = controller.UseCars;
        int currLevel = HazardSprint.Game.Flow.GameController.CurrLevel;
        RunUntil(auto, () => auto.ResultsShown);
        double autoplayed = auto.Player.RaceFinished ? auto.Autoplay!.Clock.FinishTime(auto.Player) : -1;
        bool won = auto.Order.Count > 0 && auto.Order[0] == "Player";
        var seen = new AutoplayedRace(bonusRace, currLevel, cars, auto.ResultsShown, [.. auto.Order], CoinScript.TotalCoinsGathered, [.. auto.Game.Errors]);

        return new CourseRaces(level, bonus, t1, t2, [.. speeds[0]], [.. speeds[1]], [.. faults], autoplayed, won, seen);
    }

    private static (double, double, HashSet<float>[], List<string>) RaceAlone(int level)
    {
        var alone = CourseRace.Start(level, -1, autoplay: false);
        var clock = new RaceClock();
        clock.Reset(alone.Level);
        var speeds = new[] { new HashSet<float>(), new HashSet<float>() };
        var faults = new List<string>();
        bool lanesChecked = false;
        RunUntil(alone, () =>
        {
            clock.Observe(alone.Game.Runtime.Time.Time);
            speeds[0].Add(alone.Ai1.PF!.Speed);
            speeds[1].Add(alone.Ai2.PF!.Speed);
            if (!lanesChecked && alone.Level.AIScriptP1!.Started && alone.Ai1.PF.DistanceTravelled > 0.2f)
            {
                lanesChecked = true;
                faults.AddRange(LaneFaults(alone.Level));
            }
            return alone.Ai1.RaceFinished && alone.Ai2.RaceFinished;
        });
        return (clock.FinishTime(alone.Ai1), clock.FinishTime(alone.Ai2), speeds, faults);
    }

    private static void RunUntil(RaceDriver race, Func<bool> done)
    {
        int frames = (int)(CourseRace.Limit * 60);
        for (int i = 0; i < frames && !done(); i++) race.Frame();
    }

    /// <summary>
    /// Every pace volume must sit in the lane of the racer it paces: across its target's hit box and clear of the
    /// other computer racer's, or one racer would take the other's pace.
    /// </summary>
    private static IEnumerable<string> LaneFaults(LevelScript level)
    {
        var lt = level.Transform;
        float Lane(PlayerScript racer)
        {
            var box = racer.GameObject.GetComponent<BoxCollider>()!;
            return lt.InverseTransformPoint(box.Transform.TransformPoint(box.Center)).X;
        }

        var racers = new[] { level.AIP1_PlayerScript!, level.AIP2_PlayerScript! };
        var lanes = new[] { Lane(racers[0]), Lane(racers[1]) };
        var drivers = new[] { level.AIScriptP1!, level.AIScriptP2! };
        foreach (var marker in PaceMarkers(level))
        {
            var volume = marker.GameObject.GetComponent<BoxCollider>()!;
            float x = lt.InverseTransformPoint(marker.Transform.Position).X, half = volume.Size.X / 2f;
            var target = marker.OnTriggerEnterEvents.Actions[0].Target;
            int r = Array.FindIndex(drivers, d => d.GameObject == target);
            if (r < 0) { yield return $"{marker.GameObject.Name} paces no computer racer"; continue; }
            const float boxHalfWidth = 0.35f;
            if (MathF.Abs(lanes[r] - x) > half - boxHalfWidth) yield return $"{marker.GameObject.Name} misses its racer (lane {lanes[r]:F2}, volume at {x:F2})";
            if (MathF.Abs(lanes[1 - r] - x) < half + boxHalfWidth) yield return $"{marker.GameObject.Name} also catches the other racer";
        }
    }

    /// <summary>The course's pace volumes: the relays that hand a computer racer its speed.</summary>
    internal static List<TriggerEnterExit> PaceMarkers(LevelScript level)
    {
        var all = new List<TriggerEnterExit>();
        level.GameObject.GetComponentsInChildren(all, includeInactive: true);
        all.RemoveAll(t => t.OnTriggerEnterEvents.Actions.Count == 0 || t.OnTriggerEnterEvents.Actions[0].Operation != "setSpeed");
        return all;
    }

    /// <summary>The speeds the pace volumes of <paramref name="level"/> hand computer racer <paramref name="racer"/> (0 or 1).</summary>
    internal static HashSet<float> PaceSpeeds(LevelScript level, int racer)
    {
        var driver = (racer == 0 ? level.AIScriptP1 : level.AIScriptP2)!.GameObject;
        var speeds = new HashSet<float>();
        foreach (var m in PaceMarkers(level))
        {
            var action = m.OnTriggerEnterEvents.Actions[0];
            if (action.Target == driver) speeds.Add(action.Argument.Float);
        }

        return speeds;
    }
}
