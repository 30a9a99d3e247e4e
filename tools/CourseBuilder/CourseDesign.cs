namespace HazardSprint.CourseBuilder;

/// <summary>
/// The game's course set: sixty levels that grow longer and busier, and the short coin-rich bonus runs. The first
/// three are written out by hand to teach holding and letting go; the rest are drawn from a fixed seed per level
/// within limits that rise with the level number, so every level is its own course and rebuilding changes nothing.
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
        for (int i = 3; i < LevelCount; i++) list.Add(Drawn(i));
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

    private static CoursePlan Drawn(int i)
    {
        var rng = new Random(7919 * i + 13);
        bool car = IsCarLevel(i);
        float t = i / (LevelCount - 1f);
        int hazards = 1 + (int)MathF.Round(t * 6.4f);
        float gapMax = 7.5f - 4f * t;
        float gapMin = MathF.Max(2.5f, gapMax - 2f);

        var kinds = new List<PieceKind> { PieceKind.Hammer, PieceKind.Cannon };
        if (i >= 5) kinds.Add(PieceKind.Bar);
        if (i >= 9) kinds.Add(PieceKind.Rotator);

        // Features: the climb (on foot), careful-walk zones and, for cars, hills.
        var features = new List<Piece>();
        if (car)
        {
            features.Add(Rough(4 + (int)(t * 5) + rng.Next(0, 2)));
            if (i >= 25) features.Add(Rough(3 + rng.Next(0, 3)));
            if (i % 3 != 2) features.Add(Hill(0.8f + t * 1.4f));
        }
        else
        {
            if (i % 4 != 3) features.Add(Climb(5 + (int)(t * 9) + rng.Next(0, 2)));
            features.Add(Beams(4 + (int)(t * 5) + rng.Next(0, 2)));
            if (i >= 30) features.Add(Beams(3 + rng.Next(0, 3)));
        }

        // Hazards in a drawn order, each with its own setting; two bars in a row swing in opposite phases.
        var hazardList = new List<Piece>(hazards);
        bool reverse = rng.Next(0, 2) == 1;
        float delay = 0f;
        for (int h = 0; h < hazards; h++)
        {
            var kind = kinds[rng.Next(0, kinds.Count)];
            hazardList.Add(kind switch
            {
                PieceKind.Bar => Bar(reverse = !reverse, BarPace(t)),
                PieceKind.Rotator => Rotator(delay = (delay + 0.7f + (float)rng.NextDouble()) % 4f, RotatorPace(t)),
                PieceKind.Hammer => Hammer(rng.Next(0, 2) == 1),
                _ => Cannon(rng.Next(0, 2) == 1),
            });
        }

        // Features go between hazards at drawn places; runs of drawn lengths separate everything.
        var middle = new List<Piece>(hazardList);
        foreach (var f in features) middle.Insert(rng.Next(0, middle.Count + 1), f);
        var pieces = new List<Piece>(middle.Count * 2 + 2) { Run(4 + rng.Next(0, 3)) };
        foreach (var p in middle)
        {
            pieces.Add(p);
            pieces.Add(Run(MathF.Round(gapMin + (float)rng.NextDouble() * (gapMax - gapMin), 1)));
        }

        float height = (car ? 3.6f : 3.3f) + (float)rng.NextDouble() * 0.5f;
        float back = (car ? 4.7f : 4.3f) + (float)rng.NextDouble() * 0.5f;
        return new CoursePlan(i, car, false, pieces, MathF.Round(height, 2), MathF.Round(back, 2));
    }

    private static Piece Run(float length) => new(PieceKind.Run, length);
    private static Piece Climb(int steps) => new(PieceKind.Climb, steps);
    private static Piece Beams(float length) => new(PieceKind.Beams, length);
    private static Piece Rough(float length) => new(PieceKind.Rough, length);
    private static Piece Hill(float height) => new(PieceKind.Hill, height);
    private static Piece Hammer(bool flip) => new(PieceKind.Hammer, Flip: flip);
    private static Piece Cannon(bool flip) => new(PieceKind.Cannon, Flip: flip);
    private static Piece Bar(bool reverse, float pace = 0.6f) => new(PieceKind.Bar, Flip: reverse, Pace: pace);
    private static Piece Rotator(float delay, float pace) => new(PieceKind.Rotator, Delay: MathF.Round(delay, 2), Pace: pace);

    /// <summary>
    /// Swing pace of bars: a bar at full pace leaves a gap between two passes that a computer racer (1.4 units a
    /// second, its car or body 1.7 units long) is too slow to cross, so bars swing slower, a little faster later on.
    /// </summary>
    private static float BarPace(float t) => MathF.Round(0.55f + 0.02f * t, 2);

    /// <summary>Turning pace of rotators: slower than full pace for the same reason, faster later on.</summary>
    private static float RotatorPace(float t) => MathF.Round(0.55f + 0.02f * t, 2);
}
