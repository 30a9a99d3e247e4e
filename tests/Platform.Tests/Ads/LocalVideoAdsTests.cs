/*
 * Exercises the local video-ad service on its own clock, with a small catalog, scripted input and
 * a listener that writes down reports. Started brings a service to the point where its placements
 * are loaded and the listener is empty; Run then feeds it input and time frame by frame. Reports
 * are queued until DeliverReports is called, so tests call it before reading the listener. One
 * test puts the service into a frame loop, where the loop delivers the reports. The remaining
 * tests cover bad catalog content and the destroy moment of scene objects.
 */
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Tests.Fixtures;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Input;

namespace HazardSprint.Platform.Tests.Ads;

/// <summary>The game's own video-ad service: start-up and loading times, showing and closing videos, its reports, and how the frame loop holds the game.</summary>
public sealed class LocalVideoAdsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The times are small and distinct so that the tests can tell them apart. Start-up takes 0.5 s
    /// and loading follows it, so "rewardedVideo" is ready at 1.5 s and "video" at 3.5 s. Only
    /// "video" closes at its end.
    /// </summary>
    private static readonly VideoAdCatalog Catalog = VideoAdCatalog.Parse("""
        {
          "initializeSeconds": 0.5,
          "defaultPlacement": "video",
          "placements": [
            { "id": "video", "kind": "interstitial", "loadSeconds": 3, "lengthSeconds": 4, "closeAfterSeconds": 2, "closesAtEnd": true, "pieces": ["a"] },
            { "id": "rewardedVideo", "kind": "rewarded", "loadSeconds": 1, "lengthSeconds": 5, "closeAfterSeconds": 1, "pieces": ["a", "b"] },
            { "id": "banner", "kind": "banner", "loadSeconds": 1, "pieces": ["b"] }
          ],
          "pieces": [ { "name": "a", "motion": "cars" }, { "name": "b", "motion": "coins" } ]
        }
        """);

    private readonly ScriptedInput _input = new();
    private readonly Listener _listener = new();

    private LocalVideoAds Started()
    {
        var ads = new LocalVideoAds(Catalog, new MemoryLog());
        ads.AddListener(_listener);
        ads.Initialize("game-1", testMode: false);
        // Just past 3.5 s, when the slowest placement has loaded.
        Run(ads, 3.6f);
        ads.DeliverReports();
        // Clears the reports of the start, so a test sees only those it causes itself.
        _listener.Heard.Clear();
        return ads;
    }

    /// <summary>
    /// Polls the input before each step, so that a tap made by the test reaches the service in the
    /// next frame. The small tolerance keeps rounding from adding a frame: Run(ads, Frame) makes
    /// exactly one step.
    /// </summary>
    private void Run(LocalVideoAds ads, float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Frame)
        {
            _input.Poll();
            ads.Advance(_input, Frame);
        }
    }

    [Fact]
    public void An_offer_is_shown_by_the_next_video_of_its_placement_only_and_is_written_to_the_log()
    {
        var log = new MemoryLog();
        var ads = new LocalVideoAds(Catalog, log);
        ads.Initialize("game-1", testMode: false);
        Run(ads, 3.6f);
        // The spaces around the text are there to show that the offer is trimmed.
        ads.OfferReward("rewardedVideo", " +680 coins ");

        // A video of another placement must neither show the offer nor use it up.
        ads.Show("video");
        Assert.Equal("", ads.Video!.Offer);
        ads.Close();
        ads.Show("rewardedVideo");
        Assert.Equal("+680 coins", ads.Video!.Offer);
        Assert.Contains(log.Lines, l => l.Message == "Video 'rewardedVideo' shows a, offering +680 coins.");
        ads.Close();

        // The next show was told nothing: it promises nothing.
        Run(ads, 1.1f);
        ads.Show("rewardedVideo");
        Assert.Equal("", ads.Video!.Offer);
    }

    /// <summary>
    /// Looks 0.05 s before and after each moment, three frames at this rate, so a small drift in
    /// the summed time does no harm.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideo", 1.45f, false)]
    [InlineData("rewardedVideo", 1.55f, true)]
    [InlineData("video", 3.45f, false)]
    [InlineData("video", 3.55f, true)]
    public void A_placement_is_ready_its_load_time_after_the_service_has_started(string placement, float seconds, bool ready)
    {
        var ads = new LocalVideoAds(Catalog, null);
        ads.Initialize("game-1", testMode: false);

        Run(ads, seconds);

        Assert.Equal(ready, ads.IsReady(placement));
    }

    [Fact]
    public void Reports_come_only_when_delivered_in_the_order_they_arose()
    {
        var ads = Started();

        ads.Show("rewardedVideo");
        Assert.Empty(_listener.Heard);
        // The video has played its 5 s but stays open, as its placement does not close at the end;
        // the tap closes it and so counts as finished, not skipped.
        Run(ads, 5.1f);
        _input.Tap(Key.Escape);
        Run(ads, Frame);
        Assert.Empty(_listener.Heard);

        ads.DeliverReports();
        Assert.Equal(["started rewardedVideo", "finished rewardedVideo Finished"], _listener.Heard);
    }

    [Fact]
    public void A_between_race_video_offers_its_close_control_after_a_while_and_leaves_by_itself_at_its_end()
    {
        var ads = Started();
        // Without a name the catalog's default placement is used, here "video".
        ads.Show();
        Assert.Equal("video", ads.Video!.Placement.Id);

        // The close control appears after 2 s, so a tap in the first second must be ignored.
        _input.Tap(Key.Escape);
        Run(ads, 1f);
        Assert.NotNull(ads.Video);
        Assert.False(ads.Video!.CanClose);

        // Brings the total to 4.05 s, just past the video's length.
        Run(ads, 3.05f);
        Assert.Null(ads.Video);
        ads.DeliverReports();
        Assert.Equal(["started video", "finished video Finished"], _listener.Heard);
        // A placement is not ready again right after its video; it loads for its full 3 s anew.
        Assert.False(ads.IsReady("video"));
        Run(ads, 3.05f);
        Assert.True(ads.IsReady("video"));
    }

    [Theory]
    [InlineData(1200f, 60f, true)]
    [InlineData(640f, 360f, false)]
    public void The_close_control_answers_a_press_inside_it_and_closing_early_is_a_skip(float x, float y, bool closes)
    {
        var ads = Started();
        ads.Show("rewardedVideo");
        // Past the 1 s after which closing is allowed, and well before the end at 5 s, which makes
        // closing a skip.
        Run(ads, 2f);

        _input.MovePointer(new System.Numerics.Vector2(x, y));
        // Confirms that the test's point lies inside or outside the control as intended, so a
        // changed layout fails here and not in the later checks.
        Assert.Equal(closes, VideoAdLayout.CloseControl(1280, 720).Contains(_input.PointerPosition));
        _input.SetPointer(true);
        Run(ads, Frame);
        _input.SetPointer(false);
        ads.DeliverReports();

        Assert.Equal(closes, ads.Video is null);
        if (closes) Assert.Equal("finished rewardedVideo Skipped", _listener.Heard[^1]);
    }

    [Fact]
    public void A_rewarded_video_at_its_end_waits_for_its_close_control()
    {
        var ads = Started();
        ads.Show("rewardedVideo");
        // Three seconds beyond the length, the video is still there and its countdown rests at 0
        // instead of going negative.
        Run(ads, 8f);

        Assert.True(ads.Video!.PlayedToEnd);
        Assert.Equal(0, ads.Video.SecondsLeft);
    }

    [Theory]
    [InlineData("video", false, "Video ads have not started yet.")]
    [InlineData("nothing", true, "There is no placement 'nothing'.")]
    [InlineData("banner", true, "'banner' is a banner, not a video.")]
    public void A_video_that_cannot_show_reports_an_error_and_a_failed_finish(string placement, bool started, string error)
    {
        var ads = started ? Started() : new LocalVideoAds(Catalog, null);
        // In the started cases the same listener has been added before. The expected list holds
        // each report once, so adding it twice must not double them.
        ads.AddListener(_listener);

        ads.Show(placement);
        ads.DeliverReports();

        Assert.Null(ads.Video);
        // The error explains the cause and the failed finish follows it, so a caller waiting for
        // the end of a video gets an answer even when none was shown.
        Assert.Equal(["error " + error, $"finished {placement} Failed"], _listener.Heard);
    }

    [Fact]
    public void Without_a_game_id_the_service_does_not_start()
    {
        var ads = new LocalVideoAds(Catalog, null);
        ads.AddListener(_listener);
        // A blank id counts as no id. The 5 s that follow would be enough for a normal start.
        ads.Initialize(" ", testMode: false);
        Run(ads, 5f);
        ads.DeliverReports();

        Assert.False(ads.IsInitialized);
        Assert.Equal(["error Video ads cannot start: no game id is set."], _listener.Heard);
    }

    [Fact]
    public void Test_mode_marks_the_videos_and_the_banner_as_tests()
    {
        var ads = new LocalVideoAds(Catalog, null);
        ads.Initialize("game-1", testMode: true);
        // The banner is asked for before it has loaded; the request is remembered, and it shows
        // once ready.
        ads.ShowBanner("banner");
        Run(ads, 3.6f);

        ads.Show("video");

        Assert.True(ads.Video!.TestMode);
        Assert.True(ads.Banner.TestMode);
        Assert.True(ads.Banner.Visible);
    }

    [Fact]
    public void While_a_video_shows_the_frame_loop_runs_no_game_frame_and_its_reports_come_on_the_first_frame_after()
    {
        // The listener and the recorded object write to one CallLog, which makes the order between
        // reports and game calls visible.
        var ads = new LocalVideoAds(Catalog, null);
        var rt = new TestRuntime(videoAds: ads);
        var calls = new CallLog();
        rt.Load(TestRuntime.Recorded("A", calls));
        ads.AddListener(new Listener { Calls = calls });
        ads.Initialize("game-1", testMode: false);
        // 240 frames are 4 s, enough for the 3.5 s that "video" needs to be ready.
        rt.Frames(240);
        double time = rt.Time.Time;
        calls.Clear();

        ads.Show("video");
        // Exactly the video's 4 s. No game call is recorded and the game's clock stands still, so
        // a race behind the video loses no time.
        rt.Frames(60 * 4);
        Assert.Null(ads.Video);
        Assert.Empty(calls.Calls);
        Assert.Equal(time, rt.Time.Time);

        rt.Frame();
        // The reports come before Update, so game code in that frame already knows the outcome.
        // FixedUpdate is left out because how often it runs in a frame depends on accumulated
        // time.
        Assert.Equal(["started video", "finished video Finished", "A.Update", "A.LateUpdate"], calls.Take().Where(c => c != "A.FixedUpdate"));
        Assert.Equal(240, rt.Runtime.VideoFrameCount);
    }

    [Fact]
    public void Ads_off_never_start_never_get_ready_and_never_show_the_banner()
    {
        // Ten seconds are far more than any load time in the catalog, so nothing here is merely
        // late.
        var ads = new LocalVideoAds(Catalog, null, adsOff: true);
        ads.Initialize("game-1", testMode: false);
        ads.ShowBanner("banner");
        Run(ads, 10f);

        Assert.False(ads.IsReady("video") || ads.IsReady("rewardedVideo") || ads.Banner.Visible);
    }

    /// <summary>
    /// In turn: an unknown kind, a negative length, a piece that is not in the list, and a default
    /// placement that is a banner and so cannot be shown as a video.
    /// </summary>
    [Theory]
    [InlineData("""{ "defaultPlacement": "x", "placements": [ { "id": "x", "kind": "movie", "pieces": [] } ] }""", "placements/x field 'kind'")]
    [InlineData("""{ "defaultPlacement": "x", "placements": [ { "id": "x", "kind": "rewarded", "lengthSeconds": -1, "pieces": ["p"] } ], "pieces": [ { "name": "p" } ] }""", "placements/x field 'lengthSeconds'")]
    [InlineData("""{ "defaultPlacement": "x", "placements": [ { "id": "x", "kind": "rewarded", "lengthSeconds": 3, "pieces": ["q"] } ], "pieces": [ { "name": "p" } ] }""", "names no piece 'q'")]
    [InlineData("""{ "defaultPlacement": "b", "placements": [ { "id": "b", "kind": "banner", "pieces": ["p"] } ], "pieces": [ { "name": "p" } ] }""", "field 'defaultPlacement'")]
    public void Bad_ad_content_stops_the_load_naming_the_entry(string json, string named)
    {
        var e = Assert.Throws<SceneDataException>(() => VideoAdCatalog.Parse(json, "ads.json"));

        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        // The given source name leads the message, so the reader knows which content to mend.
        Assert.StartsWith("ads.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Destroying_an_object_or_reloading_its_scene_runs_its_destroy_moment_once()
    {
        var rt = new TestRuntime();
        var kept = TestRuntime.Object("Kept");
        kept.AddComponent<DestroyProbe>();
        var removed = TestRuntime.Object("Removed");
        removed.AddComponent<DestroyProbe>();
        rt.Load(kept, removed);
        // Fetched from the loaded scene before anything is destroyed, so the counters can still be
        // read afterwards.
        var liveRemoved = rt.Get<DestroyProbe>("Removed");
        var liveKept = rt.Get<DestroyProbe>("Kept");

        rt.Scene.Destroy(rt.Find("Removed"));
        rt.Frame();
        Assert.Equal(1, liveRemoved.Destroyed);
        Assert.Equal(0, liveKept.Destroyed);

        // The reload destroys the object that was still there. The one removed earlier must stay
        // at one, or its clean-up would run twice.
        rt.Runtime.RequestReload(0);
        rt.Frame();
        Assert.Equal(1, liveRemoved.Destroyed);
        Assert.Equal(1, liveKept.Destroyed);
    }

    private sealed class DestroyProbe : Behaviour
    {
        /// <summary>
        /// A count and not a flag, since a second call must show.
        /// </summary>
        public int Destroyed;

        protected internal override void OnDestroy() => Destroyed++;
    }

    private sealed class Listener : IVideoAdsListener
    {
        public List<string> Heard { get; } = new();

        /// <summary>
        /// Set only where the order against game calls matters; otherwise it is null and Note fills
        /// Heard alone.
        /// </summary>
        public CallLog? Calls { get; init; }

        /// <summary>
        /// Left empty so that the expected lists hold only errors, starts and finishes; readiness
        /// is checked through IsReady.
        /// </summary>
        public void OnVideoAdReady(string placementId)
        {
        }

        public void OnVideoAdError(string message) => Note("error " + message);

        public void OnVideoAdStarted(string placementId) => Note("started " + placementId);

        public void OnVideoAdFinished(string placementId, ShowResult result) => Note($"finished {placementId} {result}");

        private void Note(string line)
        {
            Heard.Add(line);
            Calls?.Add(line);
        }
    }
}
