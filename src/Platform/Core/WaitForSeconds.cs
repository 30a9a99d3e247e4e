namespace HazardSprint.Platform.Core;

/// <summary>A wait of some seconds of game time, yielded by a timed sequence. One object can be yielded again and again.</summary>
public sealed class WaitForSeconds
{
    /// <summary>Makes a wait of <paramref name="seconds"/>.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>The length of the wait; read each time the wait is yielded.</summary>
    public float Seconds { get; set; }
}
