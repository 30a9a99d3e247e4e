/*
 * Checks that SqlitePreferences holds on to saved values when single rows are odd or the disk
 * refuses work. Odd rows are planted by WriteRows through a plain SQLite connection. Disk trouble
 * comes from a small mounted disk that is filled up, or from a function passed to the constructor,
 * which is asked at named moments such as open and save and answers with an exception or null.
 * That function captures a local fault variable, so assigning to the variable breaks or heals the
 * disk in the middle of a test. A reopened store then shows what was really written.
 */
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Store;
using Microsoft.Data.Sqlite;

namespace HazardSprint.Platform.Tests.Services;

/// <summary>
/// Stores that hold odd values or cannot reach the disk: a value of the wrong kind, one unreadable row, a disk
/// that is full or fails. The player's saved progress is never thrown away for any of them.
/// </summary>
public sealed class SqlitePreferencesFailureTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    private string StorePath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// 4294967296 is made of digits only but lies beyond the range of int, so it counts as
    /// unreadable and gives the default 7, as the empty text does.
    /// </summary>
    public static TheoryData<string, string, int, bool> WrongKinds() => new()
    {
        // key, stored text, what GetInt(key, 7) gives, whether the text read cleanly as a number
        { "Coins", "50000", 50000, true },
        { "FirstTime", "1", 1, true },
        { "Diamonds", "-12", -12, true },
        { "Coins", "lots", 7, false },
        { "Coins", "4294967296", 7, false },
        { "Coins", "", 7, false },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_number_stored_as_text_is_taken_when_it_reads_cleanly_and_each_key_is_warned_about_once(string key, string text, int expected, bool clean)
    {
        // The Kept row is a control: a sound number beside the odd one must still be read, and
        // without a warning of its own.
        WriteRows(("Kept", "int", 3, null), (key, "string", null, text));

        using var store = new SqlitePreferences(StorePath, _log);
        Assert.True(store.HasKey(key));
        Assert.Equal(expected, store.GetInt(key, 7));
        // The second read must give the same answer without a second warning, which the single
        // warning below proves.
        Assert.Equal(expected, store.GetInt(key, 7));
        Assert.Equal(3, store.GetInt("Kept"));

        var warning = Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.Contains($"'{key}'", warning.Message, StringComparison.Ordinal);
        // The warning names the value handed out: "read as 50000" for the text 50000, but "read as
        // 7" for the text lots.
        Assert.Contains(clean ? $"read as {expected}" : "read as 7", warning.Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*damaged*"));
    }

    [Fact]
    public void One_row_beyond_the_tables_rules_is_set_aside_alone_and_every_readable_row_is_kept()
    {
        // Two rows are sound. Diamonds holds a number too large for int, and Car3_Bought has a
        // kind the table's rule forbids.
        WriteRows(("Coins", "int", 50000, null), ("FirstTime", "int", 1, null), ("Diamonds", "int", 4294967296L, null), ("Car3_Bought", "bool", 1, null));

        using (var store = new SqlitePreferences(StorePath, _log))
        {
            Assert.True(store.IsPersistent, string.Join("\n", _log.Lines));
            // Written as a comparison rather than Assert.Equal so that a failure can print the
            // log, which tells why a row was dropped.
            Assert.True(50000 == store.GetInt("Coins"), string.Join("\n", _log.Lines));
            Assert.Equal(1, store.GetInt("FirstTime"));
            Assert.False(store.HasKey("Diamonds"));
            Assert.False(store.HasKey("Car3_Bought"));
        }

        var warnings = _log.LinesAt(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, line => line.Message.Contains("'Diamonds'", StringComparison.Ordinal) && line.Message.Contains("4294967296", StringComparison.Ordinal));
        Assert.Contains(warnings, line => line.Message.Contains("'Car3_Bought'", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*damaged*"));
        // The refused rows go to a second table instead of being deleted, and the number keeps its
        // full 64-bit value there.
        Assert.Equal(2L, Scalar("SELECT count(*) FROM prefs_set_aside;"));
        Assert.Equal(4294967296L, Scalar("SELECT ival FROM prefs_set_aside WHERE key = 'Diamonds';"));

        // Set aside once: the next start finds a clean store.
        var again = new MemoryLog();
        using var reopened = new SqlitePreferences(StorePath, again);
        Assert.Equal(50000, reopened.GetInt("Coins"));
        Assert.Empty(again.Lines);
    }

    public static TheoryData<int> IoFailures() => [13, 10, 14, 8]; // SQLITE_FULL, SQLITE_IOERR, SQLITE_CANTOPEN, SQLITE_READONLY

    [Theory]
    [MemberData(nameof(IoFailures))]
    public void An_io_failure_at_open_never_moves_the_store_aside_reads_it_and_saves_the_changes_once_the_disk_answers(int code)
    {
        using (var seed = new SqlitePreferences(StorePath, new MemoryLog()))
        {
            seed.SetInt("Coins", 50000);
        }

        // The seeding store has closed by now, so these bytes are the complete file that the
        // failed saves below must leave untouched.
        var before = File.ReadAllBytes(StorePath);
        Exception? fault = new SqliteException("disk trouble", code);
        // Only the open moment fails here. The stored 50000 can still be read, so the store starts
        // with the real values although it cannot write yet.
        using (var store = new SqlitePreferences(StorePath, _log, null, moment => moment == "open" ? fault : null))
        {
            Assert.Equal(50000, store.GetInt("Coins"));
            Assert.NotNull(store.SaveProblem);
            store.SetInt("Coins", 50040);
            store.Save();
            store.SetInt("Coins", 50080);
            store.Save();
            // Both saves failed, yet neither threw: the changes wait in memory and the file is
            // still the one from before.
            Assert.True(store.HasUnsavedChanges);
            Assert.Equal(before, File.ReadAllBytes(StorePath));

            // The function reads this variable at each call, so from here on opening works and the
            // next Save writes the latest value, 50120, without a new store object.
            fault = null;
            store.SetInt("Coins", 50120);
            store.Save();
            Assert.False(store.HasUnsavedChanges);
            Assert.Null(store.SaveProblem);
        }

        Assert.Empty(Directory.GetFiles(_folder.Path, "*damaged*"));
        // Covers the whole run: the failed open and the two failed saves together may produce only
        // one warning.
        Assert.Single(_log.LinesAt(LogLevel.Warning));
        using var reopened = new SqlitePreferences(StorePath, new MemoryLog());
        Assert.Equal(50120, reopened.GetInt("Coins"));
    }

    [Fact]
    public void Failing_saves_warn_once_per_kind_of_failure_keep_the_changes_and_a_failed_last_save_is_reported()
    {
        Exception? fault = null;
        // Not in a using statement, because FinalSaveFailed is read after Dispose. Opening works
        // here and only saving can fail.
        var store = new SqlitePreferences(StorePath, _log, null, moment => moment == "save" ? fault : null);
        store.SetInt("Coins", 1000);
        store.Save();

        fault = new SqliteException("database or disk is full", 13);
        // Five failures with the same code count as one kind and give one warning. The values run
        // from 1040 to 1200, and 1200 must stay readable from memory.
        for (var coin = 1; coin <= 5; coin++)
        {
            store.SetInt("Coins", 1000 + (40 * coin));
            store.Save();
        }

        // A different code is a new kind of failure, so these two saves add one more warning,
        // which makes two in total.
        fault = new SqliteException("disk I/O error", 10);
        store.Save();
        store.Save();
        Assert.Equal(2, _log.LinesAt(LogLevel.Warning).Count);
        Assert.Equal(1200, store.GetInt("Coins"));
        Assert.NotNull(store.SaveProblem);

        // The fault is still set, so the last save made by Dispose fails too. That is logged as an
        // error naming the unsaved key, and the file keeps 1000 from the one save that worked.
        store.Dispose();
        Assert.True(store.FinalSaveFailed);
        var error = Assert.Single(_log.LinesAt(LogLevel.Error));
        Assert.Contains("Coins", error.Message, StringComparison.Ordinal);
        using var reopened = new SqlitePreferences(StorePath, new MemoryLog());
        Assert.Equal(1000, reopened.GetInt("Coins"));
    }

    [Fact]
    public void A_store_that_could_not_be_read_at_start_is_never_overwritten_by_the_runs_values()
    {
        using (var seed = new SqlitePreferences(StorePath, new MemoryLog()))
        {
            seed.SetInt("Coins", 50000);
        }

        // Neither the open nor the read-only look gets through: the run starts from nothing.
        Exception? fault = new SqliteException("disk I/O error", 10);
        // The function ignores the moment it is given, so everything fails until fault is cleared.
        using (var store = new SqlitePreferences(StorePath, _log, null, _ => fault))
        {
            Assert.Equal(0, store.GetInt("Coins"));
            store.SetInt("Coins", 1000);
            // The disk works again, but the store never saw the saved 50000. Writing now would
            // replace it with 1000, so Save has to refuse, and so does the closing of the store.
            fault = null;
            store.Save();
            Assert.False(store.IsPersistent);
            Assert.NotNull(store.SaveProblem);
            Assert.True(_log.Contains(LogLevel.Warning, "could not read at its start"));
        }

        using var reopened = new SqlitePreferences(StorePath, new MemoryLog());
        Assert.Equal(50000, reopened.GetInt("Coins"));
    }

    [TinyDiskFact]
    public void On_a_full_disk_a_first_start_moves_nothing_aside_and_the_changes_are_saved_once_there_is_room()
    {
        // Variables declared with using are released in reverse order, so the reopened store at
        // the end closes before the disk it lives on goes away.
        using var disk = TinyDisk.Mount(_folder.File("tiny"));
        var path = Path.Combine(disk.Path, "prefs.db");
        var filler = disk.Fill();

        var store = new SqlitePreferences(path, _log);
        store.SetInt("Coins", 1000);
        store.SetInt("FirstTime", 1);
        store.Save();
        // The second failed save must stay quiet; the check near the end allows a single warning
        // that names this path.
        store.Save();
        Assert.NotNull(store.SaveProblem);
        Assert.Empty(Directory.GetFiles(disk.Path, "*damaged*"));

        // Removing the filler makes room. The next save must also write FirstTime, which was set
        // while the disk was full.
        File.Delete(filler);
        store.SetInt("Coins", 1040);
        store.Save();
        Assert.Null(store.SaveProblem);
        store.Dispose();
        Assert.False(store.FinalSaveFailed);
        Assert.Empty(Directory.GetFiles(disk.Path, "*damaged*"));
        Assert.Empty(_log.LinesAt(LogLevel.Error));
        Assert.Single(_log.LinesAt(LogLevel.Warning), line => line.Message.Contains(path, StringComparison.Ordinal));

        using var reopened = new SqlitePreferences(path, new MemoryLog());
        Assert.Equal(1040, reopened.GetInt("Coins"));
        Assert.Equal(1, reopened.GetInt("FirstTime"));
    }

    [TinyDiskFact]
    public void A_disk_that_fills_during_play_keeps_the_store_and_a_failed_last_save_is_reported()
    {
        using var disk = TinyDisk.Mount(_folder.File("tiny"));
        var path = Path.Combine(disk.Path, "prefs.db");
        var store = new SqlitePreferences(path, _log);
        store.SetInt("Coins", 50000);
        store.Save();
        // Coins is on disk before the space runs out, so 50000 is the value that has to survive.
        disk.Fill();

        // One save may still fit into space the store already holds, so up to 200,000 characters
        // are pushed at it to make sure that saving fails.
        for (var i = 0; i < 50; i++)
        {
            store.SetString("note" + i, new string('x', 4000));
            store.Save();
        }

        Assert.NotNull(store.SaveProblem);
        store.Dispose();
        Assert.True(store.FinalSaveFailed);
        Assert.Single(_log.LinesAt(LogLevel.Error));
        Assert.Empty(Directory.GetFiles(disk.Path, "*damaged*"));
        using var reopened = new SqlitePreferences(path, new MemoryLog());
        Assert.Equal(50000, reopened.GetInt("Coins"));
    }

    [Fact]
    public void A_long_run_of_saves_keeps_every_value_while_the_log_is_folded_into_the_file_beside_it()
    {
        using (var store = new SqlitePreferences(StorePath, _log))
        {
            for (var i = 1; i <= 1000; i++)
            {
                store.SetInt("Coins", i * 40);
                store.SetString("pad" + (i % 7), new string((char)('a' + (i % 26)), 500));
                store.Save();
            }
        }

        Assert.Empty(_log.Lines);
        // A side file that is missing or empty will do; one with content would mean that closing
        // did not fold the log into the main file.
        Assert.False(File.Exists(StorePath + "-wal") && new FileInfo(StorePath + "-wal").Length > 0, "the closed store left its log behind");
        using var reopened = new SqlitePreferences(StorePath, _log);
        Assert.Equal(40000, reopened.GetInt("Coins"));
        // The last round is i = 1000. 1000 % 7 is 6 and 1000 % 26 is 12, so pad6 must hold 500
        // times the letter m.
        Assert.Equal(new string((char)('a' + (1000 % 26)), 500), reopened.GetString("pad" + (1000 % 7)));
    }

    /// <summary>
    /// Replaces the table's content with the given rows. A real store is opened and closed first so
    /// that the table exists with its true layout and rules; its row "made" is deleted by the first
    /// command. With no rows given, nothing runs and "made" stays.
    /// </summary>
    private void WriteRows(params (string Key, string Kind, long? Number, string? Text)[] rows)
    {
        using (var store = new SqlitePreferences(StorePath, new MemoryLog()))
        {
            store.SetInt("made", 1);
        }

        using var db = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        // Another program could write what the table's rule forbids: SQLite lets a connection switch its checks off.
        command.CommandText = "PRAGMA ignore_check_constraints = ON; DELETE FROM prefs; INSERT INTO prefs VALUES ($k, $kind, $n, $t);";
        var key = command.Parameters.Add("$k", SqliteType.Text);
        var kind = command.Parameters.Add("$kind", SqliteType.Text);
        // An SQLite integer holds 64 bits, so 4294967296 is stored whole although the store reads
        // int values.
        var number = command.Parameters.Add("$n", SqliteType.Integer);
        var text = command.Parameters.Add("$t", SqliteType.Text);
        var first = true;
        foreach (var row in rows)
        {
            if (!first) command.CommandText = "INSERT INTO prefs VALUES ($k, $kind, $n, $t);";
            first = false;
            key.Value = row.Key;
            kind.Value = row.Kind;
            // A missing number or text is bound as DBNull.Value, which SQLite stores as NULL.
            number.Value = row.Number is { } n ? n : DBNull.Value;
            text.Value = row.Text is { } t ? t : DBNull.Value;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Reads one number past the store's own code. A query without a result row gives 0 here,
    /// because Convert turns null into 0, so expect a value other than 0 when a row has to exist.
    /// </summary>
    private long Scalar(string sql)
    {
        using var db = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
