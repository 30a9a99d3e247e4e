namespace HazardSprint.Platform.Ads;

/// <summary>One placement of the ad content: its id, kind, how long it takes to load and how its video plays.</summary>
public sealed record AdPlacement
{
    /// <summary>The id the game names it by ("video", "rewardedVideo", "banner").</summary>
    public required string Id { get; init; }

    /// <summary>What it shows.</summary>
    public required AdPlacementKind Kind { get; init; }

    /// <summary>Seconds from the service's start (and from the end of each show) until it is ready.</summary>
    public float LoadSeconds { get; init; }

    /// <summary>Seconds the video plays.</summary>
    public float LengthSeconds { get; init; }

    /// <summary>Seconds into the video from which its close control is offered.</summary>
    public float CloseAfterSeconds { get; init; }

    /// <summary>True when the video leaves the screen by itself at its end; otherwise it waits for its close control.</summary>
    public bool ClosesAtEnd { get; init; }

    /// <summary>The pieces it plays, one after the other, show by show.</summary>
    public IReadOnlyList<string> Pieces { get; init; } = [];
}
