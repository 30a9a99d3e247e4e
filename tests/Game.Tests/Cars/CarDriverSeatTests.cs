/*
 * Plays the shipped courses through the whole game and checks the pose of the racer's figure in a
 * car and on foot. Each test starts a GameHarness, writes the saved progress it needs, picks a
 * track and runs six seconds so that the course is ready before Player_Move or a hit. The hit
 * tests call OnPlayerGetHit directly and then look at the figure at times chosen on either side of
 * the racer's return. The last test measures every racer's hips against the seat of its own car.
 */
using System.Numerics;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Animation;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Tests.Cars;

/// <summary>The driver on the shipped car course: seated while driving, thrown out by a crash, back in the seat at the return.</summary>
public class CarDriverSeatTests
{
    [Fact]
    public void The_driver_sits_in_the_car_is_thrown_out_by_a_hit_and_is_seated_again_at_the_return()
    {
        var game = new GameHarness().Start();
        // The saved count of finished levels decides which course ChooseTrack opens, so it has to
        // be written first; with 1 the course is one that uses cars.
        game.Preferences.SetInt(HazardSprint.Game.Flow.PreferenceKeys.LevelsCompletedMulti, 1);
        game.ChooseTrack(1);
        game.Run(6);
        Assert.True(game.Controller.UseCars);
        var racer = game.Controller.Player!.GetComponent<PlayerScript>()!;
        var figure = racer.Human!;
        var rig = figure.Find("Rig")!;
        var leg = figure.FindPath("Rig/LegL")!;
        var head = figure.FindPath("Rig/Head")!;
        game.Controller.Player_Move();
        game.Run(1);

        // Seated: the legs point forward along the way the figure faces, not down.
        Assert.True(Vector3.Dot(-leg.Up, rig.Forward) > 0.8f, $"legs point {-leg.Up}, the figure faces {rig.Forward}");
        // The head is measured from the racer, so the distance the car covers between the checks
        // does not count as leaving the seat.
        var seatedHead = head.Position - racer.Transform.Position;

        racer.OnPlayerGetHit();
        // Half a second lies after the throw and before the return; the further second below ends
        // after the return. Changing the return delay means changing both waits.
        game.Run(0.5);
        Assert.True(figure.GetComponent<CarDriverSeat>()!.Thrown);
        Assert.False(figure.GetComponent<Animator>()!.Enabled);
        Assert.All(racer.RagdollObjects, part => Assert.False(part.GetComponent<Rigidbody>()!.IsKinematic));
        Assert.True(Vector3.Distance(head.Position - racer.Transform.Position, seatedHead) > 0.3f, "the driver's head stayed in the seat");

        game.Run(1);
        Assert.False(figure.GetComponent<CarDriverSeat>()!.Thrown);
        Assert.True(figure.GetComponent<Animator>()!.Enabled);
        Assert.All(racer.RagdollObjects, part => Assert.True(part.GetComponent<Rigidbody>()!.IsKinematic));
        Assert.True(Vector3.Dot(-leg.Up, rig.Forward) > 0.8f, "the driver is not seated again after the return");
        Assert.True(Vector3.Distance(head.Position - racer.Transform.Position, seatedHead) < 0.05f, "the driver's head is not back in the seat");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void On_foot_the_figure_stands_on_its_legs_and_a_hit_bursts_into_stars()
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(1);
        game.Run(6);
        Assert.False(game.Controller.UseCars);
        var racer = game.Controller.Player!.GetComponent<PlayerScript>()!;
        var figure = racer.Human!;
        // The leg's down direction must lie within about 26 degrees of straight down (cosine 0.9).
        Assert.True(Vector3.Dot(-figure.FindPath("Rig/LegL")!.Up, -Vector3.UnitY) > 0.9f);
        var stars = figure.Find("HitStars")!.GetComponent<ParticleEffect>()!;
        Assert.Equal(0, stars.AliveCount);

        racer.OnPlayerGetHit();
        game.Frame();
        Assert.True(stars.AliveCount > 0, "no stars at the hit");
        Assert.False(figure.GetComponent<CarDriverSeat>()!.Thrown);

        // Back at the checkpoint and hit again: a new burst.
        game.Run(2);
        // The first burst has to be gone, or its leftover stars would pass for the second one.
        Assert.Equal(0, stars.AliveCount);
        racer.OnPlayerGetHit();
        game.Frame();
        Assert.True(stars.AliveCount > 0, "no stars at the second hit");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_driver_sits_on_its_own_cars_seat_whatever_the_car_and_its_offset(int playersCar)
    {
        var game = new GameHarness().Start();
        game.Preferences.SetInt(HazardSprint.Game.Flow.PreferenceKeys.LevelsCompletedMulti, 1);
        // The chosen car is read from the preferences, so it is saved before the track is chosen.
        game.Preferences.SetInt(HazardSprint.Game.Flow.PreferenceKeys.CurrentSelectedCar, playersCar);
        game.ChooseTrack(1);
        game.Run(6);
        var level = game.Level(1).GetComponent<LevelScript>()!;
        game.Controller.Player_Move();
        game.Run(1);

        // The cars' seats stand at different heights, and the three racers' cars at three offsets (0, 0.5 and
        // -0.25): each driver's hips rest on its own seat's cushion, at the foot of the backrest.
        foreach (var racer in new[] { game.Controller.Player!.GetComponent<PlayerScript>()!, level.AIP1_PlayerScript!, level.AIP2_PlayerScript! })
        {
            var backrest = racer.CPS!.Transform.FindPath("Model/Seat")!;
            // Half the backrest's scaled height below its centre is its foot: a backrest 0.6 tall
            // gives a point 0.3 down along its own up axis.
            var cushion = backrest.Position - backrest.Up * (backrest.LossyScale.Y * 0.5f);
            var hips = racer.Human!.FindPath("Rig/LegL")!;
            // Only the part along the racer's up axis is kept, so a sideways or forward shift of
            // the hips does not show here.
            float above = Vector3.Dot(hips.Position - cushion, racer.Transform.Up);
            Assert.True(MathF.Abs(above) < 0.02f, $"{racer.GameObject.Name}'s hips are {above:0.00} above the cushion of {racer.CPS.GameObject.Name}");
        }
    }
}
