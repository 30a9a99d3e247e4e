/*
 * Runs the shipped on-foot course through the harness and checks when the racer's CareWalk flag
 * turns on and off. Race starts the game, picks track 1 and runs it until the racer exists, and
 * both tests build on that state. The first test puts a tagged probe collider straight into a
 * volume, which isolates the tag rule. The second lets the racer move along the path, so volumes,
 * flag and follower speed are checked together.
 */
using System.Numerics;
using HazardSprint.Game.Course;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Tests.Relays;

/// <summary>Careful-walk volumes of the shipped on-foot course switch the racer whose collider touches them.</summary>
public class CareWalkTriggerTests
{
    private static GameHarness Race()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(1);
        game.Run(4);
        return game;
    }

    [Theory]
    [InlineData("Player", true, true)]
    [InlineData("AI", true, true)]
    [InlineData("Hazard", true, false)]
    [InlineData("", true, false)]
    [InlineData("Player", false, false)]
    public void A_careful_walk_volume_switches_racers_by_their_tag(string tag, bool startVolume, bool careful)
    {
        var game = Race();
        var racer = game.Controller.Player!.GetComponent<PlayerScript>()!;
        // The End volume can only be seen to clear the flag if it was set beforehand.
        if (!startVolume) racer.setCareWalkTrue();
        bool before = racer.CareWalk;
        var zone = game.Level(0).Transform.FindPath(startVolume ? "Course/CarefulWalk0/Start" : "Course/CarefulWalk0/End")!;
        // A probe collider on the racer, carrying the tag under test, is put into the volume.
        var probe = new Platform.Core.GameObject("Probe") { Tag = tag };
        probe.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        // Kept inactive through copying and positioning, so the collider becomes active inside the
        // volume and not at the racer's own position.
        probe.SetActive(false);
        var copy = game.Runtime.Scene.Instantiate(probe, game.Controller.Player.Transform);
        copy.Transform.Position = zone.Position;
        copy.SetActive(true);
        game.Run(0.1);
        // With Player in End, before is true but the tag matches, so false is expected. With
        // Hazard in Start, before is false, so it stays false.
        Assert.Equal(careful || (before && tag is not ("Player" or "AI")), racer.CareWalk);
    }

    [Fact]
    public void Walking_onto_the_beams_slows_the_racer_to_the_careful_speed_and_leaving_them_restores_the_run()
    {
        var game = Race();
        var racer = game.Controller.Player!.GetComponent<PlayerScript>()!;
        var follower = game.Controller.Player.GetComponent<PathFollower>()!;
        var level = game.Level(0).GetComponent<LevelScript>()!;
        racer.Climbing = false;
        // Starts the follower 2 units past checkpoint 2, so the beams are reached within the
        // loop's cap of 1200 frames.
        follower.DistanceTravelled = level.Checkpoints[2] + 2f;
        game.Controller.Player_Move();
        bool sawCareful = false;
        for (int i = 0; i < 60 * 20 && !racer.RaceFinished; i++)
        {
            game.Frame();
            if (racer.CareWalk) { sawCareful = true; Assert.Equal(HelperScript.PlayerCareSpeed, follower.Speed); }
            // Stops at the first frame after the careful stretch; a later volume could set the
            // flag again and spoil the final check.
            if (sawCareful && !racer.CareWalk) break;
        }
        Assert.True(sawCareful);
        Assert.False(racer.CareWalk);
    }
}
