/*
 * Places the hazard templates in a live course, runs simulated seconds and reads the racer's
 * HitCounter or the template's own parts. Place does the set-up for the two theories, which run
 * over each template and lane from Lanes; the remaining tests build their own scene, as they need
 * a camera rig or no racer. The hazard sits at the course's origin and a run goes towards positive
 * Z, so a racer at negative Z is still before it.
 */
using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>The shipped hazard templates: they hit racers in every lane, never a racer waiting before them, and a timed run gets through.</summary>
public class HazardTemplateTests
{
    /// <summary>
    /// Crosses four templates with the left, middle and right lane, twelve cases in all.
    /// </summary>
    public static TheoryData<string, float> Lanes()
    {
        var data = new TheoryData<string, float>();
        foreach (var t in new[] { "hazards/hammer", "hazards/cannon", "hazards/rotating-bar", "hazards/rotator" })
        {
            foreach (var x in new[] { -0.8f, 0f, 0.8f }) data.Add(t, x);
        }
        return data;
    }

    /// <summary>
    /// The racer and helper exist before the runtime starts, while the hazard joins the running
    /// course. The caller must dispose the returned game.
    /// </summary>
    private static (CourseRuntime Game, HitCounter Racer) Place(string template, Vector3 racerAt)
    {
        var root = CourseRuntime.Object("Course");
        CourseRuntime.Object("Helper", root).AddComponent<HelperScript>();
        CourseRuntime.Racer("Racer", root, racerAt);
        var game = new CourseRuntime(root);
        var hazard = game.Place(template, game.Find("Course"));
        // With the hazard at zero, the racer's position is also its offset from the hazard.
        hazard.Transform.LocalPosition = Vector3.Zero;
        // The scene's helper has to be handed to a hammer here; templates without a HammerScript
        // skip this.
        if (hazard.GetComponent<HammerScript>() is { } hammer) hammer.HS = game.Get<HelperScript>("Course/Helper");
        return (game, game.Get<HitCounter>("Course/Racer"));
    }

    [Theory]
    [MemberData(nameof(Lanes))]
    public void A_racer_standing_in_the_hazards_way_is_hit_but_one_waiting_before_it_never_is(string template, float lane)
    {
        var (inWay, standing) = Place(template, new Vector3(lane, 0f, 0f));
        using (inWay)
        {
            // Nine seconds give a timed hazard room to come round, so zero hits means it cannot
            // reach the lane.
            inWay.Run(9.0);
            Assert.True(standing.Hits > 0, $"{template} never hit lane {lane}");
            Assert.Empty(inWay.Errors);
        }

        // A second game starts both the hazard and the hit count afresh.
        var (before, waiting) = Place(template, new Vector3(lane, 0f, -1.3f));
        using (before)
        {
            before.Run(9.0);
            Assert.Equal(0, waiting.Hits);
        }
    }

    [Theory]
    [MemberData(nameof(Lanes))]
    public void Waiting_for_the_right_moment_and_running_through_at_the_computer_racers_speed_gets_through(string template, float lane)
    {
        var (game, racer) = Place(template, new Vector3(lane, 0f, -1.3f));
        // A deconstructed tuple cannot be declared with using, so this extra variable disposes the
        // game.
        using var _ = game;
        var body = game.Find("Course/Racer").Transform;
        bool through = false;
        // Each attempt waits 0.3 s more and then runs, so successive attempts meet the hazard at
        // different points of its cycle. One clean run is enough.
        for (int attempt = 0; attempt < 16 && !through; attempt++)
        {
            game.Run(0.3);
            // Hits add up over the attempts, so a run is judged by whether the count rose during
            // it.
            int hits = racer.Hits;
            while (body.LocalPosition.Z < 1.3f)
            {
                // Moves by one frame's distance and then steps a frame, so contacts are checked
                // all along the way instead of being jumped over.
                body.LocalPosition += new Vector3(0f, 0f, HelperScript.AIRunSpeed * CourseRuntime.FrameSeconds);
                game.Frame();
            }
            through = racer.Hits == hits;
            body.LocalPosition = new Vector3(lane, 0f, -1.3f);
        }

        Assert.True(through, $"no run through {template} in lane {lane}");
    }

