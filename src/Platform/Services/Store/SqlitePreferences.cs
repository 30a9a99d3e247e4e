using HazardSprint.Platform.Services.Logs;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace HazardSprint.Platform.Services.Store;

/// <summary>
/// The preferences store in one SQLite file. Writes go to memory at once (and answer reads); <see cref="Save"/>
/// writes every pending change in one transaction, so a crash or kill at any moment leaves the last saved state whole.
/// A damaged or foreign file is moved aside with a warning and a fresh store is started; one unreadable row is set
/// aside alone. A file that cannot be read or written for want of space or access (an I/O failure, not damage) is
/// never moved: the values stay in memory and every later save tries again. Nothing here throws to the game.
/// </summary>
/// <remarks>
/// Journal: write-ahead log (journal_mode=WAL) with synchronous=NORMAL. A commit appends to the -wal file and returns
/// without waiting for the disk: the bytes are in the operating system's cache, so a killed game loses nothing it
/// committed, and the commit stays atomic. Only a power cut can drop the last commits (never tear one). A coin
/// pickup saves from the frame loop, and a commit that syncs the disk (the rollback journal with synchronous=FULL)
/// costs milliseconds there on a real disk; the log's commit costs tens of microseconds. Handing commits to a writer
/// thread would cost the frame as little but would let a kill lose a coin the player already saw banked.
/// The -wal file is folded back into prefs.db and removed when the game closes the store.
/// </remarks>
public sealed partial class SqlitePreferences : IPreferences, IDisposable
{
    /// <summary>Marks our files ('HSPR'), so a foreign SQLite file is not taken for a store.</summary>
    internal const int ApplicationId = 0x48535052;

    /// <summary>The schema version written to user_version.</summary>
    internal const int SchemaVersion = 1;

    private const string TableName = "prefs";

    /// <summary>Commits between two foldings of the write-ahead log into the file (a few hundred kilobytes of log).</summary>
    private const int CheckpointEvery = 200;

    private static readonly string[] SideFileSuffixes = ["-journal", "-wal", "-shm"];

    private readonly object _gate = new();
    private readonly ILog _log;
    private readonly TimeProvider _time;
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedKinds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedFailures = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private bool _clearPending;
    private bool _warnedNotPersistent;
    private bool _saveFailing;
    private bool _reopenAtNextSave;
    private bool _readAtStart = true;
    private bool _disposed;
    private int _commitsSinceCheckpoint;
    private Task? _checkpointing;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; never throws for a bad or missing file.</summary>
    /// <param name="path">The store file, normally <see cref="AppPaths.PreferencesFile"/>.</param>
    /// <param name="log">Where warnings about the file go.</param>
    /// <param name="time">The clock for the name of a moved-aside file; the system clock when null.</param>
    public SqlitePreferences(string path, ILog log, TimeProvider? time = null)
        : this(path, log, time, fault: null)
    {
    }

