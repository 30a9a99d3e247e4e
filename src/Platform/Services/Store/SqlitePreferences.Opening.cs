using HazardSprint.Platform.Services.Logs;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace HazardSprint.Platform.Services.Store;

// Opening: the database file opened and checked (integrity, the table's schema) and its rows read.
public sealed partial class SqlitePreferences
{
    /// <summary>Where rows that cannot be read are kept, out of the way of the store's table.</summary>
    private const string SetAsideTableName = "prefs_set_aside";

    private static SqliteConnection OpenConnection(string path, bool readOnly = false)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // No pooling: closing really closes the file, so it can be moved aside, deleted or copied at once.
            Pooling = false,
            // Wait at most this long for another process's lock, so a save never stalls the game for long.
            DefaultTimeout = 3,
        };
        var opened = new SqliteConnection(builder.ToString());
        try
        {
            opened.Open();
            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Switches a checked store to the write-ahead log (see the remarks on the class for why, with NORMAL syncing).
    /// Only after the checks: a foreign or damaged file is moved aside exactly as it was found.
    /// </summary>
    /// <remarks>
    /// The log is folded into the file by a second connection off the frame thread (see <see cref="CheckpointQuietly"/>),
    /// never by a commit: folding it syncs the disk.
    /// </remarks>
    private static void UseWriteAheadLog(SqliteConnection db) =>
        Execute(db, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0;");

    /// <summary>Folds the write-ahead log into the file from a connection of its own; a failure waits for the next try.</summary>
    private static void CheckpointQuietly(string path)
    {
        try
        {
            using var db = OpenConnection(path);
            Execute(db, "PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException)
        {
            // Busy or out of room: the log keeps every commit, and the next checkpoint (or the close) folds it in.
        }
    }

    private static void Execute(SqliteConnection db, string sql, SqliteTransaction? transaction = null)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// For queries that yield one integer; Convert turns a null result into 0.
    /// </summary>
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
        var found = false;
        while (reader.Read())
        {
            found = true;
            var line = reader.GetString(0);
            // A row that breaks the table's rules is one bad row, not a damaged file: reading the rows sets it aside.
            if (line == "ok" || line == $"CHECK constraint failed in {TableName}" || line.StartsWith($"NULL value in {TableName}.", StringComparison.Ordinal))
            {
                continue;
            }

            throw new InvalidDataException($"integrity check failed: {line}");
        }

        if (!found) throw new InvalidDataException("integrity check failed: no answer");
    }

    /// <summary>Makes the table in an empty database (returns true) or checks that the file is one of our stores.</summary>
    private static bool CreateOrCheckSchema(SqliteConnection db)
    {
        var tables = Scalar(db, "SELECT count(*) FROM sqlite_schema;");
        var applicationId = Scalar(db, "PRAGMA application_id;");
        var version = Scalar(db, "PRAGMA user_version;");
        // All three must be zero before anything is written. A foreign database with tables but no
        // application id fails this test and is refused below, untouched.
        if (tables == 0 && applicationId == 0 && version == 0)
        {
            // The table and both header marks commit together, so a kill midway leaves an empty
            // database that the next start sets up again.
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

        // Older and newer versions are refused alike, and OpenOrRecover then moves the file aside.
        // Raising SchemaVersion therefore needs an upgrade step here to keep existing stores.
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
                // pk is 0 for ordinary columns and 1 for the first primary key column, so the key
                // column is listed as "key*".
                columns.Add(reader.GetString(0) + (reader.GetInt64(1) == 1 ? "*" : string.Empty));
            }
        }

        // Names, order and primary key must match, but declared types and the CHECK are not
        // compared, so LoadRows tests each row itself.
        if (!columns.SequenceEqual(["key*", "kind", "ival", "sval"]))
        {
            throw new InvalidDataException($"unexpected table layout ({string.Join(", ", columns)})");
        }

        return false;
    }

    /// <summary>Reads every row; a row that breaks the table's rules is left out and named in <paramref name="bad"/>.</summary>
    private static Dictionary<string, PreferenceValue> LoadRows(SqliteConnection db, List<(string Key, string What)> bad)
    {
        var loaded = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        using var command = db.CreateCommand();
        command.CommandText = $"SELECT key, kind, ival, sval FROM {TableName};";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? "";
            var kind = Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture);
            var number = reader.GetValue(2);
            var text = reader.GetValue(3);
            if (kind == PreferenceValue.IntKind && number is long whole && whole is >= int.MinValue and <= int.MaxValue && text is DBNull)
            {
                loaded[key] = PreferenceValue.OfInt((int)whole);
            }
            else if (kind == PreferenceValue.StringKind && text is string words && number is DBNull)
            {
                loaded[key] = PreferenceValue.OfString(words);
            }
            else
            {
                bad.Add((key, $"kind {kind ?? "null"}, number {Describe(number)}, text {Describe(text)}"));
            }
        }

        return loaded;
    }

    private static string Describe(object value) => value switch
    {
        DBNull => "none",
        string words => $"'{(words.Length > 40 ? words[..40] + "..." : words)}'",
        byte[] bytes => $"{bytes.Length} bytes",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "?",
    };

    /// <summary>Moves the named rows into the set-aside table in one step, so the store's table holds only readable rows.</summary>
    private static void SetAside(SqliteConnection db, IEnumerable<string> keys)
    {
        using var transaction = db.BeginTransaction(deferred: false);
        Execute(
            db,
            $"CREATE TABLE IF NOT EXISTS {SetAsideTableName} (key, kind, ival, sval, set_aside_at TEXT NOT NULL);",
            transaction);
        using var move = db.CreateCommand();
        move.Transaction = transaction;
        move.CommandText =
            $"INSERT INTO {SetAsideTableName} SELECT key, kind, ival, sval, datetime('now') FROM {TableName} WHERE key = $key; "
            + $"DELETE FROM {TableName} WHERE key = $key;";
        var keyParameter = move.Parameters.Add("$key", SqliteType.Text);
        foreach (var key in keys)
        {
            keyParameter.Value = key;
            move.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>
    /// A lock says nothing about damage, so OpenOrRecover uses this to leave such a file in place.
    /// </summary>
    private static bool IsInUse(Exception ex) =>
        ex is SqliteException { SqliteErrorCode: 5 or 6 }; // SQLITE_BUSY, SQLITE_LOCKED: another process holds the file.

    /// <summary>
    /// True when the file itself is bad (not a database, corrupt, not one of our stores); false for a failure to reach
    /// it (disk full, I/O error, no permission, cannot open), which says nothing about what the file holds.
    /// </summary>
    private static bool IsDamage(Exception ex) =>
        ex is InvalidDataException or FormatException or InvalidCastException
        || ex is SqliteException { SqliteErrorCode: 11 or 26 }; // SQLITE_CORRUPT, SQLITE_NOTADB
}