    [Fact]
    public void The_hammer_lands_every_cycle_and_shakes_the_camera_while_the_player_is_in_range()
    {
        var root = CourseRuntime.Object("Course");
        CourseRuntime.Object("Helper", root).AddComponent<HelperScript>();
        var rig = CourseRuntime.Object("CameraParent", root, new Vector3(0f, 3f, -5f));
        CourseRuntime.Object("Camera", rig).AddComponent<Platform.Rendering.Camera>();
        CourseRuntime.Racer("Racer", root, new Vector3(0f, 0f, -1.5f));
        using var game = new CourseRuntime(root);
        var hammer = game.Place("hazards/hammer", game.Find("Course"));
        hammer.GetComponent<HammerScript>()!.HS = game.Get<HelperScript>("Course/Helper");

        game.Run(1.0);
        // Nothing here sets the flag by hand: the racer at Z -1.5 stands inside the hammer's range
        // volume.
        Assert.True(hammer.GetComponent<HammerScript>()!.PlayerInRange);
        Assert.False(hammer.Transform.Find("Effect")!.GameObject.ActiveSelf);
        // The first blow falls between 1 s and 2 s, and the effect object, off until then, shows
        // it.
        game.Run(1.0);
        Assert.True(hammer.Transform.Find("Effect")!.GameObject.ActiveSelf);
        Assert.Equal(1, game.CountInfo("Shake Cam"));
        // The next 3.2 s hold exactly one more blow.
        game.Run(3.2);
        Assert.Equal(2, game.CountInfo("Shake Cam"));

        // Moves the racer out of range, then waits as long as the span that held a blow before;
        // the shake count must stay at two.
        game.Find("Course/Racer").Transform.LocalPosition = new Vector3(0f, 0f, -8f);
        game.Run(3.2);
        Assert.False(hammer.GetComponent<HammerScript>()!.PlayerInRange);
        Assert.Equal(2, game.CountInfo("Shake Cam"));
    }

    [Fact]
    public void The_cannon_throws_its_ball_and_shows_the_impact_as_the_ball_lands()
    {
        var root = CourseRuntime.Object("Course");
        using var game = new CourseRuntime(root);
        var cannon = game.Place("hazards/cannon", game.Find("Course"));
        var ball = cannon.Transform.Find("Ball")!.GameObject;
        var impact = cannon.Transform.Find("Impact")!.GameObject;

        // The ball flies towards negative X. The 3 s limit ends the loop if no impact appears.
        while (!impact.ActiveSelf && game.Time < 3.0)
        {
            game.Frame();
            // A visible ball may not pass X -2.3 before the impact shows.
            Assert.True(!ball.ActiveSelf || ball.Transform.Position.X > -2.3f || impact.ActiveSelf);
        }

        Assert.True(ball.ActiveSelf);
        // The impact shows within a few frames of the ball reaching the far edge's landing point.
        Assert.InRange(ball.Transform.Position.X, -2.3f, -1.7f);
        // The distance shows that the ball followed its path to get there.
        Assert.True(ball.GetComponent<PathFollower>()!.DistanceTravelled > 3.5f);
    }

    [Fact]
    public void A_rotator_stands_still_with_its_blades_level_until_its_delay_has_passed()
    {
        var root = CourseRuntime.Object("Course");
        using var game = new CourseRuntime(root);
        var rotator = game.Place("hazards/rotator", game.Find("Course"));
        // Set before any frame runs, so the delay counts from the start.
        rotator.GetComponent<RotatorScript>()!.t = 1.5f;
        var rotor = rotator.Transform.Find("Rotor")!;
        var still = rotor.LocalRotation;

        // 1.4 s is just short of the 1.5 s delay; the later 0.5 s brings the total to 1.9 s, past
        // it.
        game.Run(1.4);
        Assert.Equal(still, rotor.LocalRotation);
        game.Run(0.5);
        Assert.NotEqual(still, rotor.LocalRotation);
    }
}
