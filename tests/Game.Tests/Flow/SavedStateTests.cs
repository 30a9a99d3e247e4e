/*
 * Plays two runs of the application against one store on disk: the first run writes, shuts down
 * and closes the store, and a second store opened on the same path shows what was kept. The using
 * block around the first run matters, because the file must be closed before it is opened again.
 * Each test has its own temporary folder, removed in Dispose.
 */
using HazardSprint.Game.Ads;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Store;

namespace HazardSprint.Game.Tests.Flow;

/// <summary>The saved store across runs of the application: what a normal quit keeps, what the next run finds.</summary>
public sealed class SavedStateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random name gives each one an
    /// empty store and a true first run.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hazardsprint-saved-" + Guid.NewGuid().ToString("N"));

    private string StorePath => Path.Combine(_folder, "prefs.db");

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which is dropped so that
        // cleaning up cannot fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_written_but_not_saved_persist_through_a_normal_quit()
    {
        using (var prefs = new SqlitePreferences(StorePath, new MemoryLog()))
        {
            var game = new GameHarness(prefs).Start();
            // The screenshot counter is written at quit, after the last explicit save.
            game.Find(ScenePaths.Screenshots).GetComponent<CaptureScreen>()!.screenIndex = 4;
            game.Runtime.Shutdown();
        }

        using var reopened = new SqlitePreferences(StorePath, new MemoryLog());
        Assert.Equal(4, reopened.GetInt(PreferenceKeys.CaptureScreen));
        Assert.Equal(1000, reopened.GetInt(PreferenceKeys.Coins));
    }

    [Fact]
    public void Progress_saved_in_one_run_picks_the_level_of_the_next_run_and_class_wide_choices_start_over()
    {
        using (var prefs = new SqlitePreferences(StorePath, new MemoryLog()))
        {
            var game = new GameHarness(prefs).Start();
            game.ChooseTrack(1);
            game.Controller.LevelComplete();
            game.Controller.LevelComplete(); // finishing twice in one race still stores the next level only
            game.Run(1.6);
            game.Runtime.Shutdown();
        }

        using var store = new SqlitePreferences(StorePath, new MemoryLog());
        var next = new GameHarness(store).Start();
        Assert.Equal(-1, GameController.GameMode);
        Assert.Equal(-1, next.ActiveLevel());
        next.ChooseTrack(1);
        // One finished level moves the index from 0 to 1. Counting both LevelComplete calls would
        // give 2.
        Assert.Equal(1, next.ActiveLevel());
        // The store already holds the first-run values, so this start must not seed them again.
        Assert.Equal(0, next.CountInfo("FirstTime"));
    }
}
