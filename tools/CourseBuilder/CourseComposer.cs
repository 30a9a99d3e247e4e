using static HazardSprint.CourseBuilder.CourseDesign;

namespace HazardSprint.CourseBuilder;

/// <summary>The shape of a course: how its hazards and features are spaced and grouped along it.</summary>
internal enum CourseShape
{
    /// <summary>Written out by hand (the first three levels and the bonus runs).</summary>
    Taught,
    /// <summary>Hazards and features one after another at an even spacing.</summary>
    Steady,
    /// <summary>A calm start, then every hazard close behind the one before, some of them back to back.</summary>
    Gauntlet,
    /// <summary>Long calm runs past the features, then a hard cluster of hazards before the finish.</summary>
    CalmThenStorm,
    /// <summary>A cluster of hazards straight after the start, then the features with room to breathe.</summary>
    OpeningRush,
    /// <summary>A short course: one feature and a few hazards close together.</summary>
    Sprint,
    /// <summary>A long course: every feature, extra hazards, long and short runs in turn.</summary>
    Marathon,
    /// <summary>Hazards in waves of two or three, a feature and a breather between waves.</summary>
    Waves,
    /// <summary>Ramps and hills with hazards on their decks, bridges over the sea, a hazard right after the beams.</summary>
    Heights,
}

/// <summary>
/// Draws the pieces of one course in a given shape: the hazards (their kinds drawn so no kind comes three times in
/// a row), the features (the climb and beams on foot, gravel and hills by car) and the runs between them. The
/// limits rise with <paramref name="t"/>, the level's place in the set from 0 to 1: runs get shorter, hazards
/// follow each other back to back and stand on bridges and decks only from the middle levels on.
/// </summary>
internal sealed class CourseComposer(Random rng, float t, bool car, int level)
{
    private readonly List<PieceKind> _kinds = level switch
    {
        < 5 => [PieceKind.Hammer, PieceKind.Cannon],
        < 9 => [PieceKind.Hammer, PieceKind.Cannon, PieceKind.Bar],
        _ => [PieceKind.Hammer, PieceKind.Cannon, PieceKind.Bar, PieceKind.Rotator],
    };

    private bool _reverse = rng.Next(0, 2) == 1;
    private float _delay;
    private PieceKind _last1 = PieceKind.Run, _last2 = PieceKind.Run;

    /// <summary>Shortest and longest run between pieces at an even spacing.</summary>
    private float GapMax => 6.5f - 3.5f * t;

    private float GapMin => MathF.Max(2.5f, GapMax - 2f);

    /// <summary>
    /// Whether hazards may follow each other back to back, with no checkpoint between: never, as the computer
    /// racers cannot be timed through two hazards at once; close pairs keep a short run and a checkpoint between.
    /// </summary>
    private bool Twins => false;

    /// <summary>Hazards and features one after another at an even spacing.</summary>
    public List<Piece> Steady(int hazards)
    {
        var middle = Hazards(hazards);
        foreach (var f in Features()) middle.Insert(rng.Next(0, middle.Count + 1), f);
        var pieces = new List<Piece> { Run(4 + rng.Next(0, 3)) };
        foreach (var p in middle) Then(pieces, p, Gap());
        return pieces;
    }

    /// <summary>A calm start past the features, then every hazard close behind the one before.</summary>
    public List<Piece> Gauntlet(int hazards)
    {
        var pieces = new List<Piece> { Run(5 + rng.Next(0, 3)) };
        var features = Features();
        var lead = features.Take(Math.Max(1, features.Count - 1)).ToList();
        foreach (var f in lead) Then(pieces, f, Round(Draw(4.5f, 6.5f)));
        var list = Hazards(hazards);
        bool twinned = false;
        for (int h = 0; h < list.Count; h++)
        {
            // Back to back in pairs at most: three in a row would leave a fallen racer no checkpoint among them.
            bool twin = Twins && h > 0 && rng.NextDouble() < 0.35 + 0.3 * t && !twinned;
            twinned = twin;
            if (twin)
            {
                // Back to back: no run between, the second hazard on a short stretch of its own.
                pieces.RemoveAt(pieces.Count - 1);
                Then(pieces, list[h] with { Stretch = 4.8f }, Tight());
            }
            else Then(pieces, list[h], Tight());
        }

        foreach (var f in features.Skip(lead.Count)) Then(pieces, f, Round(Draw(3f, 5f)));
        return pieces;
    }

