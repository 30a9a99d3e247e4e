namespace HazardSprint.Platform.Animation;

/// <summary>Which part of a transform's local placement a track drives.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    LocalPosition,

    /// <summary>Local rotation, keyed as Euler angles in degrees (so a key of 360 is a full turn).</summary>
    LocalRotation,

    /// <summary>Local scale.</summary>
    LocalScale,
}
