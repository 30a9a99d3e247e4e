/*
 * Tests InternetReachability with probes whose answers, delays and failures the test controls,
 * then with real network interfaces and a local TCP listener. Creating a checker starts a first
 * check in the background, and FirstCheck completes with its result; later checks come from
 * CheckAsync, which returns the result, or CheckSoon, which returns at once. The interval is so
 * long that the timer plays no part, which keeps counts and log lines exact. Checkers are
 * collected as they are created and disposed after each test.
 */
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Internet;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Platform.Tests.Services;

public sealed class InternetReachabilityTests : IDisposable
{
    // Only guards against a hang; no test depends on how long anything takes.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Used as the interval, so that no periodic check adds a call or a log line during a test, and
    /// as the time-out where a probe must not be cut short.
    /// </summary>
    private static readonly TimeSpan Never = TimeSpan.FromHours(1);
    private readonly MemoryLog _log = new();
    /// <summary>
    /// Holds blocking probes until a test, or Dispose at the latest, sets it.
    /// </summary>
    private readonly ManualResetEventSlim _release = new();
    private readonly List<InternetReachability> _checkers = [];

    public void Dispose()
    {
        // Comes first so that probes still blocked on the event can return before their checkers
        // are disposed. The event itself goes last because those probes use it.
        _release.Set();
        foreach (var checker in _checkers)
        {
            checker.Dispose();
        }

        _release.Dispose();
    }

    [Theory]
    [InlineData(true, "Internet is reachable.")]
    [InlineData(false, "Internet is not reachable.")]
    public async Task The_first_check_runs_at_creation_and_its_result_is_cached(bool result, string line)
    {
        var calls = 0;
        var checker = Start(_ =>
        {
            // Counted with Interlocked because the probe may run on a different thread from the
            // test that reads the count.
            Interlocked.Increment(ref calls);
            return Task.FromResult(result);
        });

        Assert.Equal(result, await checker.FirstCheck.WaitAsync(Guard));

        Assert.Equal(result, checker.IsReachable);
        Assert.Equal(1, checker.CheckCount);
        Assert.Equal(1, Volatile.Read(ref calls));
        // The line must already be in the log once FirstCheck has completed; the test does not
        // wait for it separately.
        Assert.Equal([new LogLine(LogLevel.Info, line)], _log.Lines);
    }

    [Fact]
    public async Task Creating_and_asking_never_wait_for_a_probe_that_blocks_its_thread()
    {
        var probeStarted = new ManualResetEventSlim();
        // If the creator ran the probe itself this would never return; the guard turns that into a failure.
        var creating = Task.Run(() => Start(_ =>
        {
            probeStarted.Set();
            _release.Wait();
            return Task.FromResult(true);
        }, timeout: Never));
        var checker = await creating.WaitAsync(Guard);
        // Makes sure the probe is really running and blocked before the state during a check is
        // looked at.
        Assert.True(probeStarted.Wait(Guard));

        // Until the first check ends, the answer is "not reachable" and no check has been counted.
        Assert.False(checker.IsReachable);
        Assert.False(checker.FirstCheck.IsCompleted);
        Assert.Equal(0, checker.CheckCount);
        // Asked for while the probe is still blocked: the call has to return, or the release below
        // would never be reached.
        checker.CheckSoon();

        _release.Set();
        Assert.True(await checker.FirstCheck.WaitAsync(Guard));
        Assert.True(checker.IsReachable);
    }

    /// <summary>
    /// These labels select the probe in the test's switch. The last has no arm of its own and falls
    /// to the default one, so a new label needs its own arm.
    /// </summary>
    public static TheoryData<string> SlowProbes() => ["honours its token", "ignores its token", "blocks its thread"];

