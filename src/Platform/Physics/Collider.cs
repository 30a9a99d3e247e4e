using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Physics;

/// <summary>A collision shape on an object; its enabled flag switches it in and out of the physics world. A trigger collider reports what enters and leaves it instead of blocking.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>True: a trigger volume that reports entering and leaving colliders.</summary>
    public bool IsTrigger;
}
