using HazardSprint.Platform.Core;
using HazardSprint.Platform.Events;

namespace HazardSprint.Game.Race;

/// <summary>A car ridden by a racer; every car template of the roster carries one on its root.</summary>
public class CarPlayerScript : Behaviour
{
    /// <summary>Actions run when the car falls apart (also used to pose a car preview).</summary>
    public CustomEvents OnRagDollStart = new();

    /// <summary>Actions run when the car is put back together.</summary>
    public CustomEvents OnRagDollEnd = new();

    /// <summary>The wheels start turning.</summary>
    public void WheelStartMoving() { }

    /// <summary>The wheels stop turning.</summary>
    public void WheelStopMoving() { }

    /// <summary>The car falls apart.</summary>
    public void SetRagdollOn() => OnRagDollStart.Invoke();

    /// <summary>The car is put back together at height <paramref name="Y"/>.</summary>
    public void SetRagdollOff(float Y) => OnRagDollEnd.Invoke();
}
