using System.Globalization;
using Microsoft.Data.Sqlite;

namespace HazardSprint.Platform.Services;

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
public sealed class SqlitePreferences : IPreferences, IDisposable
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

    private static SqliteConnection OpenConnection(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooling: closing really closes the file, so it can be moved aside, deleted or copied at once.
            Pooling = false,
            // Wait at most this long for another process's lock, so a save never stalls the game for long.
            DefaultTimeout = 3,
        };
        var opened = new SqliteConnection(builder.ToString());
        try
        {
            opened.Open();
            // See the remarks on the class for why the rollback journal with FULL syncing.
            Execute(opened, "PRAGMA journal_mode=DELETE; PRAGMA synchronous=FULL; PRAGMA fullfsync=ON;");
            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    private static void Execute(SqliteConnection db, string sql, SqliteTransaction? transaction = null)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void CheckIntegrity(SqliteConnection db)
    {
        using var command = db.CreateCommand();
        command.CommandText = "PRAGMA quick_check;";
        using var reader = command.ExecuteReader();
        var first = reader.Read() ? reader.GetString(0) : "no answer";
        if (first != "ok")
        {
            throw new InvalidDataException($"integrity check failed: {first}");
        }
    }

    /// <summary>Makes the table in an empty database (returns true) or checks that the file is one of our stores.</summary>
    private static bool CreateOrCheckSchema(SqliteConnection db)
    {
        var tables = Scalar(db, "SELECT count(*) FROM sqlite_schema;");
        var applicationId = Scalar(db, "PRAGMA application_id;");
        var version = Scalar(db, "PRAGMA user_version;");
        if (tables == 0 && applicationId == 0 && version == 0)
        {
            using var transaction = db.BeginTransaction();
            Execute(
                db,
                $"""
                CREATE TABLE {TableName} (
                    key TEXT NOT NULL PRIMARY KEY,
                    kind TEXT NOT NULL,
                    ival INTEGER,
                    sval TEXT,
                    CHECK ((kind = '{PreferenceValue.IntKind}' AND typeof(ival) = 'integer' AND ival BETWEEN {int.MinValue} AND {int.MaxValue} AND sval IS NULL)
                        OR (kind = '{PreferenceValue.StringKind}' AND typeof(sval) = 'text' AND ival IS NULL))
                );
                PRAGMA application_id = {ApplicationId};
                PRAGMA user_version = {SchemaVersion};
                """,
                transaction);
            transaction.Commit();
            return true;
        }

        if (applicationId != ApplicationId)
        {
            throw new InvalidDataException("not a HazardSprint preferences store");
        }

        if (version != SchemaVersion)
        {
            throw new InvalidDataException($"unknown store version {version}");
        }

        var columns = new List<string>();
        using (var command = db.CreateCommand())
        {
            command.CommandText = $"SELECT name, pk FROM pragma_table_info('{TableName}') ORDER BY cid;";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                columns.Add(reader.GetString(0) + (reader.GetInt64(1) == 1 ? "*" : string.Empty));
            }
        }

        if (!columns.SequenceEqual(["key*", "kind", "ival", "sval"]))
        {
            throw new InvalidDataException($"unexpected table layout ({string.Join(", ", columns)})");
        }

        return false;
    }

    private static Dictionary<string, PreferenceValue> LoadRows(SqliteConnection db)
    {
        var loaded = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        using var command = db.CreateCommand();
        command.CommandText = $"SELECT key, kind, ival, sval FROM {TableName};";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetString(1);
            loaded[key] = kind switch
            {
                PreferenceValue.IntKind when !reader.IsDBNull(2) && reader.GetFieldValue<long>(2) is >= int.MinValue and <= int.MaxValue
                    => PreferenceValue.OfInt((int)reader.GetInt64(2)),
                PreferenceValue.StringKind when !reader.IsDBNull(3) => PreferenceValue.OfString(reader.GetString(3)),
                _ => throw new InvalidDataException($"bad row for key '{key}'"),
            };
        }

        return loaded;
    }

    private static bool IsInUse(Exception ex) =>
        ex is SqliteException { SqliteErrorCode: 5 or 6 }; // SQLITE_BUSY, SQLITE_LOCKED: another process holds the file.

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

    private void OpenOrRecover()
    {
        Exception? failure;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences folder for '{Path}' could not be created ({ex.Message}); preferences are kept in memory only for this run.");
            warnedNotPersistent = true;
            return;
        }

        if (TryOpen(out failure))
        {
            return;
        }

        if (IsInUse(failure!))
        {
            log.Warning($"Preferences store '{Path}' is in use by another process ({failure!.Message}); preferences are kept in memory only for this run.");
            warnedNotPersistent = true;
            return;
        }

        var movedTo = MoveAside(out var moveFailure);
        if (movedTo is null)
        {
            log.Warning($"Preferences store '{Path}' is unreadable ({failure!.Message}) and could not be moved aside ({moveFailure}); preferences are kept in memory only for this run.");
            warnedNotPersistent = true;
            return;
        }

        log.Warning($"Preferences store '{Path}' was damaged or unreadable ({failure!.Message}); moved it to '{movedTo}' and started a fresh store.");
        if (!TryOpen(out failure))
        {
            log.Warning($"A fresh preferences store '{Path}' could not be created ({failure!.Message}); preferences are kept in memory only for this run.");
            warnedNotPersistent = true;
        }
    }

    private bool TryOpen(out Exception? failure)
    {
        failure = null;
        SqliteConnection? opened = null;
        try
        {
            // SQLite takes an empty or table-less file for a new database: that is worth a word, since it
            // may be a player's lost progress (a file emptied by a full disk or a bad copy).
            bool fileWasThere = File.Exists(Path);
            opened = OpenConnection(Path);
            CheckIntegrity(opened);
            if (CreateOrCheckSchema(opened) && fileWasThere)
            {
                log.Warning($"No saved data was found in '{Path}' (the file holds no store); a new store was started in it.");
            }

            var loaded = LoadRows(opened);
            values.Clear();
            foreach (var (key, value) in loaded)
            {
                values[key] = value;
            }

            connection = opened;
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException or FormatException or InvalidCastException)
        {
            opened?.Dispose();
            failure = ex;
            return false;
        }
    }

    private string? MoveAside(out string? failure)
    {
        failure = null;
        var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{Path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target) || SideFileSuffixes.Any(suffix => File.Exists(target + suffix)); n++)
        {
            target = $"{Path}.damaged-{stamp}-{n}";
        }

        if (Directory.Exists(Path))
        {
            failure = "it is a folder";
            return null;
        }

        try
        {
            if (File.Exists(Path))
            {
                File.Move(Path, target);
            }

            // Side files keep their suffix, so SQLite would find them next to the moved file if someone inspects it.
            foreach (var suffix in SideFileSuffixes)
            {
                if (File.Exists(Path + suffix))
                {
                    File.Move(Path + suffix, target + suffix);
                }
            }

            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex.Message;
            return null;
        }
    }
}
