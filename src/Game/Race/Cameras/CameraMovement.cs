using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Race.Cameras;

/// <summary>A turntable: spins its object around the world's vertical axis through the origin.</summary>
public class CameraMovement : Behaviour
{
    /// <summary>Turn per second of game time, in degrees.</summary>
    public const float DegreesPerSecond = 75f;

    /// <summary>Every frame: turns position and rotation about the world's vertical axis.</summary>
    protected override void Update()
    {
        Transform.RotateAround(Vector3.Zero, Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
    }
}
