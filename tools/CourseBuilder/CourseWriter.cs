using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.CourseBuilder;

/// <summary>
/// Expands one <see cref="CoursePlan"/> into a level object: the path, the racers, the finish with the confetti
/// spot (the level's third child, the spot its first child), the AI group, the camera rig and viewpoints, the sea
/// and the course itself (island, track, stairs, beams, gravel, hills, hazards and scenery). Distances handed to
/// the level (checkpoints, climb, finish) are measured along the smooth path the racers follow. This part runs the
/// build and holds what every part shares; the ground is laid in CourseWriter.Layout, the hazards in
/// CourseWriter.Hazards, the checkpoints and the rivals' pace volumes in CourseWriter.Pace, the setting, sea and
/// skies in CourseWriter.Scenery, and the level's script, racers and cameras in CourseWriter.Actions.
/// </summary>
internal sealed partial class CourseWriter
{
    private readonly CoursePlan _plan;
    private readonly RigSource _rig;
    private readonly CourseTheme _theme;
    private readonly List<Vector3> _points = [Vector3.Zero];
    private readonly JsonArray _course = [];
    private readonly Dictionary<string, int> _counts = new();
    private float _z;
    private int _pieceIndex;
    private SmoothPath? _path;
    private JsonObject? _written;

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
        var checkpoints = Checkpoints();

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
        return $"{_plan.Name,-9} {(_plan.Car ? "car " : "foot")} {_plan.Shape,-13} length {Distance(_z - 3f),6:F1}  objects {Objects(_written),4}  {kinds}" + (_timings.Count > 0 ? "\n          " + string.Join(" | ", _timings) : "");
    }

    /// <summary>Objects the level file writes (template copies count as one).</summary>
    private static int Objects(JsonNode? node) => node switch
    {
        JsonObject o => (o.ContainsKey("name") || o.ContainsKey("template") ? 1 : 0) + o.Sum(p => p.Key == "components" ? 0 : Objects(p.Value)),
        JsonArray a => a.Sum(Objects),
        _ => 0,
    };

    private void AddPoint(Vector3 p)
    {
        if (Vector3.Distance(_points[^1], p) > 0.01f) _points.Add(p);
    }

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
        var components = new JsonArray { new JsonObject { ["type"] = nameof(Renderer), [nameof(Renderer.Mesh)] = mesh, [nameof(Renderer.Materials)] = new JsonArray("$" + material) } };
        if (collider) components.Add(new JsonObject { ["type"] = nameof(BoxCollider) });
        return new JsonObject { ["name"] = name, ["position"] = Vec(position), ["scale"] = Vec(scale), ["components"] = components };
    }

    private static JsonArray Vec(Vector3 v) => [Round(v.X), Round(v.Y), Round(v.Z)];

    private static float Round(float v) => MathF.Round(v, 3);
}
