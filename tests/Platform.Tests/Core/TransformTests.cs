/*
 * Checks the geometry of Transform and the angle conversions of RotationMath, then names, order
 * and activity in the tree of parents and children. Expected values follow one convention: angles
 * are in degrees, +Z is forward, +X right and +Y up, and a yaw of 90 takes +Z to +X and +X to -Z.
 * Several tests start from Pair, whose parent moves, turns and doubles what hangs below it. Near
 * compares vectors by distance and NearAngles compares round the circle, while quaternions are
 * compared by the absolute dot product, because q and -q are the same rotation.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Core;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Euler angles compared as angles, so 359.99999 and 0 are the same.</summary>
    private static void NearAngles(Vector3 expected, Vector3 actual)
    {
        // The remainder keeps the sign of a - b, so 540 (a full turn plus a half) is added to make
        // it positive before the second remainder; taking 180 off then leaves the shortest way
        // round. For 0 and 350: -350 + 540 = 190, less 180 gives 10.
        static float Diff(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);
        Assert.True(Diff(expected.X, actual.X) < 1e-2f && Diff(expected.Y, actual.Y) < 1e-2f && Diff(expected.Z, actual.Z) < 1e-2f,
            $"expected angles {expected}, got {actual}");
    }

    /// <summary>A parent at (1, 2, 3), turned 90 degrees about Y and scaled by 2, with one child.</summary>
    private static (Transform Parent, Transform Child) Pair()
    {
        var parent = new GameObject("Parent").Transform;
        parent.LocalPosition = V(1, 2, 3);
        parent.LocalEulerAngles = V(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        var child = new GameObject("Child").Transform;
        child.SetParent(parent, keepWorld: false);
        return (parent, child);
    }

    /// <summary>
    /// The parent scales first, then turns, then moves. Local (1, 0, 0) is doubled to (2, 0, 0),
    /// the yaw of 90 takes it to (0, 0, -2), and adding (1, 2, 3) gives (1, 2, 1).
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 2, 1)]
    [InlineData(0, 0, 1, 3, 2, 3)]
    [InlineData(0, 1, 0, 1, 4, 3)]
    [InlineData(0, 0, 0, 1, 2, 3)]
    public void A_local_position_is_placed_by_the_parents_position_rotation_and_scale(float lx, float ly, float lz, float wx, float wy, float wz)
    {
        var (parent, child) = Pair();

        child.LocalPosition = V(lx, ly, lz);

        Near(V(wx, wy, wz), child.Position);
        Near(V(wx, wy, wz), parent.TransformPoint(V(lx, ly, lz)));
        Near(V(lx, ly, lz), parent.InverseTransformPoint(V(wx, wy, wz)));

        // The other way round: the setter has to undo the parent's move, turn and scale to arrive
        // at the same local value.
        child.Position = V(wx, wy, wz);
        Near(V(lx, ly, lz), child.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, -1, 2)]
    [InlineData(-5, 4, 0.5)]
    public void A_world_position_is_kept_under_a_skewed_parent(float x, float y, float z)
    {
        // A turned child of a parent stretched along one axis is skewed: its axes are no longer at right angles.
        var stretched = new GameObject("Stretched").Transform;
        stretched.LocalPosition = V(1, -2, 4);
        stretched.LocalScale = V(3, 1, 0.5f);
        var turned = new GameObject("Turned").Transform;
        turned.SetParent(stretched, keepWorld: false);
        turned.LocalEulerAngles = V(20, 45, -30);
        turned.LocalScale = V(1, 2, 1);
        var leaf = new GameObject("Leaf").Transform;
        leaf.SetParent(turned, keepWorld: false);

        // Under skew the parent chain cannot be written as one rotation and one scale per axis, so
        // the local position has to come from an inverse of the whole chain. The second check ties
        // it to InverseTransformPoint.
        leaf.Position = V(x, y, z);

        Near(V(x, y, z), leaf.Position);
        Near(leaf.LocalPosition, turned.InverseTransformPoint(V(x, y, z)));
    }

    [Fact]
    public void Moving_a_parent_moves_its_descendants()
    {
        var (parent, child) = Pair();
        var grandchild = new GameObject("Grandchild").Transform;
        grandchild.SetParent(child, keepWorld: false);
        // Child sits at the parent's origin, so only the parent shapes this offset: doubled to (0,
        // 0, 2), turned to (2, 0, 0), then added to (1, 2, 3).
        grandchild.LocalPosition = V(0, 0, 1);
        Near(V(3, 2, 3), grandchild.Position);

        // Grandchild is not written to, and its position was read just before, so a value kept
        // from that read would show up here.
        parent.Position = V(0, 0, 0);

        Near(V(2, 0, 0), grandchild.Position);
        Assert.Equal(new Vector3(2), grandchild.LossyScale);
    }

    [Fact]
    public void A_world_rotation_combines_the_parents_and_the_local_one()
    {
        var (_, child) = Pair();

        child.LocalEulerAngles = V(0, 45, 0);
        NearAngles(V(0, 135, 0), child.EulerAngles);

        // The local rotation has to cancel the parent's yaw of 90, which makes it -90, read back
        // as 270.
        child.EulerAngles = V(0, 0, 0);
        NearAngles(V(0, 270, 0), child.LocalEulerAngles);
        Near(V(0, 0, 1), child.Forward);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(90, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(-75, 370, 181)]
    [InlineData(179.9f, -89.5f, 720)]
    public void Euler_angles_make_the_rotation_of_yaw_about_y_pitch_about_x_and_roll_about_z(float x, float y, float z)
    {
        const float r = MathF.PI / 180f;
        // The library takes yaw, pitch, roll, so the arguments go in as y, x, z.
        var expected = Quaternion.CreateFromYawPitchRoll(y * r, x * r, z * r);
        var q = RotationMath.Euler(V(x, y, z));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, q)) > 1 - 1e-6f, $"{q} is not {expected}");
        Assert.Equal(1f, q.Length(), 5);
    }

    /// <summary>
    /// The rows mix positive and negative zeros with ordinary angles, since those are where a
    /// shortcut could differ. An angle of 1e-30 is tiny but not zero and must not change the result
    /// either.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -89.2f)]
    [InlineData(0f, -0f, 12.5f)]
    [InlineData(-0f, 33f, -0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(17.25f, 0f, 0f)]
    [InlineData(0f, 359.9f, 0f)]
    [InlineData(-41f, 7.5f, 190f)]
    [InlineData(1e-30f, 0f, -1e-30f)]
    public void Euler_angles_with_zeros_turn_exactly_as_every_sine_and_cosine_worked_out_would(float x, float y, float z)
    {
        // An animated limb or a spinning hazard writes this every frame: skipping the sines of zero angles must not
        // move a single bit of what physics and triggers are then given.
        const float r = MathF.PI / 180f;
        float hr = z * r * 0.5f, hp = x * r * 0.5f, hy = y * r * 0.5f;
        float sr = MathF.Sin(hr), cr = MathF.Cos(hr), sp = MathF.Sin(hp), cp = MathF.Cos(hp), sy = MathF.Sin(hy), cy = MathF.Cos(hy);
        // Keep the order of factors and terms: floating-point products and sums taken in another
        // order can round to a different last bit.
        var expected = new Quaternion(cy * sp * cr + sy * cp * sr, sy * cp * cr - cy * sp * sr, cy * cp * sr - sy * sp * cr, cy * cp * cr + sy * sp * sr);
        var q = RotationMath.Euler(V(x, y, z));
        // Bits are compared because 0 and -0 are equal as floats. For (-0, 33, -0) both products
        // in X are -0, so X must be -0, and a plain 0 would fail here.
        Assert.Equal(
            new[] { BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(expected.Z), BitConverter.SingleToInt32Bits(expected.W) },
            new[] { BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W) });
    }

    /// <summary>
    /// Pitch is read within a quarter turn of level and then brought into 0 up to 360, so -80 comes
    /// back as 280. Yaw and roll only wrap: 370 comes back as 10.
    /// </summary>
    [Theory]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(10, 200, 350, 10, 200, 350)]
    [InlineData(-10, 370, 0, 350, 10, 0)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(80, 0, 0, 80, 0, 0)]
    [InlineData(-80, 0, 0, 280, 0, 0)]
    [InlineData(100, 0, 0, 80, 180, 180)] // the same rotation, read back with the pitch within a quarter turn
    public void Euler_angles_read_back_from_0_up_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new GameObject().Transform;

        t.LocalEulerAngles = V(x, y, z);

        NearAngles(V(ex, ey, ez), t.LocalEulerAngles);
        // Several sets of angles can name one rotation, so the angles read back are also turned
        // into a rotation and compared with the stored one.
        var again = RotationMath.Euler(t.LocalEulerAngles);
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.LocalRotation)) > 1 - 1e-5f, "the read-back angles make another rotation");
    }

    /// <summary>
    /// With the pitch at 90, yaw and roll turn about the same line and only their difference
    /// counts: (90, 40, 25) is the same rotation as (90, 15, 0). At -90 it is their sum. The test
    /// therefore compares rotations and not the angles themselves.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(90, 0, 30)]
    [InlineData(90, 40, 25)]
    [InlineData(-90, 30, 0)]
    [InlineData(-90, 10, 50)]
    [InlineData(270, 200, 100)]
    [InlineData(89.9f, 10, 20)]
    public void Euler_angles_read_back_straight_up_or_down_make_the_same_rotation(float x, float y, float z)
    {
        var q = RotationMath.Euler(x, y, z);

        var read = RotationMath.ToEuler(q);

        Assert.True(MathF.Abs(Quaternion.Dot(RotationMath.Euler(read), q)) > 1 - 1e-5f, $"{read} is another rotation than ({x}, {y}, {z})");
        // The upper bound lies just below 360, so a full turn has to be read as 0.
        Assert.All(new[] { read.X, read.Y, read.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    /// <summary>
    /// Each row gives the angles, a vector and where that vector ends up. The single-axis rows fix
    /// the sign of each turn; the rows with two angles fix the order, since swapping the turns
    /// would send the vector elsewhere.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 90, 0, 1, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(90, 90, 0, 1, 0, 0, 0, 0, -1)] // z, then x, then y: pitch leaves +X alone, then yaw turns it
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 90, 90, 0, 1, 0, 0, 0, 1)] // roll first turns +Y to -X, then yaw turns -X to +Z
    public void Euler_angles_turn_about_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Near(V(ex, ey, ez), Vector3.Transform(V(vx, vy, vz), RotationMath.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_or_the_local_values(bool keepWorld)
    {
        var (parent, _) = Pair();
        var t = new GameObject("Mover").Transform;
        t.LocalPosition = V(5, 0, 0);
        t.LocalEulerAngles = V(0, 30, 0);

        t.SetParent(parent, keepWorld);

        Assert.Same(parent, t.Parent);
        if (keepWorld)
        {
            // World values stay, so the local scale has to become 0.5 to cancel the parent's 2.
            Near(V(5, 0, 0), t.Position);
            NearAngles(V(0, 30, 0), t.EulerAngles);
            Near(Vector3.One, t.LossyScale);
            Near(new Vector3(0.5f), t.LocalScale);
        }
        else
        {
            Near(V(5, 0, 0), t.LocalPosition);
            NearAngles(V(0, 30, 0), t.LocalEulerAngles);
            // The local values stay and the parent now acts on them: (5, 0, 0) doubles to (10, 0,
            // 0), turns to (0, 0, -10) and moves to (1, 2, -7). The yaw becomes 30 + 90 = 120.
            Near(V(1, 2, -7), t.Position);
            NearAngles(V(0, 120, 0), t.EulerAngles);
            Near(new Vector3(2), t.LossyScale);
        }
    }

    [Fact]
    public void Unparenting_with_world_placement_kept_makes_the_world_values_local()
    {
        var (_, child) = Pair();
        child.LocalPosition = V(0, 0, 1);
        child.LocalEulerAngles = V(0, 10, 0);

        child.SetParent(null, keepWorld: true);

        Assert.Null(child.Parent);
        // The former world values become the local ones: the offset (0, 0, 1) stood at (3, 2, 3),
        // the yaw is 90 + 10, and the parent's scale of 2 passes to the child.
        Near(V(3, 2, 3), child.LocalPosition);
        NearAngles(V(0, 100, 0), child.LocalEulerAngles);
        Near(new Vector3(2), child.LocalScale);
    }

    [Fact]
    public void An_object_cannot_be_put_under_its_own_descendant()
    {
        var (parent, child) = Pair();
        var e = Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Contains("'Parent' cannot be parented under its own descendant 'Child'", e.Message, StringComparison.Ordinal);
        // The refused call must leave the tree as it was, with Parent still a root.
        Assert.Null(parent.Parent);
    }

    [Fact]
    public void Children_are_found_by_name_among_direct_children_and_by_index()
    {
        var root = new GameObject("Root");
        var a = TestRuntime.Object("A", root);
        var b = TestRuntime.Object("B", root);
        TestRuntime.Object("Deep", a);
        var t = root.Transform;

        Assert.Same(b.Transform, t.Find("B"));
        // Find looks one level down only; reaching Deep takes FindPath with the names joined by
        // slashes.
        Assert.Null(t.Find("Deep"));
        Assert.Equal("Deep", t.FindPath("A/Deep")?.GameObject.Name);
        Assert.Same(a.Transform, t.GetChild(0));
        Assert.Same(b.Transform, t.GetChild(1));
        // An index past the end or below zero gives null and does not throw.
        Assert.Null(t.GetChild(2));
        Assert.Null(t.GetChild(-1));
        Assert.Equal(2, t.ChildCount);
        Assert.Equal(1, b.Transform.SiblingIndex);
        // Deep is a grandchild of the root, so IsChildOf accepts an ancestor at any distance and
        // not just the direct parent.
        Assert.True(t.FindPath("A/Deep")!.IsChildOf(t));
        Assert.False(t.IsChildOf(a.Transform));
    }

    /// <summary>
    /// A positive pitch tips the forward axis down, so looking up at (0, 10, 10) from the origin is
    /// a pitch of -45, read as 315.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 0, 1, 0, 45, 0)]
    [InlineData(0, 0, 0, 0, 10, 10, 315, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, -5, 0, 180, 0)]
    [InlineData(1, 1, 1, 1, 1, 5, 0, 0, 0)]
    [InlineData(2, 0, 0, 0, 0, 0, 0, 270, 0)]
    public void Looking_at_a_point_turns_the_forward_axis_to_it_keeping_up_upward(float px, float py, float pz, float tx, float ty, float tz, float ex, float ey, float ez)
    {
        var t = new GameObject().Transform;
        t.Position = V(px, py, pz);

        t.LookAt(V(tx, ty, tz));

        Near(Vector3.Normalize(V(tx - px, ty - py, tz - pz)), t.Forward);
        NearAngles(V(ex, ey, ez), t.EulerAngles);
        // The forward axis alone leaves the roll open. Up pointing upward and a level right axis
        // together rule out both a flip and a tilt.
        Assert.True(t.Up.Y > 0f, $"up turned over: {t.Up}");
        Assert.True(MathF.Abs(t.Right.Y) < Tolerance, $"right tilted: {t.Right}");
    }

    [Fact]
    public void Looking_straight_up_gives_a_valid_rotation()
    {
        var t = new GameObject().Transform;
        // The direction is parallel to world up, so a cross product of the two is zero and
        // normalising it would give NaN; this case needs a right axis from somewhere else.
        t.LookAt(V(0, 10, 0));
        Near(V(0, 1, 0), t.Forward);
        Assert.False(float.IsNaN(t.Rotation.W));
    }

    [Fact]
    public void Looking_at_a_point_under_a_turned_parent_still_aims_in_the_world()
    {
        var (_, child) = Pair();
        // Child stands at (1, 2, 3), so the target lies along world +X. The parent's yaw already
        // turns forward that way, and a world rotation stored as the local one would be turned
        // twice.
        child.LookAt(V(10, 2, 3));
        Near(V(1, 0, 0), child.Forward);
    }

    [Fact]
    public void Rotate_turns_about_the_objects_own_axes_and_RotateWorld_about_the_worlds()
    {
        var own = new GameObject().Transform;
        own.LocalEulerAngles = V(0, 90, 0);
        var world = new GameObject().Transform;
        world.LocalEulerAngles = V(0, 90, 0);

        // About its own X axis the pitch acts before the yaw of 90, so forward goes down to -Y.
        // About the world's X axis it acts after the yaw: forward already lies on +X and stays,
        // while right swings from -Z to +Y.
        own.Rotate(V(90, 0, 0));
        world.RotateWorld(V(90, 0, 0));

        Near(V(0, -1, 0), own.Forward);
        Near(V(1, 0, 0), world.Forward);
        Near(V(0, 1, 0), world.Right);
    }

    /// <summary>
    /// The offset from the pivot is (1, 0, 0). A turn of 90 about Y takes it to (0, 0, -1), so the
    /// object ends at (1, 0, -1), and its own yaw grows by the same 90.
    /// </summary>
    [Theory]
    [InlineData(90, 1, 0, -1, 90)]
    [InlineData(180, 0, 0, 0, 180)]
    [InlineData(-90, 1, 0, 1, 270)]
    [InlineData(360, 2, 0, 0, 0)]
    public void RotateAround_moves_and_turns_about_a_world_point(float degrees, float ex, float ey, float ez, float yaw)
    {
        var t = new GameObject().Transform;
        t.Position = V(2, 0, 0);

        t.RotateAround(V(1, 0, 0), Vector3.UnitY, degrees);

        Near(V(ex, ey, ez), t.Position);
        NearAngles(V(0, yaw, 0), t.EulerAngles);
        Assert.Equal(1f, Vector3.Distance(V(1, 0, 0), t.Position), 4);
    }

    [Fact]
    public void Reparenting_in_a_live_scene_runs_disable_and_enable_as_activity_changes()
    {
        var calls = new CallLog();
        var rt = new TestRuntime();
        var off = TestRuntime.Object("Off", active: false);
        var mover = TestRuntime.Recorded("Mover", calls);
        // Newcomer is active itself but hangs under an inactive parent, so loading does not run
        // its Awake.
        TestRuntime.Recorded("Newcomer", calls, parent: off);
        rt.Load(off, mover, TestRuntime.Object("On"));
        calls.Clear();

        rt.Find("Mover").Transform.SetParent(rt.Find("Off").Transform);
        Assert.Equal(["Mover.OnDisable"], calls.Take());
        Assert.Same(rt.Find("Off/Mover"), rt.Find("Off").Transform.GetChild(1)!.GameObject);
        Assert.Equal(["Off", "On"], rt.Scene.Roots.Select(r => r.Name));

        rt.Find("Off/Newcomer").Transform.SetParent(rt.Find("On").Transform);
        // Newcomer becomes active in the hierarchy for the first time here, so Awake comes before
        // OnEnable. Mover had its Awake at loading and below gets OnEnable alone.
        Assert.Equal(["Newcomer.Awake", "Newcomer.OnEnable"], calls.Take());

        rt.Find("Off/Mover").Transform.SetParent(null);
        Assert.Equal(["Mover.OnEnable"], calls.Take());
        // An object that becomes a root again goes to the end of the roots and does not return to
        // its former place.
        Assert.Equal(["Off", "On", "Mover"], rt.Scene.Roots.Select(r => r.Name));
    }
}
