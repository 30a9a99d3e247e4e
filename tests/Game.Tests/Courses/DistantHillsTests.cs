/*
 * Checks that the backdrop's hills move with the camera and keep clear of the courses. The first
 * test plays the menu and then a race, comparing the backdrop's position with that of the camera
 * on show at three moments. The second runs no frames: it works out where each hill would stand
 * with the camera at each path point, using the same rule of camera position times Follow that the
 * first test confirms in play.
 */
using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Tests.Race;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>The distant hills on the shipped scene stay on the horizon: round the camera the window shows, beyond every course.</summary>
public class DistantHillsTests
{
    /// <summary>
    /// Of the enabled cameras drawing to the window, the one with the greatest depth counts as
    /// shown; at least one must exist.
    /// </summary>
    private static Camera ShownCamera(GameHarness game)
    {
        var cameras = new List<Camera>();
        game.Runtime.Scene.FindObjectsOfType(cameras);
        return cameras.Where(c => c.IsActiveAndEnabled && c.TargetTexture == Camera.WindowTarget).MaxBy(c => c.Depth)!;
    }

    /// <summary>
    /// Horizontal distance from the world's origin; height is ignored.
    /// </summary>
    private static float Across(Vector3 p) => new Vector2(p.X, p.Z).Length();

    private static void AssertRoundCamera(GameHarness game)
    {
        var backdrop = game.Find("Backdrop");
        float follow = backdrop.GetComponent<StayOnHorizon>()!.Follow;
        var eye = ShownCamera(game).Transform.Position;
        var at = backdrop.Transform.Position;
        Assert.Equal(eye.X * follow, at.X, 0.01f);
        Assert.Equal(eye.Z * follow, at.Z, 0.01f);
        Assert.Equal(0f, at.Y, 0.001f);
    }

    [Fact]
    public void The_hills_follow_the_menu_camera_and_then_the_race_camera_to_the_end_of_the_course()
    {
        var menu = new GameHarness().Start();
        menu.Run(2);
        AssertRoundCamera(menu);

        var race = new RaceDriver(track: 1, beforeStart: g => g.Preferences.SetInt(HazardSprint.Game.Flow.PreferenceKeys.LevelsCompletedMulti, 45));
        race.RunUntil(() => race.Game.Find(ScenePaths.RaceHud).ActiveSelf, seconds: 8);
        race.Run(1);
        AssertRoundCamera(race.Game);

        // Far from the origin the check bites: near it, camera position times Follow is close to
        // zero, and a backdrop that never moved could pass.
        race.RunUntil(() => Across(ShownCamera(race.Game).Transform.Position) > 60f, seconds: 60);
        AssertRoundCamera(race.Game);
    }

    [Fact]
    public void No_hill_ever_stands_on_the_course_ahead_of_the_camera_wherever_it_is_on_it()
    {
        var game = new GameHarness().Start();
        var backdrop = game.Find("Backdrop");
        float follow = backdrop.GetComponent<StayOnHorizon>()!.Follow;
        var renderers = new List<Renderer>();
        backdrop.GetComponentsInChildren(renderers);
        // Each hill becomes a circle on the ground, its radius half the wider horizontal scale: 40
        // by 30 gives 20. Centres are offsets from the backdrop.
        var hills = renderers.Select(r => (r.GameObject.Name, Centre: new Vector2(r.Transform.LocalPosition.X, r.Transform.LocalPosition.Z),
            Radius: 0.5f * MathF.Max(r.Transform.LocalScale.X, r.Transform.LocalScale.Z))).ToList();
        var paths = new List<PathCreator>();
        game.Runtime.Scene.FindObjectsOfType(paths, includeInactive: true);
        var courses = paths.Where(p => p.GameObject.Name == "Path" && p.Points.Length > 1).ToList();
        // Without this, empty lists would let the loops pass with nothing checked.
        Assert.True(hills.Count > 5 && courses.Count >= 60, "the hills or the courses were not found");

        // Beside its path a course has its track, islands and scenery; the camera rides along the path.
        const float CourseReach = 15f, CameraBehind = 10f;
        foreach (var course in courses)
        {
            var world = course.GameObject.Transform.WorldMatrix;
            var points = course.Points.Select(p => Vector3.Transform(p, world)).Select(p => new Vector2(p.X, p.Z)).ToArray();
            // Ahead is the straight line from first to last point, not the path's local direction.
            var ahead = Vector2.Normalize(points[^1] - points[0]);
            foreach (var eye in points)
            foreach (var (name, centre, radius) in hills)
            {
                // The camera looks on down the course: what lies behind it is never in the picture.
                var at = centre + eye * follow;
                // The eye's own point scores 0, so Min always has a value. A centre 40 from the
                // nearest point with radius 20 leaves 20 and passes; radius 30 leaves 10 and
                // fails.
                float nearest = points.Where(p => Vector2.Dot(p - eye, ahead) > -CameraBehind).Min(p => Vector2.Distance(p, at)) - radius;
                Assert.True(nearest > CourseReach,
                    $"{name} stands {nearest:0} m from {course.GameObject.Transform.Parent!.GameObject.Name}'s path with the camera at {eye}");
            }
        }
    }
}
