using HazardSprint.Platform.Ads;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services;

namespace HazardSprint.Game;

/// <summary>How <see cref="GameStartup.Start"/> builds a game: which scene, and which of the start-up steps run.</summary>
public sealed class GameStartOptions
{
    /// <summary>The scene to run as scene 0; null reads the shipped scene from <see cref="ContentRoot"/>.</summary>
    public SceneDefinition? Scene { get; init; }

    /// <summary>
    /// The shipped scene being read on another thread, started early so the reading overlaps the opening of the data
    /// folder and the window; taken when no <see cref="Scene"/> is given, at the moment the scene would be read.
    /// A fault of the reading (damaged data, no content folder) is thrown from there as it was raised.
    /// </summary>
    public Task<SceneDefinition>? SceneBeingRead { get; init; }

    /// <summary>The content folder the shipped scene is read from when no <see cref="Scene"/> is given.</summary>
    public string ContentRoot { get; init; } = GameContent.DefaultRoot;

    /// <summary>Measures text for the widgets' layout; null uses the runtime's estimate (headless runs).</summary>
    public ITextMeasurer? TextMeasurer { get; init; }

    /// <summary>
    /// Compile the physics engine's contact code while the scene is read, so the first fall of the first race costs
    /// a frame no more than any other. The game and the benches do; the tests leave it out, as it only moves the
    /// cost of compiling.
    /// </summary>
    public bool WarmUpPhysics { get; init; } = true;

    /// <summary>
    /// A physics warm-up the host started early (the real game: as its session opens, so it runs while the window
    /// opens), taken instead of one started here; it is waited for before the game's own physics world is made, so
    /// the engine numbers the game's bodies as it would after a warm-up started here.
    /// </summary>
    public Task<bool>? PhysicsWarmingUp { get; init; }

    /// <summary>Load the scene before returning; false leaves that to the caller (<c>Runtime.LoadScene(0)</c>).</summary>
    public bool LoadScene { get; init; } = true;

    /// <summary>Runs once the scene is registered, just before it is loaded (the game waits for its first internet check here).</summary>
    public Action<GameRuntime>? BeforeLoad { get; init; }
}

/// <summary>A game built by <see cref="GameStartup.Start"/>: the runtime and its systems. Disposing releases the systems.</summary>
public sealed class RunningGame : IDisposable
{
    internal RunningGame(GameRuntime runtime, GameSystems systems)
    {
        Runtime = runtime;
        Systems = systems;
    }

    /// <summary>The runtime, with the scene loaded unless the options said otherwise.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The physics, motion and widget systems attached to it.</summary>
    public GameSystems Systems { get; }

    /// <summary>Releases the physics world.</summary>
    public void Dispose() => Systems.Dispose();
}

/// <summary>
/// The composition root: the one place a running game is built, for the window, the headless run, the benches and
/// the test harnesses alike. The host builds the services (its input, sound, device, store and log); this resets
/// the class-wide fields, makes the runtime, attaches the game's systems, warms physics up while the scene files
/// are read, registers the scene and loads it.
/// </summary>
public static class GameStartup
{
    /// <summary>The index the game's one scene is registered and reloaded under.</summary>
    public const int MainSceneIndex = 0;

    /// <summary>Builds a game on <paramref name="services"/> as <paramref name="options"/> say (by default: the shipped scene, loaded).</summary>
    public static RunningGame Start(GameServices services, GameStartOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        options ??= new GameStartOptions();

        // Class-wide fields start from their values at application start whenever a game is built.
        ClassWideState.Reset();
        // Best times live as long as the game: a host that keeps none in a file gets a book in memory.
        if (services.Extra.Find<Race.Records.RecordBook>() is null) services.Extra.Add(new Race.Records.RecordBook());
        // The video-ad service is the system that holds the game while a video plays: a host that gives none gets
        // one with ads off, so nothing is ever ready.
        var ads = services.Extra.Find<IVideoAds>() ?? new LocalVideoAds(VideoAdCatalog.Empty, null, adsOff: true);
        services.Extra.Add(ads);
        var runtime = new GameRuntime(services) { Holder = ads };
        var warmedUp = options.PhysicsWarmingUp;
        if (warmedUp is not null) WaitForWarmUp(warmedUp, services);
        var systems = GameSystems.Attach(runtime, options.TextMeasurer);
        // At once, before any scene: a redeem left pending by a stopped game is told and settled at every start.
        Shop.RedeemMailer.For(runtime);
        try
        {
            var warmUp = warmedUp is null && options.WarmUpPhysics ? Task.Run(() => PhysicsWarmUp.Run()) : null;
            var scene = options.Scene ?? options.SceneBeingRead?.GetAwaiter().GetResult() ?? GameContent.LoadMainScene(options.ContentRoot);
            runtime.RegisterScene(MainSceneIndex, scene);
            if (warmUp is not null) WaitForWarmUp(warmUp, services);

            options.BeforeLoad?.Invoke(runtime);
            if (options.LoadScene) runtime.LoadScene(MainSceneIndex);
            return new RunningGame(runtime, systems);
        }
        catch
        {
            systems.Dispose();
            throw;
        }
    }

    private static void WaitForWarmUp(Task warmUp, GameServices services)
    {
        try
        {
            warmUp.Wait();
        }
        catch (AggregateException e)
        {
            services.Log.Warning("The physics warm-up failed (" + e.InnerException?.Message + "); the first fall may stutter.");
        }
    }
}
