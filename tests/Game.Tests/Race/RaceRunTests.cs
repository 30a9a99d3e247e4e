/*
 * Runs races frame by frame through RaceDriver and reads the outcome from the finishing order, the
 * log, the preferences and the state of the racers. With autoplay on, an unattended player works
 * the hold input and adds a line to race.Lines for the finished race; with it off, the player gets
 * no input and the rivals race alone. Hits and late finishes are triggered directly, so that they
 * come at a known distance. Crashes, skins and coins are static values, so they are read from
 * their classes and not from the race.
 */
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Tests.Race;

/// <summary>Whole races on the shipped courses: won unattended, lost without input, lost then finished, and falls.</summary>
public class RaceRunTests
{
    [Fact]
    public void An_autoplayed_race_finishes_with_the_player_first_and_saves_the_progress()
    {
        var race = new RaceDriver(track: 1);

        // RunUntil fails after 120 s of game time by default, so a player that gets stuck fails
        // the test instead of hanging it.
        race.RunUntil(() => race.ResultsShown);

        Assert.Equal("Player", race.Order[0]);
        // The race was level 0, and a win stores the next level, 1.
        Assert.Equal(1, race.Game.Preferences.GetInt(PreferenceKeys.LevelsCompletedMulti));
        var line = Assert.Single(race.Lines);
        Assert.StartsWith("race 1 track 1 level 0 bonus false order Player", line);
        // The coins on the player's path are taken on the way; every one of them is in the balance.
        Assert.True(Course.CoinScript.TotalCoinsGathered > 0);
        // The crash count is read from the counter and not expected to be 0, as the unattended
        // player may be hit on the way.
        Assert.EndsWith($"coins {Course.CoinScript.TotalCoinsGathered} balance {race.Game.Preferences.GetInt(PreferenceKeys.Coins)} crashes {GameController.PlayerCrashes}", line);
        Assert.Equal(1, race.Game.CountInfo("Finished:Player"));
        Assert.Empty(race.Game.Errors);
    }

    [Fact]
    public void Without_input_a_computer_racer_wins_and_the_race_is_lost()
    {
        var race = new RaceDriver(track: 1, autoplay: false);

        // Either rival may arrive first, so the check on the order below accepts both names.
        race.RunUntil(() => race.Ai1.RaceFinished || race.Ai2.RaceFinished);

        Assert.False(race.Player.RaceFinished);
        Assert.Equal(0f, race.PlayerPath.DistanceTravelled);
        Assert.Equal(1, race.Game.CountInfo("LevelFail"));
        Assert.Contains(race.Order[0], new[] { race.Ai1.Name, race.Ai2.Name });
        Assert.True(race.Game.Find(ScenePaths.LevelFailPanel).ActiveInHierarchy);
        // The fail card is up while the player is still in the race; the results wait for the
        // player's own finish.
        Assert.False(race.ResultsShown);
        Assert.Equal(0, race.Game.Preferences.GetInt(PreferenceKeys.LevelsCompletedMulti));
    }

    [Fact]
    public void After_a_lost_race_stops_the_player_autoplay_presses_again_and_still_finishes()
    {
        var race = new RaceDriver(track: 1);
        // The player has to be running first, so that the zero speed checked below is a real stop
        // and not a racer that never started.
        race.RunUntil(() => race.PlayerPath.Speed > 0f && race.PlayerPath.DistanceTravelled > 2f);
        // Just short of the end, so that the rival crosses the line by its own running.
        race.Ai1.PF!.DistanceTravelled = race.Level.TotalLength - 0.05f;

        race.RunUntil(() => race.Game.CountInfo("LevelFail") == 1);
        Assert.Equal(0f, race.PlayerPath.Speed);
        float stoppedAt = race.PlayerPath.DistanceTravelled;

        race.RunUntil(() => race.ResultsShown);
        Assert.True(race.PlayerPath.DistanceTravelled > stoppedAt);
        Assert.Equal(race.Ai1.Name, race.Order[0]);
        Assert.Contains("Player", race.Order);
        // The comma shows that another name follows, so the rival stands first in the line's order
        // and is not alone in it.
        Assert.Contains("order " + race.Ai1.Name + ",", Assert.Single(race.Lines));
    }

