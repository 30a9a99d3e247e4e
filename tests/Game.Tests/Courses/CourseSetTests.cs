/*
 * Checks the shipped courses one by one and as a set. Courses() yields pairs of level and bonus
 * number with -1 for the one not in use, and Course() turns a pair into the course's root object
 * in a started harness. The layout and set tests read that scene directly, while the race tests
 * read results from the RivalRaces fixture, which xunit creates once for the class and hands to
 * the constructor for every test. Hazard counts and fingerprints rest on Components(), which walks
 * a course's whole tree, inactive objects included.
 */
using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Rendering;
using HazardSprint.Game.Race.Relays;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// The shipped course set, level by level: each course has what a race needs, the player's racer gets through it
/// unattended, and with nobody at the controls a computer racer does; and the set as a whole rises in difficulty.
/// The races are the shared ones of <see cref="RivalRaces"/>, raced once for every test that reads them.
/// </summary>
public class CourseSetTests(RivalRaces races) : IClassFixture<RivalRaces>
{
    /// <summary>Every course: (regular level number, -1) or (-1, bonus level number).</summary>
    public static TheoryData<int, int> Courses()
    {
        var data = new TheoryData<int, int>();
        for (int i = 0; i < 60; i++) data.Add(i, -1);
        // The bonus rows follow the loaded content, while the 60 above is fixed and checked
        // against the holder in the first test. With three bonus courses the rows end (-1, 0),
        // (-1, 1), (-1, 2).
        for (int b = 0; b < BonusCount(); b++) data.Add(-1, b);
        return data;
    }

    /// <summary>
    /// Starts a whole game just to read the count, and does so while xunit gathers the theory rows,
    /// before those rows' test bodies run.
    /// </summary>
    private static int BonusCount()
    {
        var game = new GameHarness().Start();
        return game.Controller.LevelsParent!.BonusLevels.Length;
    }

    /// <summary>
    /// The sign of bonus alone decides: (4, -1) gives regular level 4, and (-1, 2) gives the bonus
    /// course at index 2.
    /// </summary>
    private static GameObject Course(GameHarness game, int level, int bonus) => bonus < 0 ? game.Level(level) : game.BonusLevel(bonus);

