using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace HazardSprint.CourseBuilder;

/// <summary>
/// Expands one <see cref="CoursePlan"/> into a level object: the path, the racers, the finish with the confetti
/// spot (the level's third child, the spot its first child), the AI group, the camera rig and viewpoints, the sea
/// and the course itself (island, track, stairs, beams, gravel, hills, hazards and scenery). Distances handed to
/// the level (checkpoints, climb, finish) are measured along the smooth path the racers follow.
/// </summary>
internal sealed class CourseWriter
{
    private const float TrackWidth = 3.2f;
    private const float HazardStretch = 6f;
    private const float IslandOverhang = 0.05f;

    private readonly CoursePlan _plan;
    private readonly RigSource _rig;
    private readonly CourseTheme _theme;
    private readonly List<Vector3> _points = [Vector3.Zero];
    private readonly List<float> _checkpointZ = [0f];
    private readonly JsonArray _course = [];
    private readonly Dictionary<string, int> _counts = new();
    private float _z;
    private float _landStart;
    private float _climbStartZ = float.NaN, _climbEndZ = float.NaN;
    private int _pieceIndex;
    private readonly List<PacePoint> _pacePoints = [new(FirstPacePoint, 0f, StretchKind.Open)];
    private readonly float[] _laneX = new float[2];
    private readonly List<(float Start, float End)> _waterSpans = [];
    private readonly List<float> _hazardZ = [];
    private float _openFrom;

    /// <summary>A writer for <paramref name="plan"/>, taking racers and rig from <paramref name="rig"/>.</summary>
    public CourseWriter(CoursePlan plan, RigSource rig)
    {
        _plan = plan;
        _rig = rig;
        _theme = CourseTheme.For(plan);
    }

    /// <summary>The level object of the course.</summary>
    public JsonObject Build()
    {
        _course.Add(new JsonObject { ["template"] = "course/start-pad", ["name"] = "StartPad", ["position"] = Vec(new(0, -0.08f, -1.2f)) });
        foreach (var piece in _plan.Pieces)
        {
            Lay(piece);
            _pieceIndex++;
        }

        // The finish stretch: the line 3 units in, the track and the path a little beyond.
        float finishZ = _z + 3f;
        Track(_z, 6f, "Finish");
        _z += 6f;
        AddPoint(new(0, 0, _z));
        EndLand();
        _points.Add(new(0, 0, _z + 2f));
        Scenery();

        float total = Distance(finishZ);
        var checkpoints = new JsonArray();
        float last = float.NegativeInfinity;
        foreach (var z in _checkpointZ)
        {
            float at = Distance(z);
            // A racer put back at a checkpoint must have somewhere to go: checkpoints rise by more than a unit.
            if (at <= last + 1f) throw new InvalidOperationException($"{_plan.Name}: checkpoint at {at:F2} follows the one at {last:F2} too closely");
            last = at;
            checkpoints.Add(Round(at));
        }

        var level = new JsonObject
        {
            ["name"] = _plan.Name,
            ["id"] = _plan.Id,
            ["active"] = false,
            ["rotation"] = Vec(new(0, 180, 0)),
            ["components"] = Components(total, checkpoints),
        };
        level["children"] = new JsonArray
        {
            PathObject(),
            Racer(_rig.Child(_plan, "Player")),
            LevelEnd(finishZ),
            AiGroup(),
            CameraRig(),
            _rig.Child(_plan, "CameraStart"),
            Viewpoints(finishZ),
            Water(),
            new JsonObject { ["name"] = "Course", ["children"] = _course },
            RivalPaceMarkers(),
            Sky(),
        };
        return _written = new JsonObject { ["object"] = level };
    }

    /// <summary>A one-line summary of the course for the build log.</summary>
    public string Summary()
    {
        // Hazards on a bridge end in "~", a hazard close behind the one before starts with "+", a hill's hazard follows it after "^".
        static string Word(Piece p) =>
            (p.Stretch > 0f ? "+" : "") + p.Kind.ToString().ToLowerInvariant() + (p.IsSummit ? "^" + p.Carries.ToString().ToLowerInvariant() : "") + (p.Bridge ? "~" : "");
        var kinds = string.Join(" ", _plan.Pieces.Where(p => p.Kind != PieceKind.Run || p.Bridge).Select(Word));
        return $"{_plan.Name,-9} {(_plan.Car ? "car " : "foot")} {_plan.Shape,-13} length {Distance(_z - 3f),6:F1}  objects {Objects(_written),4}  {kinds}";
    }

