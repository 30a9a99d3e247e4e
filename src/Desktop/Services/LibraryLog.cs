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

    /// <summary>
    /// The message with its values filled in. The values are read once, by one call of the C library's formatter
    /// (reading them twice, to measure and then to write, reads past them): a message longer than the buffer is cut.
    /// </summary>
    private static string Format(sbyte* text, sbyte* args)
    {
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int written = OperatingSystem.IsWindows() ? vsnprintf_windows(buffer, size, text, args)
            : OperatingSystem.IsMacOS() ? vsnprintf_apple(buffer, size, text, args)
            : vsnprintf_libc(buffer, size, text, args);
        if (written < 0) return Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        return Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(written, size - 1));
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf_libc(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf_windows(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libSystem", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf_apple(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into the native caller.
        try
        {
            var message = Format(text, args);
            Volatile.Read(ref _target)?.Detail(LevelOf(level), "raylib: " + message);
            WindowOpenFailure.Heard(message);
        }
        catch (Exception)
        {
            // A message that cannot be read is dropped; the drawing goes on.
        }
    }
}
