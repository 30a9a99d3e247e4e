using HazardSprint.Platform.Loop;

namespace HazardSprint.Platform.Ads;

/// <summary>
/// The video-ad service: named placements (between-race videos, rewarded videos, a banner) that become ready a
/// while after the service is initialised and again after every show. Reports go to the registered listeners on
/// the frame loop, on a later frame than the call that caused them. Registered with the frame loop as the system
/// that holds the game: while a video is on screen the loop runs no game frame and the window draws the video alone.
/// </summary>
public interface IVideoAds : IHoldingSystem
{
    /// <summary>Starts the service for a game; asking for test videos marks every video as a test.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>True once the service has started for the game.</summary>
    bool IsInitialized { get; }

    /// <summary>True when the named placement has loaded and can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows the default placement.</summary>
    void Show();

    /// <summary>Shows the named placement.</summary>
    void Show(string placementId);

    /// <summary>
    /// Tells the service what the next show of <paramref name="placementId"/> grants, in the player's words ("+680
    /// coins", "Skip this level"): the video shows it, so it never promises more or less than is paid. One show
    /// takes it; a video with no offer shows none.
    /// </summary>
    void OfferReward(string placementId, string offer);

    /// <summary>Registers a listener for the service's reports (once; a second registration is ignored).</summary>
    void AddListener(IVideoAdsListener listener);

    /// <summary>Unregisters a listener; it gets no further reports.</summary>
    void RemoveListener(IVideoAdsListener listener);

    /// <summary>Places the banner.</summary>
    void SetBannerPosition(BannerPosition position);

    /// <summary>Shows the banner of the named placement as soon as it has loaded.</summary>
    void ShowBanner(string placementId);

    /// <summary>Hides the banner without discarding it.</summary>
    void HideBanner();

    // ---- The window's side. ----

    /// <summary>True while a video covers the screen: the frame loop then runs no game frame.</summary>
    bool IsShowingVideo { get; }

    bool IHoldingSystem.IsHolding => IsShowingVideo;

    /// <summary>The video on screen, or null: the window draws it alone while it plays.</summary>
    VideoOnScreen? Video { get; }

    /// <summary>The banner as the window draws it.</summary>
    BannerOnScreen Banner { get; }

    /// <summary>The drawing area's size, which the video's controls are laid out in.</summary>
    void SetScreenSize(float width, float height);
}
