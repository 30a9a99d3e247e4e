using HazardSprint.Game.Flow;
using HazardSprint.Platform.Events;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Tests.Race;

/// <summary>Whole races on the shipped scene: won unattended, lost without input, lost then finished, and a fall.</summary>
public class RaceRunTests
{
    [Fact]
    public void An_autoplayed_race_finishes_with_the_player_first_and_saves_the_progress()
    {
        var race = new RaceDriver(track: 1);

        race.RunUntil(() => race.ResultsShown);

        Assert.Equal("Player", race.Order[0]);
        Assert.Equal(1, race.Game.Prefs.GetInt(PrefKeys.LevelsCompletedMulti));
        var line = Assert.Single(race.Lines);
        Assert.StartsWith("race 1 track 1 level 0 bonus false order Player", line);
        Assert.EndsWith("coins 0 balance 1000 crashes 0", line);
        Assert.Equal(1, race.Game.CountInfo("Finished:Player"));
        Assert.Empty(race.Game.Errors);
    }

    [Fact]
    public void Without_input_a_computer_racer_wins_and_the_race_is_lost()
    {
        var race = new RaceDriver(track: 1, autoplay: false);

        race.Run(14);

        Assert.True(race.Ai1.RaceFinished);
        Assert.True(race.Ai2.RaceFinished);
        Assert.False(race.Player.RaceFinished);
        Assert.Equal(0f, race.PlayerPath.DistanceTravelled);
        Assert.Equal(2, race.Game.CountInfo("LevelFail"));
        Assert.Equal(new[] { race.Ai1.Name, race.Ai2.Name }, race.Order);
        Assert.True(race.Game.Find("UI/LevelFailPanel").ActiveSelf);
        Assert.False(race.ResultsShown);
        Assert.Equal(0, race.Game.Prefs.GetInt(PrefKeys.LevelsCompletedMulti));
    }

    [Fact]
    public void After_a_lost_race_stops_the_player_autoplay_presses_again_and_still_finishes()
    {
        var race = new RaceDriver(track: 1);
        race.RunUntil(() => race.PlayerPath.DistanceTravelled > 2f);
        race.Ai1.PF!.DistanceTravelled = 9.5f;

        race.RunUntil(() => race.Game.CountInfo("LevelFail") == 1);
        Assert.Equal(0f, race.PlayerPath.Speed);
        float stoppedAt = race.PlayerPath.DistanceTravelled;

        race.RunUntil(() => race.ResultsShown);
        Assert.True(race.PlayerPath.DistanceTravelled > stoppedAt);
        Assert.Equal(race.Ai1.Name, race.Order[0]);
        Assert.Equal("Player", race.Order[1]);
        Assert.Contains("order " + race.Ai1.Name + ",Player", Assert.Single(race.Lines));
    }

    [Fact]
    public void A_hit_racer_falls_as_a_ragdoll_is_back_at_the_checkpoint_behind_it_a_second_later_and_races_on()
    {
        var race = new RaceDriver(track: 1);
        race.RunUntil(() => race.PlayerPath.DistanceTravelled > 4f);
        var player = race.Player;
        // A hazard reaches the racer through its action list, as the course's hazards do.
        var hammer = new CustomEvents().Add(player.GameObject, "PlayerScript", "OnPlayerGetHit");
        var torso = player.RagdollObjects[0];
        var restingTorso = torso.Transform.LocalPosition;
        double hitAt = race.Game.Runtime.Time.Time;

        hammer.Invoke();
        hammer.Invoke(); // already down: ignored

        Assert.Equal(1, GameController.PlayerCrashes);
        Assert.Equal(1, race.Game.CountInfo("OnPlayerGetHit"));
        Assert.False(player.CanMove);
        Assert.False(player.CanGetHit);
        Assert.Equal(0f, race.PlayerPath.Speed);
        Assert.False(player.Anim!.Enabled);
        foreach (var part in player.RagdollObjects)
        {
            Assert.False(part.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(part.GetComponent<Collider>()!.Enabled);
        }

        race.Run(0.6);
        Assert.True(Vector3Distance(torso.Transform.LocalPosition, restingTorso) > 0.1f, "the body tumbles");
        Assert.False(player.CanMove);

        race.RunUntil(() => player.CanMove);
        Assert.InRange(race.Game.Runtime.Time.Time - hitAt, 1.0, 1.05);
        Assert.Equal(3.3f, race.PlayerPath.DistanceTravelled);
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
        Assert.EndsWith("crashes 1", Assert.Single(race.Lines));
        Assert.Empty(race.Game.Errors);
    }

    [Fact]
    public void A_hit_computer_racer_comes_back_standing_until_its_driver_gives_it_a_speed()
    {
        var race = new RaceDriver(track: 1, autoplay: false);
        race.RunUntil(() => race.Ai1.PF!.DistanceTravelled > 3.5f);

        race.Ai1.OnPlayerGetHit();
        race.RunUntil(() => race.Ai1.CanMove);

        Assert.Equal(3.3f, race.Ai1.PF!.DistanceTravelled);
        Assert.Equal(0f, race.Ai1.PF.Speed);
        Assert.Equal(0, GameController.PlayerCrashes);
        Assert.Equal(0, race.Game.CountInfo("OnPlayerGetHit"));
        Assert.Equal(0, race.Game.Device.Vibrations);

        race.Level.AIScriptP1!.setSpeed(1.4f);
        race.RunUntil(() => race.Ai1.RaceFinished);
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