    private JsonObject? _written;

    /// <summary>Objects the level file writes (template copies count as one).</summary>
    private static int Objects(JsonNode? node) => node switch
    {
        JsonObject o => (o.ContainsKey("name") || o.ContainsKey("template") ? 1 : 0) + o.Sum(p => p.Key == "components" ? 0 : Objects(p.Value)),
        JsonArray a => a.Sum(Objects),
        _ => 0,
    };

    /// <summary>What a level takes off its authored length when it starts (the game's LevelScript.StartCut).</summary>
    private const float LevelStartCut = 0.4f;

    private JsonArray Components(float total, JsonArray checkpoints)
    {
        string p = _plan.Prefix;
        var script = new JsonObject
        {
            ["type"] = "LevelScript",
            ["GC"] = "@gc",
            ["Player"] = "@" + p + "player",
            ["AIParent"] = "@" + p + "ai",
            ["AIP1"] = "@" + p + "aip1",
            ["AIP2"] = "@" + p + "aip2",
            ["AIScriptP1"] = "@" + p + "ai1",
            ["AIScriptP2"] = "@" + p + "ai2",
            ["AIP1_PlayerScript"] = "@" + p + "ai1",
            ["AIP2_PlayerScript"] = "@" + p + "ai2",
            ["CameraParent"] = "@" + p + "rig",
            // The level takes its start cut off this length, so the race ends right under the arch.
            ["TotalLength"] = Round(total + LevelStartCut),
            ["Checkpoints"] = checkpoints,
            ["LevelClimb"] = !float.IsNaN(_climbStartZ),
            // The menu's field would cover the sea round the start and outshine the course's own colours.
            ["OnLevelStartEvents"] = new JsonArray
            {
                new JsonObject { ["target"] = "@menuGround", ["component"] = "GameObject", ["op"] = "SetActive", ["arg"] = false },
            },
        };
        if (!float.IsNaN(_climbStartZ))
        {
            script["ClimbStartPoint"] = Round(Distance(_climbStartZ));
            script["ClimbEndPoint"] = Round(Distance(_climbEndZ) + 0.05f);
        }

        var list = new JsonArray { script };
        if (_plan.Car)
        {
            list.Add(new JsonObject
            {
                ["type"] = "OnEnableDisableEvents",
                ["OnEnableEvents"] = new JsonArray { new JsonObject { ["target"] = "@gc", ["component"] = "GameController", ["op"] = "setUseCars", ["arg"] = true } },
            });
        }

        return list;
    }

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
                if (piece.Bridge) BridgeOver(StretchOf(piece), () => LayHazard(piece));
                else LayHazard(piece);
                break;
        }
    }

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
                hazard["components"] = new JsonArray { new JsonObject { ["type"] = "HammerScript", ["HS"] = "@gc" } };
                break;
            case PieceKind.Cannon:
                if (piece.Flip) hazard["rotation"] = Vec(new(0, 180, 0));
                break;
            case PieceKind.Bar:
                hazard["components"] = new JsonArray { new JsonObject { ["type"] = "SimpleRotationBarScript", ["ReverseSwing"] = piece.Flip } };
                break;
            case PieceKind.Rotator:
                hazard["components"] = new JsonArray { new JsonObject { ["type"] = "RotatorScript", ["t"] = piece.Delay } };
                break;
        }

        if (piece.Pace != 1f)
        {
            var list = hazard["components"] as JsonArray ?? [];
            list.Add(new JsonObject { ["type"] = "Animator", ["Speed"] = piece.Pace });
            hazard["components"] = list;
        }

        _course.Add(hazard);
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

    /// <summary>A careful-walk zone from the template: its start volume just inside the zone, its end volume just past it.</summary>
    private void CareZone(float start, float length)
    {
        var level = new JsonObject { ["type"] = "CareWalkTrigger", ["LS"] = "@" + _plan.Id };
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

    /// <summary>The setting's props along both edges of the island and its landmarks out in the sea.</summary>
    private void Scenery() => new SceneryWriter(_plan, _theme, _course, Next, z => IsOverWater(z) || _hazardZ.Any(h => MathF.Abs(h - z) < 1.8f)).Write(_z);

    /// <summary>Whether <paramref name="z"/> lies over open water (beams, bridges) or within a unit of it.</summary>
    private bool IsOverWater(float z) => _waterSpans.Any(w => z > w.Start - 1f && z < w.End + 1f);

    private JsonObject PathObject() => new()
    {
        ["name"] = "Path",
        ["id"] = _plan.Prefix + "path",
        ["components"] = new JsonArray
        {
            new JsonObject { ["type"] = "PathCreator", ["Points"] = new JsonArray(_points.Select(p => (JsonNode)Vec(p)).ToArray()) },
        },
    };

    private JsonObject Racer(JsonObject racer)
    {
        foreach (var c in racer["components"]!.AsArray())
        {
            if ((string?)c!["type"] != "PlayerScript") continue;
            c["GC"] = "@gc";
            // Back on its feet after a fall, the player's racer runs at once if the player is still holding.
            if ((bool?)c["MainPlayer"] == true)
            {
                c["OnPlayerRespawnEvents"] = new JsonArray
                {
                    new JsonObject { ["target"] = "@holdToMove", ["component"] = "PressArea", ["op"] = "RepeatPressIfHeld" },
                };
                racer["children"]!.AsArray().Add(YouMarker());
            }
        }

        // The camera spot behind the player's racer follows the level's own camera setting.
        foreach (var child in racer["children"]?.AsArray() ?? [])
        {
            if ((string?)child!["name"] != "CameraTarget") continue;
            child["position"] = Vec(new(0, _plan.CameraHeight, -_plan.CameraBack));
            child["rotation"] = Vec(new(CameraPitch, 0, 0));
        }

        return racer;
    }

    /// <summary>
    /// Downward tilt of the race camera in degrees: shallow enough that the view reaches well past the next hazard
    /// (the top of the picture sits near the horizon), steep enough that the racer stays in the lower half.
    /// </summary>
    private const float CameraPitch = 24f;

    /// <summary>The mark of the player's own racer: a ring in the player's colour on the ground around it.</summary>
    private static JsonObject YouMarker() => Shape("YouMarker", new(0, 0.05f, 0.2f), new(1.1f, 0.02f, 1.1f), "Cylinder", "youRing");

    private JsonObject AiGroup()
    {
        var ai = _rig.Child(_plan, "AI");
        var racers = ai["children"]!.AsArray();
        for (int r = 0; r < 2; r++)
        {
            var racer = racers[r]!.AsObject();
            Racer(racer);
            float offset = 0f, centre = 0f;
            foreach (var c in racer["components"]!.AsArray())
            {
                switch ((string?)c!["type"])
                {
                    case "PathFollower":
                        offset = (float)c["Offset"]![0]!;
                        break;
                    case "BoxCollider":
                        centre = (float)c["Center"]![0]!;
                        break;
                    case "PlayerScript":
                        foreach (var action in c["OnPlayerRespawnEvents"]!.AsArray())
                            if ((string?)action!["op"] == "setSpeed") action["arg"] = RivalPace.RespawnPace;
                        break;
                }
            }

            // The racer's hit box sits beside its place on the path: that is the lane its pace points are laid in.
            _laneX[r] = offset + centre;
            // A bonus level is a coin run of the player's own: its computer racers stay off the course.
            if (_plan.Bonus) racer["active"] = false;
        }

        return ai;
    }

    /// <summary>Length of the open stretch before a hazard's checkpoint that a careful racer takes slowly.</summary>
    private const float BeforeHazardStretch = 2f;

    /// <summary>Path distance of the first pace point: far enough out that no racer stands in it at the start.</summary>
    private const float FirstPacePoint = 0.6f;

    /// <summary>How far past a careful-walk zone its end volume lies (a pace point there follows the racer's own run speed).</summary>
    private const float CareZoneEndBeyond = 0.3f;

    /// <summary>
    /// A computer racer's hit box reaches from 0.06 to 1.74 ahead of its place on the path. A pace point's volume
    /// starts 1.5 ahead of the point: the racer enters it a quarter unit before the point, and a racer put back at a
    /// checkpoint lands inside it and takes the stretch's pace again.
    /// </summary>
    private const float PaceVolumeAhead = 1.5f;

    private const float PaceVolumeDepth = 0.4f;

    /// <summary>
    /// The rivals' pace profiles: at every pace point of the course (the start, each checkpoint, the end of each
    /// climb, careful-walk zone and hazard) a narrow volume in each computer racer's lane hands that racer its
    /// speed for the stretch ahead.
    /// </summary>
    private JsonObject RivalPaceMarkers()
    {
        var pace = new RivalPace(_plan);
        float length = MathF.Max(1f, _z);
        var markers = new JsonArray();
        for (int r = 0; r < (_plan.Bonus ? 0 : 2); r++)
        {
            string driver = "@" + _plan.Prefix + (r == 0 ? "ai1" : "ai2");
            var points = MergedPacePoints();
            float current = RivalPace.StandardSpeed;
            for (int i = 0; i < points.Count; i++)
            {
                var point = points[i];
                float speed = pace.SpeedAt(r, point.Z / length, point.Kind);
                // A volume that would hand the racer the speed it already runs at is left out; where the racer may
                // arrive at the standard speed instead (put back at a checkpoint, off the stairs, out of a zone), the
                // stretch's own speed is handed over again.
                bool needed = speed != current || (point.Resets && speed != RivalPace.StandardSpeed);
                current = speed;
                if (!needed) continue;
                markers.Add(new JsonObject
                {
                    ["name"] = $"Rival{r + 1}Pace{i}",
                    ["layer"] = 9,
                    ["position"] = Vec(new(_laneX[r], point.Y + 0.25f, point.Z + PaceVolumeAhead + PaceVolumeDepth / 2f)),
                    ["components"] = new JsonArray
                    {
                        new JsonObject { ["type"] = "BoxCollider", ["IsTrigger"] = true, ["Size"] = Vec(new(1.2f, 3f, PaceVolumeDepth)) },
                        new JsonObject
                        {
                            ["type"] = "TriggerEnterExit",
                            ["ActivatorTag"] = "AI",
                            ["OnTriggerEnterEvents"] = new JsonArray
                            {
                                new JsonObject { ["target"] = driver, ["component"] = "AiScript", ["op"] = "setSpeed", ["arg"] = speed },
                            },
                        },
                    },
                });
            }
        }

        return new JsonObject { ["name"] = "RivalPace", ["comment"] = _plan.Bonus ? "none: a bonus level is the player's own coin run" : $"rival 1 {pace.Style(0)}, rival 2 {pace.Style(1)}", ["children"] = markers };
    }

    /// <summary>
    /// The pace points in course order. Two points closer than a volume's depth would hand a racer two speeds at
    /// once (the end of one hazard and the checkpoint of the next, right behind it): the later one in the course
    /// wins, and it resets the pace if either did.
    /// </summary>
    private List<PacePoint> MergedPacePoints()
    {
        var sorted = _pacePoints.Select((p, i) => (Point: p, Order: i)).OrderBy(p => p.Point.Z).ThenBy(p => p.Order).Select(p => p.Point).ToList();
        var merged = new List<PacePoint>(sorted.Count);
        foreach (var point in sorted)
        {
            if (merged.Count > 0 && point.Z - merged[^1].Z < PaceVolumeDepth + 0.1f)
            {
                bool resets = point.Resets || merged[^1].Resets;
                merged[^1] = point with { Resets = resets };
            }
            else merged.Add(point);
        }

        return merged;
    }

    /// <summary>The course's two skies, one per track, each a sun and an atmosphere; the track's is switched on with the course.</summary>
    private JsonObject Sky()
    {
        string p = _plan.Prefix;
        JsonObject Light(string name, string id, SkyLight light) => new()
        {
            ["name"] = name,
            ["id"] = p + id,
            ["active"] = false,
            ["rotation"] = Vec(new(light.SunPitch, light.SunYaw, 0)),
            ["components"] = new JsonArray
            {
                new JsonObject
                {
                    ["type"] = "Atmosphere",
                    ["SkyColor"] = Colour(light.Sky), ["AmbientColor"] = Colour(light.Ambient),
                    ["FogStart"] = light.FogStart, ["FogEnd"] = light.FogEnd,
                },
                new JsonObject { ["type"] = "Light", ["Color"] = Colour(light.Sun), ["Intensity"] = light.SunIntensity },
            },
        };

        return new JsonObject
        {
            ["name"] = "Sky",
            ["components"] = new JsonArray
            {
                new JsonObject
                {
                    ["type"] = "TrackSky", ["SinglePlayerSky"] = "@" + p + "skySingle", ["MultiPlayerSky"] = "@" + p + "skyMulti",
                    ["SkyCamera"] = "@" + p + "rig/Camera",
                },
            },
            ["children"] = new JsonArray
            {
                Light("SinglePlayerSky", "skySingle", _theme.SinglePlayer),
                Light("MultiPlayerSky", "skyMulti", _theme.MultiPlayer),
            },
        };

        static JsonArray Colour(float[] c) => new(c.Select(v => (JsonNode)MathF.Round(v, 3)).ToArray());
    }

    /// <summary>
    /// A point of a course where the computer racers take a new pace: its place along the course, its height, what
    /// follows it, and whether a racer may arrive there at the standard speed whatever it ran before (a checkpoint,
    /// the end of a climb or of a careful-walk zone).
    /// </summary>
    private readonly record struct PacePoint(float Z, float Y, StretchKind Kind, bool Resets = true);

    private JsonObject CameraRig()
    {
        var rig = _rig.Child(_plan, "CameraParent");
        rig["position"] = Vec(new(0, _plan.CameraHeight, -_plan.CameraBack));
        rig["rotation"] = Vec(new(CameraPitch, 0, 0));
        // Pieces of the course that come between the camera and the player's racer fade see-through.
        var camera = rig["children"]!.AsArray()[0]!.AsObject();
        camera["components"]!.AsArray().Add(new JsonObject { ["type"] = "SeeThroughOccluders", ["HS"] = "@gc" });
        return rig;
    }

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

    private JsonObject Viewpoints(float f)
    {
        string p = _plan.Prefix;
        JsonObject Spot(string name, string id, Vector3 at) => new() { ["name"] = name, ["id"] = p + id, ["position"] = Vec(at) };
        return new JsonObject
        {
            ["name"] = "Viewpoints",
            ["components"] = new JsonArray
            {
                new JsonObject
                {
                    ["type"] = "PlayerCamerapositions",
                    ["BackCamera"] = "@" + p + "backCam", ["FrontCamera"] = "@" + p + "frontCam",
                    ["RightSideCamera"] = "@" + p + "sideCam", ["FarCamera"] = "@" + p + "farCam",
                },
            },
            ["children"] = new JsonArray
            {
                Spot("LevelEndCam", "levelEndCam", new(2.8f, 5f, f - 6.5f)),
                Spot("BackCamera", "backCam", new(0, 3.4f, f - 4.4f)),
                Spot("FrontCamera", "frontCam", new(0, 2.2f, f + 4f)),
                Spot("RightSideCamera", "sideCam", new(5f, 2.5f, f)),
                Spot("FarCamera", "farCam", new(6f, 9f, f - 12f)),
            },
        };
    }

    private JsonObject Water() => new()
    {
        ["template"] = "course/water",
        ["name"] = "Water",
        ["position"] = Vec(new(0, -0.45f, _z / 2f)),
        ["scale"] = Vec(new(90f, 1f, _z + 80f)),
        ["components"] = new JsonArray
        {
            // The group's own sea: its shallow colour, and ten deep shades of the group's deep colour.
            new JsonObject { ["type"] = "WaterSurface", ["Material"] = "$" + _theme.Material("Water") },
            new JsonObject
            {
                ["type"] = "WaterColorHelperScript", ["GC"] = "@gc",
                ["AvailableColors"] = new JsonArray(_theme.WaterShades().Select(c => (JsonNode)c).ToArray()),
            },
        },
    };

    private void AddPoint(Vector3 p)
    {
        if (Vector3.Distance(_points[^1], p) > 0.01f) _points.Add(p);
    }

    private SmoothPath? _path;

    /// <summary>Distance along the racers' path to where it reaches <paramref name="z"/> (z grows along every course); read once the path is complete.</summary>
    private float Distance(float z) => (_path ??= new SmoothPath(_points)).DistanceTo(z);

    private string Next(string name)
    {
        _counts.TryGetValue(name, out int n);
        _counts[name] = n + 1;
        return name + n.ToString(CultureInfo.InvariantCulture);
    }

    private static JsonObject Box(string name, Vector3 position, Vector3 scale, string material, bool collider = false) =>
        Shape(name, position, scale, "Box", material, collider);

    private static JsonObject Shape(string name, Vector3 position, Vector3 scale, string mesh, string material, bool collider = false)
    {
        var components = new JsonArray { new JsonObject { ["type"] = "Renderer", ["Mesh"] = mesh, ["Materials"] = new JsonArray("$" + material) } };
        if (collider) components.Add(new JsonObject { ["type"] = "BoxCollider" });
        return new JsonObject { ["name"] = name, ["position"] = Vec(position), ["scale"] = Vec(scale), ["components"] = components };
    }

    private static JsonArray Vec(Vector3 v) => [Round(v.X), Round(v.Y), Round(v.Z)];

    private static float Round(float v) => MathF.Round(v, 3);
}
