using System.Numerics;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Tests.Race;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Tests.Cars;

/// <summary>
/// A crash on a car level reads as one: the car flashes, a burst of dust goes up, the chassis is thrown up and
/// tumbles over, the wheels fly off and the driver is thrown out; a second later the car stands whole at the
/// checkpoint. Raced on the shipped scene, every car of the roster.
/// </summary>
public class CarCrashTests
{
    public static TheoryData<int> Cars() => new(0, 1, 2, 3, 4, 5);

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_hit_car_tumbles_over_and_comes_apart_with_a_burst_and_a_flash(int car)
    {
        var race = new RaceDriver(track: 1, autoplay: false, beforeStart: g =>
        {
            g.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, 1);
            g.Preferences.SetInt(PreferenceKeys.CurrentSelectedCar, car);
        });
        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf, seconds: 8);
        race.Run(0.5);
        var player = race.Player;
        var rider = player.CPS!;
        Assert.Equal(race.Controller.Skins!.AvailableCars[car].CarTemplate!.Name, rider.GameObject.Name);
        var chassis = rider.Transform;
        var wheels = rider.Rb.Where(b => b.GameObject != rider.GameObject).Select(b => b.Transform).ToArray();
        Assert.Equal(4, wheels.Length);
        var placed = chassis.Rotation;
        float height = chassis.Position.Y;
        float[] apart = wheels.Select(w => Vector3.Distance(w.Position, chassis.Position)).ToArray();

        player.OnPlayerGetHit();
        race.Frame();
        Assert.True(rider.GetComponent<HitFlash>()!.Flashing, "the car flashes");
        Assert.True(rider.CrashBurst!.ActiveInHierarchy, "a burst goes up where the car breaks");
        Assert.True(player.Human!.GetComponent<CarDriverSeat>()!.Thrown, "the driver is thrown out");

        float turned = 0f, lifted = 0f;
        for (int i = 0; i < 40; i++)
        {
            race.Frame();
            turned = MathF.Max(turned, Angle(placed, chassis.Rotation));
            lifted = MathF.Max(lifted, chassis.Position.Y - height);
        }

        Assert.True(turned > 120f, $"the chassis tumbles over (turned {turned:F0} degrees)");
        Assert.True(lifted > 0.4f, $"the chassis is thrown up ({lifted:F2})");
        for (int w = 0; w < wheels.Length; w++)
            Assert.True(Vector3.Distance(wheels[w].Position, chassis.Position) > apart[w] + 0.4f, $"wheel {w} flies off");

        // Back at the checkpoint a second after the hit, the car stands whole and upright.
        race.Run(0.5);
        Assert.True(player.CanGetHit);
        Assert.True(Angle(placed, chassis.Rotation) < 1f);
        for (int w = 0; w < wheels.Length; w++) Assert.Equal(apart[w], Vector3.Distance(wheels[w].Position, chassis.Position), 0.01f);
        Assert.Empty(race.Game.Errors);
    }

    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;
}
