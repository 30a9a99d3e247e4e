/*
 * Starts the built HazardSprint.dll in child processes and judges it from outside, by exit code,
 * standard error and what it leaves in the data folder. StartGame launches a run and returns at
 * once, so that two games can overlap; Finish waits for one to end and collects its result. Where
 * saved progress matters, the test opens prefs.db itself through SqlitePreferences, once the games
 * using it have ended.
 */
using System.Diagnostics;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Store;
using HazardSprint.Platform.Tests.Services;

namespace HazardSprint.App.Tests;

/// <summary>The real executable and its data folder: one running game per folder, and a run whose progress could not be saved.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no two cases share
    /// a folder. Only the name is made here, not the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hazardsprint-folder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder that was never created does
        // not fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The caller owns the process. Disposing it only releases the handle and does not stop the
    /// game, which is why the endless first game below is killed explicitly.
    /// </summary>
    private static Process StartGame(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HazardSprint.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static (int Code, string Errors) Finish(Process game)
    {
        // Both pipes are drained before the wait: a game that fills a pipe nobody reads would
        // block on its write and never exit. The output text itself is not used.
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(120_000))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not quit");
        }

        // The result is complete only when the stream closes, so this may wait a little past the
        // exit.
        return (game.ExitCode, errors.Result);
    }

    [Fact]
    public void A_second_game_on_a_data_folder_in_use_says_so_and_exits_1_and_the_folder_is_free_again_once_the_first_is_gone()
    {
        // The first game plays on (headless, as fast as it can) until it is killed.
        using var first = StartGame("--headless", "--data-dir", _folder, "--track", "1", "--autoplay", "--seconds", "100000");
        var log = Path.Combine(_folder, "logs", "hazardsprint.log");
        // The log line shows that the first game has reached its race, and so is using the folder,
        // before the second one starts.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("Start Normal Level", StringComparison.Ordinal)) && DateTime.UtcNow < until) Thread.Sleep(100);
        Assert.False(first.HasExited, "the first game ended early");

        using (var second = StartGame("--headless", "--data-dir", _folder, "--seconds", "1"))
        {
            var (code, errors) = Finish(second);
            Assert.Equal(1, code);
            // Equality on the trimmed text also rules out any further warning or stack trace.
            Assert.Equal("HazardSprint is already running with this data folder", errors.Trim());
        }

        Assert.False(first.HasExited, "the second start disturbed the first game");
        first.Kill();
        // Kill returns before the process is gone; without this wait the third start could still
        // meet the lock.
        first.WaitForExit(10_000);

        // Killed: the operating system let the lock go, and the progress the first game saved is there.
        using (var third = StartGame("--headless", "--data-dir", _folder, "--seconds", "1"))
        {
            var (code, errors) = Finish(third);
            Assert.True(code == 0, errors);
        }

        using var prefs = new SqlitePreferences(Path.Combine(_folder, "prefs.db"), new MemoryLog());
        Assert.Equal(1, prefs.GetInt("FirstTime"));
        // 1000 is what a first run seeds. The autoplayed race may have added to it, so only a
        // lower bound is certain.
        Assert.True(prefs.GetInt("Coins") >= 1000);
    }

    /// <summary>
    /// The first value is more than a label: the test compares it with "one row out of range" to
    /// choose its expectations, so both places must change together.
    /// </summary>
    public static TheoryData<string, string> OddStores() => new()
    {
        // Written by hand or by another tool: numbers stored as texts.
        { "numbers stored as texts", "('FirstTime','string',NULL,'1'), ('Coins','string',NULL,'50000'), ('Diamonds','int',12,NULL)" },
        // One row beyond the table's rule: a diamond balance past the 32-bit range.
        { "one row out of range", "('FirstTime','int',1,NULL), ('Coins','int',50000,NULL), ('Diamonds','int',4294967296,NULL)" },
    };

    [Theory]
    [MemberData(nameof(OddStores))]
    public void Races_on_a_store_with_odd_rows_keep_the_players_balance_and_never_run_the_first_run_step_again(string kind, string rows)
    {
        Directory.CreateDirectory(_folder);
        var store = Path.Combine(_folder, "prefs.db");
        // Lets the game's own store class create the file and its table; the row written here is
        // deleted again below.
        using (var made = new SqlitePreferences(store, new MemoryLog()))
        {
            made.SetInt("made", 1);
        }

        // Without pooling, disposing the connection really closes the file before the game opens
        // it.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store};Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = $"PRAGMA ignore_check_constraints = ON; DELETE FROM prefs; INSERT INTO prefs VALUES {rows};";
            command.ExecuteNonQuery();
        }

        using var game = StartGame("--headless", "--data-dir", _folder, "--track", "1", "--autoplay", "--races", "2", "--seed", "5");
        var (code, errors) = Finish(game);

        Assert.True(code == 0, errors);
        Assert.DoesNotContain(" INFO FirstTime", errors, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_folder, "*damaged*"));
        Assert.Contains(kind == "one row out of range" ? "'Diamonds'" : "'Coins'", errors, StringComparison.Ordinal);
        using var prefs = new SqlitePreferences(store, new MemoryLog());
        // More than 50000 means that the stored balance was read as a number and the winnings were
        // added to it; a store seeded afresh would restart from 1000.
        Assert.True(prefs.GetInt("Coins") > 50000, $"Coins {prefs.GetInt("Coins")} after two races");
        // 4294967296 does not fit an int and reads as 0, while the valid 12 survives beside the
        // text rows.
        Assert.Equal(kind == "one row out of range" ? 0 : 12, prefs.GetInt("Diamonds"));
    }

    [TinyDiskFact]
    public void A_first_start_on_a_full_disk_moves_nothing_aside_and_exits_1_saying_the_progress_was_not_saved()
    {
        // Declared before the game, so it is disposed after it: the disk stays mounted for the
        // whole run.
        using var disk = TinyDisk.Mount(_folder);
        disk.Fill();

        using var game = StartGame("--headless", "--data-dir", _folder, "--seconds", "2");
        var (code, errors) = Finish(game);

        Assert.Equal(1, code);
        Assert.Contains("could not be saved", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("damaged", errors, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_folder, "*damaged*"));
        // One warning for the store that could not be opened; the run does not repeat it for each save.
        Assert.Single(errors.Split('\n'), line => line.Contains("could not be opened for writing", StringComparison.Ordinal));
    }
}
