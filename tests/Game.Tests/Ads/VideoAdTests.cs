/*
 * Plays banner, between-race and rewarded placements through the shipped scene and checks what
 * each one may change: saved coins, the game clock, the loaded scene and the log. A typical test
 * records a value, starts a video by a click or a control call, ends it by playing through or by
 * Escape, then compares. Rewarded videos stop on an end card and need closing, while the
 * between-race one goes away by itself. The control and the pending reward are reached through
 * static members, so a test sets the reward state it depends on.
 */
using HazardSprint.Game.Ads;
using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Game.Tests.Ads;

/// <summary>The ad control on the shipped scene: the banner, between-race videos and rewarded videos, with the headless ad service.</summary>
public sealed class VideoAdTests
{
    private const string Collect2 = ScenePaths.Collect2MultButton;
    private const string NextRace = ScenePaths.NextRaceButton;

    [Fact]
    public void A_rewarded_video_watched_to_its_end_grants_its_reward_once_on_the_first_frame_after_it()
    {
        var ads = new AdsHarness().RaceWithAdsLoaded().WinToResultScreen();
        var game = ads.Game;
        // Coins are read from the saved preferences, so the comparisons cover what is stored and
        // not just what is displayed.
        int before = game.Preferences.GetInt(PreferenceKeys.Coins);

        ads.Click(Collect2);
        Assert.Equal("rewardedVideo", ads.Ads.Video?.Placement.Id);
        ads.PlayToEnd();
        // Played to its end, the rewarded video waits on its end card: nothing is granted while it shows.
        game.Run(1);
        Assert.Equal(before, game.Preferences.GetInt(PreferenceKeys.Coins));

        ads.CloseWithEscape();
        // Only the base 100 is doubled; gathered coins are added once. With 30 gathered the grant
        // is 2 * 100 + 30 = 230.
        int granted = 2 * 100 + CoinScript.TotalCoinsGathered;
        Assert.Equal(before + granted, game.Preferences.GetInt(PreferenceKeys.Coins));
        // Two more seconds of frames would expose a second grant of the same reward.
        game.Run(2);
        Assert.Equal(before + granted, game.Preferences.GetInt(PreferenceKeys.Coins));
        Assert.False(game.Find(ScenePaths.PausePanel).ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_between_race_video_is_a_plain_house_ad_and_the_rewarded_video_shows_the_reward_it_is_watched_for()
    {
        var catalog = AdsHarness.ShippedCatalog;
        // The game list is searched as raw text, so the spacing after each colon in the JSON is
        // part of the match below.
        var games = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "promotion", "games.json"));
        var between = catalog.Placement("video")!.Pieces.Select(name => catalog.Piece(name)!).ToArray();

        // These two checks make sure both kinds of piece are present; the loop alone would pass on
        // an empty list.
        Assert.Contains(between, p => p.Motion == "cars");
        Assert.Contains(between, p => p.Motion == "game");
        foreach (var piece in between)
        {
            // Nothing that could be read as a payout: no shower of coins, no number anywhere on the card.
            Assert.True(piece.Motion is "cars" or "game", $"{piece.Name} plays '{piece.Motion}'");
            // The joined string is checked character by character, so one digit in any of the
            // three texts fails it.
            Assert.DoesNotContain(piece.Headline + piece.Tagline + piece.EndLine, char.IsDigit);
            if (piece.Motion == "game")
            {
                Assert.Contains($"\"nameGame\": \"{piece.Headline}\"", games, StringComparison.Ordinal);
                Assert.Contains($"\"iconGame\": \"{piece.Picture}\"", games, StringComparison.Ordinal);
            }
        }

        Assert.All(catalog.Placement("rewardedVideo")!.Pieces, name => Assert.Equal("reward", catalog.Piece(name)!.Motion));
    }

    [Fact]
    public void While_a_video_shows_no_game_frame_runs_nothing_moves_and_no_timer_advances()
    {
        var ads = new AdsHarness().RaceWithAdsLoaded();
        var game = ads.Game;
        game.Controller.Player_Move();
        game.Run(0.5);
        var follower = game.Controller.Player!.GetComponent<PathFollower>()!;
        // Clock, frame count and distance are recorded while the racer is moving, so a leak of
        // even one game frame would show.
        double time = game.Runtime.Time.Time;
        long frames = game.Runtime.Time.FrameCount;
        float distance = follower.DistanceTravelled;

        game.Controller.OnClickRewardSkipLevel();
        Assert.True(ads.Ads.IsShowingVideo);
        game.Run(3);

        // Exact equality is intended: the clock must not advance at all, so no tolerance is given.
        Assert.Equal(time, game.Runtime.Time.Time);
        Assert.Equal(frames, game.Runtime.Time.FrameCount);
        Assert.Equal(distance, follower.DistanceTravelled);
        // The 3 s are still stepped at 60 frames a second, but all 180 frames are counted as video
        // frames.
        Assert.Equal(180, game.Runtime.VideoFrameCount);
    }

