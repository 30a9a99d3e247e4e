namespace HazardSprint.Platform.Motion;

/// <summary>What a tween drives on its transform.</summary>
public enum TweenKind
{
    /// <summary>The world position.</summary>
    Move,

    /// <summary>The local position.</summary>
    LocalMove,

    /// <summary>The local rotation, towards Euler angles, the shortest way round.</summary>
    LocalRotate,

    /// <summary>The local scale.</summary>
    Scale,
}
