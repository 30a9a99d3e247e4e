namespace HazardSprint.Platform.Ads;

/// <summary>Where the banner sits on the screen.</summary>
public enum BannerPosition
{
    /// <summary>Centred along the bottom edge.</summary>
    BottomCenter,

    /// <summary>Centred along the top edge.</summary>
    TopCenter,
}
