using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Store;
using Microsoft.Data.Sqlite;

namespace HazardSprint.Bench;

/// <summary>
/// What one coin pickup's save costs the frame thread, on the disk of the folder given: the store as the game runs
/// it (write-ahead log, NORMAL syncing), beside a rollback journal with FULL syncing committed on the frame thread,
/// and the same FULL commits handed to a writer thread (the frame only queues; a kill loses what is still queued).
/// </summary>
internal static class SaveBench
{
    /// <summary>Runs <paramref name="saves"/> saves of each kind in <paramref name="folder"/> and prints the figures.</summary>
    public static int Run(int saves, string? folder)
    {
        var root = folder ?? Path.GetTempPath();
        var dir = Path.Combine(root, "hazardsprint-save-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            Console.WriteLine($"save: {saves} saves of one coin each, in {root}");
            var store = StoreSaves(Path.Combine(dir, "wal.db"), saves);
            Print("the store (WAL, synchronous=NORMAL), on the frame thread", store);
            var full = RawSaves(Path.Combine(dir, "full.db"), saves, "PRAGMA journal_mode=DELETE; PRAGMA synchronous=FULL;");
            Print("rollback journal, synchronous=FULL, on the frame thread", full);
            var (queued, behind) = WriterThreadSaves(Path.Combine(dir, "thread.db"), saves);
            Print("rollback journal, synchronous=FULL, on a writer thread: the frame's share", queued);
            Print("  ... and how long each coin waited for its commit (lost by a kill meanwhile)", behind);
            Console.WriteLine("target: no save waits for the disk on the frame thread, and a kill loses no coin already shown");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Saves made before each measurement, so compiling and creating the files are not counted.</summary>
    private const int WarmUp = 20;

    private static double[] StoreSaves(string path, int saves)
    {
        using var store = new SqlitePreferences(path, new MemoryLog());
        for (int i = 0; i < WarmUp; i++)
        {
            store.SetInt("Coins", i);
            store.Save();
        }

        var times = new double[saves];
        for (int i = 0; i < saves; i++)
        {
            long start = Stopwatch.GetTimestamp();
            store.SetInt("Coins", 1000 + (40 * i));
            store.Save();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return times;
    }

    private static double[] RawSaves(string path, int saves, string pragmas)
    {
        using var db = Open(path, pragmas);
        for (int i = 0; i < WarmUp; i++) Commit(db, i);
        var times = new double[saves];
        for (int i = 0; i < saves; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Commit(db, 1000 + (40 * i));
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return times;
    }

    private static (double[] Queued, double[] Behind) WriterThreadSaves(string path, int saves)
    {
        using var db = Open(path, "PRAGMA journal_mode=DELETE; PRAGMA synchronous=FULL;");
        for (int i = 0; i < WarmUp; i++) Commit(db, i);
        using var queue = new BlockingCollection<(int Coins, long Queued)>();
        var behind = new double[saves];
        var writer = new Thread(() =>
        {
            int n = 0;
            foreach (var (coins, queued) in queue.GetConsumingEnumerable())
            {
                Commit(db, coins);
                behind[n++] = Stopwatch.GetElapsedTime(queued).TotalMilliseconds;
            }
        });
        writer.Start();
        var times = new double[saves];
        for (int i = 0; i < saves; i++)
        {
            long start = Stopwatch.GetTimestamp();
            queue.Add((1000 + (40 * i), start));
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // A coin about every 0.2 s of a race is far apart next to a commit; keep the queue as short as play does.
            Thread.Sleep(2);
        }

        queue.CompleteAdding();
        writer.Join();
        return (times, behind);
    }

    private static SqliteConnection Open(string path, string pragmas)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = pragmas + " CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, kind TEXT, ival INTEGER, sval TEXT);";
        command.ExecuteNonQuery();
        return db;
    }

    private static void Commit(SqliteConnection db, int coins)
    {
        using var transaction = db.BeginTransaction(deferred: false);
        using var upsert = db.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, ival, sval) VALUES ('Coins', 'int', $v, NULL);";
        upsert.Parameters.AddWithValue("$v", coins);
        upsert.ExecuteNonQuery();
        transaction.Commit();
    }

    private static void Print(string what, double[] times)
    {
        var sorted = times.Order().ToArray();
        string Ms(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))].ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"  {what}: median {Ms(0.5)} ms, p99 {Ms(0.99)} ms, max {sorted[^1].ToString("0.000", CultureInfo.InvariantCulture)} ms");
    }
}
