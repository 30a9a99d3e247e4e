using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Race.Runner;

/// <summary>
/// The player who times the hazards, on a course of the scene: every frame it looks at each hazard of the course
/// as it stands (the hit volumes that are out, where they are) and at its own racer (where its hit box is, the
/// speed holding gives it there), and hands that to a <see cref="HazardTimer"/>, which decides with the reaction
/// delay of a good player. It reads nothing a player could not see: no animation clock, no schedule, no draw.
/// </summary>
public sealed class TimingDriver : IRacerDriver
{
    private readonly HazardTimer _timer = new();
    private readonly List<Hazard> _hazards = [];
    private HazardSight[] _sights = [];
    private LevelScript? _level;
    private PlayerScript? _racer;
    private PathFollower? _follower;
    private BoxCollider? _hitBox;

    /// <summary>The judgement it drives with (for a test that feeds it sights of its own).</summary>
    public HazardTimer Timer => _timer;

    /// <inheritdoc />
    public void Begin(LevelScript level, PlayerScript racer)
    {
        _level = level;
        _racer = racer;
        _follower = racer.GameObject.GetComponent<PathFollower>();
        _hitBox = racer.Transform.Find("HitBox")?.GetComponent<BoxCollider>();
        _timer.Reset();
        _hazards.Clear();
        var course = level.Transform.Find("Course");
        if (course is null) return;
        var volumes = new List<Collider>();
        for (int i = 0; i < course.ChildCount; i++)
        {
            var root = course.GetChild(i)!;
            volumes.Clear();
            root.GameObject.GetComponentsInChildren(volumes, includeInactive: true);
            volumes.RemoveAll(c => !c.IsTrigger || c.GameObject.Tag != "Hazard");
            if (volumes.Count > 0) _hazards.Add(new Hazard(root, [.. volumes]));
        }

        _sights = new HazardSight[_hazards.Count];
    }

    /// <inheritdoc />
    public void Watch(double now)
    {
        if (_level is null || _hitBox is null) return;
        var space = _level.Transform;
        var (racerMin, racerMax) = Bounds(_hitBox, space);
        float height = racerMax.Y - racerMin.Y;
        for (int i = 0; i < _hazards.Count; i++)
        {
            var hazard = _hazards[i];
            float ground = space.InverseTransformPoint(hazard.Root.Position).Y;
            float z = space.InverseTransformPoint(hazard.Root.Position).Z;
            float near = z - 0.35f, far = z + 0.35f;
            bool inLane = false;
            foreach (var volume in hazard.Volumes)
            {
                if (!volume.IsActiveAndEnabled) continue;
                var (min, max) = Bounds(volume, space);
                near = MathF.Min(near, min.Z);
                far = MathF.Max(far, max.Z);
                if (max.X > racerMin.X && min.X < racerMax.X && max.Y > ground && min.Y < ground + height
                    && Crosses(volume, space, racerMin.X, racerMax.X, ground, ground + height)) inLane = true;
            }

            _sights[i] = new HazardSight(near, far, inLane);
        }

        _timer.See(now, _sights);
    }

    /// <inheritdoc />
    public bool WantsToRun(double now)
    {
        if (_level is null || _hitBox is null || _racer is null) return true;
        var (min, max) = Bounds(_hitBox, _level.Transform);
        float speed = _racer.Climbing ? HelperScript.PlayerStairSpeed : _racer.CareWalk ? HelperScript.PlayerCareSpeed : HelperScript.PlayerRunSpeed;
        if (_follower is { Speed: > 0f } f) speed = MathF.Min(speed, f.Speed);
        return _timer.WantsToRun(now, new RacerSight(min.Z, max.Z, speed));
    }

    /// <summary>The box around <paramref name="collider"/> in the level's own space.</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(Collider collider, Transform space)
    {
        var t = collider.Transform;
        Vector3 half = collider switch
        {
            BoxCollider box => box.Size / 2f,
            SphereCollider sphere => new Vector3(sphere.Radius),
            _ => new Vector3(0.3f),
        };
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            var local = collider.Center + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
            var p = space.InverseTransformPoint(t.TransformPoint(local));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>
    /// Whether the volume, seen along the course, overlaps the racer's cross-section (x from
    /// <paramref name="x0"/> to <paramref name="x1"/>, height from <paramref name="y0"/> to <paramref name="y1"/>):
    /// the hazards swing and turn across the track, so a long arm held at a slant is judged by its own outline,
    /// not by the box around it.
    /// </summary>
    private static bool Crosses(Collider collider, Transform space, float x0, float x1, float y0, float y1)
    {
        if (collider is not BoxCollider box) return true;
        var t = collider.Transform;
        Span<Vector2> corners = stackalloc Vector2[8];
        var half = box.Size / 2f;
        for (int c = 0; c < 8; c++)
        {
            var local = box.Center + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
            var p = space.InverseTransformPoint(t.TransformPoint(local));
            corners[c] = new Vector2(p.X, p.Y);
        }

        // The outline's own edges (its local x and y seen along the course) are the axes that can part the two.
        Span<Vector2> axes = stackalloc Vector2[2];
        axes[0] = corners[1] - corners[0];
        axes[1] = corners[2] - corners[0];
        Span<Vector2> lane = stackalloc Vector2[4];
        lane[0] = new Vector2(x0, y0);
        lane[1] = new Vector2(x1, y0);
        lane[2] = new Vector2(x0, y1);
        lane[3] = new Vector2(x1, y1);
        foreach (var edge in axes)
        {
            if (edge.LengthSquared() < 1e-8f) continue;
            var axis = new Vector2(-edge.Y, edge.X);
            float a0 = float.MaxValue, a1 = float.MinValue;
            foreach (var p in corners)
            {
                float d = Vector2.Dot(p, axis);
                a0 = MathF.Min(a0, d);
                a1 = MathF.Max(a1, d);
            }

            float b0 = float.MaxValue, b1 = float.MinValue;
            foreach (var q in lane)
            {
                float d = Vector2.Dot(q, axis);
                b0 = MathF.Min(b0, d);
                b1 = MathF.Max(b1, d);
            }

            if (a1 < b0 || b1 < a0) return false;
        }

        return true;
    }

    private sealed record Hazard(Transform Root, Collider[] Volumes);
}
