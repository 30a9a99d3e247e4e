using HazardSprint.Game.Shop;
using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Ads;

/// <summary>
/// Holds the reward state of the scene: the coin reward a rewarded video is pending for, and the car shop's
/// cool-down, which hides the shop's reward control for a minute of game time after a shop reward.
/// </summary>
public class AdMobManager : Behaviour
{
    /// <summary>The reward state of the loaded scene.</summary>
    public static AdMobManager? instance;

    /// <summary>The shop's reward-video control.</summary>
    public GameObject? rewardAdsButtonShop;

    /// <summary>True while the shop's cool-down runs.</summary>
    public bool isRewardAdsInShop;

    /// <summary>Seconds of game time left of the shop's cool-down.</summary>
    public float timeToShowAdsShop = 60f;

    /// <summary>The coin reward the next rewarded video is watched for.</summary>
    public RewardType rewardOption = RewardType.Earn_500;

    /// <summary>The car shop, whose balance is shown again after a shop reward.</summary>
    public CarShopScript? carShopScript;

    // The cool-down is written to the log when it starts, not on each of its frames: a line per frame would push
    // the useful lines out of the rotating log.
    private bool _cooldownLogged;

    /// <inheritdoc/>
    protected override void Start()
    {
        instance = this;
    }

    /// <summary>Every frame: the shop's cool-down runs down and, at its end, the reward control comes back.</summary>
    protected override void Update()
    {
        if (!isRewardAdsInShop)
        {
            _cooldownLogged = false;
            return;
        }

        if (!_cooldownLogged)
        {
            Log.Info("Reward In Shop");
            _cooldownLogged = true;
        }

        timeToShowAdsShop -= Time.DeltaTime;
        if (timeToShowAdsShop <= 0f)
        {
            isRewardAdsInShop = false;
            _cooldownLogged = false;
            rewardAdsButtonShop!.SetActive(true);
        }
    }
}
