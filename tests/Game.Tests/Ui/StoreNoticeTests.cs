/*
 * Covers the notices a player gets when progress cannot be saved or the network is out of reach,
 * and the error raised for a missing content folder. UnsavableStore lets a test switch a save
 * failure on in mid-run, while the offline test makes the device unreachable before the start.
 * Both then run frames to see the note appear and fade, and the failure note must also stay away
 * after a scene reload. The last test loads content directly, without a harness.
 */
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Store;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Ui;

/// <summary>What the player is told when saving fails or the scene data is missing.</summary>
public class StoreNoticeTests
{
    /// <summary>A store whose saves never reach the disk.</summary>
    private sealed class UnsavableStore : IPreferences
    {
        /// <summary>
        /// Values still live in memory, so the game reads back what it set and only the saving is
        /// out of order.
        /// </summary>
        private readonly MemoryPreferences _inner = new();
        /// <summary>
        /// Off at first, so a test can see the game run without a note before the failure begins.
        /// </summary>
        public bool Failing;
        public bool HasKey(string key) => _inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public void DeleteAll() => _inner.DeleteAll();
        public void Save() { }
        /// <summary>
        /// The game learns of the failure by reading this text, which the note then shows word for
        /// word.
        /// </summary>
        public string? SaveProblem => Failing ? "Progress cannot be saved in /read-only/folder" : null;
    }

    [Fact]
    public void A_store_that_cannot_save_is_shown_to_the_player_once_per_run()
    {
        var store = new UnsavableStore();
        var game = new GameHarness(store).Start();
        var note = game.Find(ScenePaths.SaveProblemNote);
        game.Run(0.5);
        Assert.False(note.ActiveSelf);

        store.Failing = true;
        // One frame is enough: the note must appear without the game setting a value or asking for
        // a save in between.
        game.Frame();
        Assert.True(note.ActiveSelf);
        Assert.Equal("Progress cannot be saved in /read-only/folder", game.Find(ScenePaths.SaveProblemMessage).GetComponent<Text>()!.Value);
        game.Run(9);
        Assert.False(note.ActiveSelf, "the note fades away");

        // The store goes on failing through the race and the way home, so a note raised for each
        // scene load would show again here.
        game.ChooseTrack(1);
        game.Controller.OnClickHomeButton();
        game.FinishReload();
        game.Run(0.5);
        Assert.False(game.Find(ScenePaths.SaveProblemNote).ActiveSelf, "once per run, not once per scene load");
    }

    [Fact]
    public void Offline_a_note_passes_clear_of_the_controls_without_taking_the_pointer()
    {
        var game = new GameHarness();
        // Set before Start, since the note has to be up as soon as the start menu is.
        game.Device.Reachable = false;
        game.Start();
        var note = game.Find(ScenePaths.NoInternetPanel);
        Assert.True(note.ActiveSelf);

        // The start menu's buttons work at once: a press on the multi-player button goes through the note's corner.
        var button = game.Find(ScenePaths.MultiPlayerButton).GetComponent<Button>()!;
        game.Frame();
        var centre = new System.Numerics.Vector2(button.ScreenRect.X + button.ScreenRect.Width / 2, button.ScreenRect.Y + button.ScreenRect.Height / 2);
        // Uses the real pointer path instead of Button.Click, because a note that took the pointer
        // would only be noticed this way. Press and release get a frame each, and the log line
        // proves that the click arrived.
        game.Input.MovePointer(centre);
        game.Input.SetPointer(true);
        game.Frame();
        game.Input.SetPointer(false);
        game.Frame();
        Assert.Equal(1, game.CountInfo("Start Normal Level"));

        // The race's lobby now: the note keeps clear of its controls and of the coin balance.
        var rect = game.Find(ScenePaths.NoInternetNote).GetComponent<Widget>()!.ScreenRect;
        Assert.False(rect.Overlaps(game.Find(ScenePaths.CoinBalance).GetComponent<Widget>()!.ScreenRect), $"the note at {rect} covers the balance");
        Assert.False(rect.Overlaps(game.Find(ScenePaths.PauseButton).GetComponent<Widget>()!.ScreenRect), $"the note at {rect} covers the pause button");
        game.Run(6);
        Assert.False(note.ActiveSelf, "the note has faded away");
    }

    [Fact]
    public void A_missing_content_folder_is_named_as_missing_not_as_damaged_data()
    {
        // The random name makes a path that does not exist, and the folder is never created.
        var missing = Path.Combine(Path.GetTempPath(), "hazardsprint-no-content-" + Guid.NewGuid().ToString("N"));

        var e = Assert.Throws<ContentFolderNotFoundException>(() => GameContent.LoadMainScene(missing));

        Assert.Contains("content folder was not found", e.Message, StringComparison.Ordinal);
        // The message must name the path that was tried, so that a wrong location can be
        // recognised from it.
        Assert.Contains(missing, e.Message, StringComparison.Ordinal);
    }
}
