using System.Numerics;
using System.Text.Json.Nodes;
using HazardSprint.Game.Race.Relays;
using HazardSprint.Platform.Motion;

namespace HazardSprint.CourseBuilder;

/// <summary>
/// The ground a course is raced on: the track and its rails, the island under it, bridges over the sea, the climb,
/// the beams, the gravel, hills and ramps, the careful-walk zones, the racers' path and the finish line. Each piece
/// moves the writer's end of the course on, adds the path's corners and notes the checkpoints and pace points it
/// brings.
/// </summary>
internal sealed partial class CourseWriter
{
    private const float TrackWidth = 3.2f;
    private const float IslandOverhang = 0.05f;

    private float _landStart;
    private float _climbStartZ = float.NaN, _climbEndZ = float.NaN;
    private readonly List<(float Start, float End)> _waterSpans = [];

    private void Lay(Piece piece)
    {
        switch (piece.Kind)
        {
            case PieceKind.Run:
                if (piece.Bridge) BridgeOver(piece.Size, () => Track(_z, piece.Size, "Bridge"));
                else Track(_z, piece.Size, "Run");
                _z += piece.Size;
                AddPoint(new(0, 0, _z));
                break;
            case PieceKind.Climb:
                LayClimb((int)piece.Size);
                break;
            case PieceKind.Beams:
                LayBeams(piece.Size);
                break;
            case PieceKind.Rough:
                LayRough(piece.Size);
                break;
            case PieceKind.Hill:
                LayHill(piece);
                break;
            default:
                RoomForRunUp(StretchOf(piece));
                if (piece.Bridge) BridgeOver(StretchOf(piece), () => LayHazard(piece));
                else LayHazard(piece);
                break;
        }
    }

    /// <summary>
    /// Lays a stretch of <paramref name="length"/> as a bridge over open water: the island ends before it and starts
    /// again after it, and two posts carry the deck.
    /// </summary>
    private void BridgeOver(float length, Action lay)
    {
        float start = _z;
        EndLand();
        lay();
        float end = start + length;
        _waterSpans.Add((start, end));
        string post = _theme.Material("Rail");
        foreach (float z in new[] { start + 0.6f, end - 0.6f })
        foreach (float x in new[] { -1.2f, 1.2f })
            _course.Add(Shape(Next("BridgePost"), new(x, -0.5f, z), new(0.3f, 0.5f, 0.3f), "Cylinder", post));
        _landStart = end;
    }

    /// <summary>Steps of the climb template at its own scale; a course scales it for other heights.</summary>
    private const int ClimbTemplateSteps = 8;

    private void LayClimb(int steps)
    {
        // The template is eight steps of 0.25 by 0.5 with a 3 m platform and a ramp twice as long as the height.
        float k = steps / (float)ClimbTemplateSteps;
        float start = _z;
        float height = ClimbTemplateSteps * 0.25f * k;
        float stairs = ClimbTemplateSteps * 0.5f * k;
        _checkpointZ.Add(start - 1.2f);
        _pacePoints.Add(new(start - 1.2f, 0f, StretchKind.Open));
        _course.Add(new JsonObject
        {
            ["template"] = "course/climb",
            ["name"] = Next("Climb"),
            ["position"] = Vec(new(0, 0, start)),
            ["scale"] = Vec(new(1, k, k)),
        });
        float top = start + stairs;
        float rampStart = top + 3f * k;
        float rampLength = 2f * height;

        AddPoint(new(0, 0.12f, start + 0.25f));
        AddPoint(new(0, height, top));
        AddPoint(new(0, height, rampStart));
        _z = rampStart + rampLength;
        AddPoint(new(0, 0, _z));
        AddPoint(new(0, 0, _z + 0.6f));
        Track(_z, 0.6f, "RampFoot");
        _z += 0.6f;
        _climbStartZ = start + 0.12f;
        _climbEndZ = top;
        _openFrom = _z;
        _checkpointZ.Add(_z);
        // On the platform, once the racer has left the stairs (which set its run speed back), then at the ramp's foot.
        _pacePoints.Add(new(top + 0.5f, height, StretchKind.Open));
        _pacePoints.Add(new(_z, 0f, StretchKind.Open));
    }

