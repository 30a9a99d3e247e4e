/*
 * Decides at construction whether the store works on its file or in memory only. OpenOrRecover
 * tries the file once; if that fails for a reason other than a lock, MoveAside renames it and
 * TryOpen runs a second and last time. Afterwards either connection is set, or it is null and
 * warnedNotPersistent is true, which SaveProblem and Save read later.
 */
using HazardSprint.Platform.Services.Logs;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace HazardSprint.Platform.Services.Store;

// Recovery: a store that cannot be opened is moved aside and started afresh, or kept in memory for the run.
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
            log.Warning($"Preferences folder for '{Path}' could not be created ({ex.Message}); preferences are kept in memory only for this run.");
            // Set wherever the run becomes memory-only: SaveProblem then reports the loss, and
            // Save does not log a second warning.
            warnedNotPersistent = true;
            return;
        }

        if (TryOpen(out failure))
        {
            return;
        }

        // Must come before MoveAside, or a healthy store held by another process could be renamed
        // under it.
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
        // The old file is gone from Path by now, so this attempt normally creates a new one and
        // TryOpen's warning about a file without data stays silent.
        if (!TryOpen(out failure))
        {
            log.Warning($"A fresh preferences store '{Path}' could not be created ({failure!.Message}); preferences are kept in memory only for this run.");
            warnedNotPersistent = true;
        }
    }

    /// <summary>
    /// When this returns false, failure is set, no connection stays open and the fields are
    /// unchanged.
    /// </summary>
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

            // Rows are read in full before values is cleared, so a bad row cannot leave it half
            // filled.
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
            // The file must be closed before MoveAside runs, since Windows may refuse to rename an
            // open one.
            opened?.Dispose();
            failure = ex;
            return false;
        }
    }

    /// <summary>
    /// Returns the new name, or null with the reason in failure.
    /// </summary>
    private string? MoveAside(out string? failure)
    {
        failure = null;
        var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{Path}.damaged-{stamp}";
        // The side file names must be free too, as they move along with the main file. When the
        // plain name is taken, "-2" is tried, then "-3" and so on.
        for (var n = 2; File.Exists(target) || SideFileSuffixes.Any(suffix => File.Exists(target + suffix)); n++)
        {
            target = $"{Path}.damaged-{stamp}-{n}";
        }

        // File.Exists is false for a folder, so without this test nothing would move and the
        // method would still report success.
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
                // A journal left behind could be taken by SQLite as belonging to the fresh store
                // and be rolled back into it.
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
