using HazardSprint.Game;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Ui;

namespace HazardSprint;

/// <summary>
/// One run of the game: its folders, log, settings, saved store and runtime with the scene registered.
/// The host (window or headless loop) builds the input, audio and device services and drives the frames.
/// </summary>
public sealed class GameSession : IDisposable
{
    private GameSession(AppPaths paths, FileLog log, GameSettings settings, SqlitePreferences prefs, InternetReachability internet)
    {
        Paths = paths;
        Log = log;
        Settings = settings;
        Prefs = prefs;
        Internet = internet;
    }

    /// <summary>Where saved data, settings, logs and screenshots live.</summary>
    public AppPaths Paths { get; }

    /// <summary>The log: the state folder's log file, echoed to standard error.</summary>
    public FileLog Log { get; }

    /// <summary>The settings read at start-up.</summary>
    public GameSettings Settings { get; }

    /// <summary>The saved store.</summary>
    public SqlitePreferences Prefs { get; }

    /// <summary>The background internet check.</summary>
    public InternetReachability Internet { get; }

    /// <summary>The runtime, once <see cref="StartRuntime"/> has run.</summary>
    public GameRuntime? Runtime { get; private set; }

    /// <summary>Opens the folders, log, settings and store for the given options.</summary>
    public static GameSession Open(LaunchOptions options)
    {
        var paths = options.DataDir is null ? AppPaths.ForCurrentUser() : AppPaths.UnderOneFolder(options.DataDir);
        var log = FileLog.Open(paths, echoToStandardError: true);
        log.Info($"HazardSprint starting ({(options.Headless ? "headless" : "window")}): {paths}");
        var settings = new SettingsLoader(log).Load(paths);
        var internet = new InternetReachability(settings.InternetCheckUrl, log);
        var prefs = new SqlitePreferences(paths.PreferencesFile, log);
        return new GameSession(paths, log, settings, prefs, internet);
    }

    /// <summary>The runtime's physics, motion and widget systems, once <see cref="StartRuntime"/> has run.</summary>
    public GameSystems? Systems { get; private set; }

    /// <summary>Builds the runtime on the host's services, loads the scene data and the scene.</summary>
    public GameRuntime StartRuntime(IInput input, IAudio audio, IDevice device, int? seed, ITextMeasurer? measurer = null)
    {
        // Class-wide fields start from their defaults whenever the application starts.
        GameController.ResetClassWideFields();
        var runtime = new GameRuntime(new GameServices
        {
            Log = Log, Prefs = Prefs, Input = input, Audio = audio, Device = device, Settings = Settings, Seed = seed,
            VideoAds = GameContent.CreateVideoAds(GameContent.DefaultRoot, Log, Settings),
        });
        Systems = GameSystems.Attach(runtime, measurer);
        // Compiled while the scene files are read: the first fall of the first race then costs a frame no more than any other.
        var warmUp = Task.Run(() => PhysicsWarmUp.Run());
        SceneDefinition scene = GameContent.LoadMainScene(GameContent.DefaultRoot);
        runtime.RegisterScene(0, scene);
        try
        {
            warmUp.Wait();
        }
        catch (AggregateException e)
        {
            Log.Warning("The physics warm-up failed (" + e.InnerException?.Message + "); the first fall may stutter.");
        }
        // The scene reads reachability when it is created: give the first check a moment to answer.
        Internet.FirstCheck.Wait(TimeSpan.FromSeconds(1));
        runtime.LoadScene(0);
        Runtime = runtime;
        return runtime;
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

    /// <summary>Ends the run normally: quit moments, then the store is saved and closed.</summary>
    public void Dispose()
    {
        try
        {
            Runtime?.Shutdown();
        }
        finally
        {
            Systems?.Dispose();
            Prefs.Dispose();
            Internet.Dispose();
            Log.Info("HazardSprint stopped");
            Log.Dispose();
        }
    }
}
