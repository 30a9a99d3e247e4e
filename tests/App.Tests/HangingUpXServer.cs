using System.Globalization;
using System.Net.Sockets;

namespace HazardSprint.App.Tests;

/// <summary>
/// A display whose X server takes every connection and hangs up at once, as a busy server now and then does with a
/// new one: a socket that answers is there, but the window library's connection fails.
/// </summary>
internal sealed class HangingUpXServer : IDisposable
{
    private const string SocketFolder = "/tmp/.X11-unix";

    private readonly Socket _listener;
    private readonly string _path;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serving;
    private int _connections;

    public HangingUpXServer()
    {
        Directory.CreateDirectory(SocketFolder);
        int number = Enumerable.Range(600, 300).First(n => !File.Exists(Path.Combine(SocketFolder, "X" + n.ToString(CultureInfo.InvariantCulture))));
        Display = ":" + number.ToString(CultureInfo.InvariantCulture);
        _path = Path.Combine(SocketFolder, "X" + number.ToString(CultureInfo.InvariantCulture));
        _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        _listener.Bind(new UnixDomainSocketEndPoint(_path));
        _listener.Listen(16);
        _serving = Task.Run(ServeAsync);
    }

    /// <summary>The DISPLAY value naming this server.</summary>
    public string Display { get; }

    /// <summary>Connections taken so far.</summary>
    public int Connections => Volatile.Read(ref _connections);

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                using var client = await _listener.AcceptAsync(_stop.Token);
                Interlocked.Increment(ref _connections);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        _serving.Wait(TimeSpan.FromSeconds(5));
        File.Delete(_path);
        _stop.Dispose();
    }
}
