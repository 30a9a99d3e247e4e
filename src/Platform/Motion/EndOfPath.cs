namespace HazardSprint.Platform.Motion;

/// <summary>What a path does with a distance beyond its ends.</summary>
public enum EndOfPath
{
    /// <summary>Distances are held between 0 and the length: a follower stops at the end.</summary>
    Stop,

    /// <summary>Distances wrap around the length: a follower starts again from the beginning.</summary>
    Loop,
}
