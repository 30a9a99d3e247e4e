using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Race.Cameras;

/// <summary>
/// Keeps the player's racer in sight: every frame, each piece of the course (a direct child of the level's
/// "Course" object: a stretch of track, a tree, a whole hazard) that comes between this camera and the player's
/// racer is faded see-through by the <see cref="HelperScript"/>, and made solid again once it has moved away.
/// A swinging hammer head or a turning bar therefore never fills the view.
/// </summary>
public class SeeThroughOccluders : Behaviour
{
    /// <summary>The course effects that fade and restore the pieces.</summary>
    public HelperScript? HS;

    /// <summary>Height above the racer's feet of the point the camera must see, in units.</summary>
    public float TargetHeight = 0.6f;

    /// <summary>How far short of that point the line of sight stops, so the ground the racer stands on never counts.</summary>
    public float TargetMargin = 0.35f;

    private readonly List<Piece> _pieces = new(128);
    private readonly List<Renderer> _scratch = new(32);

    private sealed class Piece(GameObject root, Renderer[] renderers)
    {
        public readonly GameObject Root = root;
        public readonly Renderer[] Renderers = renderers;
        public bool Faded;
    }

    /// <summary>The pieces that are faded right now (for the tests and the debug view).</summary>
    public int FadedCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _pieces.Count; i++) if (_pieces[i].Faded) n++;
            return n;
        }
    }

    /// <summary>Before the first frame: finds the course pieces of the level this camera belongs to.</summary>
    protected override void Start()
    {
        var level = GetComponentInParent<LevelScript>(includeInactive: true);
        var course = level?.Transform.Find("Course");
        if (course is null) return;
        for (int i = 0; i < course.ChildCount; i++)
        {
            var root = course.GetChild(i)!.GameObject;
            _scratch.Clear();
            root.GetComponentsInChildren(_scratch, includeInactive: true);
            if (_scratch.Count > 0) _pieces.Add(new Piece(root, _scratch.ToArray()));
        }
        _scratch.Clear();
    }

    /// <summary>After every update (the camera has followed the racer): fades what stands in the line of sight.</summary>
    protected override void LateUpdate()
    {
        if (HS is null || GameController.instance?.Player is not { } player) return;
        var from = Transform.Position;
        var to = player.Transform.Position + new Vector3(0f, TargetHeight, 0f);
        var toward = to - from;
        float length = toward.Length();
        if (length <= TargetMargin) return;
        to = from + toward * ((length - TargetMargin) / length);

        for (int i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            bool blocks = piece.Root.ActiveInHierarchy && Blocks(piece.Renderers, from, to);
            if (blocks == piece.Faded) continue;
            piece.Faded = blocks;
            if (blocks) HS.SetTransparent(piece.Root);
            else HS.ResetTransparecy(piece.Root);
        }
    }

    private static bool Blocks(Renderer[] renderers, Vector3 from, Vector3 to)
    {
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || !r.IsAttached || !r.GameObject.ActiveInHierarchy) continue;
            if (SegmentHitsUnitBox(r.Transform.WorldMatrix, from, to)) return true;
        }
        return false;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the unit box (side 1, centred) placed by <paramref name="world"/>.</summary>
    public static bool SegmentHitsUnitBox(Matrix4x4 world, Vector3 a, Vector3 b)
    {
        // The segment in the box's own space: solve p = x * axes for x by Cramer's rule with the box's three axes
        // (the rows of the placement). A flat box (a zero scale) has no inside. This is done for every piece of
        // the course on every frame, so it stays clear of a general 4x4 inversion.
        var axisX = new Vector3(world.M11, world.M12, world.M13);
        var axisY = new Vector3(world.M21, world.M22, world.M23);
        var axisZ = new Vector3(world.M31, world.M32, world.M33);
        var yz = Vector3.Cross(axisY, axisZ);
        var zx = Vector3.Cross(axisZ, axisX);
        var xy = Vector3.Cross(axisX, axisY);
        float det = Vector3.Dot(axisX, yz);
        if (!(MathF.Abs(det) >= float.Epsilon)) return false;
        float inv = 1f / det;
        var fromCentre = a - world.Translation;
        var along = b - a;
        var p = new Vector3(Vector3.Dot(fromCentre, yz), Vector3.Dot(fromCentre, zx), Vector3.Dot(fromCentre, xy)) * inv;
        var d = new Vector3(Vector3.Dot(along, yz), Vector3.Dot(along, zx), Vector3.Dot(along, xy)) * inv;
        float enter = 0f, exit = 1f;
        return Slab(p.X, d.X, ref enter, ref exit) && Slab(p.Y, d.Y, ref enter, ref exit) && Slab(p.Z, d.Z, ref enter, ref exit);
    }

    private static bool Slab(float start, float delta, ref float enter, ref float exit)
    {
        const float half = 0.5f;
        if (MathF.Abs(delta) < 1e-7f) return start >= -half && start <= half;
        float t1 = (-half - start) / delta;
        float t2 = (half - start) / delta;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }
}
