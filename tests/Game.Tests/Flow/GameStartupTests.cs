using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;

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
            new GameServices { Log = new MemoryLog(), Prefs = new MemoryPreferences(), Seed = 3 },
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
        Assert.Equal(load, GameController.instance is not null);

        // Registered either way: a caller that loads later, and every reload, finds the scene.
        game.Runtime.LoadScene(GameStartup.MainSceneIndex);
        Assert.NotNull(GameController.instance);
    }
}
