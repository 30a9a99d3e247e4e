/*
 * Goes from the menu through the level select into practice runs and ghost races, by clicks or by
 * keys, and checks which stored values each way of playing changes. Progress prepares the
 * preferences, OpenLevelSelect or Tap reaches the screen, and Play races with an unattended player
 * of its own, since RaceDriver's is off in these tests. Current level, practice level and time
 * trial are read from static members of GameController. After a click that reloads the scene,
 * FinishReload has to run before the new race is used.
 */
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race.Records;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Tests.Race;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Records;

public sealed class PracticeRunTests
{
    /// <summary>
    /// Looked up at each use and not kept, so that after a reload the tests see the recorder
    /// current at that time.
    /// </summary>
    private static RaceRecorder Recorder => RaceRecorder.Current!;

    private static void Play(RaceDriver race, Func<bool> done, double seconds = 200)
    {
        var player = new RaceAutoplay(race.Game.Runtime, race.Game.Input.SetHold, 0, _ => { });
        // At 60 frames per second the default 200 s allow 12000 frames before the test fails with
        // the last log messages.
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return;
            race.Game.Frame();
            // The unattended player would take the result screen's way on: the caller decides that.
            if (done()) return;
            player.AfterFrame();
        }

        Assert.Fail($"not reached within {seconds} s: " + string.Join(" | ", race.Game.Log.Lines.TakeLast(12).Select(l => l.Message)));
    }

    /// <summary>
    /// Coins start at 100 so that a gain can be seen. The progress goes under the track's own key,
    /// so the track must be one that has a key.
    /// </summary>
    private static MemoryPreferences Progress(int track, int progress)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PreferenceKeys.FirstTime, 1);
        prefs.SetInt(PreferenceKeys.Coins, 100);
        prefs.SetInt(PreferenceKeys.ProgressKey(track)!, progress);
        return prefs;
    }

    private static LevelSelectScreen OpenLevelSelect(RaceDriver race)
    {
        race.Game.Find(ScenePaths.LevelSelectButton).GetComponent<Button>()!.Click();
        race.Game.Frame();
        return race.Game.Find(ScenePaths.LevelSelect).GetComponent<LevelSelectScreen>()!;
    }

    [Fact]
    public void The_level_select_lists_the_levels_reached_with_their_best_times_and_medals()
    {
        var book = new RecordBook();
        // Levels are counted from 0 here and from 1 on screen: this time for level 12 appears
        // under "Level 13".
        book.Offer(0, 12, 1.0, null);
        var race = new RaceDriver(track: -1, autoplay: false, records: book, prefs: Progress(0, 14));
        var screen = OpenLevelSelect(race);

        Assert.False(race.Game.Find(ScenePaths.MainMenu).ActiveSelf);
        // Progress 14 opens levels 0 to 14, fifteen in all. With twelve to a page, the screen
        // opens on the second page (index 1), where slots 0 to 2 hold levels 12 to 14 and slot 3
        // stays hidden.
        Assert.Equal(1, screen.Page);
        string Slot(int i, string part) => race.Game.Find(ScenePaths.LevelSlot(i) + "/" + part).GetComponent<Text>()!.Value;
        Assert.Equal("Level 13", Slot(0, "Title"));
        Assert.Equal("Gold  0:01.00", Slot(0, "Time"));
        Assert.Equal("Level 15", Slot(2, "Title"));
        Assert.Equal("no time yet", Slot(2, "Time"));
        Assert.True(race.Game.Find(ScenePaths.LevelSlot(2)).ActiveSelf);
        Assert.False(race.Game.Find(ScenePaths.LevelSlot(3)).ActiveSelf);
        Assert.Equal("Page 2 of 2", race.Game.Find(ScenePaths.LevelSelectPageLabel).GetComponent<Text>()!.Value);

        // No progress is stored for track 1, so only its first level is listed.
        screen.ShowTrack(1);
        Assert.Equal("Level 1", Slot(0, "Title"));
        Assert.False(race.Game.Find(ScenePaths.LevelSlot(1)).ActiveSelf);
    }

    [Fact]
    public void A_practice_run_from_the_level_select_plays_that_level_keeps_its_best_and_coins_and_stores_no_progress()
    {
        var book = new RecordBook();
        var prefs = Progress(0, 5);
        var race = new RaceDriver(track: -1, autoplay: false, records: book, prefs: prefs);
        var screen = OpenLevelSelect(race);
        screen.ShowTrack(0);
        // Progress 5 fits on the first page, so there is no earlier page to turn to, and slot 0
        // must still be level 0.
        screen.OnClickPreviousPage();

        race.Game.Find(ScenePaths.LevelSlot(0)).GetComponent<Button>()!.Click();
        Play(race, () => race.ResultsShown);

        Assert.Equal(0, GameController.CurrLevel);
        Assert.False(race.Controller.BonusLevel);
        // The practice run at level 0 leaves the stored 5 alone, while its coins and best time are
        // kept.
        Assert.Equal(5, prefs.GetInt(PreferenceKeys.ProgressKey(0)!, -1));
        Assert.True(prefs.GetInt(PreferenceKeys.Coins, 0) > 100);
        Assert.NotNull(book.Find(0, 0));

        // Next Race leaves the practice: the stored progress plays again.
        race.Controller.OnClickNextRace();
        race.Game.FinishReload();
        // -1 means that no practice level is chosen.
        Assert.Equal(-1, GameController.PracticeLevel);
        Assert.Equal(5, GameController.CurrLevel);
    }

    [Fact]
    public void Racing_your_ghost_on_the_multi_player_track_replays_the_level_alone_with_the_ghost_and_stores_no_progress()
    {
        var book = new RecordBook();
        var prefs = Progress(1, 1);
        var race = new RaceDriver(track: 1, autoplay: false, records: book, prefs: prefs);
        Play(race, () => race.ResultsShown);
        race.Game.Run(1.2); // the button comes with the result screen's button row
        Assert.Contains("Player", race.Order);
        Assert.NotNull(book.Find(1, 1)?.Ghost);
        // Read after the first race, which may have been won or lost, so the ghost race is
        // compared with whatever that race left.
        int progress = prefs.GetInt(PreferenceKeys.ProgressKey(1)!, -1);
        Assert.True(race.Game.Find(ScenePaths.RaceYourGhost).ActiveSelf);

        race.Game.Find(ScenePaths.RaceYourGhost).GetComponent<Button>()!.Click();
        race.Game.FinishReload();
        // Waits until the recorder's clock has passed one second, so that the ghost race is under
        // way when the ghost and the rivals are checked.
        Play(race, () => Recorder.Elapsed > 1);

        Assert.Equal(1, GameController.CurrLevel);
        Assert.True(GameController.TimeTrial);
        Assert.NotNull(Recorder.GhostFollower);
        Assert.False(race.Ai1.GameObject.ActiveInHierarchy);
        Assert.False(race.Ai2.GameObject.ActiveInHierarchy);

        Play(race, () => race.ResultsShown);
        // The rivals are inactive, so the player is the only one to finish.
        Assert.Equal(["Player"], race.Order);
        Assert.Equal(progress, prefs.GetInt(PreferenceKeys.ProgressKey(1)!, -1));
    }

    /// <summary>
    /// Two frames follow each tap, so that its effect is in place before the next tap or check.
    /// </summary>
    private static void Tap(RaceDriver race, Key key)
    {
        race.Game.Input.Tap(key);
        race.Game.Frame();
        race.Game.Frame();
    }

    [Fact]
    public void The_keys_alone_open_the_level_select_leave_it_and_play_a_level_from_it()
    {
        var race = new RaceDriver(track: -1, autoplay: false, prefs: Progress(0, 3));
        var focus = race.Game.Systems.Ui.Navigation;
        // Three Tabs from the freshly opened menu bring the focus to the level select button.
        for (int i = 0; i < 3; i++) Tap(race, Key.Tab);
        Assert.Equal("LevelSelectButton", focus.Focused!.GameObject.Name);
        Tap(race, Key.Enter);
        Assert.True(race.Game.Find(ScenePaths.LevelSelect).ActiveSelf);

        // Back (Escape, a gamepad's back button) returns to the menu; opened again, the keys choose a level.
        Tap(race, Key.Escape);
        Assert.False(race.Game.Find(ScenePaths.LevelSelect).ActiveSelf);
        Assert.True(race.Game.Find(ScenePaths.MainMenu).ActiveSelf);
        race.Game.Find(ScenePaths.LevelSelectButton).GetComponent<Button>()!.Click();
        race.Game.Frame();
        // The screen's focus starts on the first level.
        Assert.Equal("Slot0", focus.Focused!.GameObject.Name);
        // Two steps right lead from Slot0 to Slot2. On the first page the slot number is also the
        // level, so Enter starts level 2, which progress 3 has opened.
        Tap(race, Key.Right);
        Tap(race, Key.Right);
        Assert.Equal("Slot2", focus.Focused!.GameObject.Name);
        Tap(race, Key.Enter);

        Assert.Equal(2, GameController.CurrLevel);
        Assert.Equal(2, GameController.PracticeLevel);
        Assert.False(race.Game.Find(ScenePaths.LevelSelect).ActiveSelf);
    }
}
