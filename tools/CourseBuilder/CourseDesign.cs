namespace HazardSprint.CourseBuilder;

/// <summary>
/// The game's course set: sixty levels that grow busier, and the short coin-rich bonus runs. The first three are
/// written out by hand to teach holding and letting go; every later level has a shape of its own (a steady run, a
/// gauntlet, a calm run into a storm, an opening rush, a sprint, a marathon, waves, heights), never the shape of
/// the level before it, and is drawn within that shape from a fixed seed per level within limits that rise with the
/// level number, so neighbouring levels play differently and rebuilding changes nothing.
/// </summary>
internal static class CourseDesign
{
    /// <summary>Number of regular levels.</summary>
    public const int LevelCount = 60;

    /// <summary>The sixty regular levels, in play order.</summary>
    public static IReadOnlyList<CoursePlan> Levels()
    {
        var list = new List<CoursePlan>(LevelCount)
        {
            // Hold to run, climb the stairs, cross the beams slowly, then let go before the one hammer.
            new(0, false, false, [Run(5), Climb(6), Run(4), Beams(5), Run(4), Hammer(false), Run(3)], 3.4f, 4.4f),
            // In the car: one slow cannon on a long straight, then a stretch of gravel.
            new(1, true, false, [Run(7), Cannon(false), Run(5), Rough(5), Run(4)], 3.6f, 4.8f),
            // Two hazards with plenty of room between: stop, wait, go.
            new(2, false, false, [Run(5), Hammer(true), Run(6), Beams(5), Run(5), Cannon(true), Run(4)], 3.4f, 4.5f),
        };
        var shapes = Shapes();
        for (int i = 3; i < LevelCount; i++) list.Add(Drawn(i, shapes[i]));
        return list;
    }

    /// <summary>
    /// The bonus levels: short coin runs, each its own shape and length (so each pays its own total) under its own
    /// sky: a lagoon sprint over beams, a gold rush of gravel and hills by car, a night climb past a swinging bar,
    /// and a long dawn drive over a hill, through a cannon's line of fire and over gravel.
    /// </summary>
    public static IReadOnlyList<CoursePlan> BonusLevels() =>
    [
        new(0, false, true, [Run(6), Beams(3), Run(5), Beams(3), Run(5)], 3.5f, 4.5f),
        new(1, true, true, [Run(8), Rough(4), Run(6), Hill(1.4f), Run(9)], 3.7f, 4.9f),
        new(2, false, true, [Run(7), Climb(8), Run(6), Bar(false), Run(10)], 3.5f, 4.6f),
        new(3, true, true, [Run(9), Hill(1.2f), Run(7), Cannon(false), Run(8), Rough(3), Run(10)], 3.8f, 5.0f),
    ];

    /// <summary>Whether regular level <paramref name="i"/> is a car level: every fifth from level 1, and more later on.</summary>
    public static bool IsCarLevel(int i) => i % 5 == 1 || (i >= 20 && i % 10 == 8);

    /// <summary>
    /// The shape of each drawn level, from level 3 on: drawn from the level's seed among the shapes its place in
    /// the set allows, never the shape of either of the two levels before it.
    /// </summary>
    public static IReadOnlyList<CourseShape> Shapes()
    {
        var shapes = new List<CourseShape>(LevelCount);
        for (int i = 0; i < 3; i++) shapes.Add(CourseShape.Taught);
        for (int i = 3; i < LevelCount; i++)
        {
            var rng = new Random(104729 * i + 7);
            // Never the shape of the last two levels; among the rest, one of those used least so far, so every
            // shape comes round again through the set.
            var allowed = Enum.GetValues<CourseShape>().Where(s => s != CourseShape.Taught && s != shapes[^1] && s != shapes[^2] && Allowed(s, i)).ToList();
            int least = allowed.Min(s => shapes.Count(x => x == s));
            var rarest = allowed.Where(s => shapes.Count(x => x == s) <= least).ToList();
            shapes.Add(rarest[rng.Next(0, rarest.Count)]);
        }

        return shapes;
    }

