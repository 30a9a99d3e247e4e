using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Tests.Race;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>The distant hills on the shipped scene stay on the horizon: round the camera the window shows, beyond every course.</summary>
public class DistantHillsTests
{
    private static Camera ShownCamera(GameHarness game)
    {
        var cameras = new List<Camera>();
        game.Runtime.Scene.FindObjectsOfType(cameras);
        return cameras.Where(c => c.IsActiveAndEnabled && c.TargetTexture == Camera.WindowTarget).MaxBy(c => c.Depth)!;
    }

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
        race.RunUntil(() => race.Game.Find("UI/RaceHUD").ActiveSelf, seconds: 8);
        race.Run(1);
        AssertRoundCamera(race.Game);

        race.RunUntil(() => Across(ShownCamera(race.Game).Transform.Position) > 60f, seconds: 60);
        AssertRoundCamera(race.Game);
    }

    [Fact]
    public void Every_hill_stands_beyond_the_longest_course_seen_from_anywhere_on_it()
    {
        var game = new GameHarness().Start();
        var backdrop = game.Find("Backdrop");
        float follow = backdrop.GetComponent<StayOnHorizon>()!.Follow;
        var levels = new List<LevelScript>();
        game.Runtime.Scene.FindObjectsOfType(levels, includeInactive: true);
        float longest = levels.Max(l => l.TotalLength);
        Assert.True(longest > 30f, "the courses were not found");

        // The camera rides a few metres behind and beside the racer; the hills drift back by (1 - follow) of its way.
        const float cameraReach = 15f;
        float seen = longest + cameraReach;
        var renderers = new List<Renderer>();
        backdrop.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        foreach (var hill in renderers)
        {
            var t = hill.Transform;
            float centre = new Vector2(t.LocalPosition.X, t.LocalPosition.Z).Length();
            float radius = 0.5f * MathF.Max(t.LocalScale.X, t.LocalScale.Z);
            float nearest = centre - radius - (1f - follow) * seen;
            Assert.True(nearest > seen, $"{hill.GameObject.Name} comes within {nearest:0} m of a camera that sees {seen:0} m of course");
        }
    }
}