    /// <summary>Opens the store with <paramref name="fault"/> in place as <see cref="FaultForTests"/> from the first open on.</summary>
    internal SqlitePreferences(string path, ILog log, TimeProvider? time, Func<string, Exception?>? fault)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _time = time ?? TimeProvider.System;
        FaultForTests = fault;
        OpenOrRecover();
    }

    /// <summary>The full path of the store file.</summary>
    public string Path { get; }

    /// <summary>True when saves go to the file; false when the file could not be opened and the store lives in memory only.</summary>
    public bool IsPersistent
    {
        get
        {
            lock (_gate)
            {
                return _connection is not null;
            }
        }
    }

    /// <inheritdoc />
    public string? SaveProblem
    {
        get
        {
            lock (_gate)
            {
                bool lost = _saveFailing || (_connection is null && _warnedNotPersistent);
                return lost ? $"Progress cannot be saved in {System.IO.Path.GetDirectoryName(Path)}" : null;
            }
        }
    }

    /// <summary>True when there are writes that <see cref="Save"/> has not yet made persistent.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _clearPending || _dirty.Count > 0;
            }
        }
    }

    /// <summary>True when <see cref="Dispose"/> could not save every change: this run's last progress was lost.</summary>
    public bool FinalSaveFailed { get; private set; }

    /// <summary>The store's own connection, for tests that need to provoke write failures.</summary>
    internal SqliteConnection? ConnectionForTests => _connection;

    /// <summary>Called before each open and each save with "open" or "save"; an exception it returns is thrown there. For tests.</summary>
    internal Func<string, Exception?>? FaultForTests { get; set; }

    /// <summary>Closes the file without saving, as a killed process would leave it; for tests.</summary>
    internal void CloseWithoutSavingForTests()
    {
        lock (_gate)
        {
            _disposed = true;
            _connection?.Dispose();
            _connection = null;
        }
    }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var value)) return defaultValue;
            if (!value.IsString) return value.IntValue;
            // A number stored as text (a hand edit, another tool) is still the player's number.
            if (int.TryParse(value.StringValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
            {
                WarnKind(key, $"Stored value of '{key}' is the text '{value.StringValue}', not a number; it is read as {parsed}.");
                return parsed;
            }

            WarnKind(key, $"Stored value of '{key}' is the text '{value.StringValue}', not a number; it is read as {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
            return defaultValue;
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
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var value)) return defaultValue;
            if (value.IsString) return value.StringValue!;
            var text = value.IntValue.ToString(CultureInfo.InvariantCulture);
            WarnKind(key, $"Stored value of '{key}' is the number {text}, not a text; it is read as '{text}'.");
            return text;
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
        lock (_gate)
        {
            _values.Clear();
            _dirty.Clear();
            _clearPending = true;
        }
    }

    /// <inheritdoc />
    public void Save()
    {
        lock (_gate)
        {
            if (_disposed || (!_clearPending && _dirty.Count == 0))
            {
                return;
            }

            if (_connection is null && _reopenAtNextSave)
            {
                TryReopen();
            }

            if (_connection is null)
            {
                // A store waiting to be opened again has said so once already (see TryReopen).
                if (!_warnedNotPersistent && !_reopenAtNextSave)
                {
                    _warnedNotPersistent = true;
                    _log.Warning($"Preferences store '{Path}' is not open; preferences are kept in memory only for this run.");
                }

                return;
            }

            try
            {
                if (FaultForTests?.Invoke("save") is { } fault) throw fault;
                WritePending(_connection);
                _clearPending = false;
                _dirty.Clear();
                if (++_commitsSinceCheckpoint >= CheckpointEvery && _checkpointing is not { IsCompleted: false })
                {
                    _commitsSinceCheckpoint = 0;
                    var path = Path;
                    _checkpointing = Task.Run(() => CheckpointQuietly(path));
                }

                if (_saveFailing) _log.Info($"Saving preferences to '{Path}' works again; every change kept in memory is saved.");
                _saveFailing = false;
            }
            catch (Exception ex) when (ex is SqliteException or InvalidOperationException or IOException)
            {
                // One warning per kind of failure: a full disk or a read-only folder fails every save of a race alike.
                WarnFailure("save", ex, $"Saving preferences to '{Path}' failed ({ex.Message}); the values are kept in memory and later saves try again.");
                _saveFailing = true;
            }
        }
    }

    /// <summary>Saves unsaved writes and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            Save();
            if (_clearPending || _dirty.Count > 0)
            {
                FinalSaveFailed = true;
                _log.Error($"The last changes could not be saved to '{Path}' before the game closed: "
                    + $"{string.Join(", ", _dirty.Order(StringComparer.Ordinal))} are lost.");
            }

            _disposed = true;
            // Closing the last connection folds the log in and removes it; a checkpoint under way finishes first.
            _checkpointing?.Wait();
            _connection?.Dispose();
            _connection = null;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        lock (_gate)
        {
            _values[key] = value;
            _dirty.Add(key);
        }
    }

    private void WarnKind(string key, string message)
    {
        if (_warnedKinds.Add(key)) _log.Warning(message);
    }

    private void WarnFailure(string moment, Exception ex, string message)
    {
        var kind = moment + ":" + (ex is SqliteException sqlite ? "sqlite" + sqlite.SqliteErrorCode.ToString(CultureInfo.InvariantCulture) : ex.GetType().Name);
        if (_warnedFailures.Add(kind)) _log.Warning(message);
    }

    private void WritePending(SqliteConnection db)
    {
        using var transaction = db.BeginTransaction(deferred: false);
        try
        {
            if (_clearPending)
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
            foreach (var key in _dirty)
            {
                var value = _values[key];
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
