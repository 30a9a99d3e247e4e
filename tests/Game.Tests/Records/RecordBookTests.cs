/*
 * Checks the record book on its own, without a race: which finishes it accepts, what it writes and
 * how it copes with files it cannot read or write. Most checks offer a time to one book and then
 * open a second book on the same path, so that the answer comes from the file and not from memory.
 * Runs are made up by the Run helper, and each test works in its own temporary folder.
 */
using HazardSprint.Game.Race.Records;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Game.Tests.Records;

public sealed class RecordBookTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hs-records-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Belongs to the book under test; books opened only to read the file back mostly get a log of
    /// their own, so their lines do not mix in.
    /// </summary>
    private readonly MemoryLog _log = new();

    public RecordBookTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string File => Path.Combine(_folder, RecordBook.FileName);

    /// <summary>
    /// Makes a run at constant speed, sampled 60 times a second. With a finish of 30 and a length
    /// of 40, the sample at 15 s lies at distance 20.
    /// </summary>
    private static GhostRun Run(double finish, float length = 40f)
    {
        var recorder = new GhostRun.Recorder();
        for (double t = 0; t < finish; t += 1.0 / 60) recorder.Observe(t, (float)(length * t / finish), GhostPose.Running);
        // The loop stops short of the finish, so End supplies the last point at the full length.
        return recorder.End(finish, length, GhostPose.Running);
    }

    [Fact]
    public void A_best_time_and_its_run_are_read_back_by_the_next_game()
    {
        var book = new RecordBook(File, _log);
        Assert.True(book.Offer(1, 4, 31.25, Run(31.25)));

        var again = new RecordBook(File, new MemoryLog());
        var record = again.Find(1, 4);
        Assert.NotNull(record);
        Assert.Equal(31.25, record.Best);
        Assert.Equal(31.25, GhostRun.Unpack(record.Ghost!).Finish);
        // Track and level together form the key: level 4 of another track has no record.
        Assert.Null(again.Find(0, 4));
        // No temporary file may be left beside the record file after a write.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Theory]
    [InlineData(35.0, false)]
    [InlineData(30.004, false)] // the same time as shown: the old run stays
    [InlineData(29.99, true)]
    public void Only_a_faster_finish_replaces_the_best_and_its_run(double second, bool replaces)
    {
        var book = new RecordBook(File, _log);
        book.Offer(0, 2, 30.0, Run(30.0));
        var first = book.Find(0, 2)!.Ghost!;

        // The second run is 41 long instead of 40, so its stored form differs from the first and
        // the last check can tell which one was kept.
        Assert.Equal(replaces, book.Offer(0, 2, second, Run(second, 41f)));

        var kept = new RecordBook(File, new MemoryLog()).Find(0, 2)!;
        Assert.Equal(replaces ? second : 30.0, kept.Best);
        Assert.Equal(replaces, !kept.Ghost!.AsSpan().SequenceEqual(first));
    }

    /// <summary>
    /// The cases are plain text, JSON cut off midway, a missing format, a format of 7, a track of
    /// 9, a negative time and a list where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\": 1, \"records\": [{\"track\": 0, \"level\": 1, \"best\": ")]
    [InlineData("{\"records\": []}")]
    [InlineData("{\"format\": 7, \"records\": []}")]
    [InlineData("{\"format\": 1, \"records\": [{\"track\": 9, \"level\": 1, \"best\": 20}]}")]
    [InlineData("{\"format\": 1, \"records\": [{\"track\": 0, \"level\": 1, \"best\": -3}]}")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_file_is_warned_about_read_as_empty_and_kept_aside_at_the_next_write(string text)
    {
        System.IO.File.WriteAllText(File, text);

        var book = new RecordBook(File, _log);

        Assert.Empty(book.Records);
        Assert.Contains(_log.LinesAt(LogLevel.Warning), l => l.Message.Contains("could not be read", StringComparison.Ordinal));
        // The accepted offer causes the write, and that write first puts the unreadable text under
        // the name ending in .damaged.
        Assert.True(book.Offer(0, 0, 12.5, null));
        Assert.Equal(text, System.IO.File.ReadAllText(File + ".damaged"));
        Assert.Equal(12.5, new RecordBook(File, new MemoryLog()).Find(0, 0)!.Best);
    }

    [Fact]
    public void A_missing_file_is_an_empty_book_and_no_warning()
    {
        var book = new RecordBook(File, _log);

        Assert.Empty(book.Records);
        Assert.Empty(_log.LinesAt(LogLevel.Warning));
        Assert.Contains(_log.Lines, l => l.Message.Contains("no best time", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_that_cannot_be_replayed_is_dropped_and_its_time_kept()
    {
        // This ghost text cannot be unpacked into a run, while the time beside it is valid.
        System.IO.File.WriteAllText(File, "{\"format\": 1, \"records\": [{\"track\": 0, \"level\": 3, \"best\": 20.5, \"ghost\": \"AAAAAA==\"}]}");

        var record = new RecordBook(File, _log).Find(0, 3);

        Assert.Equal(20.5, record!.Best);
        Assert.Null(record.Ghost);
        Assert.Single(_log.LinesAt(LogLevel.Warning));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_time_for_the_game_and_warns_once()
    {
        // A file stands where the folder would have to be, so every write to the path below it
        // fails.
        var blocked = Path.Combine(_folder, "blocked");
        System.IO.File.WriteAllText(blocked, "a file where the folder should be");
        var book = new RecordBook(Path.Combine(blocked, RecordBook.FileName), _log);

        Assert.True(book.Offer(0, 0, 20, null));
        // Accepted because 19 beats the 20 held in memory. Its write fails as well but adds no
        // second warning.
        Assert.True(book.Offer(0, 0, 19, null));

        Assert.Equal(19, book.Find(0, 0)!.Best);
        Assert.Single(_log.LinesAt(LogLevel.Warning), l => l.Message.Contains("could not be written", StringComparison.Ordinal));
    }
}
