using System.Globalization;
using System.Net.Sockets;

namespace HazardSprint.Desktop;

/// <summary>
/// Asks whether a window can be opened before the drawing library tries: on Linux its window layer talks to an X
/// server (a Wayland desktop provides one too), and without one the library's start-up crashes the process instead
/// of failing. The probe only knocks on the X server's socket, the one DISPLAY names, and hangs up: it never loads
/// the X library itself, which the window layer must be the first to set up. Elsewhere the system always has a
/// desktop to open a window on.
/// </summary>
public static class DisplayProbe
{
    /// <summary>True when a window can be opened: on Linux, when the X server DISPLAY names accepts a connection.</summary>
    public static bool CanOpenWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display && ServerAnswers(display);
    }

    /// <summary>
    /// True when the X server of <paramref name="display"/> ("[host]:number[.screen]") accepts a connection: the
    /// local socket /tmp/.X11-unix/X{number} (or its abstract twin) for no host, TCP port 6000 + number for a host.
    /// </summary>
    internal static bool ServerAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return false;
        if (host.Length == 0 || host == "unix" || host.StartsWith('/'))
        {
            var path = host.StartsWith('/') ? display[..colon] : "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
            return Connects(new UnixDomainSocketEndPoint(path)) || Connects(new UnixDomainSocketEndPoint("\0" + path));
        }

        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
