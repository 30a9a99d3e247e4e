/*
 * Checks a car's wheel spin, its collapse into loose bodies and its reassembly, on a small built
 * car above a floor instead of a shipped scene. Most tests get a running game from Build, call the
 * car's script directly, step frames where physics or spin must act, and then read transforms,
 * bodies and wheel speeds. The car's body list is indexed by search order, chassis first and then
 * the four wheels, so the first test pins the order that the falling test relies on. The last test
 * makes its own car, because it must also reach one that has not had a frame.
 */
using System.Numerics;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Tests.Cars;

/// <summary>The car rider: wheels that turn with the racer, a car that falls apart onto the course and is put back.</summary>
public class CarRiderTests
{
    private static (FixtureRuntime Game, CarPlayerScript Car) Build(float height = 0f, bool gravity = true)
    {
        var game = new FixtureRuntime(CarFixture.Floor(), CarFixture.Rider(height, gravity));
        // The car collects its bodies and wheels on its first frame, so without this step the
        // tests would start with empty lists.
        game.Frames(1);
        return (game, game.Get<CarPlayerScript>("Rider/Car"));
    }

    private static CarWheel Wheel(FixtureRuntime game, int i) => game.Get<CarWheel>("Rider/Car/Model/Wheel" + i);

    [Fact]
    public void Car_start_collects_every_body_and_the_wheels_built_positions_in_search_order()
    {
        var (game, car) = Build();
        using var _ = game;
        // Six bodies are the chassis, four wheels and the spoiler; the spoiler has no wheel
        // script, so only four positions are recorded.
        Assert.Equal(6, car.Rb.Count);
        Assert.Equal("Car", car.Rb[0].GameObject.Name);
        Assert.Equal(CarFixture.WheelSpots, car.WheelPositions);
    }

    /// <summary>
    /// The last call decides the speed, and starting twice still gives 5 rather than 10.
    /// </summary>
    public static TheoryData<string[], float> WheelStates => new()
    {
        { Array.Empty<string>(), 0f },
        { new[] { "start" }, 5f },
        { new[] { "start", "stop" }, 0f },
        { new[] { "stop", "start" }, 5f },
        { new[] { "start", "start" }, 5f },
    };

