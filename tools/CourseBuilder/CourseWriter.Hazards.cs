using System.Globalization;
using System.Text.Json.Nodes;
using HazardSprint.Game.Course;
using HazardSprint.Platform.Animation;

namespace HazardSprint.CourseBuilder;

/// <summary>
/// The hazards of a course: the hammer, the cannon, the rotating bar and the rotator, each on a stretch of its own
/// (or on a hill's deck) with its checkpoint before it, flipped, delayed or paced as its piece says.
/// </summary>
internal sealed partial class CourseWriter
{
    private const float HazardStretch = 6f;

    /// <summary>Where the hazards stand along the course; scenery keeps clear of their frames.</summary>
    private readonly List<float> _hazardZ = [];

    /// <summary>Length of a hazard's stretch: the standard six units, or the shorter one of a hazard that follows another closely.</summary>
    private static float StretchOf(Piece piece) => piece.Stretch > 0f ? piece.Stretch : HazardStretch;

    /// <summary>
    /// Lengthens the open track before a hazard of <paramref name="stretch"/> that follows the last zone, stairs or
    /// hazard too closely for its checkpoint and the rivals' run-up behind it: every hazard laid on the track gets both.
    /// </summary>
    private void RoomForRunUp(float stretch)
    {
        float need = MathF.Round(_openFrom + RunUpAfterOpen + RunUpBeforeCheckpoint + RoomBack - (_z + stretch / 2f) + 0.05f, 1);
        if (need <= 0f) return;
        Track(_z, need, "Run");
        _z += need;
        AddPoint(new(0, 0, _z));
    }

    private void LayHazard(Piece piece)
    {
        float stretch = StretchOf(piece);
        Track(_z, stretch, piece.Bridge ? "BridgePass" : "Pass");
        PlaceHazard(piece, piece.Kind, _z + stretch / 2f, 0f);
        _z += stretch;
        AddPoint(new(0, 0, _z));
        _pacePoints.Add(new(_z, 0f, StretchKind.Open, Resets: false));
        _openFrom = _z;
    }

