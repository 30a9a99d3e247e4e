/*
 * Runs the three camera behaviours in small hand-built scenes and compares their placement with
 * values worked out by hand. The follower tests share one scene builder and depend on frame order:
 * the first frame starts the follower and moves it up to its grandparent, and only later frames
 * bring physics steps. That is why they run one frame before reading a starting position, and look
 * the camera up as "Holder/Cam" instead of under "Mid".
 */
using System.Numerics;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using HazardSprint.Game.Race.Cameras;

namespace HazardSprint.Game.Tests.Cameras;

/// <summary>The camera behaviours: the trailing follower, the look-at and the turntable.</summary>
public class CameraTests
{
    /// <summary>
    /// Offsets add up along Holder, Mid and Cam, so the camera starts at world (1, 1, 1), with the
    /// target at (10, 4, 20). The caller must dispose the returned runtime.
    /// </summary>
    private static FixtureRuntime Follower(float smooth, Vector3 targetEuler, Vector3 ownEuler)
    {
        var holder = FixtureRuntime.Object("Holder", position: new Vector3(1, 0, 0));
        var mid = FixtureRuntime.Object("Mid", holder, new Vector3(0, 1, 0));
        var cam = FixtureRuntime.Object("Cam", mid, new Vector3(0, 0, 1));
        cam.Transform.EulerAngles = ownEuler;
        var follower = cam.AddComponent<CustomCameraFollower>();
        follower.smoothSpeed = smooth;
        var target = FixtureRuntime.Object("Target", position: new Vector3(10, 4, 20));
        target.Transform.EulerAngles = targetEuler;
        follower.target = target.Transform;
        return new FixtureRuntime(holder, target);
    }

    [Fact]
    public void The_follower_moves_to_its_grandparent_keeping_its_world_placement()
    {
        using var game = Follower(0f, new Vector3(10, 20, 0), new Vector3(10, 20, 0));
        game.Frames(1);
        var cam = game.Find("Holder/Cam").Transform;
        Assert.Equal("Holder", cam.Parent!.GameObject.Name);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), cam.Position) < 1e-5f);
    }

    /// <summary>
    /// The heading moves by smooth times the plain difference: 20 + 0.125 * (40 - 20) = 22.5.
    /// Nothing wraps at 360, so halfway from 350 to 10 is 180, the long way round, and not 0.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 20f, 40f, 22.5f)]
    [InlineData(1f, 20f, 40f, 40f)]
    [InlineData(0f, 20f, 40f, 20f)]
    [InlineData(0.5f, 350f, 10f, 180f)]
    [InlineData(0.5f, 10f, 350f, 180f)]
    public void The_follower_blends_headings_as_plain_numbers(float smooth, float own, float target, float after)
    {
        using var game = Follower(smooth, new Vector3(0, target, 0), new Vector3(0, own, 0));
        // The first frame starts the follower after its physics step; the second runs one step.
        game.Frames(2);
        var cam = game.Find("Holder/Cam").Transform;
        Assert.Equal(after, cam.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.125f, 5)]
    [InlineData(0f, 3)]
    public void The_follower_closes_its_fraction_of_the_gap_each_physics_step(float smooth, int steps)
    {
        // Equal angles for camera and target leave only the position to change.
        using var game = Follower(smooth, new Vector3(5, 30, 0), new Vector3(5, 30, 0));
        game.Frames(1);
        var cam = game.Find("Holder/Cam").Transform;
        var start = cam.Position;
        var goal = new Vector3(10, 4, 20);
        game.Frames(steps);
        // Each step leaves 1 - smooth of the gap, so n steps leave that to the power n: at 0.125,
        // five steps leave 0.875^5, about 51%. At 1 the gap closes in one step, and at 0 the
        // camera stays put.
        var expected = goal + (start - goal) * MathF.Pow(1f - smooth, steps);
        Assert.True(Vector3.Distance(expected, cam.Position) < 1e-3f, $"{cam.Position} vs {expected}");
    }

    [Fact]
    public void Reset_jumps_onto_the_target()
    {
        // With a smoothing of 0 the follower never moves by itself, so the whole jump comes from
        // the reset.
        using var game = Follower(0f, new Vector3(30, 200, 0), new Vector3(0, 0, 0));
        game.Frames(1);
        game.Get<CustomCameraFollower>("Holder/Cam").ResetPositionToPlayer();
        var cam = game.Find("Holder/Cam").Transform;
        Assert.Equal(new Vector3(10, 4, 20), cam.Position);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(game.Find("Target").Transform.Rotation, cam.Rotation)) > 0.99999f);
    }

    [Fact]
    public void The_look_at_faces_its_target_and_without_one_logs_every_frame_and_stays()
    {
        var eye = FixtureRuntime.Object("Eye", position: new Vector3(0, 5, 0));
        eye.AddComponent<LookAtScript>();
        using var game = new FixtureRuntime(eye, FixtureRuntime.Object("Spot", position: new Vector3(0, 0, 5)));
        game.Frames(3);
        Assert.Equal(3, game.CountInfo("Camera Target Is Null"));
        Assert.Equal(Quaternion.Identity, game.Find("Eye").Transform.Rotation);

        game.Get<LookAtScript>("Eye").Target = game.Find("Spot").Transform;
        game.Frames(1);
        var forward = game.Find("Eye").Transform.Forward;
        // From the eye at (0, 5, 0) to the spot at (0, 0, 5) the direction is (0, -5, 5).
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -5, 5)), forward) < 1e-4f);
        Assert.Equal(3, game.CountInfo("Camera Target Is Null"));
    }

    [Theory]
    [InlineData(1f, 1.5f)]
    [InlineData(0f, 0f)]
    public void The_turntable_turns_75_degrees_a_second_of_game_time_about_the_world_origin(float timeScale, float seconds)
    {
        var spinner = FixtureRuntime.Object("Spinner", position: new Vector3(4, 1, 0));
        spinner.AddComponent<CameraMovement>();
        using var game = new FixtureRuntime(spinner);
        game.Runtime.Time.TimeScale = timeScale;
        // These 75 frames make 1.5 s at normal speed, 0.02 s each, so the turn is 75 * 1.5 = 112.5
        // degrees. At time scale 0 the same frames turn nothing.
        game.Frames(75);
        float angle = 75f * seconds * RotationMath.DegreesToRadians;
        // A positive turn about the vertical axis carries +X towards -Z, hence the minus sign; the
        // height of 1 is unchanged.
        var expected = new Vector3(4 * MathF.Cos(angle), 1, -4 * MathF.Sin(angle));
        Assert.True(Vector3.Distance(expected, game.Find("Spinner").Transform.Position) < 1e-3f, $"{game.Find("Spinner").Transform.Position}");
    }
}
