/*
 * The speed and the animation of a racer are checked together wherever the course or the controls
 * change them: the climb, the careful-walk zones, the driver's setSpeed and letting go of the
 * input. The two zone tests run once for the player under autoplay and once for a computer racer,
 * which needs no input. They wait for a state flag to turn on, check the slow speed, then wait for
 * it to turn off and check that the racer's own run speed is back. The other tests trigger the
 * change themselves by calling the level, the driver or the controller.
 */
using HazardSprint.Game.Course;
using HazardSprint.Game.Race;

namespace HazardSprint.Game.Tests.Race;

/// <summary>Speeds and animations of a racer on the climbing stretch, in careful-walk zones and from its driver.</summary>
public class RacerMotionTests
{
    private static PlayerScript Racer(RaceDriver race, bool player) => player ? race.Player : race.Ai1;

    [Theory]
    [InlineData(true, 1.8f)]
    [InlineData(false, 1.4f)]
    public void The_climbing_stretch_slows_every_racer_to_the_stair_speed_and_lets_it_run_on_after(bool player, float runSpeed)
    {
        var race = new RaceDriver(track: 1, autoplay: player);
        var racer = Racer(race, player);
        Assert.True(race.Level.LevelClimb);

        race.RunUntil(() => racer.Climbing);
        Assert.Equal(HelperScript.PlayerStairSpeed, racer.PF!.Speed);
        Assert.Equal("Climbing", racer.Anim!.CurrentStateName);
        Assert.True(racer.PF.DistanceTravelled > racer.LevelParentScript!.ClimbStartPoint);
        // Each of the three racers may log its own climb, and how many have got there by now
        // depends on the race, so one to three is accepted.
        Assert.InRange(race.Game.CountInfo("Start Climbing"), 1, 3);

        race.RunUntil(() => !racer.Climbing);
        Assert.Equal(runSpeed, racer.PF.Speed);
        Assert.True(racer.PF.DistanceTravelled > racer.LevelParentScript.ClimbEndPoint);
        Assert.InRange(race.Game.CountInfo("Stop Climbing"), 1, 3);
        // The climb may leave no offset between the figure and its parent; twelve frames are
        // allowed for it to settle.
        race.Run(0.2);
        Assert.Equal(System.Numerics.Vector3.Zero, racer.Human!.LocalPosition);
    }

    [Theory]
    [InlineData(true, 1.8f)]
    [InlineData(false, 1.4f)]
    public void A_careful_walk_zone_sets_the_careful_speed_and_its_end_the_run_speed(bool player, float runSpeed)
    {
        var race = new RaceDriver(track: 1, autoplay: player);
        var racer = Racer(race, player);

        race.RunUntil(() => racer.CareWalk);
        Assert.Equal(HelperScript.PlayerCareSpeed, racer.PF!.Speed);
        Assert.True(racer.Anim!.GetBool(racer.CareWalkString));
        Assert.False(racer.Anim.GetBool("Run"));
        // The flags change at once, but the animation enters the new state only when a frame is
        // run.
        race.Frame();
        Assert.Equal("CareWalk", racer.Anim.CurrentStateName);

        race.RunUntil(() => !racer.CareWalk);
        Assert.Equal(runSpeed, racer.PF.Speed);
        Assert.True(racer.Anim.GetBool("Run"));
        Assert.False(racer.Anim.GetBool(racer.CareWalkString));
    }

    [Theory]
    [InlineData("Player/HitBox", true)]
    [InlineData("AI/AIRacer1", true)]
    [InlineData("Player/Human", false)]   // a part without a racer tag
    [InlineData("Course/Island0", false)]
    public void The_level_switches_careful_walking_only_for_objects_tagged_as_racers(string path, bool switches)
    {
        var race = new RaceDriver(track: 1, autoplay: false);
        race.RunUntil(() => race.Level.AIScriptP1!.Started);
        var touched = race.Level.Transform.FindPath(path)!.GameObject;
        // The lookup goes up through the parents, so a part without a racer tag can still lead to
        // its racer, whose flag must then stay off. Where no racer is found, the check below
        // counts it as not switched.
        var racer = touched.GetComponentInParent<PlayerScript>();

        race.Level.SetCareWalkTrue(touched);

        Assert.Equal(switches, racer?.CareWalk ?? false);
        if (!switches) return;
        Assert.Equal(HelperScript.PlayerCareSpeed, racer!.PF!.Speed);
        race.Level.SetCareWalkFalse(touched);
        Assert.False(racer.CareWalk);
        Assert.Equal(racer.MainPlayer ? HelperScript.PlayerRunSpeed : HelperScript.AIRunSpeed, racer.PF.Speed);
    }

    [Theory]
    [InlineData(false, 2.5f, 2.5f, true)]
    [InlineData(false, 0f, 0f, false)]
    [InlineData(true, 2.5f, 0.6f, false)]   // walking carefully: always 0.6, the animation untouched
    [InlineData(true, 0f, 0.6f, false)]
    public void A_driver_takes_a_new_speed_unless_its_racer_walks_carefully(bool careful, float given, float expected, bool running)
    {
        var race = new RaceDriver(track: 1, autoplay: false);
        race.RunUntil(() => race.Level.AIScriptP1!.Started);
        var racer = race.Ai1;
        // Stopping first clears the Run flag, so a true value afterwards can only come from
        // setSpeed.
        racer.StopRun();
        racer.CareWalk = careful;

        race.Level.AIScriptP1!.setSpeed(given);

        Assert.Equal(expected, racer.PF!.Speed);
        Assert.Equal(running, racer.Anim!.GetBool("Run"));
    }

    [Fact]
    public void Letting_go_while_climbing_freezes_the_climb_and_holding_again_plays_it_on()
    {
        var race = new RaceDriver(track: 1);
        race.RunUntil(() => race.Player.Climbing);

        // Letting go stops the climb by setting the animation's speed to 0. Holding again sets it
        // to 1 and must give the stair speed, not the run speed, because the racer is still
        // climbing.
        race.Controller.Player_Stop();
        Assert.Equal(0f, race.Player.Anim!.Speed);
        race.Controller.Player_Move();
        Assert.Equal(1f, race.Player.Anim.Speed);
        Assert.Equal(HelperScript.PlayerStairSpeed, race.PlayerPath.Speed);
    }
}
