using HazardSprint.Platform.Services.Logs;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace HazardSprint.Platform.Services.Store;

// Recovery: a damaged store is moved aside and started afresh; one that cannot be reached (a full disk, an I/O error)
// is left as it is, read if it can be, and opened again at a later save.
public sealed partial class SqlitePreferences
{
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
            _log.Warning($"Preferences folder for '{Path}' could not be created ({ex.Message}); preferences are kept in memory only for this run.");
            _warnedNotPersistent = true;
            return;
        }

        if (TryOpen(out failure))
        {
            return;
        }

        if (IsInUse(failure!))
        {
            _log.Warning($"Preferences store '{Path}' is in use by another process ({failure!.Message}); preferences are kept in memory only for this run.");
            _warnedNotPersistent = true;
            return;
        }

        if (!IsDamage(failure!))
        {
            // Nothing says the file is bad: never move it. Read what it holds if that still works, and try again later.
            _readAtStart = TryReadOnly();
            _reopenAtNextSave = true;
            _saveFailing = true;
            WarnFailure("open", failure!, $"Preferences store '{Path}' could not be opened for writing ({failure!.Message}); "
                + (_readAtStart ? "what it holds was read, " : "what it holds could not be read, ")
                + "changes are kept in memory and every later save tries again.");
            return;
        }

        var movedTo = MoveAside(out var moveFailure);
        if (movedTo is null)
        {
            _log.Warning($"Preferences store '{Path}' is unreadable ({failure!.Message}) and could not be moved aside ({moveFailure}); preferences are kept in memory only for this run.");
            _warnedNotPersistent = true;
            return;
        }

        _log.Warning($"Preferences store '{Path}' was damaged or unreadable ({failure!.Message}); moved it to '{movedTo}' and started a fresh store.");
        if (!TryOpen(out failure))
        {
            _log.Warning($"A fresh preferences store '{Path}' could not be created ({failure!.Message}); preferences are kept in memory only for this run.");
            _warnedNotPersistent = true;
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
            // A file this run's own failed first try left empty is no one's lost progress.
            bool fileWasThere = File.Exists(Path) && !(_reopenAtNextSave && new FileInfo(Path).Length == 0);
            if (FaultForTests?.Invoke("open") is { } fault) throw fault;
            opened = OpenConnection(Path);
            CheckIntegrity(opened);
            if (CreateOrCheckSchema(opened) && fileWasThere)
            {
                _log.Warning($"No saved data was found in '{Path}' (the file holds no store); a new store was started in it.");
            }

            UseWriteAheadLog(opened);
            var loaded = ReadRows(opened, setAsideBadRows: true);
            _values.Clear();
            foreach (var (key, value) in loaded)
            {
                _values[key] = value;
            }

            _connection = opened;
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException or FormatException or InvalidCastException)
        {
            opened?.Dispose();
            failure = ex;
            return false;
        }
    }

    /// <summary>Reads the rows, warning about each one that cannot be read and, when allowed, setting it aside.</summary>
    private Dictionary<string, PreferenceValue> ReadRows(SqliteConnection db, bool setAsideBadRows)
    {
        var bad = new List<(string Key, string What)>();
        var loaded = LoadRows(db, bad);
        if (bad.Count == 0) return loaded;
        var moved = false;
        if (setAsideBadRows)
        {
            try
            {
                SetAside(db, bad.Select(row => row.Key));
                moved = true;
            }
            catch (SqliteException ex)
            {
                _log.Warning($"The unreadable rows of '{Path}' could not be set aside ({ex.Message}); they are left where they are.");
            }
        }

        foreach (var (key, what) in bad)
        {
            _log.Warning($"Preferences store '{Path}': the row for '{key}' cannot be read ({what}); "
                + (moved ? $"it was set aside in the table {SetAsideTableName}" : "it is skipped")
                + " and every other row is kept.");
        }

        return loaded;
    }

    /// <summary>Loads the values of a store that cannot be opened for writing; true when nothing saved is left unread.</summary>
    private bool TryReadOnly()
    {
        try
        {
            if (!File.Exists(Path) || new FileInfo(Path).Length == 0) return true;
            if (FaultForTests?.Invoke("read") is { } fault) throw fault;
            using var reading = OpenConnection(Path, readOnly: true);
            CheckIntegrity(reading);
            if (Scalar(reading, $"SELECT count(*) FROM sqlite_schema WHERE name = '{TableName}';") == 0) return true;
            foreach (var (key, value) in ReadRows(reading, setAsideBadRows: false))
            {
                _values[key] = value;
            }

            return true;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// A later save's second try at a store that could not be opened at start. When the start could not read the file
    /// and it now turns out to hold saved values, this run's values (built without them) must not replace them: the
    /// file is left alone and the run stays in memory.
    /// </summary>
    private void TryReopen()
    {
        var memory = new Dictionary<string, PreferenceValue>(_values, StringComparer.Ordinal);
        if (!TryOpen(out var failure))
        {
            _values.Clear();
            foreach (var (key, value) in memory) _values[key] = value;
            if (IsDamage(failure!)) _reopenAtNextSave = false;
            WarnFailure("open", failure!, $"Preferences store '{Path}' still cannot be opened ({failure!.Message}); changes stay in memory.");
            return;
        }

        var found = new Dictionary<string, PreferenceValue>(_values, StringComparer.Ordinal);
        _values.Clear();
        foreach (var (key, value) in memory) _values[key] = value;
        _reopenAtNextSave = false;
        if (!_readAtStart && found.Count > 0)
        {
            _connection!.Dispose();
            _connection = null;
            _warnedNotPersistent = true;
            _log.Warning($"Preferences store '{Path}' holds saved values this run could not read at its start; it is left as it is, and this run's progress is kept in memory only.");
            return;
        }

        // Every value this run holds goes to the file, which held nothing it did not already read.
        foreach (var key in _values.Keys) _dirty.Add(key);
        _log.Info($"Preferences store '{Path}' is open again; the changes kept in memory are saved now.");
    }

    private string? MoveAside(out string? failure)
    {
        failure = null;
        var stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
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
