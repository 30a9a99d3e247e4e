using System.Net;
using System.Net.Sockets;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// A listening port on this machine that stands for the internet: a game whose internet check asks
/// <see cref="CheckUrl"/> finds a connection and opens on its start menu alone, with no offline note.
/// </summary>
internal sealed class InternetStandIn : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public InternetStandIn() => _listener.Start();

    /// <summary>The address for the game's internet check.</summary>
    public string CheckUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public void Dispose() => _listener.Stop();
}
