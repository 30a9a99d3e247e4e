using HazardSprint.Platform.Services.Logs;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace HazardSprint.Platform.Services.Store;

/// <summary>
/// The preferences store in one SQLite file. Writes go to memory at once (and answer reads); <see cref="Save"/>
/// writes every pending change in one transaction, so a crash or kill at any moment leaves the last saved state whole.
/// A damaged, unreadable or foreign file is moved aside with a warning and a fresh store is started;
/// a failing save keeps the values in memory and logs a warning. Nothing here throws to the game.
/// </summary>
/// <remarks>
/// Journal: rollback journal (journal_mode=DELETE) with synchronous=FULL. Either that or WAL gives atomic,
/// durable commits; the rollback journal was chosen because the store is written a few times per race by one
/// process, so WAL's reader/writer concurrency buys nothing, while the rollback journal keeps the store one file
/// at rest (no -wal/-shm side files to lose when the player copies or backs up prefs.db) and needs no shared memory
/// (works on network and odd file systems). FULL syncs the journal and the database on every commit, so a saved
/// state also survives a power cut, not only a process kill; saves are rare, so the cost does not matter.
/// </remarks>
public sealed partial class SqlitePreferences : IPreferences, IDisposable
{
    /// <summary>Marks our files ('HSPR'), so a foreign SQLite file is not taken for a store.</summary>
    internal const int ApplicationId = 0x48535052;

    /// <summary>The schema version written to user_version.</summary>
    internal const int SchemaVersion = 1;

    private const string TableName = "prefs";

    private static readonly string[] SideFileSuffixes = ["-journal", "-wal", "-shm"];

    private readonly object gate = new();
    private readonly ILog log;
    private readonly TimeProvider time;
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private SqliteConnection? connection;
    private bool clearPending;
    private bool warnedNotPersistent;
    private bool saveFailing;
    private bool disposed;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; never throws for a bad or missing file.</summary>
    /// <param name="path">The store file, normally <see cref="AppPaths.PreferencesFile"/>.</param>
    /// <param name="log">Where warnings about the file go.</param>
    /// <param name="time">The clock for the name of a moved-aside file; the system clock when null.</param>
    public SqlitePreferences(string path, ILog log, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        this.time = time ?? TimeProvider.System;
        OpenOrRecover();
    }

    /// <summary>The full path of the store file.</summary>
    public string Path { get; }

    /// <summary>True when saves go to the file; false when the file could not be opened and the store lives in memory only.</summary>
    public bool IsPersistent
    {
        get
        {
            lock (gate)
            {
                return connection is not null;
            }
        }
    }

    /// <inheritdoc />
    public string? SaveProblem
    {
        get
        {
            lock (gate)
            {
                bool lost = saveFailing || (connection is null && warnedNotPersistent);
                return lost ? $"Progress cannot be saved in {System.IO.Path.GetDirectoryName(Path)}" : null;
            }
        }
    }

    /// <summary>True when there are writes that <see cref="Save"/> has not yet made persistent.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
            {
                return clearPending || dirty.Count > 0;
            }
        }
    }

    /// <summary>The store's own connection, for tests that need to provoke write failures.</summary>
    internal SqliteConnection? ConnectionForTests => connection;

    /// <summary>Closes the file without saving, as a killed process would leave it; for tests.</summary>
    internal void CloseWithoutSavingForTests()
    {
        lock (gate)
        {
            disposed = true;
            connection?.Dispose();
            connection = null;
        }
    }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var value) && !value.IsString ? value.IntValue : defaultValue;
        }
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, PreferenceValue.OfInt(value));
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var value) && value.IsString ? value.StringValue! : defaultValue;
        }
    }

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.OfString(value));
    }

    /// <inheritdoc />
    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            dirty.Clear();
            clearPending = true;
        }
    }

    /// <inheritdoc />
    public void Save()
    {
        lock (gate)
        {
            if (disposed || (!clearPending && dirty.Count == 0))
            {
                return;
            }

            if (connection is null)
            {
                if (!warnedNotPersistent)
                {
                    warnedNotPersistent = true;
                    log.Warning($"Preferences store '{Path}' is not open; preferences are kept in memory only for this run.");
                }

                return;
            }

            try
            {
                WritePending(connection);
                clearPending = false;
                dirty.Clear();
                saveFailing = false;
            }
            catch (Exception ex) when (ex is SqliteException or InvalidOperationException or IOException)
            {
                // One warning while saves keep failing (a read-only folder fails every save of a race alike).
                if (!saveFailing)
                {
                    log.Warning($"Saving preferences to '{Path}' failed ({ex.Message}); the values are kept in memory and later saves try again.");
                }

                saveFailing = true;
            }
        }
    }

    /// <summary>Saves unsaved writes and closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            Save();
            disposed = true;
            connection?.Dispose();
            connection = null;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        lock (gate)
        {
            values[key] = value;
            dirty.Add(key);
        }
    }

    private void WritePending(SqliteConnection db)
    {
        using var transaction = db.BeginTransaction(deferred: false);
        try
        {
            if (clearPending)
            {
                Execute(db, $"DELETE FROM {TableName};", transaction);
            }

            using var upsert = db.CreateCommand();
            upsert.Transaction = transaction;
            upsert.CommandText = $"INSERT OR REPLACE INTO {TableName} (key, kind, ival, sval) VALUES ($key, $kind, $ival, $sval);";
            var keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
            var kindParameter = upsert.Parameters.Add("$kind", SqliteType.Text);
            var intParameter = upsert.Parameters.Add("$ival", SqliteType.Integer);
            var stringParameter = upsert.Parameters.Add("$sval", SqliteType.Text);
            foreach (var key in dirty)
            {
                var value = values[key];
                keyParameter.Value = key;
                kindParameter.Value = value.Kind;
                intParameter.Value = value.IsString ? DBNull.Value : value.IntValue;
                stringParameter.Value = value.IsString ? value.StringValue : DBNull.Value;
                upsert.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        catch
        {
            TryRollback(transaction);
            throw;
        }
    }

    private static void TryRollback(SqliteTransaction transaction)
    {
        try
        {
            transaction.Rollback();
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            // SQLite may already have rolled the transaction back itself (disk full, I/O error).
        }
    }
}
