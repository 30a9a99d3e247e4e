using System.Numerics;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Tests.Cars;

/// <summary>A small car as the roster builds them: a chassis body on the root, four wheels with bodies, and one loose part.</summary>
public static class CarFixture
{
    public static readonly Vector3[] WheelSpots =
    {
        new(-0.5f, 0.2f, 0.5f), new(0.5f, 0.2f, 0.5f), new(-0.5f, 0.2f, -0.5f), new(0.5f, 0.2f, -0.5f),
    };

    /// <summary>A car under a rider object at <paramref name="height"/>, assembled (kinematic, colliders off).</summary>
    public static GameObject Rider(float height, bool gravity = true)
    {
        var rider = FixtureRuntime.Object("Rider", position: new Vector3(0, height, 0));
        var car = FixtureRuntime.Object("Car", rider, new Vector3(0, 0, 1));
        car.Transform.LocalEulerAngles = CarPlayerScript.PlacedRotation;
        car.AddComponent<CarPlayerScript>();
        Body(car, new Vector3(0.8f, 0.3f, 1.4f), gravity, mass: 3f);
        var model = FixtureRuntime.Object("Model", car, new Vector3(0, 0, -1));
        model.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        for (int i = 0; i < WheelSpots.Length; i++)
        {
            var wheel = FixtureRuntime.Object("Wheel" + i, model, WheelSpots[i]);
            Body(wheel, new Vector3(0.16f, 0.4f, 0.4f), gravity, mass: 0.4f);
            wheel.AddComponent<CarWheel>();
        }
        var spoiler = FixtureRuntime.Object("Spoiler", model, new Vector3(0, 0.5f, -0.6f));
        Body(spoiler, new Vector3(0.7f, 0.05f, 0.2f), gravity, mass: 0.2f);
        return rider;
    }

    private static void Body(GameObject go, Vector3 size, bool gravity, float mass)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Enabled = false;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = gravity;
        rb.Mass = mass;
        rb.LinearDamping = 0.02f;
        rb.AngularDamping = 0.1f;
    }

    /// <summary>A static floor whose top is at height 0.</summary>
    public static GameObject Floor()
    {
        var floor = FixtureRuntime.Object("Floor", position: new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);
        return floor;
    }
}