    [Fact]
    public void A_rewarded_video_closed_before_its_end_grants_nothing()
    {
        var ads = new AdsHarness().RaceWithAdsLoaded().WinToResultScreen();
        var game = ads.Game;
        int before = game.Preferences.GetInt(PreferenceKeys.Coins);

        ads.Click(Collect2);
        game.Run(2);
        // This confirms that 2 s falls short of the video's end; otherwise the test would exercise
        // the granting path.
        Assert.False(ads.Ads.Video!.PlayedToEnd);
        ads.CloseWithEscape();
        game.Run(1);

        Assert.Equal(before, game.Preferences.GetInt(PreferenceKeys.Coins));
        Assert.Equal("", game.Controller.coinsShowReward!.Value);
        // The x3 control is still there, so the player has not lost the choice of reward.
        Assert.True(game.Controller.collect3MultButton!.ActiveSelf);
        // Escape went to the video's close control, not to the game's back button.
        Assert.False(game.Find(ScenePaths.PausePanel).ActiveSelf);
    }

    [Fact]
    public void A_between_race_video_watched_to_its_end_grants_nothing_even_with_a_coin_reward_pending()
    {
        var ads = new AdsHarness().RaceWithAdsLoaded().WinToResultScreen();
        var game = ads.Game;
        // A x3 coin reward is set up by hand as if waiting, so a control that granted on any
        // finished video, whatever its placement, would change the coins.
        GameController.RewardType = 0;
        AdMobManager.instance!.rewardOption = RewardType.CollectMult_3;
        int before = game.Preferences.GetInt(PreferenceKeys.Coins);

        VideoAdControl.instace!.showAd();
        Assert.Equal("video", ads.Ads.Video?.Placement.Id);
        ads.PlayToEnd();
        game.Run(1);

        Assert.Null(ads.Ads.Video);
        Assert.Equal(before, game.Preferences.GetInt(PreferenceKeys.Coins));
        Assert.True(game.Controller.collect3MultButton!.ActiveSelf);
    }

