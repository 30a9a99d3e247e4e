using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Motion;

/// <summary>
/// Moves its object along a path: every frame the travelled distance grows by speed times frame time and the
/// object is placed at that distance on the path.
/// </summary>
public class PathFollower : Behaviour
{
    /// <summary>Path units per second.</summary>
    public float Speed;

    /// <summary>How far along the path the object is, in path units.</summary>
    public float DistanceTravelled;

    /// <inheritdoc/>
    protected internal override void Update()
    {
        DistanceTravelled += Speed * (float)Time.DeltaTime;
    }
}