    [Theory]
    [MemberData(nameof(SlowProbes))]
    public async Task A_probe_that_overruns_the_time_out_counts_as_unreachable(string kind)
    {
        // Never completed, so a probe that returns its task stays pending whatever happens to the
        // token.
        var never = new TaskCompletionSource<bool>();
        Func<CancellationToken, Task<bool>> probe = kind switch
        {
            "honours its token" => async token =>
            {
                // An infinite delay ends only when the token is cancelled, and it then throws, so
                // the return below is not reached.
                await Task.Delay(Timeout.Infinite, token);
                return true;
            },
            "ignores its token" => _ => never.Task,
            _ => _ =>
            {
                // Blocks the thread until Dispose sets the event. The time-out must therefore be
                // reported without waiting for the probe to come back.
                _release.Wait();
                return Task.FromResult(true);
            },
        };

        var checker = Start(probe, timeout: TimeSpan.FromMilliseconds(50));

        Assert.False(await checker.FirstCheck.WaitAsync(Guard));
        Assert.False(checker.IsReachable);
        Assert.Equal(1, checker.CheckCount);
        Assert.Equal([new LogLine(LogLevel.Info, "Internet is not reachable.")], _log.Lines);
    }

    public static TheoryData<string> FailingProbes() => ["throws at once", "fails later", "returns no task"];

    [Theory]
    [MemberData(nameof(FailingProbes))]
    public async Task A_probe_that_fails_counts_as_unreachable_and_the_checks_go_on(string kind)
    {
        var calls = 0;
        var checker = Start(token =>
        {
            // Only the first call fails. Later calls succeed, which shows that the failure did not
            // stop further checks.
            if (Interlocked.Increment(ref calls) > 1)
            {
                return Task.FromResult(true);
            }

            return kind switch
            {
                "throws at once" => throw new InvalidOperationException("no network"),
                "fails later" => Task.FromException<bool>(new System.Net.Sockets.SocketException()),
                _ => null!,
            };
        });

        Assert.False(await checker.FirstCheck.WaitAsync(Guard));
        // A failing probe is an ordinary "not reachable" answer and must not appear as an error.
        Assert.Empty(_log.LinesAt(LogLevel.Error));

        Assert.True(await checker.CheckAsync().WaitAsync(Guard));
        Assert.True(checker.IsReachable);
        Assert.Equal(2, checker.CheckCount);
    }

    [Fact]
    public async Task Each_check_updates_the_cached_result_and_only_changes_are_logged()
    {
        // The first answer goes to the check at creation and the other four to the loop below. An
        // unexpected extra check would take an answer out of turn and upset the results.
        var answers = new Queue<bool>([true, true, false, false, true]);
        var checker = Start(_ =>
        {
            lock (answers)
            {
                return Task.FromResult(answers.Dequeue());
            }
        });
        Assert.True(await checker.FirstCheck.WaitAsync(Guard));

        var seen = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            seen.Add(await checker.CheckAsync().WaitAsync(Guard));
            Assert.Equal(seen[^1], checker.IsReachable);
        }

