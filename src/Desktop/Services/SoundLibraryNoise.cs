using System.Runtime.InteropServices;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Desktop.Services;

/// <summary>
/// Keeps the Linux sound library's (ALSA's) own error lines off the terminal: without a sound device it writes
/// some thirty "ALSA lib ..." lines to standard error while the sound device is looked for. While the device is
/// opened, standard error goes to a scratch file; afterwards the library's lines are written into the log file and
/// anything else is passed on to the terminal as it came. The game's own warning ("No sound device is available")
/// says what it means for the player. (The library's error-handler hook would call into the game from inside the
/// library, which proved unsafe in a process that runs the game's code on several threads.)
/// </summary>
public static class SoundLibraryNoise
{
    private const int StandardError = 2;

    /// <summary>Runs <paramref name="open"/> with standard error caught, then logs the sound library's lines.</summary>
    public static void WhileOpening(ILog log, Action open)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(open);
        if (!OperatingSystem.IsLinux())
        {
            open();
            return;
        }

        string scratch = Path.Combine(Path.GetTempPath(), $"hazardsprint-sound-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int saved;
        FileStream? file = null;
        try
        {
            file = new FileStream(scratch, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 4096, FileOptions.DeleteOnClose);
            saved = dup(StandardError);
            if (saved < 0 || dup2((int)file.SafeFileHandle.DangerousGetHandle(), StandardError) < 0)
            {
                if (saved >= 0) _ = close(saved);
                saved = -1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // Standard error stays where it was: the sound library's lines reach the terminal, uncaught.
            saved = -1;
        }

        try
        {
            open();
        }
        finally
        {
            if (saved >= 0)
            {
                _ = dup2(saved, StandardError);
                _ = close(saved);
            }

            if (file is not null) PassOn(file, log, caught: saved >= 0);
        }
    }

    /// <summary>The caught lines: the sound library's into the log file, anything else back to the terminal.</summary>
    private static void PassOn(FileStream file, ILog log, bool caught)
    {
        try
        {
            if (caught)
            {
                file.Position = 0;
                using var reader = new StreamReader(file, leaveOpen: true);
                while (reader.ReadLine() is { } line)
                {
                    if (line.StartsWith("ALSA lib ", StringComparison.Ordinal)) log.Detail(LogLevel.Info, line);
                    else if (line.Length > 0) Console.Error.WriteLine(line);
                }
            }
        }
        catch (IOException)
        {
            // The lines are lost; the game's own warning still says what matters.
        }
        finally
        {
            file.Dispose();
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int fd, int target);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