    [Fact]
    public void A_hit_racer_falls_as_a_ragdoll_is_back_at_the_checkpoint_behind_it_a_second_later_and_races_on()
    {
        var race = new RaceDriver(track: 1);
        var player = race.Player;
        // Only 0.3 past checkpoint 1, so a fall here must lead back to that checkpoint.
        float past = race.Level.Checkpoints[1] + 0.3f;
        // The racer must also be on its feet: it may have been hit on the way, and a hit while it
        // is down is ignored.
        race.RunUntil(() => race.PlayerPath.DistanceTravelled > past && player.CanGetHit && player.CanMove);
        // A hazard reaches the racer through its action list, as the course's hazards do.
        var hammer = new CustomEvents().Add(player.GameObject, "PlayerScript", "OnPlayerGetHit");
        var torso = player.RagdollObjects[0];
        var restingTorso = torso.Transform.LocalPosition;
        int crashes = GameController.PlayerCrashes;
        float hitAt = race.PlayerPath.DistanceTravelled;
        double hitTime = race.Game.Runtime.Time.Time;

        hammer.Invoke();
        hammer.Invoke(); // already down: ignored

        // Two hits were sent, but only the first counts.
        Assert.Equal(crashes + 1, GameController.PlayerCrashes);
        Assert.False(player.CanMove);
        Assert.False(player.CanGetHit);
        Assert.Equal(0f, race.PlayerPath.Speed);
        // During the fall the animator is off and physics has the body: each part is not kinematic
        // and its collider is on. The loop after the return checks that all of this is undone.
        Assert.False(player.Anim!.Enabled);
        foreach (var part in player.RagdollObjects)
        {
            Assert.False(part.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(part.GetComponent<Collider>()!.Enabled);
        }

        // 0.6 s is well inside the fall, so the torso is measured while the body is still loose.
        race.Run(0.6);
        Assert.True(System.Numerics.Vector3.Distance(torso.Transform.LocalPosition, restingTorso) > 0.1f, "the body tumbles");
        Assert.False(player.CanMove);

        race.RunUntil(() => player.CanMove);
        // The fall lasts one second; the 0.05 s on top leave room for three frames.
        Assert.InRange(race.Game.Runtime.Time.Time - hitTime, 1.0, 1.05);
        Assert.Equal(PlayerScript.ChooseCheckpoint(race.Level.Checkpoints, hitAt), race.PlayerPath.DistanceTravelled);
        // The check above trusts ChooseCheckpoint; this one pins the result to checkpoint 1
        // itself.
        Assert.Equal(race.Level.Checkpoints[1], race.PlayerPath.DistanceTravelled);
        Assert.True(player.CanGetHit);
        Assert.True(player.Anim.Enabled);
        foreach (var part in player.RagdollObjects)
        {
            var body = part.GetComponent<Rigidbody>()!;
            Assert.True(body.IsKinematic);
            Assert.False(body.UseGravity);
            Assert.False(part.GetComponent<Collider>()!.Enabled);
        }

        race.RunUntil(() => race.ResultsShown);
        Assert.Equal("Player", race.Order[0]);
        Assert.EndsWith($"crashes {GameController.PlayerCrashes}", Assert.Single(race.Lines));
        Assert.Empty(race.Game.Errors);
    }

    [Fact]
    public void Every_fall_first_or_later_brings_the_body_down_onto_the_course()
    {
        var race = new RaceDriver(track: 1);
        var player = race.Player;
        var hammer = new CustomEvents().Add(player.GameObject, "PlayerScript", "OnPlayerGetHit");
        var torso = player.RagdollObjects[0].Transform;
        var head = player.RagdollObjects[1].Transform;
        // The second round drops a body that has already been handed back to the animator once, so
        // it also shows that the return left the parts fit to fall again.
        for (int fall = 1; fall <= 2; fall++)
        {
            float past = race.Level.Checkpoints[fall] + 0.3f;
            race.RunUntil(() => race.PlayerPath.DistanceTravelled > past && player.CanGetHit && player.CanMove);
            // The height of the racer's own transform, taken before the hit, stands for the course
            // surface in the measurements below.
            float ground = player.Transform.Position.Y;
            float standing = torso.Position.Y - ground;

            hammer.Invoke();
            // Just before the return at one second, when the body has had nearly the whole fall to
            // come down.
            race.Run(0.9);

            // Down on the course, not held up by the box the racer races in, nor floating off.
            float lying = torso.Position.Y - ground;
            Assert.True(lying < 0.45f && lying > -0.2f, $"fall {fall}: the torso is {lying:F2} above the course (standing: {standing:F2})");
            Assert.True(head.Position.Y - ground < 0.6f, $"fall {fall}: the head is {head.Position.Y - ground:F2} above the course");
            race.RunUntil(() => player.CanMove);
        }
    }

    [Fact]
    public void A_hit_computer_racer_is_put_back_without_counting_as_a_crash_and_its_respawn_actions_restart_it()
    {
        var race = new RaceDriver(track: 1, autoplay: false);
        var ai = race.Ai1;
        float past = race.Level.Checkpoints[1] + 0.3f;
        race.RunUntil(() => ai.PF!.DistanceTravelled > past && ai.CanGetHit && ai.CanMove);
        float hitAt = ai.PF!.DistanceTravelled;

        ai.OnPlayerGetHit();
        Assert.Equal(0f, ai.PF.Speed);
        race.RunUntil(() => ai.CanMove);

        // The distance at the hit was kept beforehand, because the respawn overwrites the path's
        // distance.
        Assert.Equal(PlayerScript.ChooseCheckpoint(race.Level.Checkpoints, hitAt), ai.PF.DistanceTravelled);
        Assert.True(ai.PF.Speed > 0f, "the course's respawn actions hand the driver a speed");
        // A rival's hit leaves the crash counter, the log entry and the vibration count at 0,
        // while a hit on the player raises the counter.
        Assert.Equal(0, GameController.PlayerCrashes);
        Assert.Equal(0, race.Game.CountInfo("OnPlayerGetHit"));
        Assert.Equal(0, race.Game.Device.Vibrations);
        // No assertion is needed: the wait itself fails if the rival cannot race on to the end.
        race.RunUntil(() => ai.RaceFinished);
    }

    [Fact]
    public void The_finish_fires_once_and_freezes_the_racer()
    {
        var race = new RaceDriver(track: 1);
        race.RunUntil(() => race.Player.RaceFinished);
        float finishedAt = race.PlayerPath.DistanceTravelled;

        race.Run(3);
        // Calls the finish a second time by hand; the log, the saved level, the order and the
        // autoplay line must each still show one finish.
        race.Player.FinishRaceNow();

        Assert.Equal(1, race.Game.CountInfo("Finished:Player"));
        Assert.Equal(1, race.Game.CountInfo("Saved Level:1"));
        Assert.Equal(1, race.Order.Count(n => n == "Player"));
        // The path is switched off at the finish, which keeps the distance where it was through
        // the three extra seconds.
        Assert.False(race.PlayerPath.Enabled);
        Assert.Equal(finishedAt, race.PlayerPath.DistanceTravelled);
        Assert.StartsWith("Dance", race.Player.Anim!.CurrentStateName);
        Assert.Single(race.Lines);
    }

    [Fact]
    public void A_car_course_places_a_car_beside_every_racer_and_is_finished_unattended()
    {
        // Stored progress 1 starts level 1, which is raced with cars on this track.
        var race = new RaceDriver(track: 1, beforeStart: g => g.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, 1));
        race.RunUntil(() => race.Level.AIScriptP1!.Started);

        Assert.True(race.Controller.UseCars);
        // Each racer has its own height offset, and its car must stand at that same height, 1
        // ahead of the shared parent on the Z axis. For the first rival that is (0, 0.5, 1).
        var racers = new[] { (race.Player, 0f), (race.Ai1, 0.5f), (race.Ai2, -0.25f) };
        foreach (var (racer, y) in racers)
        {
            var car = racer.CPS!;
            Assert.Equal(y, racer.Y_OffSet);
            Assert.Same(racer.Human!.Parent, car.Transform.Parent);
            Assert.Equal(new System.Numerics.Vector3(0f, y, 1f), car.Transform.LocalPosition);
        }

        // In a car race the rivals are named after the car skins chosen for them.
        Assert.Equal(race.Controller.Skins!.AvailableCars[GameController.P2Skin].name, race.Ai1.Name);
        Assert.Equal(race.Controller.Skins.AvailableCars[GameController.P3Skin].name, race.Ai2.Name);

        race.RunUntil(() => race.ResultsShown);
        Assert.Equal("Player", race.Order[0]);
        Assert.StartsWith("race 1 track 1 level 1 bonus false order Player", Assert.Single(race.Lines));
    }
}
