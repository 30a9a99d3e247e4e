using HazardSprint.Platform.Services.Logs;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace HazardSprint.Platform.Services.Internet;

/// <summary>
/// Tells whether the internet is reachable without ever blocking the frame loop: a background task runs a probe
/// at creation, whenever the operating system reports a change of the network (an address, or its availability)
/// and then periodically, and caches the last result. <see cref="IsReachable"/> only reads that cached result.
/// By default the probe asks the operating system about its network interfaces (<see cref="NetworkLinks"/>) and
/// contacts no one; with a check address set it is a TCP connect to that address's host, with a short time-out.
/// </summary>
public sealed class InternetReachability : IDisposable
{
    /// <summary>How long one check may take before it counts as unreachable.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(2);

    /// <summary>How long the background task waits between checks.</summary>
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(30);

    private readonly Func<CancellationToken, Task<bool>> _probe;
    private readonly ILog _log;
    private readonly TimeSpan _timeout;
    private readonly TimeSpan _interval;
    private readonly CancellationTokenSource _stopping = new();
    private readonly SemaphoreSlim _checkGate = new(1, 1);
    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly object _logGate = new();
    private readonly Task _loop;
    private volatile bool _reachable;
    private int _checkCount;
    private bool? _lastLogged;
    private bool _followsNetworkChanges;

    /// <summary>
    /// With an empty <paramref name="checkAddress"/>, follows the machine's network interfaces and their changes;
    /// otherwise checks the address's host (an http/https address, "host:port" or a host name) by TCP connect.
    /// </summary>
    public InternetReachability(string checkAddress, ILog log, TimeSpan? timeout = null, TimeSpan? interval = null)
        : this(ProbeFor(checkAddress, log), log, timeout, interval)
    {
        FollowNetworkChanges();
    }

    /// <summary>Checks with a given probe (true when reachable); a probe that throws or overruns the time-out counts as unreachable.</summary>
    public InternetReachability(Func<CancellationToken, Task<bool>> probe, ILog log, TimeSpan? timeout = null, TimeSpan? interval = null)
    {
        ArgumentNullException.ThrowIfNull(probe);
        ArgumentNullException.ThrowIfNull(log);
        _probe = probe;
        _log = log;
        _timeout = timeout ?? DefaultTimeout;
        _interval = interval ?? DefaultInterval;
        var first = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        FirstCheck = first.Task;
        _loop = Task.Run(() => RunAsync(first));
    }

    /// <summary>The result of the last finished check (false until the first check has finished); never blocks.</summary>
    public bool IsReachable => _reachable;

    /// <summary>The first check, started at creation; completes with its result.</summary>
    public Task<bool> FirstCheck { get; }

    /// <summary>How many checks have finished.</summary>
    public int CheckCount => Volatile.Read(ref _checkCount);

    /// <summary>A probe that connects by TCP to the host and port of an address (port 443 for https and bare hosts, 80 for http).</summary>
    public static Func<CancellationToken, Task<bool>> TcpProbe(string checkAddress)
    {
        ArgumentException.ThrowIfNullOrEmpty(checkAddress);
        var (host, port) = ParseTarget(checkAddress);
        return async token =>
        {
            using var client = new TcpClient();
            await client.ConnectAsync(host, port, token).ConfigureAwait(false);
            return true;
        };
    }

    /// <summary>Asks the background task to check again now instead of at the next interval; returns at once.</summary>
    public void CheckSoon()
    {
        try
        {
            if (_wake.CurrentCount == 0)
            {
                _wake.Release();
            }
        }
        catch (Exception ex) when (ex is SemaphoreFullException or ObjectDisposedException)
        {
            // A wake-up is already pending, or the checker has stopped.
        }
    }

