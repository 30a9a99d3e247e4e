/*
 * Races the first level of track 0 from start to result screen and checks what the record book,
 * the result screen, the HUD and the ghost hold afterwards. RaceToResults runs the first race,
 * Retry starts the same level over on the same game, and Play steps the frames of both. xUnit
 * builds a new instance of the class for each test, so the constructor and Dispose give each test
 * its own folder and record file. The recorder is reached through a static property, so a time
 * needed after a retry has to be copied to a local first.
 */
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race.Records;
using HazardSprint.Game.Race.Runner;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Tests.Race;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Settings;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Records;

public sealed class RaceRecordTests : IDisposable
{
    /// <summary>
    /// The GUID keeps the folders of test runs apart, so no test reads a record that another one
    /// left.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hs-race-records-" + Guid.NewGuid().ToString("N"));

    public RaceRecordTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Hides System.IO.File inside this class, which is why file calls here are written with their
    /// full name.
    /// </summary>
    private string File => Path.Combine(_folder, RecordBook.FileName);

    /// <summary>
    /// Evaluated at each use, so after a retry it gives the recorder that is current then, not the
    /// one of the first race.
    /// </summary>
    private static RaceRecorder Recorder => RaceRecorder.Current!;

    private static string Text(RaceDriver race, string path) => race.Game.Find(path).GetComponent<Text>()!.Value;

    /// <summary>Races the first level of the single-player track to its result screen with the unattended player.</summary>
    private static RaceDriver RaceToResults(RecordBook book, GameSettings? settings = null)
    {
        // The driver's own autoplay stays off because Play brings its own player.
        var race = new RaceDriver(track: 0, records: book, settings: settings, autoplay: false);
        Play(race, () => race.ResultsShown);
        return race;
    }

    /// <summary>Frames with a fresh unattended player at the controls until <paramref name="done"/> holds (also checked before each frame).</summary>
    private static void Play(RaceDriver race, Func<bool> done, double seconds = 180)
    {
        var player = new RaceAutoplay(race.Game.Runtime, race.Game.Input.SetHold, 0, _ => { });
        // 60 frames make one second, so the default limit of 180 s is 10800 frames before the test
        // fails.
        for (int i = 0; i < seconds * 60; i++)
        {
            // A condition that already holds costs no frame.
            if (done()) return;
            race.Game.Frame();
            // The unattended player would take the result screen's way on: the caller decides that.
            if (done()) return;
            // The player reacts to the frame just shown; the hold it sets is input for the next
            // frame.
            player.AfterFrame();
        }

        Assert.Fail($"not reached within {seconds} s");
    }

    /// <summary>Races the first level again, from the result screen of the last race.</summary>
    private static void Retry(RaceDriver race)
    {
        // The last player may have left the control held, which would carry over into the new
        // race.
        race.Game.Input.SetHold(false);
        // Progress goes back to level 0, so the retry races the level whose best time was just
        // set.
        race.Game.Preferences.SetInt(PreferenceKeys.ProgressKey(0)!, 0);
        race.Controller.OnClickRetry();
        race.Game.FinishReload();
    }

    [Fact]
    public void A_finish_is_timed_shown_and_kept_in_the_file_for_the_next_game()
    {
        var race = RaceToResults(new RecordBook(File, new MemoryLog()));
        double time = Recorder.FinishTime;

        // The upper bound stays below Play's limit of 180 s, the lower one rules out a clock that
        // hardly ran.
        Assert.InRange(time, 5, 170);
        Assert.True(Recorder.SetNewBest);
        const string side = ScenePaths.ResultRaceTime + "/";
        Assert.Equal("Time " + RaceTime.Format(time), Text(race, side + "Time"));
        Assert.Equal("", Text(race, side + "Best"));
        Assert.True(race.Game.Find(side + "NewBest").ActiveInHierarchy);
        // The HUD spreads the time over eight cells, so their texts are joined before the
        // comparison.
        Assert.Equal(RaceTime.Format(time), string.Concat(Enumerable.Range(0, 8).Select(i => Text(race, ScenePaths.HudRaceTimeCell(i)))));
        var medals = Recorder.MedalTimesOf(0);
        Assert.NotNull(medals);
        Assert.Equal("Gold " + RaceTime.Format(medals.Value.Gold), Text(race, side + "GoldTime"));
        Assert.Equal("Bronze " + RaceTime.Format(medals.Value.Bronze), Text(race, side + "BronzeTime"));
        Assert.Equal(RaceTime.Name(Recorder.Medal) is "" ? "No medal" : RaceTime.Name(Recorder.Medal), Text(race, side + "Medal"));
        Assert.Equal(medals.Value.For(time), Recorder.Medal);

        // The next game reads the best back; a slower run there leaves it and its ghost as they were.
        var book = new RecordBook(File, new MemoryLog());
        // Compared without tolerance: the time must survive writing and reading exactly.
        Assert.Equal(time, book.Find(0, 0)!.Best);
        var ghost = book.Find(0, 0)!.Ghost!;
        Assert.InRange(ghost.Length, 16, 4096);
        // One second slower is refused, and the next line opens the file once more to show that
        // the refusal changed nothing on disk.
        Assert.False(book.Offer(0, 0, time + 1, null));
        Assert.Equal(ghost, new RecordBook(File, new MemoryLog()).Find(0, 0)!.Ghost);
    }

