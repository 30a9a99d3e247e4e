using System.Text.Json.Nodes;
using HazardSprint.Game.Race;
using HazardSprint.Game.Race.Relays;
using HazardSprint.Platform.Physics;

namespace HazardSprint.CourseBuilder;

/// <summary>
/// The checkpoints a fallen racer is put back at and the rivals' pace volumes: the narrow trigger in each computer
/// racer's lane at every pace point that hands it the speed for the stretch ahead.
/// </summary>
internal sealed partial class CourseWriter
{
    private readonly List<float> _checkpointZ = [0f];
    private readonly List<PacePoint> _pacePoints = [new(FirstPacePoint, 0f, StretchKind.Open)];

    /// <summary>Where the open track behind the writer's end of the course begins (past the last zone, stairs or hazard).</summary>
    private float _openFrom;

    /// <summary>Each computer racer's lane across the track, where its pace volumes are laid.</summary>
    private readonly float[] _laneX = new float[2];

    /// <summary>The checkpoints as path distances, in course order; each lies more than a unit past the one before.</summary>
    private JsonArray Checkpoints()
    {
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

        return checkpoints;
    }

    /// <summary>Length of the open stretch before a hazard's checkpoint that a careful racer takes slowly.</summary>
    private const float BeforeHazardStretch = 2f;

    /// <summary>Path distance of the first pace point: far enough out that no racer stands in it at the start.</summary>
    private const float FirstPacePoint = 0.6f;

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
        var pace = new RivalPace(_plan, _hazardZ.Count);
        float lastHazard = _hazardZ.Count > 0 ? _hazardZ.Max() : float.MaxValue;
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
                float speed = point.Kind == StretchKind.HazardRunUp ? pace.RunUp(r, point.Hazard) : pace.SpeedAt(r, point.Z / length, point.Kind);
                // Past the last hazard each racer runs home at its own pace home, where one has been timed.
                if (pace.Home(r) > 0f && point.Kind != StretchKind.HazardRunUp && point.Z + PaceVolumeAhead + PaceVolumeDepth / 2f > lastHazard + 3f) speed = pace.Home(r);
                // A volume that would hand the racer the speed it already runs at is left out; where the racer may
                // arrive at the standard speed instead (put back at a checkpoint, off the stairs, out of a zone), the
                // stretch's own speed is handed over again. A hazard's run-up always has its volume: its speed is the
                // one that times the racer into the gap.
                bool needed = speed != current || (point.Resets && speed != RivalPace.StandardSpeed) || point.Kind == StretchKind.HazardRunUp;
                current = speed;
                if (!needed) continue;
                markers.Add(new JsonObject
                {
                    ["name"] = point.Kind == StretchKind.HazardRunUp ? $"Rival{r + 1}RunUp{point.Hazard}" : $"Rival{r + 1}Pace{i}",
                    ["layer"] = 9,
                    ["position"] = Vec(new(_laneX[r], point.Y + 0.25f, point.Z + PaceVolumeAhead + PaceVolumeDepth / 2f)),
                    ["components"] = new JsonArray
                    {
                        new JsonObject { ["type"] = nameof(BoxCollider), [nameof(BoxCollider.IsTrigger)] = true, [nameof(BoxCollider.Size)] = Vec(new(1.2f, 3f, PaceVolumeDepth)) },
                        new JsonObject
                        {
                            ["type"] = nameof(TriggerEnterExit),
                            [nameof(TriggerEnterExit.ActivatorTag)] = "AI",
                            [nameof(TriggerEnterExit.OnTriggerEnterEvents)] = new JsonArray
                            {
                                new JsonObject { ["target"] = driver, ["component"] = nameof(AiScript), ["op"] = nameof(AiScript.setSpeed), ["arg"] = speed },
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

    /// <summary>
    /// A point of a course where the computer racers take a new pace: its place along the course, its height, what
    /// follows it, and whether a racer may arrive there at the standard speed whatever it ran before (a checkpoint,
    /// the end of a climb or of a careful-walk zone), and for a hazard's run-up the hazard's place in course order.
    /// </summary>
    private readonly record struct PacePoint(float Z, float Y, StretchKind Kind, bool Resets = true, int Hazard = -1);
}
