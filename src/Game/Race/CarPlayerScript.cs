using HazardSprint.Platform.Core;
using HazardSprint.Platform.Events;

namespace HazardSprint.Game.Race;

/// <summary>A car ridden by a racer; every car template of the roster carries one on its root.</summary>
public class CarPlayerScript : Behaviour
{
    /// <summary>Actions run when the car falls apart (also used to pose a car preview).</summary>
    public CustomEvents OnRagDollStart = new();
}