    /// <summary>
    /// One hazard of kind <paramref name="kind"/> centred at <paramref name="centre"/> on ground at height
    /// <paramref name="y"/>, with its checkpoint and the rivals' pace points before it.
    /// </summary>
    private void PlaceHazard(Piece piece, PieceKind kind, float centre, float y)
    {
        // A fall must cost ground: the checkpoint lies well back from the hazard, yet clear of the hazard before it,
        // off the stairs and planks and apart from the checkpoint before; where there is no room for one of its own,
        // the checkpoint before serves, and a fall there costs more. The hazard's pace may give a little so that a
        // racer that keeps running into it blind comes back at a new moment of its beat every time.
        float lowest = MathF.Max(_openFrom + 0.2f, _checkpointZ[^1] + 1.4f);
        if (_hazardZ.Count > 0) lowest = MathF.Max(lowest, _hazardZ[^1] + ClearOfHazard);
        float planned = MathF.Round(piece.Pace * MathF.Pow(EasedPace, RivalRunUps.Eased(_plan.Id, _hazardZ.Count)), 2);
        // The rivals' run-up starts behind the checkpoint where there is open track for it: a rival put back at the
        // checkpoint then runs at the pace every fallen racer gets, and its way back is the builder's to time.
        bool room = centre - (_openFrom + RunUpAfterOpen + RunUpBeforeCheckpoint) >= ShortestBack - 0.01f;
        float maxBack = room ? centre - (_openFrom + RunUpAfterOpen + RunUpBeforeCheckpoint) : float.MaxValue;
        // The three levels written out by hand keep the paces they were written with.
        float[] nudges = _plan.Number < 3 && !_plan.Bonus ? [1f] : Nudges;
        var (pace, back) = Timing(kind, planned, MathF.Min(centre - lowest, maxBack), centre - _checkpointZ[^1], room, nudges);
        float checkpoint = centre - back;
        bool own = checkpoint > _checkpointZ[^1] + 1.3f;
        if (own) _checkpointZ.Add(checkpoint);
        piece = piece with { Pace = pace };
        _hazardZ.Add(centre);
        int index = _hazardZ.Count - 1;
        if (own && room)
        {
            // The run-up behind the checkpoint (it also stands for the careful stretch before it).
            float runUp = MathF.Max(_openFrom + RunUpAfterOpen, checkpoint - RunUpBeforeCheckpoint - 0.3f);
            _pacePoints.Add(new(runUp, y, StretchKind.HazardRunUp, Resets: false, Hazard: index));
        }
        else if (own)
        {
            // No open track behind the checkpoint: the run-up starts at it, and a rival put back there takes it again.
            float before = MathF.Max(checkpoint - BeforeHazardStretch, _openFrom);
            if (checkpoint - before > PaceVolumeDepth + 0.1f) _pacePoints.Add(new(before, y, StretchKind.BeforeHazard, Resets: false));
            _pacePoints.Add(new(checkpoint, y, StretchKind.HazardRunUp, Hazard: index));
        }

        // Through the hazard itself the rivals go at their crossing speed, as a racer does that has picked its gap; a
        // hazard too close behind another for a checkpoint of its own is crossed straight on from the one before.
        if (!own || centre - NearestCheckpoint - checkpoint > PaceVolumeDepth + 0.2f)
            _pacePoints.Add(new(centre - NearestCheckpoint, y, StretchKind.HazardCrossing, Resets: false));
        var beat = HazardBeat.Of(kind, pace);
        _timings.Add($"{kind.ToString().ToLowerInvariant()} {pace:F2} back {back:F1} tries {beat.Tries(back, BlindRacer.Player).Worst}/{(own && room ? beat.Tries(back, BlindRacer.Rival).Worst : 0)} step {beat.Step(back, BlindRacer.Player):F2}/{(own && room ? beat.Step(back, BlindRacer.Rival).ToString("F2", CultureInfo.InvariantCulture) : "-")}");
        string template = kind switch
        {
            PieceKind.Hammer => "hazards/hammer",
            PieceKind.Cannon => "hazards/cannon",
            PieceKind.Bar => "hazards/rotating-bar",
            _ => "hazards/rotator",
        };
        var hazard = new JsonObject
        {
            ["template"] = template,
            ["name"] = Next(kind.ToString()),
            ["position"] = Vec(new(0, y, centre)),
        };
        switch (kind)
        {
            case PieceKind.Hammer:
                if (piece.Flip) hazard["rotation"] = Vec(new(0, 180, 0));
                hazard["components"] = new JsonArray { new JsonObject { ["type"] = nameof(HammerScript), [nameof(HammerScript.HS)] = "@gc" } };
                break;
            case PieceKind.Cannon:
                if (piece.Flip) hazard["rotation"] = Vec(new(0, 180, 0));
                break;
            case PieceKind.Bar:
                hazard["components"] = new JsonArray { new JsonObject { ["type"] = nameof(SimpleRotationBarScript), [nameof(SimpleRotationBarScript.ReverseSwing)] = piece.Flip } };
                break;
            case PieceKind.Rotator:
                hazard["components"] = new JsonArray { new JsonObject { ["type"] = nameof(RotatorScript), [nameof(RotatorScript.t)] = piece.Delay } };
                break;
        }

        if (piece.Pace != 1f)
        {
            var list = hazard["components"] as JsonArray ?? [];
            list.Add(new JsonObject { ["type"] = nameof(Animator), [nameof(Animator.Speed)] = piece.Pace });
            hazard["components"] = list;
        }

        // Where in its beat the hazard starts (a rotator's delay does that for it).
        float phase = RivalRunUps.Phase(_plan.Id, index);
        if (phase > 0f && kind != PieceKind.Rotator)
        {
            var list = hazard["components"] as JsonArray ?? [];
            list.Add(new JsonObject { ["type"] = "HazardPhase", ["Phase"] = phase });
            hazard["components"] = list;
        }

        _course.Add(hazard);
    }

    /// <summary>Where each hazard's pace and checkpoint came out, for the build log.</summary>
    private readonly List<string> _timings = [];

