using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Desktop.Services;

/// <summary>
/// Keeps the Linux sound library's (ALSA's) own error lines off the terminal: without a sound device it writes
/// some thirty "ALSA lib ..." lines to standard error while the sound device is looked for. The library lets a
/// program set its error handler; the game's handler writes where each came from into the log file instead, and
/// the game's own warning ("No sound device is available") says what it means for the player.
/// </summary>
public static unsafe class SoundLibraryNoise
{
    private const string AlsaLibrary = "libasound.so.2";
    private static ILog? _target;

    /// <summary>Sets the handler; true when the sound library was found and took it (only on Linux, with ALSA).</summary>
    public static bool KeepInLog(ILog log)
    {
        if (!OperatingSystem.IsLinux()) return false;
        Volatile.Write(ref _target, log);
        try
        {
            return snd_lib_error_set_handler(&Handle) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to keep quiet.
            return false;
        }
    }

    // The handler is variadic in C (a printf format and its values follow); the values are not read, only the place.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Handle(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            var where = Marshal.PtrToStringUTF8((IntPtr)file) + ":" + line;
            var what = Marshal.PtrToStringUTF8((IntPtr)function);
            var text = Marshal.PtrToStringUTF8((IntPtr)format);
            Volatile.Read(ref _target)?.Detail(LogLevel.Info, $"ALSA lib {where} ({what}) {text} (error {error})");
        }
        catch (Exception)
        {
            // Nothing may escape into the native caller.
        }
    }

    [DllImport(AlsaLibrary, CallingConvention = CallingConvention.Cdecl)]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
