using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Store;
using Microsoft.Data.Sqlite;

namespace HazardSprint.Platform.Tests.Services;

public sealed class SqlitePreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    private string StorePath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Integers_survive_a_reopen(int value)
    {
        using (var store = new SqlitePreferences(StorePath, _log))
        {
            store.SetInt("best-lap", value);
            store.Save();
        }

        using var reopened = new SqlitePreferences(StorePath, _log);
        Assert.True(reopened.HasKey("best-lap"));
        Assert.Equal(value, reopened.GetInt("best-lap", 12345));
        Assert.DoesNotContain(_log.Lines, line => line.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Sprinter")]
    [InlineData("ünï\u00e7ødé ✓ 🏁")]
    [InlineData("quote ' and \" and ; DROP TABLE prefs; --")]
    [InlineData("line one\nline two\r\n\0after nul")]
    public void Strings_survive_a_reopen(string value)
    {
        using (var store = new SqlitePreferences(StorePath, _log))
        {
            store.SetString("player-name", value);
            store.Save();
        }

        using var reopened = new SqlitePreferences(StorePath, _log);
        Assert.True(reopened.HasKey("player-name"));
        Assert.Equal(value, reopened.GetString("player-name", "absent"));
    }

    [Fact]
    public void Many_keys_of_both_kinds_survive_a_reopen_and_the_last_write_of_a_key_wins()
    {
        using (var store = new SqlitePreferences(StorePath, _log))
        {
            for (var i = 0; i < 300; i++)
            {
                store.SetInt($"coins-{i}", i * 7);
                store.SetString($"course-{i}", new string('x', i));
            }

            store.SetInt("coins-5", -5);
            store.Save();
            store.SetString("coins-6", "now a string");
            store.Save();
        }

        using var reopened = new SqlitePreferences(StorePath, _log);
        Assert.Equal(299 * 7, reopened.GetInt("coins-299"));
        Assert.Equal(new string('x', 123), reopened.GetString("course-123"));
        Assert.Equal(-5, reopened.GetInt("coins-5"));
        Assert.Equal("now a string", reopened.GetString("coins-6"));
        Assert.Equal(-1, reopened.GetInt("coins-6", -1));
    }

    [Fact]
    public void Unsaved_writes_answer_reads_at_once_but_are_lost_when_the_process_dies()
    {
        using (var store = new SqlitePreferences(StorePath, _log))
        {
            store.SetInt("saved", 1);
            store.Save();
            store.SetInt("saved", 2);
            store.SetString("unsaved", "gone");
            Assert.Equal(2, store.GetInt("saved"));
            Assert.Equal("gone", store.GetString("unsaved"));
            Assert.True(store.HasUnsavedChanges);
            store.CloseWithoutSavingForTests();
        }

        using var reopened = new SqlitePreferences(StorePath, _log);
        Assert.Equal(1, reopened.GetInt("saved"));
        Assert.False(reopened.HasKey("unsaved"));
    }

    [Fact]
    public void Dispose_saves_unsaved_writes()
    {
        using (var store = new SqlitePreferences(StorePath, _log))
        {
            store.SetInt("laps", 3);
            store.SetString("car", "red");
        }

        using var reopened = new SqlitePreferences(StorePath, _log);
        Assert.Equal(3, reopened.GetInt("laps"));
        Assert.Equal("red", reopened.GetString("car"));
        Assert.False(reopened.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("int", true, false)]
    [InlineData("string", false, true)]
    public void HasKey_is_true_for_either_kind_and_a_read_of_the_other_kind_takes_what_reads_cleanly(string kind, bool isInt, bool isString)
    {
        using var store = new SqlitePreferences(StorePath, _log);
        Assert.False(store.HasKey("key"));
        if (kind == "int")
        {
            store.SetInt("key", 42);
        }
        else
        {
            store.SetString("key", "forty-two");
        }

        Assert.True(store.HasKey("key"));
        Assert.False(store.HasKey("KEY"));
        Assert.Equal(isInt ? 42 : -9, store.GetInt("key", -9));
        // A number reads cleanly as a text; "forty-two" does not read as a number, so the int read gives its default.
        Assert.Equal(isString ? "forty-two" : "42", store.GetString("key", "fallback"));
    }

    [Fact]
    public void DeleteAll_removes_every_key_in_memory_and_on_save_in_the_file()
    {
        using (var store = new SqlitePreferences(StorePath, _log))
        {
            store.SetInt("a", 1);
            store.SetString("b", "two");
            store.Save();
            store.DeleteAll();
            Assert.False(store.HasKey("a"));
            Assert.False(store.HasKey("b"));
            store.SetInt("after", 3);
            store.Save();
        }

        using var reopened = new SqlitePreferences(StorePath, _log);
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.Equal(3, reopened.GetInt("after"));
    }

    [Fact]
    public void DeleteAll_is_itself_a_write_that_a_kill_before_save_undoes()
    {
        using (var store = new SqlitePreferences(StorePath, _log))
        {
            store.SetInt("a", 1);
            store.Save();
            store.DeleteAll();
            store.CloseWithoutSavingForTests();
        }

        using var reopened = new SqlitePreferences(StorePath, _log);
        Assert.Equal(1, reopened.GetInt("a"));
    }

    [Fact]
    public void A_failing_save_keeps_the_values_in_memory_and_the_file_at_the_last_saved_state()
    {
        using var store = new SqlitePreferences(StorePath, _log);
        store.SetInt("level", 1);
        store.Save();
        var db = store.ConnectionForTests!;
        var pages = Count(db, "PRAGMA page_count;");
        // Cap the file at its current size: the next save that needs more room fails with SQLITE_FULL, as on a full disk.
        Count(db, $"PRAGMA max_page_count = {pages};");

        store.SetInt("level", 2);
        store.SetString("ghost", new string('g', 64 * 1024));
        store.Save();

        Assert.Contains(_log.Lines, line => line.Level == LogLevel.Warning && line.Message.Contains("Saving preferences", StringComparison.Ordinal));
        Assert.Equal(2, store.GetInt("level"));
        Assert.True(store.HasUnsavedChanges);
        using (var other = new SqlitePreferences(StorePath, new MemoryLog()))
        {
            Assert.Equal(1, other.GetInt("level"));
            Assert.False(other.HasKey("ghost"));
        }

        Count(db, "PRAGMA max_page_count = 1000000;");
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        using var reopened = new SqlitePreferences(StorePath, new MemoryLog());
        Assert.Equal(2, reopened.GetInt("level"));
        Assert.Equal(64 * 1024, reopened.GetString("ghost").Length);
    }

    [Fact]
    public void Saves_that_keep_failing_warn_once_and_report_the_problem_until_one_succeeds()
    {
        using var store = new SqlitePreferences(StorePath, _log);
        store.SetInt("level", 1);
        store.Save();
        Assert.Null(store.SaveProblem);
        var db = store.ConnectionForTests!;
        // No room for anything more, as in a folder that takes no writes: every save of a race fails alike.
        Count(db, $"PRAGMA max_page_count = {Count(db, "PRAGMA page_count;")};");

        for (int i = 0; i < 17; i++)
        {
            store.SetString("ghost" + i, new string('g', 16 * 1024));
            store.Save();
        }

        Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.Equal("Progress cannot be saved in " + Path.GetDirectoryName(StorePath), store.SaveProblem);

        Count(db, "PRAGMA max_page_count = 1000000;");
        store.Save();
        Assert.Null(store.SaveProblem);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_leaves_a_working_store_in_memory_with_one_warning()
    {
        File.WriteAllText(_folder.File("blocker"), "a file where a folder should be");
        var path = Path.Combine(_folder.File("blocker"), "prefs.db");

        using var store = new SqlitePreferences(path, _log);
        store.SetInt("a", 5);
        store.Save();
        store.Save();

        Assert.False(store.IsPersistent);
        Assert.Equal(5, store.GetInt("a"));
        Assert.NotNull(store.SaveProblem);
        Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.Contains(path, _log.LinesAt(LogLevel.Warning)[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_store_locked_by_another_process_is_not_moved_aside()
    {
        using (var store = new SqlitePreferences(StorePath, _log))
        {
            store.SetInt("kept", 9);
        }

        var before = File.ReadAllBytes(StorePath);
        using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            other.Open();
            // Exclusive locking shuts out readers of a write-ahead-log store too, as another program holding it would.
            using (var exclusive = other.CreateCommand())
            {
                exclusive.CommandText = "PRAGMA locking_mode=EXCLUSIVE;";
                exclusive.ExecuteNonQuery();
            }

            Count(other, "BEGIN EXCLUSIVE;");

            using var blocked = new SqlitePreferences(StorePath, _log);
            Assert.False(blocked.IsPersistent);
            Assert.True(_log.Contains(LogLevel.Warning, "in use"));
            Count(other, "ROLLBACK;");
        }

        Assert.Empty(Directory.GetFiles(_folder.Path, "*damaged*"));
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        using var reopened = new SqlitePreferences(StorePath, new MemoryLog());
        Assert.Equal(9, reopened.GetInt("kept"));
    }

    private static long Count(SqliteConnection db, string sql, SqliteTransaction? transaction = null)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }
}
