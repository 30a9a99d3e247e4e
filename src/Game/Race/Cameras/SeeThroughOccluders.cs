using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Race.Cameras;

/// <summary>
/// Keeps the player's racer in sight: every frame, each part of the course that comes between this camera and the
/// racer's body (on car levels the car) is faded see-through by the <see cref="HelperScript"/>, and made solid
/// again once it has moved away. A part is a prop with everything on it (a tree and its trunk), or one member of a
/// hazard or a stretch (a hammer's arm and head, a gate's swinging block, one post of its frame), so a block
/// swinging through the view fades without its whole frame. A part that passes right in front of the lens would
/// fill the picture even see-through, so it is left out of the picture until it has passed. The ground the
/// racer runs or drives on never fades.
/// </summary>
public class SeeThroughOccluders : Behaviour
{
    /// <summary>The course effects that fade and restore the pieces.</summary>
    public HelperScript? HS;

    /// <summary>Height above the racer's feet of the point the camera must see when the racer has no hit box, in units.</summary>
    public float TargetHeight = 0.6f;

    /// <summary>A part whose top lies less than this above the racer's feet is ground: it is never faded.</summary>
    public float GroundClearance = 0.3f;

    /// <summary>A part the line of sight meets within this distance of the camera is left out of the picture instead of faded.</summary>
    public float LensClearance = 2f;

    private const float SightBoxMargin = 0.05f;

    private readonly List<Part> _parts = new(256);
    // Each part's world box and whether it is faded, side by side, so a frame runs down them without visiting the
    // parts far from the line of sight; and the parts whose placements moved since their box was worked out.
    private PartBox[] _boxes = [];
    private readonly List<int> _moved = new(64);

    private struct PartBox
    {
        public Vector3 Min, Max;
        public bool Faded;
    }

    private readonly List<Renderer> _scratch = new(32);

    private sealed class Part(GameObject root, Renderer[] renderers, PlacementWatch placements)
    {
        public readonly GameObject Root = root;
        public readonly Renderer[] Renderers = renderers;

        /// <summary>Raised when a renderer has moved; the part's box is worked out again then.</summary>
        public readonly PlacementWatch Placements = placements;
        public bool Faded;
        public bool AtLens;
    }

