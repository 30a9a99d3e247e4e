using System.Runtime.InteropServices;

namespace HazardSprint.Desktop;

/// <summary>
/// Asks whether a window can be opened before the drawing library tries: on Linux its window layer talks to an X
/// server (a Wayland desktop provides one too), and without one the library's start-up crashes the process instead
/// of failing. Elsewhere the system always has a desktop to open a window on.
/// </summary>
public static class DisplayProbe
{
    private const string X11Library = "libX11.so.6";

    /// <summary>True when a window can be opened: on Linux, when the X server DISPLAY names accepts a connection.</summary>
    public static bool CanOpenWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            // The window library makes Xlib thread-safe before its first call; a call made earlier than that must
            // do so first, or Xlib's later use from the game's threads is unsafe.
            _ = XInitThreads();
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library at all: the drawing library could not open a window either.
            return false;
        }
    }

    [DllImport(X11Library)]
    private static extern int XInitThreads();

    [DllImport(X11Library)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11Library)]
    private static extern int XCloseDisplay(IntPtr display);
}