    private static bool Allowed(CourseShape shape, int i) => shape switch
    {
        CourseShape.Gauntlet => i >= 6,
        CourseShape.Waves => i >= 5,
        CourseShape.Marathon => i >= 8,
        CourseShape.Heights => i >= 4,
        _ => true,
    };

    private static CoursePlan Drawn(int i, CourseShape shape)
    {
        var rng = new Random(7919 * i + 13);
        bool car = IsCarLevel(i);
        float t = i / (LevelCount - 1f);
        var course = new CourseComposer(rng, t, car, i);
        // From level 11, where holding through stops winning, the courses are busier at once.
        int hazards = 3 + (int)MathF.Round(t * 2.6f) + (i >= 10 && i < 20 ? 1 : 0);

        var pieces = shape switch
        {
            CourseShape.Steady => course.Steady(hazards),
            CourseShape.Gauntlet => course.Gauntlet(hazards + 2),
            CourseShape.CalmThenStorm => course.CalmThenStorm(hazards + 1),
            CourseShape.OpeningRush => course.OpeningRush(hazards),
            CourseShape.Sprint => course.Sprint(Math.Max(2, hazards - 1)),
            CourseShape.Marathon => course.Marathon(hazards),
            CourseShape.Waves => course.Waves(hazards),
            _ => course.Heights(hazards),
        };

        // Level 34's steady run ends close behind its last hazard, and a player who never lets go got home there
        // before both rivals: one more hammer before the finish, and a straight home behind it for the rivals' pace.
        if (i == 33)
        {
            pieces.Add(Hammer(rng.Next(0, 2) == 1, HammerPace(t)));
            pieces.Add(Run(6f));
        }

        float height = (car ? 3.6f : 3.3f) + (float)rng.NextDouble() * 0.5f;
        float back = (car ? 4.7f : 4.3f) + (float)rng.NextDouble() * 0.5f;
        return new CoursePlan(i, car, false, pieces, MathF.Round(height, 2), MathF.Round(back, 2)) { Shape = shape };
    }

    internal static Piece Run(float length) => new(PieceKind.Run, length);
    internal static Piece Climb(int steps) => new(PieceKind.Climb, steps);
    internal static Piece Beams(float length) => new(PieceKind.Beams, length);
    internal static Piece Rough(float length) => new(PieceKind.Rough, length);
    internal static Piece Hill(float height) => new(PieceKind.Hill, height);
    internal static Piece Hammer(bool flip, float pace = 1f) => new(PieceKind.Hammer, Flip: flip, Pace: pace);
    internal static Piece Cannon(bool flip, float pace = 1f) => new(PieceKind.Cannon, Flip: flip, Pace: pace);
    internal static Piece Bar(bool reverse, float pace = 0.6f) => new(PieceKind.Bar, Flip: reverse, Pace: pace);
    internal static Piece Rotator(float delay, float pace) => new(PieceKind.Rotator, Delay: MathF.Round(delay, 2), Pace: pace);

    /// <summary>
    /// The hazards' paces over the set. Each is quick enough that a racer who runs into it blind at run speed is hit
    /// more often than not (its lane is blocked, or will be before the racer is through, for over half its beat), and
    /// slow enough that its beat stays more than twice as long as a computer racer takes to cross it: a racer hit
    /// late in its crossing then never comes back at the same moment again and again (see <see cref="HazardBeat"/>),
    /// and the gap a racer at run speed can use is a second or more on the first levels, less on the last.
    /// </summary>
    internal static float HammerPace(float t) => MathF.Round(1f + 0.08f * t, 2);

    /// <summary>Firing pace of cannons (see <see cref="HammerPace"/>).</summary>
    internal static float CannonPace(float t) => MathF.Round(1.05f + 0.12f * t, 2);

    /// <summary>Swing pace of bars (see <see cref="HammerPace"/>).</summary>
    internal static float BarPace(float t) => MathF.Round(0.56f + 0.06f * t, 2);

    /// <summary>Turning pace of rotators (see <see cref="HammerPace"/>).</summary>
    internal static float RotatorPace(float t) => MathF.Round(0.68f + 0.1f * t, 2);
}
