using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Desktop;

/// <summary>
/// What the game does when the drawing library's window layer cannot start while the window opens. A busy X server
/// now and then resets or refuses a new connection; the library then reports that its window layer failed, but goes on
/// setting up its drawing for a window that is not there, and the process ends in a segmentation fault. That report
/// is the last moment the game has. On Linux it starts the game over in the same process (the same program,
/// arguments and environment, after a short pause), as the next connection is very likely taken; after the last
/// attempt, in a process that only hosts the window (a test, a bench), or on another system, it tells the player there is no window and ends the process with exit code 1.
/// The start-up has written nothing by then that a stopped process would not leave behind as well.
/// </summary>
internal static class WindowOpenFailure
{
    /// <summary>Carries the number of the attempt into the restarted game.</summary>
    internal const string AttemptVariable = "HAZARDSPRINT_WINDOW_ATTEMPT";

    /// <summary>Attempts to open the window, the first one included, before the game gives up.</summary>
    internal const int MaxAttempts = 4;

    // The library's words for a window layer that did not start, and for a window it could not make.
    private const string LayerFailed = "GLFW: Failed to initialize";

    private static ILog? _watchingFor;
    private static bool _startAgain;

    /// <summary>
    /// Watches the library's messages while <paramref name="open"/> opens the window; <paramref name="startAgain"/>
    /// says whether this process may be started again when the window fails.
    /// </summary>
    internal static void WhileOpening(ILog log, bool startAgain, Action open)
    {
        Volatile.Write(ref _startAgain, startAgain);
        Volatile.Write(ref _watchingFor, log);
        try
        {
            open();
        }
        finally
        {
            Volatile.Write(ref _watchingFor, null);
        }
    }

    /// <summary>Called with each of the library's messages; does not return when one says the window cannot open.</summary>
    internal static void Heard(string message)
    {
        if (Volatile.Read(ref _watchingFor) is not { } log || !message.StartsWith(LayerFailed, StringComparison.Ordinal)) return;
        int attempt = int.TryParse(Environment.GetEnvironmentVariable(AttemptVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int a) && a > 0 ? a : 1;
        if (Volatile.Read(ref _startAgain) && OperatingSystem.IsLinux() && attempt < MaxAttempts)
        {
            log.Warning($"The window could not be opened ({message}); starting the game again (attempt {attempt + 1} of {MaxAttempts}).");
            Thread.Sleep(200 * attempt);
            StartAgain(attempt + 1);
            log.Warning("The game could not be started again.");
        }

        // Said apart from the player's line, so that a test or bench process ended here shows why.
        Console.Error.WriteLine($"The window could not be opened: {message}.");
        log.Detail(LogLevel.Error, NoDisplayException.PlayerMessage);
        Console.Error.WriteLine(NoDisplayException.PlayerMessage);
        // Nothing else may run: the library crashes the process on its next step, and the exit handlers would take it there.
        _exit(1);
    }

    /// <summary>Replaces this process with the same program run again; returns only when that fails.</summary>
    private static unsafe void StartAgain(int attempt)
    {
        string[] arguments;
        try
        {
            arguments = File.ReadAllText("/proc/self/cmdline").TrimEnd('\0').Split('\0');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        var environment = new List<string>();
        foreach (DictionaryEntry variable in Environment.GetEnvironmentVariables())
        {
            if ((string)variable.Key != AttemptVariable) environment.Add($"{variable.Key}={variable.Value}");
        }

        environment.Add($"{AttemptVariable}={attempt.ToString(CultureInfo.InvariantCulture)}");
        // The program never comes back here on success, so the strings are not freed.
        execve("/proc/self/exe", Strings(arguments), Strings([.. environment]));
    }

    private static unsafe nint* Strings(string[] values)
    {
        var list = (nint*)Marshal.AllocHGlobal((values.Length + 1) * sizeof(nint));
        for (int i = 0; i < values.Length; i++) list[i] = Marshal.StringToCoTaskMemUTF8(values[i]);
        list[values.Length] = 0;
        return list;
    }

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern unsafe int execve(string path, nint* arguments, nint* environment);

    [DllImport("libc")]
    private static extern void _exit(int code);
}
