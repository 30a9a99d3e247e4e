using System.Numerics;
using HazardSprint.Game.Race.Cameras;
using HazardSprint.Game.Tests.Courses;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Tests.Cameras;

/// <summary>
/// On every shipped course (the car levels among them), from the race camera at every stretch of the course: what
/// fades see-through is only what stands between the camera and the racer, a small piece of the picture, never a
/// slab of ground or a hazard's frame passing the lens.
/// </summary>
public class SeeThroughCourseTests
{
    /// <summary>Share of the picture a faded piece may cover: a hazard's head or a tree passing close by, not a slab of ground.</summary>
    private const double SmallShare = 0.15;

    [Theory]
    [MemberData(nameof(CourseSetTests.Courses), MemberType = typeof(CourseSetTests))]
    public void From_every_camera_position_of_any_course_no_faded_part_covers_more_than_a_small_share_of_the_picture(int level, int bonus)
    {
        var race = CourseRace.Start(level, bonus, autoplay: false);
        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf, seconds: 8);
        var camera = race.Level.CameraParent!.GetChild(0)!;
        var fader = camera.GetComponent<SeeThroughOccluders>()!;
        var view = camera.GetComponent<Camera>()!;
        var faded = new List<GameObject>();
        var faults = new List<string>();
        float total = race.Level.TotalLength;
        for (float d = 0f; d < total; d += 0.5f)
        {
            race.PlayerPath.DistanceTravelled = d;
            race.Run(0.1);
            faded.Clear();
            fader.GetFaded(faded);
            foreach (var piece in faded)
            {
                double share = Share(view, piece);
                if (share > SmallShare) faults.Add($"at {d:F1}: {piece.Name} covers {share:P0}");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The share of the camera's picture (16:9) through which a ray meets one of the piece's shapes.</summary>
    internal static double Share(Camera camera, GameObject piece)
    {
        var renderers = new List<Renderer>();
        piece.GetComponentsInChildren(renderers);
        // What is faded out completely is not drawn, so it covers nothing.
        renderers.RemoveAll(r => !r.Enabled || !r.GameObject.ActiveInHierarchy || r.Materials.Length == 0 || r.Materials[0].Color.A <= 0f);
        var t = camera.Transform;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        const float aspect = 16f / 9f;
        const int across = 64, down = 36;
        int hits = 0;
        for (int y = 0; y < down; y++)
        for (int x = 0; x < across; x++)
        {
            float u = ((x + 0.5f) / across * 2f - 1f) * tan * aspect;
            float v = (1f - (y + 0.5f) / down * 2f) * tan;
            var dir = Vector3.Normalize(t.Forward + t.Right * u + t.Up * v);
            var far = t.Position + dir * camera.FarClip;
            if (renderers.Any(r => SeeThroughOccluders.SegmentHitsUnitBox(r.Transform.WorldMatrix, t.Position, far))) hits++;
        }

        return hits / (double)(across * down);
    }
}
