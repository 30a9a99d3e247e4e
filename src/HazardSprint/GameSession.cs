using HazardSprint.Game;
using HazardSprint.Game.Ads;
using HazardSprint.Game.Race.Records;
using HazardSprint.Game.Shop;
using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Audio;
using HazardSprint.Platform.Services.Device;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Internet;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Paths;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Services.Store;
using HazardSprint.Platform.Ui;

namespace HazardSprint;

/// <summary>
/// One run of the game: its folders, log, settings, saved store and runtime with the scene registered.
/// The host (window or headless loop) builds the input, audio and device services and drives the frames.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly DataFolderLock _folderLock;

    private readonly Task<SqlitePreferences> _preferences;

    private GameSession(DataFolderLock folderLock, AppPaths paths, FileLog log, GameSettings settings, RedeemSettings redeem, LinkSettings links, Task<SqlitePreferences> prefs, InternetReachability internet)
    {
        _folderLock = folderLock;
        Redeem = redeem;
        Links = links;
        Paths = paths;
        Log = log;
        Settings = settings;
        _preferences = prefs;
        Internet = internet;
        Records = new RecordBook(Path.Combine(paths.DataDirectory, RecordBook.FileName), log);
        Choices = new LiveSettings(settings, paths.SettingsFile, new SettingsWriter(log) { OtherSchemas = [RedeemSettings.Schema, LinkSettings.Schema] });
    }

    /// <summary>Where saved data, settings, logs and screenshots live.</summary>
    public AppPaths Paths { get; }

    /// <summary>The log: the state folder's log file, its warnings and errors (with --verbose every line) echoed to standard error.</summary>
    public FileLog Log { get; }

    /// <summary>The settings read at start-up.</summary>
    public GameSettings Settings { get; }

    /// <summary>The player's choices (volumes, screen, window) as they change, written back to the settings file.</summary>
    public LiveSettings Choices { get; }

    /// <summary>The game's redeem settings (the mail account, the developer setting), read with <see cref="Settings"/>.</summary>
    public RedeemSettings Redeem { get; }

    /// <summary>The addresses of the game's link controls, read with <see cref="Settings"/>.</summary>
    public LinkSettings Links { get; }

    /// <summary>The saved store, opened on another thread while the session's other parts and the window open; the first use waits for it.</summary>
    public SqlitePreferences Preferences => _preferences.GetAwaiter().GetResult();

    /// <summary>The best times and best runs, kept in the data folder.</summary>
    public RecordBook Records { get; }

    /// <summary>The background internet check.</summary>
    public InternetReachability Internet { get; }

    /// <summary>The runtime, once <see cref="StartRuntime"/> has run.</summary>
    public GameRuntime? Runtime { get; private set; }

    /// <summary>
    /// Opens the folders, log, settings and store for the given options. Throws <see cref="DataFolderInUseException"/>,
    /// before touching anything, when another running game holds the data folder.
    /// </summary>
    public static GameSession Open(LaunchOptions options)
    {
        var paths = options.DataFolder is null ? AppPaths.ForCurrentUser() : AppPaths.UnderOneFolder(options.DataFolder);
        var folderLock = DataFolderLock.Take(paths.DataDirectory);
        // The scene files are read on another thread while the log, the settings, the store and the window open.
        var scene = Task.Run(() => GameContent.LoadMainScene(GameContent.DefaultRoot));
        // The physics engine's contact code is compiled meanwhile too, instead of while the start waits for it.
        var warmUp = Task.Run(() => PhysicsWarmUp.Run());
        var log = FileLog.Open(paths, echoToStandardError: true, options.Verbose);
        log.Info($"HazardSprint {GameVersion.Text} starting ({(options.Headless ? "headless" : "window")}): {paths}");
        // Opening the store loads the database library and checks the file: it needs nothing else of the session.
        var prefs = Task.Run(() => new SqlitePreferences(paths.PreferencesFile, log));
        if (folderLock.Problem is not null) log.Warning("The data folder is not locked against a second game: " + folderLock.Problem);
        // A game killed in the middle of writing its settings left a temporary copy that may hold the mail password.
        SettingsWriter.RemoveLeftovers(paths.SettingsFile, log);
        var loader = new SettingsLoader(log) { OtherSchemas = [RedeemSettings.Schema, LinkSettings.Schema] };
        var settings = loader.Load(paths);
        var redeem = loader.Load(paths.SettingsFile, RedeemSettings.Schema);
        var links = loader.Load(paths.SettingsFile, LinkSettings.Schema);
        var internet = new InternetReachability(settings.InternetCheckUrl, log);
        return new GameSession(folderLock, paths, log, settings, redeem, links, prefs, internet) { SceneBeingRead = scene, PhysicsWarmingUp = warmUp };
    }

    /// <summary>The shipped scene, being read since the session opened.</summary>
    private Task<SceneDefinition>? SceneBeingRead { get; init; }

    /// <summary>The physics warm-up, under way since the session opened.</summary>
    private Task<bool>? PhysicsWarmingUp { get; init; }

    /// <summary>The runtime's physics, motion and widget systems, once <see cref="StartRuntime"/> has run.</summary>
    public GameSystems? Systems { get; private set; }

    /// <summary>
    /// The services of this run on the host's input, sound and device: the one list of what the game is given.
    /// A new service is added here (as a property of <see cref="GameServices"/>, or by type in its extra set).
    /// </summary>
    public GameServices ServicesFor(IInput input, IAudio audio, IDevice device, int? seed) => new()
    {
        Log = Log, Preferences = Preferences, Input = input, Audio = audio, Device = device, Settings = Settings, Seed = seed,
        Extra = new ServiceSet().Add<IVideoAds>(GameContent.CreateVideoAds(GameContent.DefaultRoot, Log, Settings))
            .Add(Redeem).Add(Links).Add(Records),
    };

    /// <summary>Builds the game on the host's services and loads the scene.</summary>
    public GameRuntime StartRuntime(IInput input, IAudio audio, IDevice device, int? seed, ITextMeasurer? measurer = null)
    {
        var game = GameStartup.Start(ServicesFor(input, audio, device, seed), new GameStartOptions
        {
            TextMeasurer = measurer,
            SceneBeingRead = SceneBeingRead,
            PhysicsWarmingUp = PhysicsWarmingUp,
            BeforeLoad = runtime =>
            {
                // The player's volumes apply from the first sound; the settings screen finds the choices on the runtime.
                Choices.AttachTo(runtime);
                // The scene reads reachability when it is created: give the first check a moment to answer.
                Internet.FirstCheck.Wait(TimeSpan.FromSeconds(1));
            },
        });
        Systems = game.Systems;
        Runtime = game.Runtime;
        return game.Runtime;
    }

    /// <summary>The menu buttons that choose each track.</summary>
    public static readonly string[] TrackButtons = ["UI/MainMenu/SinglePlayerButton", "UI/MainMenu/MultiPlayerButton"];

    /// <summary>Chooses a track and starts a race by clicking that track's menu button.</summary>
    public void ChooseTrack(int track)
    {
        var button = Runtime?.Scene.Find(TrackButtons[track])?.GetComponent<Button>();
        if (button is null)
        {
            Log.Warning("The menu has no button for track " + track);
            return;
        }

        button.Click();
    }

    /// <summary>True when the store's last save at <see cref="Dispose"/> failed: this run's last progress is lost.</summary>
    public bool FinalSaveFailed => Preferences.FinalSaveFailed;

    /// <summary>Ends the run normally: quit moments, then the store is saved and closed.</summary>
    public void Dispose()
    {
        try
        {
            Runtime?.Shutdown();
        }
        finally
        {
            if (!Choices.Save()) Log.Warning("The settings changed in this run could not be written before the game ended (see the warning above); they are lost.");
            Systems?.Dispose();
            Preferences.Dispose();
            Internet.Dispose();
            Log.Info(FinalSaveFailed ? "HazardSprint stopped; its last progress could not be saved" : "HazardSprint stopped");
            Log.Dispose();
            _folderLock.Dispose();
        }
    }
}
