namespace HazardSprint.Platform.Ads;

/// <summary>The banner as it stands: whether it shows, where, and what it plays.</summary>
public sealed class BannerOnScreen
{
    /// <summary>True when the banner is drawn over the game.</summary>
    public bool Visible { get; internal set; }

    /// <summary>Where it sits.</summary>
    public BannerPosition Position { get; internal set; } = BannerPosition.BottomCenter;

    /// <summary>The piece it shows, once a banner placement was asked for.</summary>
    public VideoPiece? Piece { get; internal set; }

    /// <summary>Seconds the banner has been on screen (drives its motion).</summary>
    public float ShownSeconds { get; internal set; }

    /// <summary>True when the service was asked for test ads.</summary>
    public bool TestMode { get; internal set; }
}
