using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ads;

/// <summary>The video-ad service's front: interstitial videos between races, rewarded videos and the banner.</summary>
public class VideoAdControl : Behaviour
{
    /// <summary>The ad control of the loaded scene.</summary>
    public static VideoAdControl? instace;

    /// <summary>Between-races videos asked for since the scene loaded.</summary>
    public int AdsRequested { get; private set; }

    /// <inheritdoc/>
    protected override void Awake()
    {
        instace = this;
    }

    /// <summary>Shows the between-races video.</summary>
    public void showAd()
    {
        AdsRequested++;
    }
}