    /// <summary>Long calm runs past the features and maybe one lone hazard, then a hard cluster before the finish.</summary>
    public List<Piece> CalmThenStorm(int hazards)
    {
        var pieces = new List<Piece> { Run(6 + rng.Next(0, 3)) };
        var list = Hazards(hazards);
        var calm = Features();
        if (list.Count > 2) calm.Insert(rng.Next(0, calm.Count + 1), list[0]);
        foreach (var p in calm) Then(pieces, p, Calm());
        foreach (var h in list.Skip(list.Count > 2 ? 1 : 0)) Then(pieces, h, Round(Draw(1.4f, 2.6f)));
        pieces[^1] = Run(4f);
        return pieces;
    }

    /// <summary>A cluster of hazards straight after the start, then the features with room to breathe.</summary>
    public List<Piece> OpeningRush(int hazards)
    {
        var pieces = new List<Piece> { Run(3.5f) };
        var list = Hazards(hazards);
        int rush = Math.Max(1, (list.Count * 2 + 2) / 3);
        foreach (var h in list.Take(rush)) Then(pieces, h, Round(Draw(1.6f, 2.8f)));
        pieces[^1] = Run(Calm());
        var rest = Features();
        foreach (var h in list.Skip(rush)) rest.Insert(rng.Next(1, rest.Count + 1), h);
        foreach (var p in rest) Then(pieces, p, Round(Draw(6f, 9f)));
        return pieces;
    }

    /// <summary>A short course: one feature and a few hazards close together.</summary>
    public List<Piece> Sprint(int hazards)
    {
        var pieces = new List<Piece> { Run(3f) };
        var middle = Hazards(hazards);
        var features = Features();
        middle.Insert(rng.Next(0, middle.Count + 1), features[rng.Next(0, features.Count)]);
        foreach (var p in middle) Then(pieces, p, Round(Draw(1.6f, 2.8f)));
        // Short, not over before it starts: the last run reaches the shortest course a race is worth.
        float length = pieces.Sum(Length);
        if (length < ShortestSprint) pieces[^1] = Run(Round(pieces[^1].Size + ShortestSprint - length));
        return pieces;
    }

    /// <summary>A long course: every feature and one more, extra hazards, long and short runs in turn.</summary>
    public List<Piece> Marathon(int hazards)
    {
        var middle = Hazards(hazards);
        var features = Features();
        features.Add(car ? Rough(3 + rng.Next(0, 3)) : Ramp());
        foreach (var f in features) middle.Insert(rng.Next(0, middle.Count + 1), f);
        var pieces = new List<Piece> { Run(5) };
        for (int k = 0; k < middle.Count; k++) Then(pieces, middle[k], k % 2 == 0 ? Round(Draw(4.5f, 6.5f)) : Gap());
        return pieces;
    }

    /// <summary>Length of the shortest sprint.</summary>
    private const float ShortestSprint = 30f;

    /// <summary>Rough length of a piece along the course (the writer lays the exact one).</summary>
    private static float Length(Piece p) => p.Kind switch
    {
        PieceKind.Run or PieceKind.Beams or PieceKind.Rough => p.Size,
        PieceKind.Climb => p.Size / 8f * 9f + p.Size / 8f * 4f + 0.6f,
        PieceKind.Hill => p.Size * 6f + (p.IsSummit ? 6f : 2f),
        _ => p.Stretch > 0f ? p.Stretch : 6f,
    };

    /// <summary>Hazards in waves of two or three, tight within a wave, a feature and a breather between waves.</summary>
    public List<Piece> Waves(int hazards)
    {
        var list = Hazards(hazards);
        var features = Features();
        var pieces = new List<Piece> { Run(4 + rng.Next(0, 2)) };
        int h = 0, f = 0;
        while (h < list.Count)
        {
            int wave = Math.Min(list.Count - h, 2 + rng.Next(0, 2));
            bool twinned = false;
            for (int k = 0; k < wave; k++, h++)
            {
                bool twin = k > 0 && Twins && rng.NextDouble() < 0.3 && !twinned;
                twinned = twin;
                if (twin)
                {
                    pieces.RemoveAt(pieces.Count - 1);
                    Then(pieces, list[h] with { Stretch = 4.8f }, Tight());
                }
                else Then(pieces, list[h], Tight());
            }

            pieces[^1] = Run(Round(Draw(6f, 9f)));
            if (f < features.Count) Then(pieces, features[f++], Round(Draw(5f, 8f)));
        }

        while (f < features.Count) Then(pieces, features[f++], Gap());
        return pieces;
    }

