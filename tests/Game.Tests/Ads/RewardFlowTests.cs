using HazardSprint.Game.Ads;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Shop;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Store;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Ads;

/// <summary>What a rewarded video watched to its end grants: a race's coins multiplied, the shop's 500 coins, a skipped level.</summary>
public sealed class RewardFlowTests : IDisposable
{
    private const string ShopReward = ScenePaths.ShopRewardAdsButton;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hazardsprint-rewards-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(2, 0, "+200", 200)]
    [InlineData(3, 0, "+300", 300)]
    [InlineData(2, 50, "+250", 250)]
    [InlineData(3, 50, "+350", 350)]
    public void A_coin_reward_shows_what_it_grants_in_the_video_and_on_the_result_saves_it_and_hides_both_multiplier_controls(int multiple, int gathered, string shown, int granted)
    {
        var ads = new AdsHarness().RaceWithAdsLoaded().WinToResultScreen();
        var game = ads.Game;
        CoinScript.TotalCoinsGathered = gathered;
        int before = game.Preferences.GetInt(PreferenceKeys.Coins);
        // The next-race control reads the same before a reward as after it.
        Assert.Equal("Next Level", game.Controller.nextLevelText!.Value);

        ads.Click(ScenePaths.CollectMultButton(multiple));
        // The video promises exactly what the result screen will then show.
        Assert.Equal(shown + " coins", ads.Ads.Video!.Offer);
        ads.PlayToEnd();
        int saves = ((MemoryPreferences)game.Preferences).SaveCount;
        ads.CloseWithEscape();

        Assert.Equal(shown, game.Controller.coinsShowReward!.Value);
        Assert.Equal(before + granted, game.Preferences.GetInt(PreferenceKeys.Coins));
        Assert.True(((MemoryPreferences)game.Preferences).SaveCount > saves);
        Assert.Equal("Next Level", game.Controller.nextLevelText!.Value);
        Assert.False(game.Controller.collect3MultButton!.ActiveSelf);
        Assert.False(game.Controller.collect2MultButton!.ActiveSelf);
        Assert.Equal("$" + (before + granted), game.Controller.coinBalanceText!.Value);

        // Nothing is left to press for a second multiplier on this result screen, by pointer or by keyboard.
        game.Run(5);
        var row = new List<Button>();
        game.Find(ScenePaths.RewardRow).GetComponentsInChildren(row);
        Assert.DoesNotContain(row, b => b.IsShown);
        Assert.Equal(before + granted, game.Preferences.GetInt(PreferenceKeys.Coins));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_skipped_or_failed_video_grants_nothing_and_hides_neither_multiplier_control(bool skipped)
    {
        var ads = new AdsHarness().RaceWithAdsLoaded().WinToResultScreen();
        var game = ads.Game;
        int before = game.Preferences.GetInt(PreferenceKeys.Coins);

        if (skipped)
        {
            ads.Click(ScenePaths.Collect3MultButton);
            game.Run(2);
            ads.CloseWithEscape();
        }
        else
        {
            // The x2 reward is pending and the service fails the video it was asked for.
            GameController.RewardType = 0;
            AdMobManager.instance!.rewardOption = RewardType.CollectMult_2;
            ads.Ads.Show("banner");
            game.Frame();
            Assert.Single(game.Log.LinesAt(LogLevel.Warning), l => l.Message == "The ad did not finish due to an error.");
        }

        game.Run(3);
        Assert.Equal(before, game.Preferences.GetInt(PreferenceKeys.Coins));
        Assert.Equal("", game.Controller.coinsShowReward!.Value);
        Assert.True(game.Controller.collect2MultButton!.ActiveInHierarchy);
        Assert.True(game.Controller.collect3MultButton!.ActiveInHierarchy);
        // Offered again once the next video has loaded: a multiplier can still be won after a video that gave none.
        Assert.True(game.Controller.collect2MultButton.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_shop_reward_adds_500_saved_at_once_shows_the_balance_and_hides_its_control_for_a_minute_of_game_time()
    {
        var prefs = new SqlitePreferences(Path.Combine(_folder, "prefs.db"), new MemoryLog());
        try
        {
            var ads = new AdsHarness(prefs);
            var game = ads.Game;
            game.Start();
            game.Run(3);
            ads.Click(ScenePaths.ShopButton);
            game.Frame(); // the shop builds its list on its first frame
            var shop = game.Find(ScenePaths.CarShop).GetComponent<CarShopScript>()!;
            var control = game.Find(ShopReward);
            int before = prefs.GetInt(PreferenceKeys.Coins);
            Assert.Equal("$" + before, shop.coinText!.Value);

            ads.Click(ShopReward);
            Assert.Equal("rewardedVideo", ads.Ads.Video?.Placement.Id);
            Assert.Equal("+500 coins", ads.Ads.Video!.Offer);
            ads.PlayToEnd();
            ads.CloseWithEscape();

            Assert.Equal(before + GameController.ShopRewardCoins, prefs.GetInt(PreferenceKeys.Coins));
            Assert.Equal("$" + (before + 500), shop.coinText.Value);
            Assert.False(prefs.HasUnsavedChanges);
            using (var second = new SqlitePreferences(prefs.Path, new MemoryLog()))
            {
                Assert.Equal(before + 500, second.GetInt(PreferenceKeys.Coins));
            }

            Assert.False(control.ActiveSelf);
            Assert.True(AdMobManager.instance!.isRewardAdsInShop);
            // In the control's place, when the offer comes back.
            var comeBack = game.Find(ScenePaths.ShopComeBack);
            game.Frame();
            Assert.True(comeBack.ActiveInHierarchy);
            Assert.Equal("Free coins again in 1:00", comeBack.GetComponent<Text>()!.Value);
            game.Run(18);
            Assert.Equal("Free coins again in 0:42", comeBack.GetComponent<Text>()!.Value);
            // The shop stays open: the escape that closed the video did not close it.
            Assert.True(game.Find(ScenePaths.CarShop).ActiveSelf);
            game.Controller.OnClickPauseGame();
            game.Run(5); // a pause stops the cool-down with the rest of game time
            game.Controller.OnClickResumeGame();
            game.Run(59.8 - 18);
            Assert.False(control.ActiveSelf);
            Assert.Equal("Free coins again in 0:01", comeBack.GetComponent<Text>()!.Value);
            game.Run(0.3);
            Assert.True(control.ActiveSelf);
            Assert.False(comeBack.ActiveSelf);
            Assert.False(AdMobManager.instance!.isRewardAdsInShop);
            // Written once when the cool-down began, not on each of its frames.
            Assert.Equal(1, game.CountInfo("Reward In Shop"));
        }
        finally
        {
            prefs.Dispose();
        }
    }

    [Theory]
    [InlineData(4, false, 5)]
    [InlineData(3, true, 3)]
    public void Skipping_a_level_records_a_normal_level_as_completed_and_starts_the_next_race(int progress, bool bonus, int stored)
    {
        var ads = new AdsHarness();
        var game = ads.Game;
        game.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, progress);
        game.Start();
        // A level start that follows a race (not a track choice) plays a bonus level before every third level.
        GameController.GameMode = 1;
        GameController.BonusLevelStatic = !bonus;
        game.Controller.OnClickLevelStart();

        Assert.Equal(bonus, game.Controller.BonusLevel);
        game.Run(4);
        game.Controller.LevelFail();
        Assert.True(game.Find(ScenePaths.LevelFailPanel).ActiveSelf);
        int loads = game.Runtime.LoadCount;

        ads.Click(ScenePaths.FailSkipLevelButton);
        Assert.Equal(bonus ? "Skip this bonus level" : "Skip this level", ads.Ads.Video!.Offer);
        ads.PlayToEnd();
        ads.CloseWithEscape();

        Assert.Equal(stored, game.Preferences.GetInt(PreferenceKeys.LevelsCompletedMulti));
        Assert.Equal(loads + 1, game.Runtime.LoadCount);
        game.Frame();
        Assert.Equal(stored, game.ActiveLevel());
        Assert.False(game.Controller.BonusLevel);
    }

    [Fact]
    public void After_a_loss_the_result_screen_offers_the_skip_level_control_beside_retry()
    {
        var ads = new AdsHarness().RaceWithAdsLoaded();
        var game = ads.Game;
        game.Controller.LevelFail();
        game.Controller.LCUIS!.LevelFinishNames.Add("Blaze");
        game.Controller.LevelComplete();
        game.Run(2.7);

        Assert.True(game.Find(ScenePaths.ResultSkipLevelButton).ActiveInHierarchy);
        Assert.False(game.Find(ScenePaths.NextRaceButton).ActiveInHierarchy);
        ads.Click(ScenePaths.ResultSkipLevelButton);
        Assert.Equal("rewardedVideo", ads.Ads.Video?.Placement.Id);
        Assert.Equal(1, GameController.RewardType);
    }
}