    [Fact]
    public void A_slower_race_keeps_the_best_time_and_its_run_and_says_so()
    {
        var book = new RecordBook(File, new MemoryLog());
        var race = RaceToResults(book);
        double best = Recorder.FinishTime;
        var ghost = book.Find(0, 0)!.Ghost;

        Retry(race);
        // Standing still for three seconds makes this run slower.
        race.Game.Run(4);
        // 180 frames at 60 per second with no player attached and the hold released.
        for (int i = 0; i < 180; i++) race.Game.Frame();
        Play(race, () => race.ResultsShown);

        Assert.True(Recorder.FinishTime > best);
        Assert.False(Recorder.SetNewBest);
        Assert.False(race.Game.Find(ScenePaths.ResultNewBest).ActiveSelf);
        Assert.Equal("Best " + RaceTime.Format(best), Text(race, ScenePaths.ResultBestTime));
        Assert.Equal(best, book.Find(0, 0)!.Best);
        // Same compares the reference: a refused run does not even put an equal copy in place of
        // the old one.
        Assert.Same(ghost, book.Find(0, 0)!.Ghost);
    }

    [Fact]
    public void The_ghost_replays_the_best_run_to_the_finish_at_its_time_and_touches_nothing()
    {
        var book = new RecordBook(File, new MemoryLog());
        var race = RaceToResults(book);
        double best = Recorder.FinishTime;

        Retry(race);
        race.Game.Frame();
        // Negative until the ghost arrives, so only the first arrival is noted.
        double reached = -1;
        var level = race.Level;
        // The condition doubles as a probe. Play calls it before and after each frame, and it
        // notes the race clock when the ghost is first within 0.0005 of the level's end.
        Play(race, () =>
        {
            var ghost = Recorder.GhostFollower;
            if (reached < 0 && ghost is not null && ghost.DistanceTravelled >= level.TotalLength - 0.0005f) reached = Recorder.Elapsed;
            return race.ResultsShown;
        });

        // The racer's finish is noticed on the frame after it reaches the end: within a frame either way.
        Assert.InRange(reached, best - 1.0 / 60 - 1e-6, best + 1.0 / 60 + 1e-6);
        var figure = race.Game.Find("Records/Ghost");
        Assert.Equal(race.PlayerPath.Path, figure.GetComponent<Platform.Motion.PathFollower>()!.Path);
        var colliders = new List<Collider>();
        figure.GetComponentsInChildren(colliders, includeInactive: true);
        // A collider counts only when it is enabled and its object is active, so one of the two
        // being off is enough.
        Assert.All(colliders, c => Assert.False(c.Enabled && c.GameObject.ActiveInHierarchy));
        Assert.Equal(["Player"], race.Order);
        Assert.True(figure.Tag is null or "" or "Untagged");
    }

    [Fact]
    public void With_the_ghost_switched_off_no_ghost_races()
    {
        var book = new RecordBook(File, new MemoryLog());
        var race = RaceToResults(book, new GameSettings { ShowGhost = false });
        Retry(race);
        Play(race, () => Recorder.Elapsed > 2, 60);

        // The setting governs only the showing: the run is recorded all the same.
        Assert.NotNull(book.Find(0, 0)!.Ghost);
        Assert.False(race.Game.Find("Records/Ghost").ActiveSelf);
    }

    [Fact]
    public void A_damaged_file_costs_the_best_times_only()
    {
        System.IO.File.WriteAllText(File, "{ damaged");
        var log = new MemoryLog();
        var prefs = new MemoryPreferences();
        // Marks the store as used before, so the seeded coins are not replaced by a first run's
        // balance.
        prefs.SetInt(PreferenceKeys.FirstTime, 1);
        prefs.SetInt(PreferenceKeys.Coins, 777);
        prefs.SetInt(PreferenceKeys.ProgressKey(0)!, 4);

        var race = new RaceDriver(track: 0, records: new RecordBook(File, log), prefs: prefs, autoplay: false);
        race.Game.Run(1);

        Assert.Contains(log.LinesAt(LogLevel.Warning), l => l.Message.Contains("could not be read", StringComparison.Ordinal));
        // Progress and coins live in the preferences, apart from the record file, so the damage
        // does not reach them.
        Assert.Equal(4, GameController.CurrLevel);
        Assert.Equal(777, prefs.GetInt(PreferenceKeys.Coins, 0));
    }
}