    private void LayBeams(float length)
    {
        float start = _z;
        _checkpointZ.Add(start - 1.5f);
        _pacePoints.Add(new(start - 1.5f, 0f, StretchKind.Open));
        EndLand();
        foreach (var x in new[] { -1f, 0f, 1f })
            _course.Add(Box(Next("Beam"), new(x, -0.1f, start + length / 2f), new(0.34f, 0.2f, length), "coursePlank", collider: true));
        CareZone(start, length);
        _z = start + length;
        AddPoint(new(0, 0, _z));
        _landStart = _z;
        _waterSpans.Add((start, _z));
        _pacePoints.Add(new(_z + CareZoneEndBeyond, 0f, StretchKind.Open));
        _openFrom = _z + CareZoneEndBeyond;
    }

    private void LayRough(float length)
    {
        float start = _z;
        _checkpointZ.Add(start - 1.5f);
        _pacePoints.Add(new(start - 1.5f, 0f, StretchKind.Open));
        _course.Add(Box(Next("Gravel"), new(0, -0.15f, start + length / 2f), new(3.4f, 0.3f, length), "courseGravel", collider: true));
        CareZone(start, length);
        _z = start + length;
        AddPoint(new(0, 0, _z));
        _pacePoints.Add(new(_z + CareZoneEndBeyond, 0f, StretchKind.Open));
        _openFrom = _z + CareZoneEndBeyond;
    }

    /// <summary>Deck length of a plain hill; a hill that carries a hazard has a deck as long as a hazard's stretch.</summary>
    private const float HillDeck = 2f;

    private void LayHill(Piece piece)
    {
        float height = piece.Size;
        float start = _z;
        float rise = height * 3f;
        float deck = piece.IsSummit ? HazardStretch : HillDeck;
        float slope = MathF.Sqrt(height * height + rise * rise);
        float angle = MathF.Atan2(height, rise) * 180f / MathF.PI;
        // Cars drive over asphalt; runners take the ramp in the track's own colours.
        string surface = _plan.Car ? _theme.Material("Asphalt") : _theme.Material(_pieceIndex % 2 == 1 ? "TrackAlt" : "Track");
        string name = _plan.Car ? "Hill" : "Ramp";
        var up = Box(Next(name + "Up"), new(0, height / 2f - 0.15f, start + rise / 2f), new(TrackWidth, 0.3f, slope), surface, collider: true);
        up["rotation"] = Vec(new(-angle, 0, 0));
        _course.Add(up);
        _course.Add(Box(Next(name + "Top"), new(0, height / 2f - 0.15f, start + rise + deck / 2f), new(TrackWidth, height + 0.3f, deck), surface, collider: true));
        var down = Box(Next(name + "Down"), new(0, height / 2f - 0.15f, start + rise + deck + rise / 2f), new(TrackWidth, 0.3f, slope), surface, collider: true);
        down["rotation"] = Vec(new(angle, 0, 0));
        _course.Add(down);
        AddPoint(new(0, height, start + rise));
        if (piece.IsSummit)
        {
            // The hazard stands on the deck; its checkpoint lies on the deck too, past the top of the slope.
            _openFrom = start + rise;
            PlaceHazard(piece, piece.Carries, start + rise + deck / 2f, height);
            _pacePoints.Add(new(start + rise + deck, height, StretchKind.Open, Resets: false));
        }

        AddPoint(new(0, height, start + rise + deck));
        _z = start + rise * 2f + deck;
        AddPoint(new(0, 0, _z));
        _checkpointZ.Add(_z);
        _pacePoints.Add(new(_z, 0f, StretchKind.Open));
        _openFrom = _z;
    }