    /// <summary>
    /// Up and over: ramps or hills (one with a hazard on its deck), a stretch of bridge over the sea with a hazard
    /// on it, and on foot a hazard right after the beams.
    /// </summary>
    public List<Piece> Heights(int hazards)
    {
        var list = Hazards(Math.Max(2, hazards));
        var pieces = new List<Piece> { Run(4 + rng.Next(0, 2)) };
        var summit = list[0];
        var bridged = list[1] with { Bridge = true };
        var middle = new List<Piece>(list.Skip(2));

        float height = Round(car ? 0.9f + 0.5f * t : 0.7f + 0.4f * t);
        middle.Insert(rng.Next(0, middle.Count + 1), new Piece(PieceKind.Hill, height, summit.Flip, summit.Delay, summit.Pace, Carries: summit.Kind));
        middle.Insert(rng.Next(0, middle.Count + 1), car ? Hill(Round(0.6f + 0.8f * t)) : Ramp());
        middle.Insert(rng.Next(0, middle.Count + 1), bridged);

        var features = Features();
        foreach (var f in features) middle.Insert(rng.Next(0, middle.Count + 1), f);
        foreach (var p in middle) Then(pieces, p, Gap());

        // A hazard right behind the beams (or the gravel): stop on the planks, not on the track.
        int zone = pieces.FindIndex(p => p.Kind is PieceKind.Beams or PieceKind.Rough);
        if (zone >= 0 && zone + 2 < pieces.Count && pieces[zone + 2].IsHazard && !pieces[zone + 2].Bridge) pieces.RemoveAt(zone + 1);
        return pieces;
    }

    /// <summary>The level's features: the climb (on foot) and careful-walk zones, or gravel and hills by car.</summary>
    private List<Piece> Features()
    {
        var features = new List<Piece>();
        if (car)
        {
            features.Add(Rough(4 + (int)(t * 2) + rng.Next(0, 2)));
            if (level % 3 != 2) features.Add(Hill(Round(0.8f + t * 1.4f)));
        }
        else
        {
            if (level % 4 != 3) features.Add(Climb(5 + (int)(t * 4) + rng.Next(0, 2)));
            features.Add(Beams(4 + (int)(t * 2) + rng.Next(0, 2)));
        }

        return features;
    }

    /// <summary>A gentle ramp up to a short deck and down again, on foot.</summary>
    private Piece Ramp() => Hill(Round(0.5f + 0.4f * t + (float)rng.NextDouble() * 0.2f));

    /// <summary>Hazards in a drawn order, each with its own setting; two bars in a row swing in opposite phases.</summary>
    private List<Piece> Hazards(int count)
    {
        var list = new List<Piece>(count);
        for (int h = 0; h < count; h++)
        {
            PieceKind kind;
            do kind = _kinds[rng.Next(0, _kinds.Count)];
            while (kind == _last1 && kind == _last2);
            (_last2, _last1) = (_last1, kind);
            list.Add(kind switch
            {
                PieceKind.Bar => Bar(_reverse = !_reverse, BarPace(t)),
                PieceKind.Rotator => Rotator(_delay = (_delay + 0.7f + (float)rng.NextDouble()) % 4f, RotatorPace(t)),
                PieceKind.Hammer => Hammer(rng.Next(0, 2) == 1, HammerPace(t)),
                _ => Cannon(rng.Next(0, 2) == 1, CannonPace(t)),
            });
        }

        return list;
    }

    /// <summary>
    /// Appends <paramref name="piece"/> and a run of <paramref name="run"/> after it. Behind a climb or a hill the run
    /// before the next piece is long enough that its checkpoint stays clear of the one at the foot: a unit and a half
    /// before a hazard, three before a climb or a careful-walk zone (whose checkpoints lie before their start).
    /// </summary>
    private static void Then(List<Piece> pieces, Piece piece, float run)
    {
        if (pieces.Count >= 2 && pieces[^1].Kind == PieceKind.Run && pieces[^2].Kind is PieceKind.Climb or PieceKind.Hill)
        {
            float least = piece.IsHazard ? 1.5f : piece.Kind is PieceKind.Climb or PieceKind.Beams or PieceKind.Rough ? 3f : 0f;
            pieces[^1] = Run(MathF.Max(pieces[^1].Size, least));
        }

        pieces.Add(piece);
        pieces.Add(Run(run));
    }

    private float Draw(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    private float Gap() => Round(Draw(GapMin, GapMax));

    private float Tight() => Round(Draw(0.6f, 1.6f - 0.6f * t));

    private float Calm() => Round(Draw(6f, 8.5f));

    private static float Round(float v) => MathF.Round(v, 1);
}
