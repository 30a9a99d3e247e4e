using HazardSprint.Game.Ads;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race.Records;
using HazardSprint.Game.Shop;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Services.Store;

namespace HazardSprint.Game.Tests.Harness;

/// <summary>
/// Runs the real game headless: the shipped scene (or a tweaked copy of it), frames of 1/60 s, scripted input,
/// a memory log and store, a recording device. Every harness starts like a fresh application start.
/// </summary>
public sealed class GameHarness
{
    private static SceneDefinition? _shipped;

    /// <summary>The shipped scene, parsed once for all tests (every load clones it).</summary>
    public static SceneDefinition ShippedScene => _shipped ??= GameContent.LoadMainScene(Path.Combine(AppContext.BaseDirectory, "content"));

    public MemoryLog Log { get; } = new();
    public IPreferences Preferences { get; }
    public ScriptedInput Input { get; } = new();
    public HeadlessDevice Device { get; } = new();
    public GameRuntime Runtime { get; }
    public GameSystems Systems { get; }

    /// <summary>
    /// Builds a runtime on <paramref name="prefs"/> (a fresh memory store by default), <paramref name="settings"/> and
    /// the game's <paramref name="redeem"/> and <paramref name="links"/> settings and best times (<paramref name="records"/>, in memory by default) without loading the scene. Video ads are off unless a service is given; <paramref name="scene"/> replaces the shipped scene.
    /// </summary>
    public GameHarness(IPreferences? prefs = null, int seed = 1234, GameSettings? settings = null, RedeemSettings? redeem = null, IVideoAds? videoAds = null, LinkSettings? links = null, SceneDefinition? scene = null, RecordBook? records = null)
    {
        Preferences = prefs ?? new MemoryPreferences();
        var game = GameStartup.Start(
            new GameServices
            {
                Log = Log, Preferences = Preferences, Input = Input, Device = Device, Seed = seed, Settings = settings ?? new GameSettings(),
                Extra = ExtraServices(redeem, links, records, videoAds),
            },
            new GameStartOptions { Scene = scene ?? ShippedScene, WarmUpPhysics = false, LoadScene = false });
        Runtime = game.Runtime;
        Systems = game.Systems;
        Device.OnQuit = Runtime.RequestQuit;
    }

    /// <summary>The game's own services this harness was given, added to the runtime's set.</summary>
    private static ServiceSet ExtraServices(RedeemSettings? redeem, LinkSettings? links, RecordBook? records, IVideoAds? videoAds)
    {
        var services = new ServiceSet();
        if (videoAds is not null) services.Add(videoAds);
        if (records is not null) services.Add(records);
        if (redeem is not null) services.Add(redeem);
        if (links is not null) services.Add(links);
        return services;
    }

    /// <summary>Loads the scene (as the application does at start) and runs the first frame.</summary>
    public GameHarness Start()
    {
        Runtime.LoadScene(0);
        Frame();
        return this;
    }

    public GameController Controller => GameController.instance ?? throw new InvalidOperationException("no controller");

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Frame() => Runtime.RunFrame(1f / 60f);

    /// <summary>Runs the frame that carries out a requested reload, then the new scene's first frame.</summary>
    public void FinishReload()
    {
        int loads = Runtime.LoadCount;
        Frame();
        if (Runtime.LoadCount == loads) throw new InvalidOperationException("no reload happened");
        Frame();
    }

    /// <summary>Wins the race in progress and takes the next race.</summary>
    public void WinAndGoOn()
    {
        Controller.LevelComplete();
        Run(1.6);
        Controller.OnClickNextRace();
        FinishReload();
    }

    /// <summary>Runs frames for the given seconds of real time.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds * 60 - 1e-9);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>The scene object at a path such as "UI/MainMenu".</summary>
    public GameObject Find(string path) => Runtime.Scene.Find(path) ?? throw new InvalidOperationException($"no object '{path}'");

    /// <summary>The level object at index <paramref name="i"/> of the level holder.</summary>
    public GameObject Level(int i) => Controller.LevelsParent!.Levels[i];

    /// <summary>The bonus level object at index <paramref name="i"/>.</summary>
    public GameObject BonusLevel(int i) => Controller.LevelsParent!.BonusLevels[i];

    /// <summary>Index of the one active regular level, or -1.</summary>
    public int ActiveLevel()
    {
        var levels = Controller.LevelsParent!.Levels;
        for (int i = 0; i < levels.Length; i++) if (levels[i].ActiveSelf) return i;
        return -1;
    }

    /// <summary>Index of the one active bonus level, or -1.</summary>
    public int ActiveBonusLevel()
    {
        var levels = Controller.LevelsParent!.BonusLevels;
        for (int i = 0; i < levels.Length; i++) if (levels[i].ActiveSelf) return i;
        return -1;
    }

    /// <summary>Plain log lines with exactly this text.</summary>
    public int CountInfo(string text) => Log.Lines.Count(l => l.Level == LogLevel.Info && l.Message == text);

    /// <summary>Errors logged so far (a healthy run logs none).</summary>
    public IEnumerable<string> Errors => Log.LinesAt(LogLevel.Error).Select(l => l.Message);

    /// <summary>Chooses a track and starts a race, as the menu's track buttons do (other numbers through the controller).</summary>
    public void ChooseTrack(int track)
    {
        if (track is 0 or 1)
        {
            Find(track == 0 ? ScenePaths.SinglePlayerButton : ScenePaths.MultiPlayerButton).GetComponent<Platform.Ui.Button>()!.Click();
            return;
        }

        Controller.setGameMode(track);
        Controller.OnClickLevelStart();
    }
}
