using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HazardSprint.Platform.Services.Logs;
using Raylib_cs;

namespace HazardSprint.Desktop.Services;

/// <summary>
/// Sends the drawing library's own messages (its warnings and errors) into the game's log instead of standard
/// output, which carries the race result lines that tools read. They are kept in the log file; the terminal shows
/// them only when the log echoes everything, as the game reports what a player needs (no window, no sound) itself.
/// </summary>
public static unsafe class LibraryLog
{
    private static ILog? _target;

    /// <summary>Routes the drawing library's messages from now on into <paramref name="log"/>.</summary>
    public static void RouteTo(ILog log)
    {
        Volatile.Write(ref _target, log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>The game's level for a message of the drawing library's level.</summary>
    internal static LogLevel LevelOf(int libraryLevel) => (TraceLogLevel)libraryLevel switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into the native caller.
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            Volatile.Read(ref _target)?.Detail(LevelOf(level), "raylib: " + message);
        }
        catch (Exception)
        {
            // A message that cannot be read is dropped; the drawing goes on.
        }
    }
}
