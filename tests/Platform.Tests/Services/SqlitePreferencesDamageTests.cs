/*
 * Checks what SqlitePreferences does when the file at its path is not a store it can use: the file
 * is renamed with a time stamp, one warning is logged and a fresh store takes its place. Damage
 * builds the bad file in a temporary folder, a test opens the store over it, writes and closes,
 * and a second open shows what reached the disk. The clock is fixed so that the new name of the
 * moved file can be predicted. Stores sit in nested using blocks because their files may only be
 * inspected or reopened after they have closed.
 */
using System.Text;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Store;
using Microsoft.Data.Sqlite;

namespace HazardSprint.Platform.Tests.Services;

public sealed class SqlitePreferencesDamageTests : IDisposable
{
    private static readonly DateTimeOffset Moment = new(2025, 1, 2, 3, 4, 5, TimeSpan.Zero);
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();
    private readonly FixedTime _clock = new(Moment);

    private string StorePath => _folder.File("prefs.db");

    /// <summary>
    /// The stamp is Moment written in UTC: 2025-01-02 03:04:05 becomes 20250102T030405Z. A change
    /// to Moment needs the same change here.
    /// </summary>
    private string MovedPath => StorePath + ".damaged-20250102T030405Z";

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Every name here needs a case of the same spelling in Damage, which throws for a name it does
    /// not know.
    /// </summary>
    public static TheoryData<string> DamageKinds() =>
    [
        "random bytes",
        "text file",
        "truncated store",
        "cut inside the header",
        "overwritten page",
        "foreign database",
        "newer store version",
        "changed table layout",
    ];

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void A_damaged_file_is_moved_aside_with_one_warning_and_a_fresh_store_starts(string damage)
    {
        Damage(damage);
        // Read before the store opens, because afterwards a new file stands at this path. The
        // bytes later prove that the moved file is unchanged.
        var damagedBytes = File.ReadAllBytes(StorePath);

        using (var store = new SqlitePreferences(StorePath, _log, _clock))
        {
            Assert.True(store.IsPersistent);
            // WriteHealthyStore saves k0, so finding it here would mean that rows of the damaged
            // file had reached the fresh store.
            Assert.False(store.HasKey("k0"));
            Assert.False(store.HasKey("a"));
            store.SetInt("fresh", 1);
            store.Save();
        }

        var warning = Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.Contains(StorePath, warning.Message, StringComparison.Ordinal);
        Assert.Contains(MovedPath, warning.Message, StringComparison.Ordinal);
        Assert.Empty(_log.LinesAt(LogLevel.Error));
        Assert.Equal(damagedBytes, File.ReadAllBytes(MovedPath));

        // A separate log, because _log already holds the warning from the first open, while this
        // open must log nothing at all.
        var again = new MemoryLog();
        using var reopened = new SqlitePreferences(StorePath, again, _clock);
        Assert.Equal(1, reopened.GetInt("fresh"));
        Assert.Empty(again.Lines);
    }

    /// <summary>
    /// SQLite finds its side files by name, as the database path plus a suffix, so leftovers of the
    /// old file could be taken for those of the new one.
    /// </summary>
    [Fact]
    public void Stale_side_files_of_a_damaged_store_never_leak_into_the_fresh_store()
    {
        Damage("random bytes");
        File.WriteAllText(StorePath + "-wal", "stale wal");
        File.WriteAllText(StorePath + "-shm", "stale shm");
        File.WriteAllText(StorePath + "-journal", "stale journal");

        using (var store = new SqlitePreferences(StorePath, _log, _clock))
        {
            Assert.False(store.HasKey("anything"));
            store.SetInt("fresh", 7);
            store.Save();
        }

        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            Assert.False(File.Exists(StorePath + suffix), suffix);
        }

