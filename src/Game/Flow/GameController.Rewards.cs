using System.Globalization;
using HazardSprint.Game.Ads;
using HazardSprint.Game.Course;

namespace HazardSprint.Game.Flow;

/// <summary>The rewarded videos' flows: asking for a video with the reward it is for, and granting it once watched.</summary>
public partial class GameController
{
    /// <summary>Coins of the shop reward.</summary>
    public const int ShopRewardCoins = 500;

    /// <summary>Seconds of game time the shop's reward control stays hidden after a shop reward.</summary>
    public const float ShopRewardCooldown = 60f;

    /// <summary>A coin reward control: asks for the rewarded video and records which reward (2, 3, or 0 for the shop's 500) it is for.</summary>
    public void OnClickRewardPlayerCoins(int rewardType)
    {
        RewardType = 0;
        VideoAdControl.instace!.ShowRewardedVideo();
        // The video's report comes on a later frame, so it always finds the option recorded here.
        AdMobManager.instance!.rewardOption = (Ads.RewardType)rewardType;
    }

    /// <summary>The skip-level control: asks for the rewarded video that skips the current level.</summary>
    public void OnClickRewardSkipLevel()
    {
        RewardType = 1;
        VideoAdControl.instace!.ShowRewardedVideo();
    }

    /// <summary>The rewarded video was watched to its end: grants the reward that was asked for last.</summary>
    public void OnRewardComplete()
    {
        if (RewardType == 0)
        {
            var manager = AdMobManager.instance!;
            if (manager.rewardOption != Ads.RewardType.Earn_500)
            {
                GrantCoinMultiplier((int)manager.rewardOption);
            }
            else
            {
                GrantShopCoins(manager);
            }
        }
        else if (RewardType == 1)
        {
            if (!BonusLevel) SaveLevelStats();
            Runtime!.RequestReload(0);
        }
    }

    private void GrantCoinMultiplier(int multiplier)
    {
        // What is shown is what is granted: a bonus of 100 per multiple on top of the race's coins once more.
        int granted = multiplier * 100 + CoinScript.TotalCoinsGathered;
        coinsShowReward!.Value = "+" + granted.ToString(CultureInfo.InvariantCulture);
        nextLevelText!.Value = "Next Level";
        Balances.For(Runtime!).AddCoins(granted);
        collect3MultButton!.SetActive(false);
    }

    private void GrantShopCoins(AdMobManager manager)
    {
        // Saved at once: a reward the player watched a video for must not wait for the next save to be kept.
        Balances.For(Runtime!).AddCoins(ShopRewardCoins);
        manager.isRewardAdsInShop = true;
        manager.rewardAdsButtonShop!.SetActive(false);
        manager.timeToShowAdsShop = ShopRewardCooldown;
        manager.carShopScript!.updateCoinsUI();
    }
}
