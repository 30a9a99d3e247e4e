using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Ui;
using HazardSprint.Platform.Services.Store;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Services.Input;

namespace HazardSprint.Game.Tests.Ads;

/// <summary>The shipped scene with the game's own video-ad service in its headless form, and the player's moves around a video.</summary>
internal sealed class AdsHarness
{
    public static VideoAdCatalog ShippedCatalog { get; } = VideoAdCatalog.Load(Path.Combine(AppContext.BaseDirectory, "content"));

    public AdsHarness(IPreferences? prefs = null, VideoAdCatalog? catalog = null, bool adsOff = false)
    {
        Ads = new LocalVideoAds(catalog ?? ShippedCatalog, null, adsOff);
        Game = new GameHarness(prefs, videoAds: Ads, settings: new GameSettings { AdsOff = adsOff });
    }

    public GameHarness Game { get; }

    public LocalVideoAds Ads { get; }

    /// <summary>Starts the game, chooses the multi-player track and races long enough for every placement to load.</summary>
    public AdsHarness RaceWithAdsLoaded()
    {
        Game.Start();
        Game.ChooseTrack(1);
        Game.Run(4);
        Assert.True(Ads.IsReady("video") && Ads.IsReady("rewardedVideo"));
        return this;
    }

    /// <summary>Wins the race in progress and waits for the result screen's buttons.</summary>
    public AdsHarness WinToResultScreen()
    {
        Game.Controller.LevelComplete();
        Game.Run(2.7);
        Assert.True(Game.Find(ScenePaths.ResultButtons).ActiveInHierarchy);
        return this;
    }

    /// <summary>Presses and lets go of a button with the pointer, so its click runs inside a frame as a player's does.</summary>
    public void Click(string path)
    {
        var button = Game.Find(path).GetComponent<Button>()!;
        Game.Frame(); // lays the screens out as they stand now
        Assert.True(button.IsShown, path + " is not on screen");
        Game.Input.MovePointer(button.ScreenRect.Center);
        Game.Input.SetPointer(true);
        Game.Frame();
        Game.Input.SetPointer(false);
        Game.Frame();
    }

    /// <summary>Runs video frames until the video on screen has played to its end (or left by itself).</summary>
    public void PlayToEnd()
    {
        Assert.NotNull(Ads.Video);
        for (int i = 0; i < 60 * 30 && Ads.Video is { PlayedToEnd: false }; i++) Game.Frame();
        Assert.True(Ads.Video is null or { PlayedToEnd: true });
    }

    /// <summary>Closes the video with Escape, as its close control does, then runs the game's first frame after it.</summary>
    public void CloseWithEscape()
    {
        Game.Input.Tap(Key.Escape);
        Game.Frame();
        Assert.Null(Ads.Video);
        Game.Frame();
    }
}
