namespace HazardSprint.Platform.Motion;

/// <summary>How a tween's progress is shaped over its duration.</summary>
public enum Ease
{
    /// <summary>Even progress.</summary>
    Linear,

    /// <summary>Starts slowly (quadratic).</summary>
    InQuad,

    /// <summary>Ends slowly (quadratic); the tweens' default.</summary>
    OutQuad,

    /// <summary>Starts and ends slowly (quadratic).</summary>
    InOutQuad,

    /// <summary>Starts slowly (cubic).</summary>
    InCubic,

    /// <summary>Ends slowly (cubic).</summary>
    OutCubic,

    /// <summary>Starts and ends slowly (cubic).</summary>
    InOutCubic,

    /// <summary>Starts slowly (sine).</summary>
    InSine,

    /// <summary>Ends slowly (sine).</summary>
    OutSine,

    /// <summary>Starts and ends slowly (sine).</summary>
    InOutSine,

    /// <summary>Shoots past the end a little and settles back.</summary>
    OutBack,
}
