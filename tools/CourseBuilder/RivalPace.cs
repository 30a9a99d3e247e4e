namespace HazardSprint.CourseBuilder;

/// <summary>How a computer racer spends its pace over a course.</summary>
internal enum PaceStyle
{
    /// <summary>The same pace all the way.</summary>
    Steady,
    /// <summary>Holds back over the first half and surges over the rest.</summary>
    LateSurge,
    /// <summary>Quick on open track, easing off before every hazard.</summary>
    CarefulAtHazards,
    /// <summary>Goes out fast and fades towards the finish.</summary>
    FastStart,
}

/// <summary>What a stretch that starts at a pace point leads into.</summary>
internal enum StretchKind
{
    /// <summary>Open track (also after a climb, a careful-walk zone or a hill).</summary>
    Open,
    /// <summary>The last open track before a hazard's checkpoint.</summary>
    BeforeHazard,
    /// <summary>From a hazard's checkpoint to the edge of its reach.</summary>
    HazardRunUp,
    /// <summary>Through the hazard itself.</summary>
    HazardCrossing,
}

/// <summary>
/// The pace of the two computer racers of one course: each has a base pace and a style, both drawn from the
/// course's own seed. Over the sixty levels the field gets quicker and the two racers drift further apart, so the
/// first courses are easy to win and the last ones are close; every pace stays below the player's run speed, so a
/// player who gets past the hazards cleanly always wins.
/// </summary>
internal sealed class RivalPace
{
    /// <summary>Run speed of the player's racer: no computer racer reaches it.</summary>
    private const float PlayerRunSpeed = 1.8f;

    /// <summary>
    /// The computer racers' standard run speed. Every racer takes a hazard's run-up at it: a racer put back at the
    /// checkpoint runs the same run-up again, and the checkpoints lie where that run-up at this speed meets the
    /// hazard at a new moment of its swing every time, so no racer is caught in the same swing for ever.
    /// </summary>
    private const float HazardRunUpSpeed = 1.4f;

    private const float Slowest = 0.75f;
    private const float Fastest = 1.62f;

    private readonly float[] _base = new float[2];
    private readonly PaceStyle[] _style = new PaceStyle[2];
    private readonly float _swing;

    private readonly float[][] _runUps;
    private readonly float[] _home;

    /// <summary>
    /// The pace racer <paramref name="racer"/> runs home at past the last hazard, timed in the game so the faster
    /// rival finishes a set share behind a well-timed run (see <see cref="RivalRunUps"/>); 0 where none was timed.
    /// </summary>
    public float Home(int racer) => racer < _home.Length ? _home[racer] : 0f;

    /// <summary>The pace of the racers on the course <paramref name="plan"/>, which has <paramref name="hazards"/> hazards.</summary>
    public RivalPace(CoursePlan plan, int hazards = 0)
    {
        _runUps = RivalRunUps.For(plan.Id, hazards);
        _home = RivalRunUps.Home(plan.Id);
        var rng = new Random(plan.Bonus ? 9001 + 17 * plan.Number : 4271 * plan.Number + 5);
        // Bonus runs sit with the early levels: they are for coins, not for a close race.
        float t = plan.Bonus ? 0.15f : plan.Number / (CourseDesign.LevelCount - 1f);
        // The first courses are the easiest to win: the field starts slow and closes in over the first half.
        float mean = 1.2f + 0.3f * t - 0.06f * (1f - t) * (1f - t);
        float apart = 0.03f + 0.13f * t;
        _swing = 0.06f + 0.14f * t;

        int faster = rng.Next(0, 2);
        _base[faster] = mean + apart;
        // The slower racer drops further back on the late courses, where hazards follow each other closely and much
        // of a race is run at the standard run-up speed, which both racers share.
        _base[1 - faster] = mean - apart - 0.18f * t * t * t;

        var styles = Enum.GetValues<PaceStyle>();
        _style[0] = styles[rng.Next(0, styles.Length)];
        do _style[1] = styles[rng.Next(0, styles.Length)];
        while (_style[1] == _style[0]);
    }

    /// <summary>Speed of a racer through a hazard, once its run-up has brought it to the edge in a gap.</summary>
    public const float CrossingSpeed = 1.75f;

    /// <summary>
    /// The speed racer <paramref name="racer"/> takes the run-up to hazard <paramref name="hazard"/> at: the one
    /// that brings it to the hazard's edge as its lane clears (timed on the course in the game, see
    /// <see cref="RivalRunUps"/>), or the standard run-up speed where none has been timed.
    /// </summary>
    public float RunUp(int racer, int hazard) =>
        hazard >= 0 && hazard < _runUps[racer].Length && _runUps[racer][hazard] > 0f ? _runUps[racer][hazard] : HazardRunUpSpeed;

    /// <summary>The style of computer racer <paramref name="racer"/> (0 or 1).</summary>
    public PaceStyle Style(int racer) => _style[racer];

    /// <summary>
    /// The pace a racer is given back after a fall, from the checkpoint through the hazard that hit it: a fall is
    /// always at a hazard, and a checkpoint lies where a racer coming back at this pace meets the hazard at a moment
    /// of its beat that lets it through soon (see <see cref="HazardBeat"/>). It is close enough to the player's run
    /// speed that the same way back suits the player's racer too.
    /// </summary>
    public const float RespawnPace = 1.6f;

    /// <summary>The speed a computer racer runs at when nothing on the course has said otherwise: at the start, off the stairs, out of a careful-walk zone, after a fall.</summary>
    public static float StandardSpeed => HazardRunUpSpeed;

    /// <summary>
    /// The speed racer <paramref name="racer"/> takes at a pace point <paramref name="along"/> of the way (0 to 1)
    /// into a stretch of kind <paramref name="kind"/>.
    /// </summary>
    public float SpeedAt(int racer, float along, StretchKind kind)
    {
        if (kind == StretchKind.HazardRunUp) return HazardRunUpSpeed;
        if (kind == StretchKind.HazardCrossing) return CrossingSpeed;
        float b = _base[racer], a = _swing;
        float speed = _style[racer] switch
        {
            PaceStyle.LateSurge => along < 0.55f ? b - 0.7f * a : b + a,
            PaceStyle.CarefulAtHazards => kind == StretchKind.BeforeHazard ? b - 1.6f * a : b + 0.6f * a,
            PaceStyle.FastStart => along < 0.4f ? b + a : b - 0.6f * a,
            _ => b,
        };
        float paced = Round(Math.Clamp(speed, Slowest, MathF.Min(Fastest, PlayerRunSpeed - 0.1f)));
        // A pace of the racer's own is never the standard run-up speed, or its stretches would not tell from the run-ups.
        return paced == HazardRunUpSpeed ? Round(paced + 0.02f) : paced;
    }

    private static float Round(float v) => MathF.Round(v, 2);
}