    [Theory]
    [MemberData(nameof(WheelStates))]
    public void Wheels_turn_five_degrees_a_step_about_their_axle_while_the_racer_runs(string[] calls, float turn)
    {
        var (game, car) = Build();
        using var _ = game;
        foreach (var c in calls)
        {
            if (c == "start") car.WheelStartMoving();
            else car.WheelStopMoving();
        }

        for (int i = 0; i < 4; i++) Assert.Equal(new Vector3(turn, 0, 0), Wheel(game, i).RotSpeed);
        var before = Wheel(game, 0).Transform.LocalRotation;
        game.Frames(3);
        // Three frames at 5 degrees make 15 about the wheel's own X axis, since the turn is
        // multiplied on the right of the earlier rotation.
        var expected = before * Platform.Core.RotationMath.Euler(3 * turn, 0, 0);
        Assert.True(Quaternion.Dot(expected, Wheel(game, 0).Transform.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void Bodies_without_a_wheel_are_left_out_of_the_wheel_operations()
    {
        var (game, car) = Build();
        using var _ = game;
        car.WheelStartMoving();
        Assert.Null(game.Find("Rider/Car/Model/Spoiler").GetComponent<CarWheel>());
        // A body without a wheel script yields null here, which never equals the turning speed, so
        // the chassis and spoiler drop out of the count.
        Assert.Equal(4, car.Rb.Count(rb => rb.GetComponent<CarWheel>()?.RotSpeed == CarPlayerScript.TurningWheel));
    }

    [Fact]
    public void A_fallen_car_tumbles_onto_the_floor_and_comes_to_rest_on_it()
    {
        var (game, car) = Build(height: 0.6f);
        using var _ = game;
        car.SetRagdollOn();
        foreach (var rb in car.Rb)
        {
            Assert.False(rb.IsKinematic);
            Assert.True(rb.GetComponent<Collider>()!.Enabled);
        }

        var built = car.Rb.Select(rb => rb.Transform.Position).ToArray();
        game.Frames(12);
        // Either sign of the throw is enough: by now a body may be past its peak and falling, yet
        // still above the starting height of 0.6.
        Assert.All(car.Rb, rb => Assert.True(rb.Velocity.Y > 0f || rb.Transform.Position.Y > 0.6f, $"{rb.GameObject.Name} was not thrown up"));

        game.Frames(250);
        foreach (var rb in car.Rb)
        {
            var y = rb.Transform.Position.Y;
            // The floor's top is at 0, so a negative height would mean a body had sunk into it.
            Assert.InRange(y, 0f, 0.6f);
            Assert.True(rb.Velocity.Length() < 0.05f, $"{rb.GameObject.Name} still moves at {rb.Velocity}");
        }
        Assert.True(car.Rb[0].Transform.Position.Y < 0.5f, "the chassis fell");
        // The wheels came off: each lies farther from the chassis than it was built.
        for (int i = 1; i <= 4; i++)
        {
            float before = Vector3.Distance(built[i], built[0]);
            float after = Vector3.Distance(car.Rb[i].Transform.Position, car.Rb[0].Transform.Position);
            Assert.True(after > before + 0.3f, $"{car.Rb[i].GameObject.Name}: {after:F2} from the chassis, built {before:F2}");
        }
    }

    [Fact]
    public void Reassembly_holds_every_body_without_gravity_and_puts_the_root_and_wheels_back_but_not_the_loose_parts()
    {
        var (game, car) = Build(height: 0.6f);
        using var _ = game;
        var spoiler = game.Find("Rider/Car/Model/Spoiler").Transform;
        var spoilerBuilt = spoiler.LocalPosition;
        car.SetRagdollOn();
        game.Frames(120);

        car.SetRagdollOff(0.5f);
        // The argument becomes the local height under the rider: with the rider at 0.6, the car
        // stands at 0.6 + 0.5 = 1.1 in the world.
        Assert.Equal(new Vector3(0, 0.5f, 1), car.Transform.LocalPosition);
        Assert.True(Vector3.Distance(CarPlayerScript.PlacedRotation, car.Transform.LocalEulerAngles) < 1e-3f);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(CarFixture.WheelSpots[i], Wheel(game, i).Transform.LocalPosition);
            Assert.Equal(Quaternion.Identity, Wheel(game, i).Transform.LocalRotation);
        }
        Assert.Equal(4, car.WheelCounter);
        foreach (var rb in car.Rb)
        {
            Assert.True(rb.IsKinematic);
            Assert.False(rb.UseGravity);
            Assert.False(rb.GetComponent<Collider>()!.Enabled);
        }
        // The spoiler keeps the place it fell to, because only the root and the wheels are
        // restored.
        Assert.NotEqual(spoilerBuilt, spoiler.LocalPosition);
    }

    [Fact]
    public void A_later_fall_lands_on_the_floor_as_the_first_did()
    {
        var (game, car) = Build(height: 1.5f);
        using var _ = game;
        // Reassembly switches gravity off and lifts the car to 1.5 + 1.5 = 3; unless the next fall
        // switches gravity on again, it would hang there.
        car.SetRagdollOff(1.5f);
        car.SetRagdollOn();
        game.Frames(120);
        Assert.True(car.Rb[0].Transform.Position.Y < 1.2f, $"the car body hangs at {car.Rb[0].Transform.Position}");
        Assert.All(car.Rb, rb => Assert.True(rb.UseGravity));
    }

    public static TheoryData<bool, int, int> ReassemblyLines => new()
    {
        // before the car's first frame: nothing collected
        { false, 1, 1 },
        // after it: the wheels are known
        { true, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(ReassemblyLines))]
    public void Reassembly_logs_the_first_return_once_and_complains_while_no_wheels_are_known(bool started, int returnedLines, int notAddedLines)
    {
        using var game = new FixtureRuntime(CarFixture.Floor(), FixtureRuntime.Object("Marker"));
        game.Frames(1);
        var rider = CarFixture.Rider(0f);
        var template = rider.Transform.Find("Car")!.GameObject;
        // Copying an inactive template keeps the copy asleep until its event is wired up.
        template.SetActive(false);
        var copy = game.Runtime.Scene.Instantiate(template, null);
        copy.Name = "Car";
        var car = copy.GetComponent<CarPlayerScript>()!;
        var marker = game.Find("Marker");
        car.OnRagDollEnd.Add(marker, "GameObject", "SetActive", Platform.Core.EventArgument.Of(false));
        copy.SetActive(true);
        if (started) game.Frames(1);

        car.SetRagdollOff(0f);
        Assert.False(marker.ActiveSelf);
        // Re-arming the marker shows that the second call raises the event too, not just the
        // first.
        marker.SetActive(true);
        car.SetRagdollOff(0f);
        Assert.False(marker.ActiveSelf);

        Assert.Equal(returnedLines, game.CountInfo("Returned Empty *** Car"));
        // This complaint comes with each call, so two calls before the first frame give 2 lines,
        // while the return line above stays at one.
        Assert.Equal(2 * notAddedLines, game.CountInfo("Wheel Colliders Not added yet"));
        Assert.False(car.firstTime);
        // Still 4 after two reassemblies, so the count does not add up across calls.
        Assert.Equal(started ? 4 : 0, car.WheelCounter);
    }
}
