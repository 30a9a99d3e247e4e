/*
 * Drives the reward controls of the shipped scene through a headless ad service and checks that
 * text and interactability follow whether a rewarded video is loaded. Most tests take the harness
 * to a screen, run simulated time past or short of the load time, then read the same scene objects
 * again. The loading bar test samples its fill frame by frame, and the test-mark test builds its
 * own service so it can pass in settings and read the banner and video directly.
 */
using HazardSprint.Game.Ads;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Ads;

/// <summary>
/// The reward controls on the shipped scene say when their video is not ready, and come back when it is; the
/// result screen's next-race control and its loading bar; the ad service's test mark.
/// </summary>
public sealed class RewardReadinessTests
{
    private const string Collect2 = ScenePaths.Collect2MultButton;
    private const string Collect3 = ScenePaths.Collect3MultButton;
    private const string ShopReward = ScenePaths.ShopRewardAdsButton;

    [Fact]
    public void Right_after_a_video_the_multiplier_controls_say_the_next_one_is_loading_and_come_back_when_it_has_loaded()
    {
        var ads = new AdsHarness().RaceWithAdsLoaded().WinToResultScreen();
        var game = ads.Game;
        var x2 = game.Find(Collect2).GetComponent<Button>()!;
        var x2Label = game.Find(Collect2 + "/Label").GetComponent<Text>()!;
        Assert.True(x2.Interactable);
        Assert.Equal("x2 Coins", x2Label.Value);

        // A video closed early gives nothing, and the next one takes its load time.
        ads.Click(Collect3);
        game.Run(1.5);
        ads.CloseWithEscape();
        // Closing early still uses up the loaded video, so the placement has to load again before
        // either multiplier can be pressed.
        Assert.False(ads.Ads.IsReady("rewardedVideo"));
        Assert.False(x2.Interactable);
        Assert.Equal(RewardVideoReadiness.LoadingText, x2Label.Value);
        Assert.Equal(RewardVideoReadiness.LoadingText, game.Find(Collect3 + "/Label").GetComponent<Text>()!.Value);
        Assert.Equal(ButtonState.Disabled, x2.State);

        // Pressed while it loads: no video and no pending reward is changed.
        ads.Game.Frame();
        // The count is taken after the early-closed video, so any rise below could only come from
        // the press on the disabled control.
        var shown = ads.Ads.ShownPlacements.Count;
        ads.Game.Input.MovePointer(x2.ScreenRect.Center);
        // The pointer is held for one frame and let go in the next, which gives the UI a whole
        // press and release to react to.
        ads.Game.Input.SetPointer(true);
        ads.Game.Frame();
        ads.Game.Input.SetPointer(false);
        ads.Game.Frame();
        Assert.Equal(shown, ads.Ads.ShownPlacements.Count);
        // This is the option left by the earlier x3 click; a change would mean the disabled x2
        // control had still run its handler.
        Assert.Equal(RewardType.CollectMult_3, AdMobManager.instance!.rewardOption);

        var rewarded = AdsHarness.ShippedCatalog.Placement("rewardedVideo")!;
        // The wait is read from the shipped catalog, so a changed load time does not break the
        // test; the extra 0.1 s is six frames of margin.
        game.Run(rewarded.LoadSeconds + 0.1);
        Assert.True(x2.Interactable);
        Assert.Equal("x2 Coins", x2Label.Value);
        Assert.Equal(28f, x2Label.FontSize);
        ads.Click(Collect2);
        Assert.Equal("rewardedVideo", ads.Ads.Video?.Placement.Id);
    }

    [Fact]
    public void The_shop_offer_says_its_video_is_loading_until_the_service_has_one_ready()
    {
        var ads = new AdsHarness();
        var game = ads.Game;
        game.Start();
        // The shop is opened before any time has run, while the service has had no chance to load
        // a video.
        game.Find(ScenePaths.CarShop).SetActive(true);
        game.Frame();
        var hint = game.Find(ShopReward + "/Hint").GetComponent<Text>()!;
        Assert.False(game.Find(ShopReward).GetComponent<Button>()!.Interactable);
        Assert.Equal(RewardVideoReadiness.LoadingText, hint.Value);

        // The shipped start-up and load times together have to fit in these 3 s.
        game.Run(3);
        Assert.True(game.Find(ShopReward).GetComponent<Button>()!.Interactable);
        Assert.Equal("watch a video", hint.Value);
    }

    [Fact]
    public void With_ads_off_the_reward_controls_say_videos_are_off_and_stay_unavailable()
    {
        var ads = new AdsHarness(adsOff: true);
        var game = ads.Game;
        game.Start();
        game.ChooseTrack(1);
        // Four seconds is longer than the 3 s that are enough with ads on, so a control still
        // disabled here is not merely waiting for a load.
        game.Run(4);
        game.Controller.LevelFail();
        game.Frame();

        var skip = game.Find(ScenePaths.FailSkipLevelButton);
        Assert.False(skip.GetComponent<Button>()!.Interactable);
        Assert.Equal(RewardVideoReadiness.OffText, game.Find(ScenePaths.FailSkipLevelHint).GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_next_race_loading_bar_fills_once_while_the_screen_comes_in_and_then_holds_full()
    {
        var ads = new AdsHarness().RaceWithAdsLoaded();
        var game = ads.Game;
        var fill = game.Find(ScenePaths.NextRaceLoadingFill).Transform;
        game.Controller.LevelComplete();
        game.Run(1.5 + 1.0 + 0.3); // the screen opens 1.5 s after the finish; its buttons 1 s after that
        // About 0.3 s of filling has passed, so the range proves that the bar has started and is
        // not yet full.
        float early = fill.LocalScale.X;
        Assert.InRange(early, 0.05f, 0.5f);

        var seen = new List<float>();
        for (int i = 0; i < 60 * 6; i++)
        {
            game.Frame();
            seen.Add(fill.LocalScale.X);
        }

        // It never starts over: every frame is at least as full as the one before, and it ends full.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"the bar fell back from {seen[i - 1]} to {seen[i]} at frame {i}");
        // Index 90 is the 91st frame, about 1.5 s after the early sample; being full here and at
        // the last of 360 frames shows that it holds.
        Assert.Equal(1f, seen[90], 3);
        Assert.Equal(1f, seen[^1], 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ads_are_marked_as_tests_only_when_the_settings_ask_for_it(bool testMode)
    {
        var service = new LocalVideoAds(AdsHarness.ShippedCatalog, null);
        // The false case keeps default settings, so it also checks that ads are unmarked unless
        // asked for.
        var settings = testMode ? new GameSettings { AdTestMode = true } : new GameSettings();
        var game = new GameHarness(videoAds: service, settings: settings).Start();
        game.Run(3);
        // A rewarded video has to be showing, since its mark is read from the service's current
        // video.
        game.Controller.OnClickRewardPlayerCoins(0);

        Assert.True(service.Banner.Visible);
        Assert.Equal(testMode, service.Banner.TestMode);
        Assert.Equal(testMode, service.Video!.TestMode);
    }
}