    /// <summary>Runs one check now (never two at once), updates <see cref="IsReachable"/>, and returns its result (the last result once disposed).</summary>
    public async Task<bool> CheckAsync(CancellationToken cancellationToken = default)
    {
        await _checkGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // A stopped checker would cancel the probe at once and report that as unreachable; keep the last result.
            if (_stopping.IsCancellationRequested)
            {
                return _reachable;
            }

            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _stopping.Token);
            limit.CancelAfter(_timeout);
            bool result;
            try
            {
                // WaitAsync also bounds a probe that ignores its token.
                result = await Task.Run(() => _probe(limit.Token), limit.Token).WaitAsync(limit.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
            {
                result = false;
            }

            _reachable = result;
            Interlocked.Increment(ref _checkCount);
            LogChange(result);
            return result;
        }
        finally
        {
            _checkGate.Release();
        }
    }

    /// <summary>
    /// Checks again whenever the operating system reports that an address or the network's availability changed
    /// (a cable unplugged, Wi-Fi joined), instead of waiting for the next interval.
    /// </summary>
    public void FollowNetworkChanges()
    {
        if (_followsNetworkChanges)
        {
            return;
        }

        try
        {
            NetworkChange.NetworkAddressChanged += OnNetworkChanged;
            NetworkChange.NetworkAvailabilityChanged += OnNetworkAvailabilityChanged;
            _followsNetworkChanges = true;
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException)
        {
            _log.Warning($"Network changes cannot be followed ({ex.Message}); the internet check runs every {_interval.TotalSeconds:0} s.");
        }
    }

    /// <summary>Stops the background checks; <see cref="IsReachable"/> keeps its last value.</summary>
    public void Dispose()
    {
        if (_stopping.IsCancellationRequested)
        {
            return;
        }

        if (_followsNetworkChanges)
        {
            NetworkChange.NetworkAddressChanged -= OnNetworkChanged;
            NetworkChange.NetworkAvailabilityChanged -= OnNetworkAvailabilityChanged;
        }

        _stopping.Cancel();
        // The loop only awaits cancellable waits, so it ends promptly; do not block the caller on a stuck probe.
        _loop.Wait(TimeSpan.FromMilliseconds(200));
    }

    /// <summary>The host and port that <see cref="TcpProbe"/> connects to for an address.</summary>
    internal static (string Host, int Port) ParseTarget(string checkAddress)
    {
        if (Uri.TryCreate(checkAddress, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
        {
            return (uri.IdnHost, uri.Port);
        }

        if (Uri.TryCreate("tcp://" + checkAddress, UriKind.Absolute, out var bare) && bare.Host.Length > 0 && bare.AbsolutePath == "/")
        {
            return (bare.IdnHost, bare.IsDefaultPort || bare.Port < 0 ? 443 : bare.Port);
        }

        throw new ArgumentException($"'{checkAddress}' is not an http/https address, host:port or host name.", nameof(checkAddress));
    }

    private void OnNetworkChanged(object? sender, EventArgs e) => CheckSoon();

    private void OnNetworkAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => CheckSoon();

    private static Func<CancellationToken, Task<bool>> ProbeFor(string checkAddress, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (string.IsNullOrWhiteSpace(checkAddress))
        {
            return NetworkLinks.Probe();
        }

        try
        {
            return TcpProbe(checkAddress);
        }
        catch (ArgumentException ex)
        {
            log.Warning($"Internet check address is not usable ({ex.Message}); the internet counts as unreachable.");
            return _ => Task.FromResult(false);
        }
    }

    private async Task RunAsync(TaskCompletionSource<bool> first)
    {
        var token = _stopping.Token;
        try
        {
            first.TrySetResult(await CheckAsync(token).ConfigureAwait(false));
            while (!token.IsCancellationRequested)
            {
                await _wake.WaitAsync(_interval, token).ConfigureAwait(false);
                await CheckAsync(token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            first.TrySetResult(_reachable);
        }
        catch (Exception ex)
        {
            first.TrySetResult(_reachable);
            _log.Error($"Internet check stopped: {ex.Message}");
        }
    }

    private void LogChange(bool result)
    {
        lock (_logGate)
        {
            if (_lastLogged == result)
            {
                return;
            }

            _lastLogged = result;
        }

        _log.Info(result ? "Internet is reachable." : "Internet is not reachable.");
    }
}
