namespace HazardSprint.CourseBuilder;

/// <summary>A racer that runs into a hazard without looking: the player's racer held through it, or a computer racer.</summary>
internal enum BlindRacer
{
    /// <summary>The player's racer at run speed, also on its way back from the checkpoint.</summary>
    Player,
    /// <summary>A computer racer, put back at the checkpoint at the pace every fallen racer gets, crossing at its crossing speed.</summary>
    Rival,
}

/// <summary>
/// The beat of one hazard as a racer in its lane meets it: every <paramref name="Beat"/> seconds the lane is blocked
/// for <paramref name="Blocked"/> seconds, and the hazard reaches <paramref name="Half"/> along the course either
/// side of its centre. It tells how many tries a racer that keeps running into the hazard blind needs to get past,
/// when its checkpoint lies a given way back.
/// </summary>
internal readonly record struct HazardBeat(float Beat, float Blocked, float Half)
{
    /// <summary>The player's run speed.</summary>
    private const float RunSpeed = 1.8f;

    /// <summary>A computer racer's speed on its way back from the checkpoint, and through a hazard.</summary>
    private const float WayBackSpeed = RivalPace.RespawnPace, CrossingSpeed = RivalPace.CrossingSpeed;

    /// <summary>How far before a hazard's centre a computer racer takes its crossing speed.</summary>
    private const float CrossingFrom = 2.4f;

    /// <summary>How far ahead of its place on the path a racer's hit box reaches, and its length.</summary>
    private const float Front = 1.74f, Length = 1.68f;

    /// <summary>From a hit until the racer runs again from its checkpoint.</summary>
    private const float LieDown = 1.05f;

    /// <summary>
    /// The beat of a hazard of kind <paramref name="kind"/> at <paramref name="pace"/>: a hammer's lane is blocked
    /// from the last of its slam until its head is back above a racer, a cannon's while its ball crosses (the
    /// flight is not paced), a bar's while its bob passes under the gantry, a rotator's while a blade sweeps it.
    /// </summary>
    public static HazardBeat Of(PieceKind kind, float pace) => kind switch
    {
        PieceKind.Hammer => new(3.2f / pace, 0.48f / pace, 0.35f),
        PieceKind.Cannon => new(3.2f / pace, 0.29f, 0.26f),
        PieceKind.Bar => new(1.8f / pace, 0.4f / pace, 0.3f),
        _ => new(2f / pace, 0.44f / pace, 0.15f),
    };

    /// <summary>The moments of the beat <see cref="Tries"/> tries a first arrival at.</summary>
    public const int Starts = 64;

    /// <summary>Seconds <paramref name="racer"/> takes from standing at a checkpoint <paramref name="back"/> before the hazard's centre to its edge.</summary>
    public float WayBack(float back, BlindRacer racer)
    {
        float edge = back - Half - Front;
        if (racer == BlindRacer.Player) return edge / RunSpeed;
        float crossing = back - CrossingFrom - (Front - 1.5f);
        return edge <= crossing ? edge / WayBackSpeed : crossing / WayBackSpeed + (edge - crossing) / CrossingSpeed;
    }

    /// <summary>Seconds <paramref name="racer"/> is in the hazard's reach while it crosses.</summary>
    public float Crossing(BlindRacer racer) => (2f * Half + Length) / (racer == BlindRacer.Player ? RunSpeed : CrossingSpeed);

    /// <summary>
    /// The tries <paramref name="racer"/> running blind needs to get past, summed over <see cref="Starts"/> moments
    /// of the beat spread evenly that it may first arrive at (a racer still caught after thirty counts thirty), when
    /// its checkpoint lies <paramref name="back"/> before the hazard's centre: a racer hit lies down, is put back at
    /// the checkpoint and runs again, the ground it had gone into the hazard too; and the most it needs from any of them.
    /// </summary>
    public (int Sum, int Worst) Tries(float back, BlindRacer racer)
    {
        float crossing = Crossing(racer);
        float rerun = LieDown + WayBack(back, racer);
        int sum = 0, worst = 0;
        for (int start = 0; start < Starts; start++)
        {
            double arrive = Beat * start / Starts;
            int tries = 1;
            while (tries < 30)
            {
                // The first blocked moment from the arrival to the end of the crossing, if any.
                double phase = arrive % Beat;
                double hit = phase < Blocked ? arrive : arrive + Beat - phase;
                if (hit > arrive + crossing) break;
                arrive = hit + rerun + (hit - arrive);
                tries++;
            }

            sum += tries;
            worst = Math.Max(worst, tries);
        }

        return (sum, worst);
    }

    /// <summary>
    /// Where in its beat a racer hit at the start of the blocked stretch comes back, as a share of the beat. A racer
    /// hit that late in its crossing comes back the ground it had gone into the hazard later again, so the moment it
    /// meets the hazard next mirrors the one before; it is never caught twice in a row only while this share is a
    /// little above 0 (below the share of the beat that two crossings leave free), and only on a hazard whose beat
    /// is more than twice its crossing.
    /// </summary>
    public float Step(float back, BlindRacer racer)
    {
        float step = (LieDown + WayBack(back, racer)) / Beat;
        return step - MathF.Floor(step);
    }
}