    /// <summary>The parts that are faded right now (for the tests and the debug view).</summary>
    public int FadedCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _parts.Count; i++) if (_parts[i].Faded) n++;
            return n;
        }
    }

    /// <summary>Adds the parts that are faded and still drawn right now to <paramref name="into"/> (for the tests and the debug view).</summary>
    public void GetFaded(List<GameObject> into)
    {
        for (int i = 0; i < _parts.Count; i++) if (_parts[i].Faded && !_parts[i].AtLens) into.Add(_parts[i].Root);
    }

    /// <summary>Before the first frame: finds the course parts of the level this camera belongs to.</summary>
    protected override void Start()
    {
        var level = GetComponentInParent<LevelScript>(includeInactive: true);
        var course = level?.Transform.Find("Course");
        if (course is null) return;
        for (int i = 0; i < course.ChildCount; i++)
        {
            var piece = course.GetChild(i)!.GameObject;
            // A prop carries its look on its own object and fades whole; a hazard or a stretch fades member by member.
            if (piece.GetComponent<Renderer>() is not null) AddPart(piece);
            else AddMembers(piece.Transform);
        }
        _scratch.Clear();
        _boxes = new PartBox[_parts.Count];
        for (int i = 0; i < _parts.Count; i++) RefreshBounds(i);
    }

    /// <summary>
    /// The members under <paramref name="group"/>: each child that has a look or a body of its own (a post, a
    /// blade, a swinging block with its stripe) is one; a bare pivot or group is looked into.
    /// </summary>
    private void AddMembers(Transform group)
    {
        for (int c = 0; c < group.ChildCount; c++)
        {
            var child = group.GetChild(c)!;
            bool solid = child.GetComponent<Renderer>() is not null || child.GetComponent<Collider>() is not null;
            if (solid || child.ChildCount == 0) AddPart(child.GameObject);
            else AddMembers(child);
        }
    }

    private void AddPart(GameObject root)
    {
        _scratch.Clear();
        root.GetComponentsInChildren(_scratch, includeInactive: true);
        if (_scratch.Count == 0) return;
        int index = _parts.Count;
        var part = new Part(root, _scratch.ToArray(), new PlacementWatch(() => _moved.Add(index)));
        foreach (var renderer in part.Renderers) renderer.Transform.Watch(part.Placements);
        _parts.Add(part);
    }

    /// <summary>After every update (the camera has followed the racer): fades what stands in the line of sight.</summary>
    protected override void LateUpdate()
    {
        if (HS is null || GameController.instance?.Player is not { } player) return;
        var from = Transform.Position;
        var to = BodyCentre(player);
        float length = (to - from).Length();
        if (length <= 1e-3f) return;
        float ground = player.Transform.Position.Y + GroundClearance;
        float lens = LensClearance / length;
        // The box around the line of sight, with a margin far wider than any rounding: a part's box that lies
        // wholly outside it cannot meet the line.
        var margin = new Vector3(SightBoxMargin);
        var sightMin = Vector3.Min(from, to) - margin;
        var sightMax = Vector3.Max(from, to) + margin;
        for (int m = 0; m < _moved.Count; m++) RefreshBounds(_moved[m]);
        _moved.Clear();

        var boxes = _boxes;
        for (int i = 0; i < boxes.Length; i++)
        {
            // The part's own box first: most of a course is nowhere near the line of sight, and a part away from
            // it that is not faded stays as it is.
            ref var box = ref boxes[i];
            bool near = !(box.Max.X < sightMin.X || box.Min.X > sightMax.X || box.Max.Y < sightMin.Y || box.Min.Y > sightMax.Y ||
                box.Max.Z < sightMin.Z || box.Min.Z > sightMax.Z);
            if (!near && !box.Faded) continue;
            var part = _parts[i];
            float enter = near && part.Root.ActiveInHierarchy && SegmentMeetsBox(box.Min, box.Max, from, to) ? Enters(part.Renderers, from, to, ground) : float.NaN;
            bool blocks = !float.IsNaN(enter);
            bool atLens = blocks && enter < lens;
            if (blocks == part.Faded && atLens == part.AtLens) continue;
            if (blocks && !part.Faded) HS.SetTransparent(part.Root);
            else if (!blocks) HS.ResetTransparecy(part.Root);
            if (blocks && atLens != part.AtLens) SetAlpha(part.Renderers, atLens ? 0f : HS.TransparentAlpha);
            part.Faded = blocks;
            part.AtLens = atLens;
            box.Faded = blocks;
        }
    }

    /// <summary>The middle of the racer's hit box (its body, or its car once the level has fitted the box to it).</summary>
    private Vector3 BodyCentre(GameObject player)
    {
        var box = player.Transform.GetChild(0)?.GetComponent<BoxCollider>();
        return box is not null ? box.Transform.TransformPoint(box.Center) : player.Transform.Position + new Vector3(0f, TargetHeight, 0f);
    }

    private void SetAlpha(Renderer[] renderers, float alpha)
    {
        for (int i = 0; i < renderers.Length; i++)
            if (renderers[i].GetOwnMaterial() is { } mat) HS!.ChangeAlpha(mat, alpha);
    }

    /// <summary>
    /// Works out the world box that holds all of a part's renderers' boxes. It is worked out again only when one of
    /// them has moved (their placements raise the part's watch): a course's track, trees and rails never do, so for
    /// them a frame tests the box and nothing more.
    /// </summary>
    private void RefreshBounds(int index)
    {
        var part = _parts[index];
        part.Placements.Lower();
        var renderers = part.Renderers;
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
        _boxes[index].Min = min - hair;
        _boxes[index].Max = max + hair;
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

    /// <summary>Where along the line of sight (0 at the camera, 1 at the racer) it first meets one of the renderers; NaN when it meets none.</summary>
    private static float Enters(Renderer[] renderers, Vector3 from, Vector3 to, float ground)
    {
        float first = float.NaN;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || !r.IsAttached || !r.GameObject.ActiveInHierarchy) continue;
            var world = r.Transform.WorldMatrix;
            if (Top(world) < ground) continue;
            if (SegmentEntersUnitBox(world, from, to, out float enter) && !(enter >= first)) first = enter;
        }
        return first;
    }

    /// <summary>Height of the highest point of the unit box placed by <paramref name="world"/>.</summary>
    private static float Top(in Matrix4x4 world) =>
        world.M42 + 0.5f * (MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32));

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the unit box (side 1, centred) placed by <paramref name="world"/>.</summary>
    public static bool SegmentHitsUnitBox(Matrix4x4 world, Vector3 a, Vector3 b) => SegmentEntersUnitBox(world, a, b, out _);

    /// <summary>
    /// Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the unit box placed by
    /// <paramref name="world"/>, and where it enters it (0 at <paramref name="a"/>, 1 at <paramref name="b"/>).
    /// </summary>
    public static bool SegmentEntersUnitBox(Matrix4x4 world, Vector3 a, Vector3 b, out float enter)
    {
        // The segment in the box's own space: solve p = x * axes for x by Cramer's rule with the box's three axes
        // (the rows of the placement). A flat box (a zero scale) has no inside. This is done for every part of
        // the course on every frame, so it stays clear of a general 4x4 inversion.
        enter = 0f;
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
        float exit = 1f;
        const float half = 0.5f;
        return Span(p.X, d.X, half, ref enter, ref exit) && Span(p.Y, d.Y, half, ref enter, ref exit) && Span(p.Z, d.Z, half, ref enter, ref exit);
    }
}
