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
        float checkpoint = centre - CheckpointBefore(kind);
        _checkpointZ.Add(checkpoint);
        _hazardZ.Add(centre);
        // The careful stretch before the checkpoint starts on open track, never inside a zone or on the stairs.
        float before = MathF.Max(checkpoint - BeforeHazardStretch, _openFrom);
        if (checkpoint - before > PaceVolumeDepth + 0.1f) _pacePoints.Add(new(before, y, StretchKind.BeforeHazard, Resets: false));
        _pacePoints.Add(new(checkpoint, y, StretchKind.HazardRunUp));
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

        _course.Add(hazard);
    }

    /// <summary>
    /// How far before a hazard its checkpoint lies: beyond the hazard's reach, and at a distance whose run-up
    /// (with the second a fallen racer lies down) does not match the hazard's own rhythm, so a racer that keeps
    /// running into it arrives at a different moment of its swing every time instead of being hit forever.
    /// </summary>
    private static float CheckpointBefore(PieceKind kind) => kind switch
    {
        PieceKind.Bar => 2.3f,
        PieceKind.Rotator => 2.3f,
        _ => 2.4f,
    };
}
