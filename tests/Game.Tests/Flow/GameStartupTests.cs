/*
 * Checks what GameStartup.Start promises its caller: when BeforeLoad runs, which scene ends up
 * registered, how a failed scene read surfaces and how a physics warm-up begun elsewhere is
 * treated. Each test starts a real runtime on an in-memory log and store with a fixed seed, then
 * varies the start options. The results are read from the returned game, from values captured in
 * the callback, or from the log.
 */
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Game.Tests.Flow;

/// <summary>The composition root's start-up steps, in the order the game relies on.</summary>
public class GameStartupTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_step_before_the_load_sees_the_scene_registered_and_not_yet_loaded(bool load, int loadsAfterStart)
    {
        // The game waits for its first internet check here: the scene reads reachability as it is created.
        int loadsSeen = -1;
        GameRuntime? seen = null;
        using var game = GameStartup.Start(
            new GameServices { Log = new MemoryLog(), Preferences = new MemoryPreferences(), Seed = 3 },
            new GameStartOptions
            {
                Scene = GameHarness.ShippedScene,
                WarmUpPhysics = false,
                LoadScene = load,
                BeforeLoad = runtime => (seen, loadsSeen) = (runtime, runtime.LoadCount),
            });

        Assert.Same(game.Runtime, seen);
        Assert.Equal(0, loadsSeen);
        Assert.Equal(loadsAfterStart, game.Runtime.LoadCount);
        // With LoadScene off no controller exists yet, so the load further down is what creates
        // one.
        Assert.Equal(load, GameController.instance is not null);

        // Registered either way: a caller that loads later, and every reload, finds the scene.
        game.Runtime.LoadScene(GameStartup.MainSceneIndex);
        Assert.NotNull(GameController.instance);
    }

    [Fact]
    public void A_scene_read_ahead_is_the_one_registered_and_its_damage_is_thrown_as_it_was_raised_when_the_scene_is_due()
    {
        // The task is complete before Start is called, so this half checks which scene is used,
        // not the waiting.
        var read = new TaskCompletionSource<SceneDefinition>();
        read.SetResult(GameHarness.ShippedScene);
        using (var game = GameStartup.Start(
            new GameServices { Log = new MemoryLog(), Preferences = new MemoryPreferences(), Seed = 3 },
            new GameStartOptions { SceneBeingRead = read.Task, WarmUpPhysics = false }))
        {
            Assert.NotNull(game.Runtime.Scene.Find(ScenePaths.MainMenu));
        }

        var damaged = Task.Run(ReadDamaged);
        bool beforeLoadRan = false;
        // Assert.Throws accepts the exact type only, so an AggregateException wrapped around the
        // task's failure would fail the test.
        var e = Assert.Throws<SceneDataException>(() => GameStartup.Start(
            new GameServices { Log = new MemoryLog(), Preferences = new MemoryPreferences(), Seed = 3 },
            new GameStartOptions { SceneBeingRead = damaged, WarmUpPhysics = false, BeforeLoad = _ => beforeLoadRan = true }));
        Assert.Contains("a damaged field", e.Message);
        Assert.False(beforeLoadRan);
    }

    public static TheoryData<string, string?> HandedInWarmUps => new()
    {
        { "finishes late", null },
        { "fails", "The physics warm-up failed (the engine refused); the first fall may stutter." },
    };

    [Theory]
    [MemberData(nameof(HandedInWarmUps))]
    public void A_warm_up_the_host_started_is_waited_for_before_the_game_is_built_and_a_failed_one_is_only_told(string warmUp, string? warning)
    {
        var log = new MemoryLog();
        // The 300 ms delay makes the task outlast the call into Start, so finding it completed
        // afterwards shows that Start waited for it.
        var handedIn = warning is null
            ? Task.Delay(300).ContinueWith(_ => true, TaskScheduler.Default)
            : Task.FromException<bool>(new InvalidOperationException("the engine refused"));

        using var game = GameStartup.Start(
            new GameServices { Log = log, Preferences = new MemoryPreferences(), Seed = 3 },
            new GameStartOptions { Scene = GameHarness.ShippedScene, PhysicsWarmingUp = handedIn, LoadScene = false });

        Assert.True(handedIn.IsCompleted, warmUp);
        Assert.NotNull(game.Runtime.Physics);
        // The whole list is compared: a late but successful warm-up must log no warning, and a
        // failed one exactly this single line.
        Assert.Equal(warning is null ? [] : [warning], log.LinesAt(LogLevel.Warning).Select(l => l.Message));
    }

    private static SceneDefinition ReadDamaged() => throw new SceneDataException("levels/level_3.json", "Level 3/Course", "Speed", "a damaged field");
}
