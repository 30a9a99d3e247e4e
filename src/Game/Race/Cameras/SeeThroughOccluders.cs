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

        /// <summary>The world box around every renderer's box, and the placements it was worked out from.</summary>
        public Vector3 Min, Max;
        public readonly int[] Versions = new int[renderers.Length];
        public bool HasBounds;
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
            // The piece's own box first: most of a course is nowhere near the line of sight.
            bool blocks = piece.Root.ActiveInHierarchy && MayBlock(piece, from, to) && Blocks(piece.Renderers, from, to);
            if (blocks == piece.Faded) continue;
            piece.Faded = blocks;
            if (blocks) HS.SetTransparent(piece.Root);
            else HS.ResetTransparecy(piece.Root);
        }
    }

    /// <summary>
    /// Whether the segment meets the world box that holds all of a piece's renderers' boxes. The box is worked out
    /// again only when one of them has moved: a course's track, trees and rails never do, so for them a frame reads
    /// their placements' versions and nothing more.
    /// </summary>
    private static bool MayBlock(Piece piece, Vector3 from, Vector3 to)
    {
        var renderers = piece.Renderers;
        bool moved = !piece.HasBounds;
        for (int i = 0; i < renderers.Length; i++)
        {
            int version = renderers[i].Transform.PlacementVersion;
            if (version == piece.Versions[i]) continue;
            piece.Versions[i] = version;
            moved = true;
        }
        if (moved) RefreshBounds(piece);
        return SegmentMeetsBox(piece.Min, piece.Max, from, to);
    }

    private static void RefreshBounds(Piece piece)
    {
        var renderers = piece.Renderers;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < renderers.Length; i++)
        {
            var world = renderers[i].Transform.WorldMatrix;
            // The unit box placed by the matrix reaches half of each axis' length along every world direction.
            var reach = 0.5f * (Vector3.Abs(new Vector3(world.M11, world.M12, world.M13)) + Vector3.Abs(new Vector3(world.M21, world.M22, world.M23)) + Vector3.Abs(new Vector3(world.M31, world.M32, world.M33)));
            min = Vector3.Min(min, world.Translation - reach);
            max = Vector3.Max(max, world.Translation + reach);
        }
        // A hair of room, so rounding never turns a box the segment grazes into one it misses.
        var hair = new Vector3(1e-3f);
        piece.Min = min - hair;
        piece.Max = max + hair;
        piece.HasBounds = true;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> meets the world box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    private static bool SegmentMeetsBox(Vector3 min, Vector3 max, Vector3 a, Vector3 b)
    {
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        var along = b - a;
        float enter = 0f, exit = 1f;
        return Span(a.X - centre.X, along.X, half.X, ref enter, ref exit)
            && Span(a.Y - centre.Y, along.Y, half.Y, ref enter, ref exit)
            && Span(a.Z - centre.Z, along.Z, half.Z, ref enter, ref exit);
    }

    private static bool Span(float start, float delta, float half, ref float enter, ref float exit)
    {
        if (!(half >= 0f)) return true;
        if (MathF.Abs(delta) < 1e-7f) return start >= -half && start <= half;
        float t1 = (-half - start) / delta;
        float t2 = (half - start) / delta;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return enter <= exit;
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
