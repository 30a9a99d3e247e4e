namespace HazardSprint.Platform.Ads;

/// <summary>Receives the video-ad service's reports, always on the frame loop and never inside the call that asked.</summary>
public interface IVideoAdsListener
{
    /// <summary>A placement has loaded and can be shown.</summary>
    void OnVideoAdReady(string placementId);

    /// <summary>Something went wrong (a placement that is not ready, an unknown placement, no game id).</summary>
    void OnVideoAdError(string message);

    /// <summary>A video came on screen.</summary>
    void OnVideoAdStarted(string placementId);

    /// <summary>A video left the screen, with how it ended.</summary>
    void OnVideoAdFinished(string placementId, ShowResult result);
}
