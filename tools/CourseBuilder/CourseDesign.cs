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
        int hazards = 1 + (int)MathF.Round(t * 6.4f);

        var pieces = shape switch
        {
            CourseShape.Steady => course.Steady(hazards),
            CourseShape.Gauntlet => course.Gauntlet(hazards + 1),
            CourseShape.CalmThenStorm => course.CalmThenStorm(hazards),
            CourseShape.OpeningRush => course.OpeningRush(hazards),
            CourseShape.Sprint => course.Sprint(Math.Max(2, hazards - 1)),
            CourseShape.Marathon => course.Marathon(hazards + 1),
            CourseShape.Waves => course.Waves(hazards + 1),
            _ => course.Heights(hazards),
        };

        float height = (car ? 3.6f : 3.3f) + (float)rng.NextDouble() * 0.5f;
        float back = (car ? 4.7f : 4.3f) + (float)rng.NextDouble() * 0.5f;
        return new CoursePlan(i, car, false, pieces, MathF.Round(height, 2), MathF.Round(back, 2)) { Shape = shape };
    }

    internal static Piece Run(float length) => new(PieceKind.Run, length);
    internal static Piece Climb(int steps) => new(PieceKind.Climb, steps);
    internal static Piece Beams(float length) => new(PieceKind.Beams, length);
    internal static Piece Rough(float length) => new(PieceKind.Rough, length);
    internal static Piece Hill(float height) => new(PieceKind.Hill, height);
    internal static Piece Hammer(bool flip) => new(PieceKind.Hammer, Flip: flip);
    internal static Piece Cannon(bool flip) => new(PieceKind.Cannon, Flip: flip);
    internal static Piece Bar(bool reverse, float pace = 0.6f) => new(PieceKind.Bar, Flip: reverse, Pace: pace);
    internal static Piece Rotator(float delay, float pace) => new(PieceKind.Rotator, Delay: MathF.Round(delay, 2), Pace: pace);

    /// <summary>
    /// Swing pace of bars: a bar at full pace leaves a gap between two passes that a computer racer (1.4 units a
    /// second, its car or body 1.7 units long) is too slow to cross, so bars swing slower, a little faster later on.
    /// </summary>
    internal static float BarPace(float t) => MathF.Round(0.55f + 0.02f * t, 2);

    /// <summary>Turning pace of rotators: slower than full pace for the same reason, faster later on.</summary>
    internal static float RotatorPace(float t) => MathF.Round(0.55f + 0.02f * t, 2);
}