    [Theory]
    [MemberData(nameof(Courses))]
    public void A_course_holds_its_racers_checkpoints_camera_finish_confetti_spot_and_water(int level, int bonus)
    {
        var game = new GameHarness().Start();
        var holder = game.Controller.LevelsParent!;
        Assert.Equal(60, holder.Levels.Length);
        Assert.True(holder.BonusLevels.Length >= 3);
        var course = Course(game, level, bonus);
        var script = course.GetComponent<LevelScript>()!;
        // A course is switched off after start-up, so everything below is read from an inactive
        // tree.
        Assert.False(course.ActiveSelf);
        Assert.Same(game.Controller, script.GC);
        // A regular level's number must equal its child index under the holder, so reordering the
        // holder's children fails here.
        if (bonus < 0) Assert.Same(course.Transform, holder.Transform.GetChild(level));

        // Three racers on the course's path, two of them under "AI", their speeds held at 0 until the start.
        var path = script.Player!.GetComponent<PathFollower>()!.Path!;
        Assert.True(path.Transform.IsChildOf(course.Transform));
        var ai = course.Transform.Find("AI")!;
        Assert.Same(script.AIParent!.Transform, ai);
        Assert.Same(script.AIP1_PlayerScript!.Transform, ai.GetChild(0));
        Assert.Same(script.AIP2_PlayerScript!.Transform, ai.GetChild(1));
        foreach (var racer in new[] { script.Player.GetComponent<PlayerScript>()!, script.AIP1_PlayerScript, script.AIP2_PlayerScript })
        {
            Assert.Same(script, racer.LevelParentScript);
            Assert.Same(path, racer.PF!.Path);
            Assert.Equal(0f, racer.PF.Speed);
        }

        // The finish lies on the path, the checkpoints rise from the start to before it.
        Assert.InRange(script.TotalLength, bonus < 0 ? 25f : 18f, path.Length - 1f);
        Assert.Equal(0f, script.Checkpoints[0]);
        for (int i = 1; i < script.Checkpoints.Length; i++) Assert.True(script.Checkpoints[i] > script.Checkpoints[i - 1] + 1f, $"checkpoint {i} rises");
        // With a TotalLength of 41.609 the last checkpoint must lie below 39.609.
        Assert.True(script.Checkpoints[^1] < script.TotalLength - 2f);
        if (script.LevelClimb) Assert.InRange(script.ClimbEndPoint - script.ClimbStartPoint, 2f, 10f);

        var end = course.Transform.Find("LevelEnd")!;
        // Race length and path distance differ by StartCut, so the finish is looked up that much
        // earlier on the path. Moving the line or changing TotalLength alone breaks the match.
        Assert.True(Vector3.Distance(path.PointAtDistance(script.TotalLength - LevelScript.StartCut), end.Position) < 0.1f, "the finish line sits where racers finish");
        // Found by position, not by name: the root's third child must have a child of its own, so
        // the order of the root's children matters.
        Assert.NotNull(course.Transform.GetChild(2)!.GetChild(0));
        Assert.NotNull(script.CameraParent!.GetChild(0)!.GetComponent<Camera>());

        // One water surface, tinted from ten colours.
        var water = Assert.Single(Components<WaterColorHelperScript>(course));
        Assert.Equal(10, water.AvailableColors.Length);
        Assert.Equal(10, water.AvailableColors.Distinct().Count());
        Assert.True(water.WaterScript!.Transform.IsChildOf(course.Transform));
        Assert.Same(game.Controller, water.GC);
        foreach (var hammer in Components<HammerScript>(course)) Assert.NotNull(hammer.HS);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void An_autoplayed_race_reaches_the_result_screen_within_five_minutes(int level, int bonus)
    {
        var race = races.For(level, bonus).Auto;
        // These two checks tie the shared result to the course asked for before anything else is
        // read from it.
        Assert.Equal(bonus >= 0, race.Bonus);
        if (bonus < 0) Assert.Equal(level, race.CurrLevel);

        Assert.True(race.ResultsShown, $"the result screen within {CourseRace.Limit} s");
        Assert.Contains("Player", race.Order);
        Assert.True(race.CoinsGathered > 0, "coins lie on the player's path");
        Assert.Empty(race.Errors);
    }

    [Fact]
    public void On_a_car_level_both_computer_racers_still_on_the_course_are_entered_after_the_winner()
    {
        // Level 1 is a car level; its computer racers drive at paces of their own, so they are never level.
        var race = races.For(1, -1).Auto;
        // Guards the premise: if level 1 stopped being a car level, the order below would no
        // longer test what the name says.
        Assert.True(race.UseCars);

        Assert.True(race.ResultsShown);
        // Three entries mean both computer racers were entered too; which of them came second is
        // left open.
        Assert.Equal(3, race.Order.Length);
        Assert.Equal("Player", race.Order[0]);
    }

    [Fact]
    public void The_set_is_sixty_distinct_courses_one_in_five_by_car_and_harder_towards_the_end()
    {
        var game = new GameHarness().Start();
        var holder = game.Controller.LevelsParent!;
        var all = holder.Levels.Concat(holder.BonusLevels).ToArray();

        // No two courses are the same: length, checkpoints, climb and the hazards in their places all count.
        var prints = all.Select(Fingerprint).ToArray();
        Assert.Equal(all.Length, prints.Distinct().Count());

        Assert.True(holder.Levels.Count(IsCarLevel) >= 12, "at least one regular level in five is a car race");
        Assert.Contains(holder.BonusLevels, IsCarLevel);
        Assert.Contains(holder.BonusLevels, b => !IsCarLevel(b));

        double early = holder.Levels.Take(20).Average(Hazards);
        double late = holder.Levels.Skip(40).Average(Hazards);
        // The last twenty levels must average over one hazard more than the first twenty: 3.0
        // early needs more than 4.0 late. The middle twenty are not compared.
        Assert.True(late > early + 1, $"levels 40 to 59 carry {late:F1} hazards on average, levels 0 to 19 {early:F1}");
        Assert.All(holder.Levels.Take(3), l => Assert.InRange(Hazards(l), 0, 2));
        Assert.All(holder.BonusLevels, b => Assert.True(b.GetComponent<LevelScript>()!.TotalLength < holder.Levels.Average(l => l.GetComponent<LevelScript>()!.TotalLength), $"{b.Name} is a short run"));

        // Read from the actions wired to the course's enable event, so the course need not be
        // switched on. A course without the relay, or whose setUseCars action carries false,
        // counts as a foot race.
        static bool IsCarLevel(GameObject course) =>
            course.GetComponent<OnEnableDisableEvents>() is { } relay &&
            relay.OnEnableEvents.Actions.Any(a => a.Operation == "setUseCars" && a.Argument.Bool);

        static int Hazards(GameObject course) =>
            Components<HammerScript>(course).Count + Components<CannonObstacle>(course).Count +
            Components<SimpleRotationBarScript>(course).Count + Components<RotatorScript>(course).Count;

        // Rounding sets how different two courses must be: a length of 41.609 becomes "41.6", and
        // a hammer at 12.3 along the course becomes "HammerScript@12". Smaller differences can
        // vanish, and two courses then count as the same.
        static string Fingerprint(GameObject course)
        {
            var script = course.GetComponent<LevelScript>()!;
            var parts = new List<string> { script.TotalLength.ToString("F1"), string.Join(",", script.Checkpoints.Select(c => c.ToString("F1"))), script.LevelClimb ? script.ClimbStartPoint.ToString("F1") : "-" };
            foreach (var c in Components<Behaviour>(course))
            {
                // Places are taken relative to the course root, so where a course stands in the
                // world does not make it distinct. CareWalkTrigger counts here but not in Hazards.
                if (c is HammerScript or CannonObstacle or SimpleRotationBarScript or RotatorScript or CareWalkTrigger)
                    parts.Add(c.GetType().Name + "@" + course.Transform.InverseTransformPoint(c.Transform.Position).Z.ToString("F0"));
            }
            return string.Join("|", parts);
        }
    }

    /// <summary>
    /// Collects parent before children, in child order, without looking at active state, which the
    /// switched-off courses need.
    /// </summary>
    private static List<T> Components<T>(GameObject root) where T : Component
    {
        var found = new List<T>();
        Collect(root.Transform, found);
        return found;

        static void Collect(Transform t, List<T> found)
        {
            // The type test also accepts subclasses, which is how asking for Behaviour returns
            // hazards of every kind in one pass.
            foreach (var component in t.GameObject.Components)
                if (component is T c) found.Add(c);
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i)!, found);
        }
    }
}