        Assert.True(File.Exists(MovedPath));
        Assert.Single(_log.LinesAt(LogLevel.Warning));
        using var reopened = new SqlitePreferences(StorePath, new MemoryLog(), _clock);
        Assert.Equal(7, reopened.GetInt("fresh"));
    }

    /// <summary>
    /// The clock stands still, so both moves ask for the same name: the first gets MovedPath, the
    /// second the same path with -2 added.
    /// </summary>
    [Fact]
    public void A_second_damage_in_the_same_second_does_not_overwrite_the_first_moved_file()
    {
        File.WriteAllText(StorePath, "first damage, not a database at all");
        using (new SqlitePreferences(StorePath, _log, _clock))
        {
        }

        File.WriteAllText(StorePath, "second damage, not a database either");
        using (new SqlitePreferences(StorePath, _log, _clock))
        {
        }

        Assert.Equal("first damage, not a database at all", File.ReadAllText(MovedPath));
        Assert.Equal("second damage, not a database either", File.ReadAllText(MovedPath + "-2"));
        Assert.Equal(2, _log.LinesAt(LogLevel.Warning).Count);
    }

    [Theory]
    [InlineData("zero-length")]
    [InlineData("table-less")]
    public void An_empty_file_is_a_new_store_not_a_damaged_one_and_the_log_says_no_saved_data_was_found(string kind)
    {
        if (kind == "zero-length")
        {
            File.WriteAllBytes(StorePath, []);
        }
        else
        {
            // Creating and dropping a table leaves a valid database without tables. The connection
            // closes at the end of this block, before the store opens the file.
            using var db = new SqliteConnection($"Data Source={StorePath};Pooling=False");
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = "CREATE TABLE scratch (x); DROP TABLE scratch;";
            command.ExecuteNonQuery();
        }

        Assert.True(File.Exists(StorePath));

        using (var store = new SqlitePreferences(StorePath, _log, _clock))
        {
            // Save is not called, so closing the store has to write the value; the reopen below
            // confirms it.
            store.SetString("name", "first run");
        }

        var warning = Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.Contains("No saved data was found in", warning.Message, StringComparison.Ordinal);
        Assert.Contains(StorePath, warning.Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*damaged*"));
        using var reopened = new SqlitePreferences(StorePath, _log, _clock);
        Assert.Equal("first run", reopened.GetString("name"));
        // The reopened store shares _log, so a count still at one shows that the second start did
        // not warn again.
        Assert.Single(_log.LinesAt(LogLevel.Warning));
    }

    [Fact]
    public void A_store_made_where_there_was_no_file_logs_no_warning()
    {
        using (var store = new SqlitePreferences(StorePath, _log, _clock))
        {
            store.SetInt("a", 1);
        }

        Assert.Empty(_log.LinesAt(LogLevel.Warning));
    }

    private void Damage(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                var noise = new byte[8192];
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(StorePath, noise);
                break;
            case "text file":
                File.WriteAllText(StorePath, string.Concat(Enumerable.Repeat("player=Sprinter\nbest-lap=42\n", 200)), Encoding.UTF8);
                break;
            case "truncated store":
                WriteHealthyStore();
                // Half the length keeps the header whole but loses the pages behind it.
                Truncate(new FileInfo(StorePath).Length / 2);
                break;
            case "cut inside the header":
                WriteHealthyStore();
                // The header of an SQLite file is 100 bytes long, so 60 bytes leave even that
                // incomplete.
                Truncate(60);
                break;
            case "overwritten page":
                WriteHealthyStore();
                using (var file = new FileStream(StorePath, FileMode.Open, FileAccess.Write))
                {
                    // Page 2 onwards holds the table's pages; scribble over two of them.
                    file.Position = 4096 * 2;
                    // Bytes 8192 to 16383 are replaced and the header stays intact.
                    // WriteHealthyStore asserts more than 32768 bytes, so the write stays inside
                    // the file.
                    var junk = new byte[4096 * 2];
                    new Random(11).NextBytes(junk);
                    file.Write(junk);
                }

                break;
            case "foreign database":
                Raw("CREATE TABLE scores (id INTEGER PRIMARY KEY, value TEXT); INSERT INTO scores (value) VALUES ('x');");
                break;
            case "newer store version":
                WriteHealthyStore();
                // The rows stay readable; only the version number gives the store a reason to
                // refuse the file.
                Raw("PRAGMA user_version = 99;");
                break;
            case "changed table layout":
                // The application id and version are the store's own, which leaves the table's
                // columns as the mismatch under test.
                Raw($"CREATE TABLE prefs (key TEXT PRIMARY KEY, value TEXT); PRAGMA application_id = {SqlitePreferences.ApplicationId}; PRAGMA user_version = {SqlitePreferences.SchemaVersion};");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "unknown damage");
        }
    }

    /// <summary>
    /// Saves 400 values of 200 letters, 80,000 characters in all, enough to pass the size check at
    /// the end. It has its own log so that setup adds nothing to the warnings counted in _log.
    /// </summary>
    private void WriteHealthyStore()
    {
        using (var store = new SqlitePreferences(StorePath, new MemoryLog()))
        {
            for (var i = 0; i < 400; i++)
            {
                store.SetString($"k{i}", new string((char)('a' + (i % 26)), 200));
            }

            store.Save();
        }

        // Closed: the write-ahead log is folded back into the file, which now holds every page.
        Assert.True(new FileInfo(StorePath).Length > 4096 * 8);
    }

    private void Truncate(long length)
    {
        using var file = new FileStream(StorePath, FileMode.Open, FileAccess.Write);
        file.SetLength(length);
    }

    /// <summary>
    /// Creates the file if there is none. Pooling is off so that closing the connection lets go of
    /// the file, which the store must then be able to move.
    /// </summary>
    private void Raw(string sql)
    {
        using var db = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
