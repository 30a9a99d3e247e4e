using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Race.Cameras;

/// <summary>Trails a target: every physics step it closes a fixed fraction of the gap in position and in each Euler angle.</summary>
public class CustomCameraFollower : Behaviour
{
    /// <summary>The object to trail.</summary>
    public Transform? target;

    /// <summary>Fraction of the remaining gap closed per physics step, for position and rotation alike.</summary>
    public float smoothSpeed = 0.125f;

    /// <summary>Before the first frame: leaves its parent for its former grandparent, keeping its world placement.</summary>
    protected override void Start()
    {
        Transform.SetParent(Transform.Parent?.Parent, keepWorld: true);
    }

    /// <summary>Every physics step: moves and turns part of the way towards the target.</summary>
    protected override void FixedUpdate()
    {
        var t = target!;
        Transform.Position = Vector3.Lerp(Transform.Position, t.Position, Math.Clamp(smoothSpeed, 0f, 1f));
        // The angles are blended as plain numbers, so a heading crossing 0/360 swings the long way round.
        var own = Transform.EulerAngles;
        var aim = t.EulerAngles;
        var blended = new Vector3(
            RotationMath.LerpUnclamped(own.X, aim.X, smoothSpeed),
            RotationMath.LerpUnclamped(own.Y, aim.Y, smoothSpeed),
            RotationMath.LerpUnclamped(own.Z, aim.Z, smoothSpeed));
        Transform.Rotation = RotationMath.Euler(blended);
    }

    /// <summary>Jumps onto the target: its position, and the rotation built from its Euler angles.</summary>
    public void ResetPositionToPlayer()
    {
        var t = target!;
        Transform.Position = t.Position;
        Transform.Rotation = RotationMath.Euler(t.EulerAngles);
    }
}
