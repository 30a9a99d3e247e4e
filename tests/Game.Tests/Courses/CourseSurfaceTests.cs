using System.Numerics;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// No two surfaces of a course lie in one plane facing the same way where they overlap: the depth test cannot
/// tell such faces apart, and they flicker in stripes as the camera moves (sand over grass, gravel over track).
/// The ground of the scene counts too, since every course is drawn on it.
/// </summary>
public class CourseSurfaceTests
{
    private const float Tolerance = 0.002f;

    [Theory]
    [MemberData(nameof(CourseSetTests.Courses), MemberType = typeof(CourseSetTests))]
    public void No_two_surfaces_of_a_course_share_a_plane_where_they_overlap(int level, int bonus)
    {
        var game = new GameHarness().Start();
        var course = bonus < 0 ? game.Level(level) : game.BonusLevel(bonus);
        var boxes = new List<(string Name, Vector3 Min, Vector3 Max)>();
        foreach (var part in new[] { course.Transform.Find("Course"), course.Transform.Find("LevelEnd"), game.Find("Ground").Transform })
        {
            var renderers = new List<Renderer>();
            part!.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
            {
                if (r.Mesh is PrimitiveMesh.Box && AxisAligned(r.Transform.WorldMatrix) is { } box) boxes.Add((r.GameObject.Name, box.Min, box.Max));
            }
        }

        Assert.True(boxes.Count > 10, "the course's blocks are found");
        var faults = new List<string>();
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                if (SharedFace(boxes[i].Min, boxes[i].Max, boxes[j].Min, boxes[j].Max) is { } face)
                    faults.Add($"{boxes[i].Name} and {boxes[j].Name} ({face})");
            }
        }

        Assert.True(faults.Count == 0, "faces in one plane: " + string.Join("; ", faults));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f, true)]       // two tops at the same height, overlapping
    [InlineData(0f, 1f, -0.5f, 1f, true)]    // a thin slab on a thicker one, tops level
    [InlineData(0f, 1f, -0.2f, 1.1f, false)] // one a little higher and deeper
    [InlineData(0f, 1f, 1f, 2f, false)]      // stacked: one's top is the other's bottom, facing the other way
    public void Two_boxes_share_a_face_only_when_faces_of_one_direction_lie_in_one_plane(float aMinY, float aMaxY, float bMinY, float bMaxY, bool shared)
    {
        var found = SharedFace(new(0, aMinY, 0), new(2, aMaxY, 2), new(1, bMinY, 1), new(3, bMaxY, 3));
        Assert.Equal(shared, found is not null);
    }

    [Fact]
    public void Boxes_that_only_touch_along_an_edge_share_no_face()
    {
        // The gravel beside the track: both tops at 0, meeting at z = 2 only.
        Assert.Null(SharedFace(new(-1.7f, -0.3f, 2f), new(1.7f, 0f, 6f), new(-1.6f, -0.3f, -2f), new(1.6f, 0f, 2f)));
    }

    /// <summary>The world box of a unit cube placed by <paramref name="world"/>, or null when it is turned off the axes.</summary>
    private static (Vector3 Min, Vector3 Max)? AxisAligned(Matrix4x4 world)
    {
        Span<float> m = [world.M11, world.M12, world.M13, world.M21, world.M22, world.M23, world.M31, world.M32, world.M33];
        for (int row = 0; row < 3; row++)
        {
            int nonZero = 0;
            for (int col = 0; col < 3; col++) if (MathF.Abs(m[row * 3 + col]) > 1e-4f) nonZero++;
            if (nonZero != 1) return null;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
            var p = Vector3.Transform(corner, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>Which face, if any, the two boxes have in one plane facing one way over an area (not only an edge).</summary>
    private static string? SharedFace(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            float overlapU = MathF.Min(aMax[u], bMax[u]) - MathF.Max(aMin[u], bMin[u]);
            float overlapV = MathF.Min(aMax[v], bMax[v]) - MathF.Max(aMin[v], bMin[v]);
            if (overlapU <= Tolerance || overlapV <= Tolerance) continue;
            string name = "xyz"[axis].ToString();
            if (MathF.Abs(aMax[axis] - bMax[axis]) < Tolerance) return $"+{name} at {aMax[axis]:0.###}";
            if (MathF.Abs(aMin[axis] - bMin[axis]) < Tolerance) return $"-{name} at {aMin[axis]:0.###}";
        }

        return null;
    }
}
