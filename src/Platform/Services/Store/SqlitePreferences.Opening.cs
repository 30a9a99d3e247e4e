/*
 * Turns a file path into a checked SQLite connection and a dictionary of its rows. TryOpen runs
 * the steps in a fixed order: OpenConnection, CheckIntegrity, CreateOrCheckSchema, then LoadRows,
 * which relies on the table the step before has made or verified. Content that is refused surfaces
 * as InvalidDataException, while SQLite's own errors pass through. The helpers are static and
 * touch no instance field, so a failed attempt leaves the store's memory as it was.
 */
using HazardSprint.Platform.Services.Logs;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace HazardSprint.Platform.Services.Store;

// Opening: the database file opened and checked (integrity, the table's schema) and its rows read.
public sealed partial class SqlitePreferences
{
    /// <summary>
    /// The caller owns the returned connection and must dispose it. Opening creates a missing file,
    /// so whether one existed has to be asked before this call.
    /// </summary>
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
            // The caller never receives the connection on this path, so it is closed here;
            // otherwise the open handle could block moving the file aside.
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

    /// <summary>
    /// For queries that yield one integer; Convert turns a null result into 0.
    /// </summary>
    private static long Scalar(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A sound database answers with the single row "ok"; otherwise the rows describe problems, and
    /// the first goes into the exception message.
    /// </summary>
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
            // The range is tested before the cast, so 2147483648 is refused instead of wrapping to
            // a negative number. One bad row rejects the whole store.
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

    /// <summary>
    /// A lock says nothing about damage, so OpenOrRecover uses this to leave such a file in place.
    /// </summary>
    private static bool IsInUse(Exception ex) =>
        ex is SqliteException { SqliteErrorCode: 5 or 6 }; // SQLITE_BUSY, SQLITE_LOCKED: another process holds the file.
}
