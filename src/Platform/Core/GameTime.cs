namespace HazardSprint.Platform.Core;

/// <summary>Game time as the frame loop advances it: scaled time, frame time, the time scale and the frame settings.</summary>
public sealed class GameTime
{
    /// <summary>Tolerance when comparing a wait's end with the current time, so float rounding never costs a frame.</summary>
    public const double Epsilon = 1e-6;

    /// <summary>Seconds of scaled game time since the scene runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real (unscaled) time since the runtime started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier from real to game time; 0 pauses waits, scheduled calls and physics steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Seconds of game time per physics step.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 50f;

    /// <summary>The longest frame time that counts, so a stall never makes the game leap.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the window aims for (the headless game runs frames of 1/60 s as fast as it can).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the window waits for the display's vertical sync.</summary>
    public bool VSync { get; set; }

    /// <summary>True while the physics steps of a frame run.</summary>
    public bool InFixedStep { get; internal set; }

    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>Starts a new frame of <paramref name="realSeconds"/>.</summary>
    internal void BeginFrame(float realSeconds)
    {
        realSeconds = Math.Clamp(realSeconds, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = realSeconds;
        UnscaledTime += realSeconds;
        _frameDelta = realSeconds * _timeScale;
        Time += _frameDelta;
        FrameCount++;
    }
}