    [Fact]
    public void Next_race_shows_the_between_race_video_then_the_next_lobby()
    {
        var ads = new AdsHarness().RaceWithAdsLoaded().WinToResultScreen();
        var game = ads.Game;
        // The load count is compared as a difference, because the harness has already loaded the
        // scene by now.
        int loads = game.Runtime.LoadCount;

        ads.Click(NextRace);

        // The reload has already happened while the video is still up, so the video has to outlive
        // the scene that asked for it.
        Assert.Equal(loads + 1, game.Runtime.LoadCount);
        Assert.Equal("video", ads.Ads.Video?.Placement.Id);
        ads.PlayToEnd();
        // Unlike a rewarded video, this one needs no Escape after playing to its end.
        Assert.Null(ads.Ads.Video);
        game.Frame();
        Assert.Equal(1, game.ActiveLevel());
        Assert.True(game.Controller.LobbyUI!.ActiveInHierarchy);
        // The new scene's control took over from the old one: one listener, the new one.
        Assert.Equal(1, ads.Ads.ListenerCount);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Between_races_nothing_shows_when_the_video_placement_is_not_ready_even_if_another_is()
    {
        var ads = new AdsHarness().RaceWithAdsLoaded();
        var game = ads.Game;
        // The first showing uses up the loaded video, which is how the placement is made unready
        // while the rewarded one stays loaded.
        VideoAdControl.instace!.showAd();
        ads.PlayToEnd();
        game.Frame();
        Assert.False(ads.Ads.IsReady("video"));
        Assert.True(ads.Ads.IsReady("rewardedVideo"));

        VideoAdControl.instace!.showAd();

        Assert.False(ads.Ads.IsShowingVideo);
        // The single entry is the first showing; the second call added nothing, and did not fall
        // back to the rewarded placement.
        Assert.Equal(["video"], ads.Ads.ShownPlacements);
    }

    [Fact]
    public void A_rewarded_video_that_is_not_ready_is_logged_and_shows_nothing()
    {
        var ads = new AdsHarness();
        ads.Game.Start();

        // No time has run since the start, so nothing is loaded yet.
        ads.Game.Controller.OnClickRewardPlayerCoins(2);

        Assert.False(ads.Ads.IsShowingVideo);
        Assert.Equal(1, ads.Game.CountInfo("Rewarded video is not ready at the moment! Please try again later!"));
        // The chosen reward is recorded even though no video could be shown: argument 2 leaves
        // CollectMult_2 pending.
        Assert.Equal(RewardType.CollectMult_2, AdMobManager.instance!.rewardOption);
    }

    [Fact]
    public void A_video_that_fails_is_warned_about_and_grants_nothing()
    {
        var ads = new AdsHarness();
        ads.Game.Start();
        // A reward is left pending so that a failure wrongly treated as a finish would change the
        // coins.
        GameController.RewardType = 0;
        AdMobManager.instance!.rewardOption = RewardType.CollectMult_2;
        int before = ads.Game.Preferences.GetInt(PreferenceKeys.Coins);

        // Calling the service directly goes round the control's readiness check, which would only
        // log and never reach a failure.
        ads.Ads.Show("rewardedVideo"); // not loaded yet
        Assert.Empty(ads.Game.Log.LinesAt(LogLevel.Warning));
        // The failure is reported on the next frame and not inside Show, hence no warning before
        // this frame and exactly one after it.
        ads.Game.Frame();

        var warning = Assert.Single(ads.Game.Log.LinesAt(LogLevel.Warning));
        Assert.Equal("The ad did not finish due to an error.", warning.Message);
        Assert.Equal(before, ads.Game.Preferences.GetInt(PreferenceKeys.Coins));
    }

    [Fact]
    public void A_service_that_starts_1_2_s_after_the_control_shows_the_banner_at_the_look_at_1_5_s()
    {
        // Load times are set to zero so that the 1.2 s start-up alone decides when the banner
        // becomes available.
        var catalog = AdsHarness.ShippedCatalog with
        {
            InitializeSeconds = 1.2f,
            Placements = AdsHarness.ShippedCatalog.Placements.Select(p => p with { LoadSeconds = 0f }).ToArray(),
        };
        var ads = new AdsHarness(catalog: catalog);
        ads.Game.Start();
        double startedAt = ads.Game.Runtime.Time.Time;
        double? shownAt = null;
        bool initialisedBeforeBanner = false;

        // The loop is capped at 180 frames, or 3 s, so a banner that never shows ends in a failed
        // null check and not an endless run.
        for (int i = 0; i < 180 && shownAt is null; i++)
        {
            ads.Game.Frame();
            // Records at least one frame where the service was up and the banner was not, which
            // proves the control waited for its next look.
            if (ads.Ads.IsInitialized && !ads.Ads.Banner.Visible) initialisedBeforeBanner = true;
            if (ads.Ads.Banner.Visible) shownAt = ads.Game.Runtime.Time.Time - startedAt;
        }

        Assert.True(initialisedBeforeBanner);
        Assert.NotNull(shownAt);
        // The window is 1.5 s to about 1.517 s: one frame of lateness, plus a tiny allowance for
        // rounding. A banner shown as soon as the service started, at 1.2 s, would fail.
        Assert.InRange(shownAt!.Value, 1.5 - 1e-6, 1.5 + 1.0 / 60 + 1e-6);
        Assert.Equal(BannerPosition.BottomCenter, ads.Ads.Banner.Position);
    }

    [Fact]
    public void With_ads_off_nothing_is_ever_ready_and_the_banner_never_shows()
    {
        var ads = new AdsHarness(adsOff: true);
        ads.Game.Start();
        ads.Game.ChooseTrack(1);
        // Ten seconds is far beyond the 1.5 s look that shows the banner when ads are on.
        ads.Game.Run(10);

        Assert.False(ads.Ads.Banner.Visible);
        Assert.False(ads.Ads.IsReady("video") || ads.Ads.IsReady("rewardedVideo") || ads.Ads.IsReady("banner"));
        // Going to the next race is the path that normally plays a video, so it is tried too
        // before checking that none was shown.
        ads.Game.Controller.OnClickNextRace();
        ads.Game.FinishReload();
        Assert.Empty(ads.Ads.ShownPlacements);
    }

    [Fact]
    public void Hiding_the_banner_keeps_it_for_showing_again()
    {
        var ads = new AdsHarness();
        ads.Game.Start();
        ads.Game.Run(2);
        Assert.True(ads.Ads.Banner.Visible);

        VideoAdControl.instace!.hideBanner();
        Assert.False(ads.Ads.Banner.Visible);
        // No frame runs between hiding and showing, so the banner must return at once without
        // another load.
        VideoAdControl.instace!.showBanner();
        Assert.True(ads.Ads.Banner.Visible);
    }
}