    /// <summary>How far past a careful-walk zone its end volume lies (a pace point there follows the racer's own run speed).</summary>
    private const float CareZoneEndBeyond = 0.3f;

    /// <summary>A careful-walk zone from the template: its start volume just inside the zone, its end volume just past it.</summary>
    private void CareZone(float start, float length)
    {
        var level = new JsonObject { ["type"] = nameof(CareWalkTrigger), [nameof(CareWalkTrigger.LS)] = "@" + _plan.Id };
        _course.Add(new JsonObject
        {
            ["template"] = "course/careful-walk",
            ["name"] = Next("CarefulWalk"),
            ["position"] = Vec(new(0, 0, start)),
            ["children"] = new JsonArray
            {
                new JsonObject { ["name"] = "Start", ["components"] = new JsonArray { level.DeepClone() } },
                new JsonObject { ["name"] = "End", ["position"] = Vec(new(0, 1f, length + CareZoneEndBeyond)), ["components"] = new JsonArray { level.DeepClone() } },
            },
        });
    }

    /// <summary>Width of a bridge on foot: the narrows, still wide enough for the racers in the outer lanes.</summary>
    private const float NarrowWidth = 2.8f;

    private void Track(float start, float length, string name)
    {
        if (length <= 0f) return;
        bool alt = _pieceIndex % 2 == 1;
        string surface = _theme.Material(_plan.Car ? "Asphalt" : alt ? "TrackAlt" : "Track");
        float mid = start + length / 2f;
        // Bridges on foot narrow the track; cars keep the full width.
        float width = name.StartsWith("Bridge", StringComparison.Ordinal) && !_plan.Car ? NarrowWidth : TrackWidth;
        float railX = width / 2f + 0.08f;
        _course.Add(Box(Next(name), new(0, -0.15f, mid), new(width, 0.3f, length), surface, collider: true));
        string rail = _theme.Material(alt ? "RailAlt" : "Rail");
        _course.Add(Box(Next(name + "RailL"), new(-railX, 0.12f, mid), new(0.16f, 0.3f, length), rail));
        _course.Add(Box(Next(name + "RailR"), new(railX, 0.12f, mid), new(0.16f, 0.3f, length), rail));
    }

    /// <summary>Closes the island under the track from the last break to the current point.</summary>
    private void EndLand()
    {
        float start = _landStart - (_landStart == 0f ? 3f : 0f);
        float length = _z - start;
        // The island reaches a little past the track at both ends, so its end faces never lie in the track's.
        if (length > 0.1f)
            _course.Add(Box(Next("Island"), new(0, -0.35f, start + length / 2f), new(8f, 0.5f, length + 2f * IslandOverhang), _theme.Material(_plan.Car ? "Sand" : "Grass"), collider: true));
    }

    /// <summary>Whether <paramref name="z"/> lies over open water (beams, bridges) or within a unit of it.</summary>
    private bool IsOverWater(float z) => _waterSpans.Any(w => z > w.Start - 1f && z < w.End + 1f);

    private JsonObject PathObject() => new()
    {
        ["name"] = "Path",
        ["id"] = _plan.Prefix + "path",
        ["components"] = new JsonArray
        {
            new JsonObject { ["type"] = nameof(PathCreator), [nameof(PathCreator.Points)] = new JsonArray(_points.Select(p => (JsonNode)Vec(p)).ToArray()) },
        },
    };

    private JsonObject LevelEnd(float finishZ) => new()
    {
        ["name"] = "LevelEnd",
        ["position"] = Vec(new(0, 0, finishZ)),
        ["children"] = new JsonArray
        {
            // The confetti's spot: the first child of the level's third child.
            new JsonObject { ["name"] = "ConfettiSpot", ["position"] = Vec(new(0, 1.6f, 0.6f)) },
            Box("FinishLine", new(0, -0.13f, 0), new(3.3f, 0.3f, 0.5f), "courseFinish"),
        },
    };
}