    /// <summary>
    /// The pace of a hazard planned at <paramref name="pace"/> and how far before it its checkpoint lies, within
    /// <paramref name="room"/> (or at the checkpoint before, <paramref name="previous"/> back, when there is none).
    /// Of the distances that leave room for it and of paces close to the one planned, the pair from which a racer
    /// that keeps running into the hazard blind gets through soonest at the worst, whatever moment of the beat it
    /// first met: the player's racer at run speed, and (when <paramref name="rivalWayBack"/>) a computer racer put
    /// back at the pace every fallen racer gets (<see cref="RivalPace.RespawnPace"/>). A fall then sends the racer back to meet the hazard at a new moment
    /// of its beat, never the same one. Ties go to the planned pace and the longer way back (a fall should cost).
    /// </summary>
    private static readonly float[] Nudges = [1f, 0.96f, 1.04f, 0.92f, 1.08f, 0.88f, 1.12f];

    private static (float Pace, float Back) Timing(PieceKind kind, float pace, float room, float previous, bool rivalWayBack, float[] nudges)
    {
        (float Pace, float Back) best = (pace, MathF.Min(MaximumBack, MathF.Max(room, NearestCheckpoint)));
        int fewest = int.MaxValue;
        foreach (float k in nudges)
        {
            float p = MathF.Round(pace * k, 2);
            Try(p, MinimumBack);
            if (fewest / 10000 <= 3 && fewest % 10000 / 100 <= 4) break;
        }

        // Where no distance that costs the full ground back keeps a blind racer from being caught again and again,
        // a shorter way back that does is better.
        if (fewest / 10000 > 3 || fewest % 10000 / 100 > 6)
            foreach (float k in nudges) Try(MathF.Round(pace * k, 2), ShortestBack);
        return best;

        void Try(float p, float shortest)
        {
            var candidates = new List<float>();
            for (float d = MaximumBack; d >= shortest - 1e-3f; d -= 0.05f)
                if (d <= room + 1e-3f) candidates.Add(d);
            if (candidates.Count == 0) candidates.Add(room >= NearestCheckpoint ? room : previous);
            var beat = HazardBeat.Of(kind, p);
            foreach (float d in candidates)
            {
                // A computer racer must never be caught for ever; the player's racer should get through soon too.
                var player = beat.Tries(d, BlindRacer.Player);
                int score = 100 * player.Worst + player.Sum;
                if (rivalWayBack) score += 10000 * beat.Tries(d, BlindRacer.Rival).Worst;
                if (score < fewest)
                {
                    fewest = score;
                    best = (p, MathF.Round(d, 2));
                }
            }
        }
    }

    /// <summary>Pace of a hazard that blind rivals could not be timed past, against the one planned.</summary>
    private const float EasedPace = 0.78f;

    /// <summary>The closest a hazard's checkpoint comes to it: a racer put back there stands clear of its reach.</summary>
    private const float NearestCheckpoint = 2.4f;

    /// <summary>How far past the hazard before a checkpoint lies at the least: a racer put back there stands clear of it.</summary>
    private const float ClearOfHazard = 2.2f;

    /// <summary>The nearest and farthest a hazard's checkpoint lies before it where there is room: a fall costs the ground back.</summary>
    private const float MinimumBack = 4.6f, MaximumBack = 6.4f;

    /// <summary>The nearest a hazard's checkpoint lies before it where that is what keeps a blind racer from being caught again and again.</summary>
    private const float ShortestBack = 3.4f;

    /// <summary>The way back every hazard laid on the track has room for: enough to find one its beat agrees with.</summary>
    private const float RoomBack = 5.8f;

    /// <summary>
    /// How far behind a hazard's checkpoint its rivals' run-up starts: a racer put back at the checkpoint stands
    /// clear of the run-up's volume (its hit box reaches 1.74 ahead of its place, the volume starts 1.5 ahead of
    /// the point and is 0.4 deep).
    /// </summary>
    private const float RunUpBeforeCheckpoint = 1.9f;

    /// <summary>How far into open track a run-up starts at the least: past the pace point where that track begins.</summary>
    private const float RunUpAfterOpen = PaceVolumeDepth + 0.15f;
}
