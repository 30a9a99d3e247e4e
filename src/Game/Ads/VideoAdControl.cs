using System.Collections;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ads;

/// <summary>
/// The game's one link to the video-ad service: starts it, keeps the banner at the bottom centre, shows a
/// between-races video when the player leaves a race, shows the rewarded video on request, and turns a rewarded
/// video watched to its end into the reward. Each scene load's control takes over from the last one.
/// </summary>
public class VideoAdControl : Behaviour, IVideoAdsListener
{
    /// <summary>The ad control of the loaded scene.</summary>
    public static VideoAdControl? instace;

    /// <summary>The game's id at the ad service, from the settings.</summary>
    [NotSceneData]
    public string GameId = "";

    /// <summary>Ask the service for test videos.</summary>
    public bool testmode;

    /// <summary>The placement whose readiness lets a between-races video show.</summary>
    public string videoAd = "video";

    /// <summary>The banner placement.</summary>
    public string banner = "banner";

    /// <summary>The rewarded placement.</summary>
    public string reward = "rewardedVideo";

    private readonly WaitForSeconds _bannerRetry = new(0.5f);

    private IVideoAds Ads => Runtime!.Services.Extra.Get<IVideoAds>();

    /// <inheritdoc/>
    protected override void Awake()
    {
        instace = this;
        GameId = Settings.AdGameId;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        // The settings can ask for test videos on top of the scene.
        Ads.Initialize(GameId, testmode || Settings.AdTestMode);
        Ads.AddListener(this);
        showBanner();
    }

    /// <summary>Shows the banner once the service has started, and places it at the bottom centre.</summary>
    public void showBanner()
    {
        StartSequence(nameof(ShowBannerWhenInitialized), ShowBannerWhenInitialized());
        Ads.SetBannerPosition(BannerPosition.BottomCenter);
    }

    /// <summary>Looks every half second of game time whether the service has started, then shows the banner.</summary>
    private IEnumerator ShowBannerWhenInitialized()
    {
        while (!Ads.IsInitialized) yield return _bannerRetry;
        Ads.ShowBanner(banner);
    }

    /// <summary>The between-races video: shown only when its placement is ready, otherwise nothing happens.</summary>
    public void showAd()
    {
        if (Ads.IsReady(videoAd)) Ads.Show();
    }

    /// <summary>The rewarded video, when it is ready; otherwise a line in the log and nothing else.</summary>
    public void ShowRewardedVideo()
    {
        if (Ads.IsReady(reward))
        {
            Ads.Show(reward);
            return;
        }

        Log.Info("Rewarded video is not ready at the moment! Please try again later!");
    }

    /// <summary>True when a rewarded video can be shown now: the reward controls offer themselves only then.</summary>
    public bool IsRewardedVideoReady => Ads.IsReady(reward);

    /// <summary>True when no video will ever be ready in this run: ads are switched off, or no game id is set.</summary>
    public bool VideosUnavailable => Settings.AdsOff || string.IsNullOrWhiteSpace(GameId);

    /// <summary>Tells the rewarded video what it is watched for ("+680 coins"), so the video shows what is then granted.</summary>
    public void OfferReward(string offer)
    {
        Ads.OfferReward(reward, offer);
    }

    /// <summary>Hides the banner without discarding it.</summary>
    public void hideBanner()
    {
        Ads.HideBanner();
    }

    /// <summary>A video ended: a failure is warned about, a rewarded video watched to its end grants the reward.</summary>
    public void OnVideoAdFinished(string placementId, ShowResult result)
    {
        if (result == ShowResult.Failed)
        {
            Log.Warning("The ad did not finish due to an error.");
        }
        else if (result == ShowResult.Finished && placementId == reward)
        {
            GameController.instance!.OnRewardComplete();
        }
    }

    /// <inheritdoc/>
    public void OnVideoAdReady(string placementId)
    {
    }

    /// <inheritdoc/>
    public void OnVideoAdError(string message)
    {
    }

    /// <inheritdoc/>
    public void OnVideoAdStarted(string placementId)
    {
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Runtime?.Services.Extra.Find<IVideoAds>()?.RemoveListener(this);
    }
}
