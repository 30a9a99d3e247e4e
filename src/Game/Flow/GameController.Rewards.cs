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
        VideoAdControl.instace!.OfferReward(CoinOffer(rewardType == (int)Ads.RewardType.Earn_500 ? ShopRewardCoins : CoinMultiplierReward(rewardType)));
        VideoAdControl.instace.ShowRewardedVideo();
        // The video's report comes on a later frame, so it always finds the option recorded here.
        AdMobManager.instance!.rewardOption = (Ads.RewardType)rewardType;
    }

    /// <summary>The skip-level control: asks for the rewarded video that skips the current level.</summary>
    public void OnClickRewardSkipLevel()
    {
        RewardType = 1;
        VideoAdControl.instace!.OfferReward(BonusLevel ? "Skip this bonus level" : "Skip this level");
        VideoAdControl.instace.ShowRewardedVideo();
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

    /// <summary>
    /// The coins a multiplier reward grants for the race run now: a bonus of 100 per multiple on top of the race's
    /// coins once more. The video offers it and the result screen shows it, so both read it from here.
    /// </summary>
    public static int CoinMultiplierReward(int multiplier) => multiplier * 100 + CoinScript.TotalCoinsGathered;

    private static string CoinOffer(int coins) => "+" + coins.ToString(CultureInfo.InvariantCulture) + " coins";

    private void GrantCoinMultiplier(int multiplier)
    {
        // What is shown is what is granted.
        int granted = CoinMultiplierReward(multiplier);
        coinsShowReward!.Value = "+" + granted.ToString(CultureInfo.InvariantCulture);
        nextLevelText!.Value = "Next Level";
        Balances.For(Runtime!).AddCoins(granted);
        // One multiplier per race: once either is granted, neither is offered again on this result screen.
        collect3MultButton!.SetActive(false);
        collect2MultButton?.SetActive(false);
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
