/*
 * Calls the public hooks of the hazard scripts directly, with no hazard animation or trigger
 * volume to drive them, and checks what each call changes. HammerScene and CannonScene wire the
 * scripts' references by hand and run one frame, so start-up is over before a test takes its
 * baseline. An ActivationCounter on an effect object counts its enables and disables, which
 * reveals a restart that the final active state would hide. The rotator and bar tests look at
 * start-up itself, so they step the first frame themselves.
 */
using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Platform.Animation;
using HazardSprint.Platform.Audio;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>The hooks that hazards' animations and volumes call: hammer blows, cannon shots, rotator delays, bar direction, the collision sound.</summary>
public class ObstacleHookTests
{
    /// <summary>A hammer with its ground effect, the effects object, and a camera rig whose holder the shake moves.</summary>
    private static CourseRuntime HammerScene(bool playerInRange)
    {
        var root = CourseRuntime.Object("Course");
        var helper = CourseRuntime.Object("Helper", root);
        helper.AddComponent<HelperScript>();
        var holder = CourseRuntime.Object("CameraParent", root, new Vector3(0f, 3f, -4f));
        CourseRuntime.Object("Camera", holder).AddComponent<Camera>();
        var hammer = CourseRuntime.Object("Hammer", root);
        var effect = CourseRuntime.Object("Effect", hammer);
        // Must be on the effect object itself, since that is what the hammer switches off and on.
        effect.AddComponent<ActivationCounter>();
        var script = hammer.AddComponent<HammerScript>();
        script.Effect = effect;
        script.HS = helper.GetComponent<HelperScript>();
        // Sets the flag directly, as this scene has no range volume to do it.
        script.PlayerInRange = playerInRange;
        var game = new CourseRuntime(root);
        game.Frame();
        return game;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_hammer_blow_restarts_its_ground_effect_and_shakes_the_camera_only_with_the_player_in_range(bool inRange, int shakes)
    {
        using var game = HammerScene(inRange);
        var effect = game.Get<ActivationCounter>("Course/Hammer/Effect");
        // Building and starting the scene may already have counted some activations, so only the
        // differences are compared.
        int enables = effect.Enables, disables = effect.Disables;

        // No frame runs between this call and the checks, so the restart and the first shake
        // offset must happen within the call.
        game.Get<HammerScript>("Course/Hammer").HammerTouchesGroud();

        // One disable and one enable on an effect that ends active mean it was switched off and on
        // again, which is what restarts it.
        Assert.Equal(enables + 1, effect.Enables);
        Assert.Equal(disables + 1, effect.Disables);
        Assert.True(game.Find("Course/Hammer/Effect").ActiveSelf);
        Assert.Equal(shakes, game.CountInfo("Shake Cam"));
        var holder = game.Find("Course/CameraParent").Transform.LocalPosition;
        // The holder has left its resting place exactly when the player is in range.
        Assert.Equal(inRange, holder != new Vector3(0f, 3f, -4f));
    }

    [Fact]
    public void The_range_volume_follows_the_player_in_and_out()
    {
        using var game = HammerScene(false);
        var hammer = game.Get<HammerScript>("Course/Hammer");
        hammer.SetPlayerInRange(true);
        Assert.True(hammer.PlayerInRange);
        hammer.SetPlayerInRange(false);
        Assert.False(hammer.PlayerInRange);
    }

    private static CourseRuntime CannonScene()
    {
        var cannon = CourseRuntime.Object("Cannon");
        var path = CourseRuntime.Object("Path", cannon);
        // The path runs about four units from X 2 to X -2, so at speed 2 the flight lasts about
        // two seconds.
        path.AddComponent<PathCreator>().Points = [new Vector3(2f, 0.6f, 0f), new Vector3(0f, 0.7f, 0f), new Vector3(-2f, 0.3f, 0f)];
        var ball = CourseRuntime.Object("Ball", cannon);
        // Hidden at first, so a visible ball after ThrowCannon is the throw's doing.
        ball.SetActive(false);
        var follower = ball.AddComponent<PathFollower>();
        follower.Path = path.GetComponent<PathCreator>();
        follower.Speed = 2f;
        var impact = CourseRuntime.Object("Impact", cannon);
        impact.AddComponent<ActivationCounter>();
        var script = cannon.AddComponent<CannonObstacle>();
        script.CannonBall = ball;
        script.CannonImpact = impact;
        var game = new CourseRuntime(cannon);
        game.Frame();
        return game;
    }

    [Fact]
    public void A_throw_shows_the_ball_and_a_second_throw_mid_flight_puts_it_back_at_the_start_of_its_path()
    {
        using var game = CannonScene();
        var cannon = game.Get<CannonObstacle>("Cannon");
        var ball = game.Find("Cannon/Ball");

        cannon.ThrowCannon();
        Assert.True(ball.ActiveSelf);
        // Half a second at speed 2 is about 1 unit, a quarter of the way, so the second throw
        // comes in mid flight.
        game.Run(0.5);
        var follower = ball.GetComponent<PathFollower>()!;
        Assert.InRange(follower.DistanceTravelled, 0.9f, 1.1f);

        cannon.ThrowCannon();
        // The distance is reset within the call, but the ball's position is only checked after a
        // frame has moved it back onto the path.
        Assert.Equal(0f, follower.DistanceTravelled);
        game.Frame();
        // Compared to one decimal: a single frame can carry the ball 2 / 60, about 0.03 units,
        // from the start.
        Assert.Equal(2f, ball.Transform.Position.X, 1);
    }

    [Fact]
    public void Each_impact_restarts_the_impact_effect_even_while_it_still_plays()
    {
        using var game = CannonScene();
        var cannon = game.Get<CannonObstacle>("Cannon");
        var impact = game.Get<ActivationCounter>("Cannon/Impact");
        int enables = impact.Enables, disables = impact.Disables;

        // Two calls with no frame between them: the second finds the effect already active and
        // must still switch it off and on.
        cannon.ShowCannonImpace();
        cannon.ShowCannonImpace();

        Assert.Equal(enables + 2, impact.Enables);
        Assert.Equal(disables + 2, impact.Disables);
        Assert.True(game.Find("Cannon/Impact").ActiveSelf);
    }

    /// <summary>
    /// The zero delay covers a rotator that should start without waiting.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.25f)]
    public void A_rotator_starts_turning_its_delay_after_its_first_frame(float delay)
    {
        var rotator = CourseRuntime.Object("Rotator");
        var anim = rotator.AddComponent<Animator>();
        // The animator starts disabled, and its becoming enabled is how the test sees the rotator
        // start.
        anim.Enabled = false;
        var script = rotator.AddComponent<RotatorScript>();
        script.Anim = anim;
        script.t = delay;
        using var game = new CourseRuntime(rotator);
        var live = game.Get<Animator>("Rotator");

        game.Frame();
        // The delay is measured from the end of the first frame, not from the building of the
        // scene.
        double start = game.Time;
        while (!live.Enabled && game.Time < start + delay + 1)
        {
            // Allows a start up to one frame late; the 1.01 leaves room for rounding. With a delay
            // of 0.5 s, the animator must be on by about 0.517 s.
            Assert.False(game.Time >= start + delay + CourseRuntime.FrameSeconds * 1.01, "the rotator should have started");
            game.Frame();
        }

        Assert.True(live.Enabled);
        // It starts on the first pass of scheduled calls at or after the delay: never early.
        Assert.True(game.Time >= start + delay - 1e-6);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void A_rotating_bar_sets_its_swing_direction_before_its_first_frame(bool reverse, float direction)
    {
        var bar = CourseRuntime.Object("Bar");
        var anim = bar.AddComponent<Animator>();
        var script = bar.AddComponent<SimpleRotationBarScript>();
        script.anim = anim;
        script.ReverseSwing = reverse;
        // Starts at 0, which neither case expects, so the script has to write the value itself.
        anim.Parameters.Add(new AnimatorParameter { Name = "Direction", Value = 0f });
        using var game = new CourseRuntime(bar);
        // One frame is all the script gets to set the direction.
        game.Frame();
        Assert.Equal(direction, game.Get<Animator>("Bar").GetFloat("Direction"));
    }

    [Fact]
    public void The_collision_sound_plays_from_its_source()
    {
        var sounds = CourseRuntime.Object("Sounds");
        var source = sounds.AddComponent<AudioSource>();
        source.Clip = "CarCollision";
        sounds.AddComponent<SoundManager>().CarCollision = source;
        using var game = new CourseRuntime(sounds);

        // Played twice with no frame between, so a second collision must sound even while the
        // first is still playing.
        game.Get<SoundManager>("Sounds").PlayCarCollision();
        game.Get<SoundManager>("Sounds").PlayCarCollision();

        // The list holds one clip name per play, so a dropped second call would leave only one
        // entry.
        Assert.Equal(["CarCollision", "CarCollision"], game.Audio.Played);
    }
}
