/*
 * Presses the screenshot keys in the headless game and follows the number that names each file:
 * how it is chosen, stored and protected from overwriting earlier pictures. Start points the
 * device at the test's own folder, Press taps a key, and Files and Note report what was saved and
 * what the player is told. The stored count is the next number to try, and restarts are played by
 * opening a second game on the same store.
 */
using HazardSprint.Game.Ads;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Store;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Screenshots;

/// <summary>Home and F12 on the shipped scene, with screenshots written (as small stand-in files) to a folder of the test's own.</summary>
public sealed class ScreenshotTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hazardsprint-shots-" + Guid.NewGuid().ToString("N"));

    private string Shots => Path.Combine(_folder, "screenshots");

    private string StoreFile => Path.Combine(_folder, "prefs.db");

    public void Dispose()
    {
        // A test that keeps its preferences in memory and saves no picture may never create the
        // folder.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private GameHarness Start(IPreferences? prefs = null)
    {
        var game = new GameHarness(prefs);
        // Set before the game starts, so no picture can land in another folder.
        game.Device.ScreenshotFolder = Shots;
        return game.Start();
    }

    private static void Press(GameHarness game, Key key)
    {
        game.Input.Tap(key);
        game.Frame();
        // The key goes up again before the next press.
        game.Frame();
    }

    /// <summary>
    /// Gives an empty list when the folder does not exist yet, and sorts the names because the file
    /// system promises no order.
    /// </summary>
    private string[] Files() => Directory.Exists(Shots) ? Directory.GetFiles(Shots).Select(f => Path.GetFileName(f)).Order().ToArray() : [];

    /// <summary>
    /// A hidden note reads as empty text, so old wording left in it does not count.
    /// </summary>
    private static string Note(GameHarness game) =>
        game.Find(ScenePaths.ScreenshotNote).ActiveInHierarchy ? game.Find(ScenePaths.ScreenshotNoteText).GetComponent<Text>()!.Value : "";

    [Fact]
    public void Home_and_F12_save_Screenshot_0_and_1_at_twice_the_size_and_after_a_quit_and_restart_the_next_is_2()
    {
        var log = new MemoryLog();
        var prefs = new SqlitePreferences(StoreFile, log);
        var game = Start(prefs);

        Press(game, Key.Home);
        Assert.Equal("Saved Screenshot 0.png", Note(game));
        Press(game, Key.F12);
        Assert.Equal(["Screenshot 0.png", "Screenshot 1.png"], Files());
        // The headless device writes text in place of a picture, and that text carries the size
        // factor.
        Assert.Equal("headless screenshot 2x", File.ReadAllText(Path.Combine(Shots, "Screenshot 1.png")));
        Assert.Equal("Saved Screenshot 1.png", Note(game));
        // After three and a half seconds the note has gone by itself.
        game.Run(3.5);
        Assert.Equal("", Note(game));

        game.Runtime.Shutdown();
        // The first store is closed before the second opens the same file, as in an orderly
        // restart.
        prefs.Dispose();
        using var reopened = new SqlitePreferences(StoreFile, log);
        // Numbers 0 and 1 are used up, so the stored count is 2.
        Assert.Equal(2, reopened.GetInt(PreferenceKeys.CaptureScreen));
        var again = Start(reopened);
        Press(again, Key.Home);

        Assert.Equal(["Screenshot 0.png", "Screenshot 1.png", "Screenshot 2.png"], Files());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_run_that_ends_without_quitting_has_stored_its_count_so_the_next_run_overwrites_nothing()
    {
        var log = new MemoryLog();
        var first = new SqlitePreferences(StoreFile, log);
        var game = Start(first);
        Press(game, Key.Home);
        var picture = Path.Combine(Shots, "Screenshot 0.png");
        // Marks the first picture, so that a later overwrite would show in its text.
        File.WriteAllText(picture, "the player's picture");

        // No quit moments and no closing of the store: the process is gone as after a kill.
        using var afterCrash = new SqlitePreferences(StoreFile, log);
        var next = Start(afterCrash);
        Press(next, Key.Home);

        Assert.Equal(["Screenshot 0.png", "Screenshot 1.png"], Files());
        Assert.Equal("the player's picture", File.ReadAllText(picture));
        // Closed only after the checks, yet before Dispose deletes the folder that holds its file.
        first.Dispose();
    }

    /// <summary>
    /// In the third row the count is 0 and picture 1 exists. The first press saves 0, the second
    /// passes over 1 and saves 2. In the last row the existing name only resembles a picture's
    /// name, so number 3 is free.
    /// </summary>
    public static TheoryData<int, string[], int, string[]> ExistingFiles => new()
    {
        // Stored count, files already there, presses, the files saved by the presses.
        { 0, ["Screenshot 0.png"], 1, ["Screenshot 1.png"] },
        { 0, ["Screenshot 0.png", "Screenshot 1.png"], 1, ["Screenshot 2.png"] },
        { 0, ["Screenshot 1.png"], 2, ["Screenshot 0.png", "Screenshot 2.png"] },
        { 5, ["Screenshot 5.png", "Screenshot 0.png"], 1, ["Screenshot 6.png"] },
        { 3, ["screenshot 3.png.txt"], 1, ["Screenshot 3.png"] },
    };

    [Theory]
    [MemberData(nameof(ExistingFiles))]
    public void A_number_whose_file_exists_is_passed_over(int stored, string[] existing, int presses, string[] saved)
    {
        Directory.CreateDirectory(Shots);
        foreach (var name in existing) File.WriteAllText(Path.Combine(Shots, name), "kept");
        var prefs = new MemoryPreferences();
        prefs.SetInt(PreferenceKeys.CaptureScreen, stored);
        var game = Start(prefs);

        for (int i = 0; i < presses; i++) Press(game, Key.Home);

        Assert.Equal(saved, game.Device.SavedScreenshots);
        Assert.All(existing, name => Assert.Equal("kept", File.ReadAllText(Path.Combine(Shots, name))));
        // Cuts the number out of the last saved name: "Screenshot 2.png" gives 2, and the stored
        // count must then be 3.
        var last = int.Parse(saved[^1]["Screenshot ".Length..^".png".Length]);
        Assert.Equal(last + 1, prefs.GetInt(PreferenceKeys.CaptureScreen));
    }

    [Fact]
    public void A_failed_screenshot_is_logged_and_noted_on_screen_and_uses_up_no_number()
    {
        var prefs = new MemoryPreferences();
        var game = Start(prefs);
        game.Device.ScreenshotFailure = "No space left on device";

        Press(game, Key.Home);

        Assert.Contains(game.Errors, e => e.Contains("Screenshot 0.png", StringComparison.Ordinal) && e.Contains("No space left on device", StringComparison.Ordinal));
        Assert.Equal("The screenshot could not be saved", Note(game));
        // The count moves on only after a save that worked, so the next press tries number 0
        // again.
        Assert.Equal(0, prefs.GetInt(PreferenceKeys.CaptureScreen));
        Assert.Empty(Files());

        game.Device.ScreenshotFailure = null;
        Press(game, Key.Home);
        Assert.Equal(["Screenshot 0.png"], Files());
        Assert.Equal("Saved Screenshot 0.png", Note(game));
    }

    [Fact]
    public void The_count_is_also_written_when_the_game_quits()
    {
        var prefs = new MemoryPreferences();
        var game = Start(prefs);
        // Sets the count in memory only, without a screenshot, so the stored 7 can come only from
        // the shutdown.
        game.Find(ScenePaths.Screenshots).GetComponent<CaptureScreen>()!.screenIndex = 7;

        game.Runtime.Shutdown();

        Assert.Equal(7, prefs.GetInt(PreferenceKeys.CaptureScreen));
    }
}
