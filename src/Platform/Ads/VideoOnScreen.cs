namespace HazardSprint.Platform.Ads;

/// <summary>The video on screen: what it plays and how far it has got. The window draws it from this alone.</summary>
public sealed class VideoOnScreen
{
    internal VideoOnScreen(AdPlacement placement, VideoPiece piece, bool testMode, string offer = "")
    {
        Placement = placement;
        Piece = piece;
        TestMode = testMode;
        Offer = offer;
    }

    /// <summary>What watching this video to its end grants, in the player's words, or empty.</summary>
    public string Offer { get; }

    /// <summary>The placement being shown.</summary>
    public AdPlacement Placement { get; }

    /// <summary>The piece it plays.</summary>
    public VideoPiece Piece { get; }

    /// <summary>True when the service was asked for test videos: the card says so.</summary>
    public bool TestMode { get; }

    /// <summary>Seconds played so far (never past the end).</summary>
    public float Elapsed { get; internal set; }

    /// <summary>True once the video has played to its end.</summary>
    public bool PlayedToEnd => Elapsed >= Placement.LengthSeconds - EndTolerance;

    /// <summary>How near the end counts as the end, so summed frame times never cost a frame.</summary>
    internal const float EndTolerance = 1e-4f;

    /// <summary>Whole seconds left to play, rounded up (0 at the end).</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, Placement.LengthSeconds - Elapsed) - 1e-4f);

    /// <summary>True when the close control is offered.</summary>
    public bool CanClose => PlayedToEnd || Elapsed >= Placement.CloseAfterSeconds;

    /// <summary>Played share of the video, 0 to 1.</summary>
    public float Progress => Placement.LengthSeconds <= 0f ? 1f : MathF.Min(1f, Elapsed / Placement.LengthSeconds);
}