        Assert.Equal([true, false, false, true], seen);
        Assert.Equal(5, checker.CheckCount);
        // Five checks give three lines: the first result is logged, then the change to false and
        // the change back to true. The repeated answers add nothing.
        Assert.Equal(["Internet is reachable.", "Internet is not reachable.", "Internet is reachable."], _log.Lines.Select(l => l.Message));
    }

    [Fact]
    public async Task CheckSoon_wakes_the_background_check_before_its_interval()
    {
        // Counts probe calls as they start. The wait below takes the first one, so the final wait
        // can succeed only on a second call.
        var calls = new SemaphoreSlim(0);
        var checker = Start(_ =>
        {
            calls.Release();
            return Task.FromResult(true);
        });
        Assert.True(await calls.WaitAsync(Guard));
        await checker.FirstCheck.WaitAsync(Guard);

        checker.CheckSoon();
        checker.CheckSoon();

        // The interval is an hour and the wait at most 30 seconds, so a second probe in that time
        // can come only from CheckSoon.
        Assert.True(await calls.WaitAsync(Guard), "CheckSoon did not start a check");
    }

    [Fact]
    public async Task After_dispose_the_last_result_is_kept()
    {
        var calls = 0;
        var checker = Start(_ =>
        {
            Interlocked.Increment(ref calls);
            return Task.FromResult(true);
        });
        Assert.True(await checker.FirstCheck.WaitAsync(Guard));

        checker.Dispose();
        checker.Dispose();
        // After disposal CheckSoon must do nothing, and CheckAsync must hand back the last result
        // without a probe: the call count stays at 1.
        checker.CheckSoon();
        var afterDispose = await checker.CheckAsync().WaitAsync(Guard);

        Assert.True(afterDispose);
        Assert.True(checker.IsReachable);
        Assert.Equal(1, Volatile.Read(ref calls));
        Assert.Equal(["Internet is reachable."], _log.Lines.Select(l => l.Message));
    }

    [Fact]
    public async Task Dispose_during_the_first_check_neither_blocks_nor_logs_a_fault()
    {
        // With the time-out at an hour, only the cancellation that Dispose causes can end this
        // probe in time.
        var checker = Start(async token =>
        {
            await Task.Delay(Timeout.Infinite, token);
            return true;
        }, timeout: Never);

        checker.Dispose();

        // FirstCheck must still complete, with false, so that code awaiting it neither hangs nor
        // gets an exception.
        Assert.False(await checker.FirstCheck.WaitAsync(Guard));
        Assert.False(checker.IsReachable);
        Assert.Empty(_log.LinesAt(LogLevel.Error));
    }

    [Theory]
    [InlineData("https://hazardsprint.example/", "hazardsprint.example", 443)]
    [InlineData("http://hazardsprint.example/store?x=1", "hazardsprint.example", 80)]
    [InlineData("https://check.example:8443/ping", "check.example", 8443)]
    [InlineData("check.example", "check.example", 443)]
    [InlineData("check.example:53", "check.example", 53)]
    [InlineData("203.0.113.7:80", "203.0.113.7", 80)]
    public void The_tcp_probe_connects_to_the_host_and_port_of_the_address(string address, string host, int port)
    {
        // A port in the address wins; otherwise http gives 80, and https or a bare host gives 443.
        // Path and query are ignored when there is a scheme.
        Assert.Equal((host, port), InternetReachability.ParseTarget(address));
    }

    [Theory]
    [InlineData("ftp://files.example/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("check.example/with/a/path")]
    [InlineData("not a host")]
    public async Task An_unusable_check_address_warns_once_and_counts_as_unreachable(string address)
    {
        Assert.Throws<ArgumentException>(() => InternetReachability.ParseTarget(address));

        // The parser throws for such an address, but the constructor must not: it warns, and the
        // first check gives false.
        var checker = new InternetReachability(address, _log, interval: Never);
        _checkers.Add(checker);

        Assert.False(await checker.FirstCheck.WaitAsync(Guard));
        Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.Contains("Internet check address is not usable", _log.LinesAt(LogLevel.Warning)[0].Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The values after the name are: up, loopback, holds an address, has a gateway. In the
    /// loopback row all are true and the result is still false, so a loopback interface never
    /// counts, even with a gateway.
    /// </summary>
    public static TheoryData<string, NetworkLink[], bool> Networks() => new()
    {
        { "no interfaces", [], false },
        { "the loopback only", [new("lo", true, true, true, true)], false },
        { "a cable plugged in, with a router", [new("lo", true, true, true, false), new("eth0", true, false, true, true)], true },
        { "Wi-Fi down, cable up", [new("wlan0", false, false, true, true), new("eth0", true, false, true, true)], true },
        { "the interface is down", [new("eth0", false, false, true, true)], false },
        { "up, but no address yet (still asking for one)", [new("eth0", true, false, false, true)], false },
        { "a network without a way out (no gateway)", [new("eth0", true, false, true, false)], false },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void Online_means_an_interface_that_is_up_holds_an_address_and_has_a_gateway(string network, NetworkLink[] links, bool online)
    {
        Assert.True(NetworkLinks.AnyReachesOut(links) == online, network);
    }

    [Fact]
    public async Task The_interface_check_follows_the_network_as_it_changes()
    {
        NetworkLink[] now = [new("eth0", true, false, true, true)];
        // The probe gets a function and not the array, so it reads the current links at each
        // check. Volatile access makes the test's change visible to the checking thread.
        var checker = Start(NetworkLinks.Probe(() => Volatile.Read(ref now)));
        Assert.True(await checker.FirstCheck.WaitAsync(Guard));

        // The cable comes out: the system reports the change and the check runs again at once.
        Volatile.Write(ref now, [new("eth0", false, false, true, true)]);
        checker.CheckSoon();
        // CheckSoon gives nothing to await, so the result is polled. The drop must be seen before
        // the link is restored, or a single check could miss it and the log would lack two lines.
        await WaitUntil(() => !checker.IsReachable);

        Volatile.Write(ref now, [new("eth0", true, false, true, true)]);
        checker.CheckSoon();
        await WaitUntil(() => checker.IsReachable);
        Assert.Equal(["Internet is reachable.", "Internet is not reachable.", "Internet is reachable."], _log.Lines.Select(l => l.Message));
    }

    [Fact]
    public async Task With_no_check_address_the_machine_s_interfaces_answer_and_no_one_is_contacted()
    {
        var machine = NetworkLinks.OfThisMachine();
        Assert.Contains(machine, link => link.Loopback); // every machine has its own loopback, which never counts
        Assert.False(NetworkLinks.AnyReachesOut(machine.Where(l => l.Loopback)));

        var checker = new InternetReachability("", _log, interval: Never);
        _checkers.Add(checker);
        // Compared with what the interfaces say at this moment, so the test also holds on a
        // machine without a network.
        Assert.Equal(NetworkLinks.AnyReachesOut(NetworkLinks.OfThisMachine()), await checker.FirstCheck.WaitAsync(Guard));
        Assert.Empty(_log.LinesAt(LogLevel.Warning));
    }

    [Fact]
    public async Task With_a_check_address_its_host_is_contacted_and_a_closed_port_counts_as_unreachable()
    {
        // Port 0 lets the system choose a free port, which can be read back once the listener has
        // started.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        var accepted = listener.AcceptSocketAsync();

        // The listener accepts the connection but never sends an HTTP reply, so a true result
        // shows that connecting is enough.
        var open = new InternetReachability($"http://127.0.0.1:{port}/generate_204", _log, interval: Never);
        _checkers.Add(open);
        Assert.True(await open.FirstCheck.WaitAsync(Guard));
        using (var socket = await accepted.WaitAsync(Guard)) Assert.True(socket.Connected);

        listener.Stop();
        // The same port has no listener now, so the connection attempt fails.
        var closed = new InternetReachability($"127.0.0.1:{port}", _log, interval: Never);
        _checkers.Add(closed);
        Assert.False(await closed.FirstCheck.WaitAsync(Guard));
    }

    /// <summary>
    /// Polls every 10 ms and fails the test once the guard time has passed, so a missed update does
    /// not hang the run.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Guard;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the check never caught up with the network");
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// Creates a checker with the hour-long interval and registers it for disposal. The lock is
    /// there because one test calls this from a pool thread.
    /// </summary>
    private InternetReachability Start(Func<CancellationToken, Task<bool>> probe, TimeSpan? timeout = null)
    {
        var checker = new InternetReachability(probe, _log, timeout ?? Guard, Never);
        lock (_checkers)
        {
            _checkers.Add(checker);
        }

        return checker;
    }
}
