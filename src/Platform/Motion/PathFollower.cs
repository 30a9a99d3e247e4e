using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Motion;

/// <summary>
/// Moves its object along a path: every frame the travelled distance grows by speed times frame time and the
/// object is placed at that distance on the path (world position, and rotation along the path unless
/// <see cref="FollowRotation"/> is off). The distance itself is never held back; the path decides what a
/// distance beyond its ends means (see <see cref="PathCreator.EndOfPath"/>). A disabled follower does nothing.
/// </summary>
public class PathFollower : Behaviour
{
    /// <summary>The path to follow; with none the distance still grows but the object stays put.</summary>
    public PathCreator? Path;

    /// <summary>Path units per second.</summary>
    public float Speed;

    /// <summary>How far along the path the object is, in path units.</summary>
    public float DistanceTravelled;

    /// <summary>Whether the object is also turned to face along the path.</summary>
    public bool FollowRotation = true;

    /// <summary>Offset from the path point in the path's own frame at that point (x right, y up, z along the path).</summary>
    public Vector3 Offset;

    /// <summary>Extra rotation in Euler degrees applied after the path's rotation.</summary>
    public Vector3 RotationOffset;

    /// <inheritdoc/>
    protected internal override void Update()
    {
        DistanceTravelled += Speed * Time.DeltaTime;
        PlaceNow();
    }

    // What the last placement was made from; the same inputs with both transforms unmoved give the same place.
    private PathCreator? _placedOn;
    private int _placedBuild, _placedPathVersion, _placedVersion;
    private float _placedDistance;
    private Vector3 _placedOffset, _placedRotationOffset;
    private bool _placedFollow;

    /// <summary>Places the object at <see cref="DistanceTravelled"/> on the path at once, without waiting for the next frame.</summary>
    public void PlaceNow()
    {
        var path = Path;
        if (path is null) return;
        // A coin on a path stands still, and a follower past the end of a path that stops there (a cannon ball sunk at
        // the end of its flight) is held at the same point however far it travels: the path need not be worked out
        // again every frame to find it there. The place depends on the distance only through where the path puts it.
        float distance = path.ResolveDistance(DistanceTravelled);
        if (path == _placedOn && distance == _placedDistance && Offset == _placedOffset && RotationOffset == _placedRotationOffset &&
            FollowRotation == _placedFollow && path.BuildCount == _placedBuild && path.Transform.RefreshedVersion() == _placedPathVersion &&
            Transform.RefreshedVersion() == _placedVersion)
            return;
        Place(path);
        _placedOn = path;
        _placedBuild = path.BuildCount;
        _placedPathVersion = path.Transform.RefreshedVersion();
        _placedVersion = Transform.RefreshedVersion();
        _placedDistance = distance;
        _placedOffset = Offset;
        _placedRotationOffset = RotationOffset;
        _placedFollow = FollowRotation;
    }

    private void Place(PathCreator path)
    {
        path.Evaluate(DistanceTravelled, out var point, out var direction);
        bool needRotation = FollowRotation || Offset != Vector3.Zero;
        if (!needRotation)
        {
            Transform.Position = point;
            return;
        }
        var rotation = RotationMath.LookRotation(direction, Vector3.UnitY);
        Transform.Position = Offset == Vector3.Zero ? point : point + Vector3.Transform(Offset, rotation);
        if (FollowRotation)
            Transform.Rotation = RotationOffset == Vector3.Zero ? rotation : rotation * RotationMath.Euler(RotationOffset);
    }
}
