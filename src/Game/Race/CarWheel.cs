using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Race;

/// <summary>A wheel of a car: turns about its own axes by <see cref="RotSpeed"/> every physics step.</summary>
public class CarWheel : Behaviour
{
    /// <summary>Turn applied every physics step, in degrees about the wheel's own x, y and z axes.</summary>
    public Vector3 RotSpeed = Vector3.Zero;

    /// <summary>Every physics step: turns the wheel.</summary>
    protected override void FixedUpdate()
    {
        // A still wheel is left untouched, so a fallen wheel's body is not pulled back to its old pose.
        if (RotSpeed == Vector3.Zero) return;
        Transform.Rotate(RotSpeed);
    }
}
