/*
 * Checks calls that a behaviour schedules by operation name with a delay. The constructor loads a
 * scene and runs one frame, so each test starts with a live Host recorder. A test then schedules
 * through Later, advances whole frames of 1/60 s, and reads the shared call log and the runtime's
 * error list.
 */
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Loop;

public sealed class ScheduledCallTests
{
    private readonly CallLog _calls = new();
    private readonly TestRuntime _rt = new();

    public ScheduledCallTests()
    {
        var host = TestRuntime.Object("Host");
        host.AddComponent<Recorder>().Label = "Host";
        _rt.Load(host, TestRuntime.Object("Other"));
        // The log is attached after loading, to the live recorder that the Host property looks up
        // in the running scene.
        Host.Calls = _calls;
        _rt.Frame();
    }

    private Recorder Host => _rt.Get<Recorder>("Host");

    private int Pings => _calls.Calls.Count(c => c == "Host.Ping");

    /// <summary>
    /// Expected frames are delay / timeScale * 60, so 0.5 s at half speed gives 60. A zero delay
    /// still waits for the next frame, hence 1 rather than 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1.5f, 1f, 90)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(0f, 1f, 1)]
    public void The_named_operation_is_called_once_after_the_delay_in_game_time(float delay, float timeScale, int expectedFrames)
    {
        _rt.Time.TimeScale = timeScale;
        Host.Later(nameof(Recorder.Ping), delay);
        Assert.Equal(0, Pings);

        _rt.Frames(expectedFrames - 1);
        Assert.Equal(0, Pings);
        _rt.Frame();
        Assert.Equal(1, Pings);
        // Two more seconds would expose a call that repeats.
        _rt.Frames(120);
        Assert.Equal(1, Pings);
    }

    [Theory]
    [InlineData("NoSuchOperation")]
    [InlineData("Needs")]
    [InlineData("")]
    public void An_operation_that_cannot_be_called_by_name_is_logged_and_nothing_is_thrown(string name)
    {
        Host.Later(name, 0.1f);
        _rt.Frames(30);

        var error = Assert.Single(_rt.Errors);
        Assert.Contains($"Recorder has no operation '{name}'", error, StringComparison.Ordinal);
        // A failed lookup must also use up the entry; otherwise it would stay pending.
        Assert.Equal(0, _rt.Runtime.Scheduler.PendingCount);
    }

    [Theory]
    [InlineData("Score")]
    [InlineData("Hidden")]
    public void Operations_that_return_a_value_or_are_private_are_called_too(string name)
    {
        Host.Later(name, 0.1f);
        _rt.Frames(6);

        Assert.Contains("Host." + name, _calls.Calls);
        Assert.Empty(_rt.Errors);
    }

    [Fact]
    public void A_call_that_throws_is_logged_and_later_calls_still_run()
    {
        // Both calls fall due in frame 6, so the second shows that the first one's exception did
        // not cut the pass short.
        Host.FailIn = "Ping";
        Host.Later(nameof(Recorder.Ping), 0.1f);
        Host.Later(nameof(Recorder.Ping), 0.1f);
        _rt.Frames(6);

        Assert.Equal(2, Pings);
        Assert.Equal(2, _rt.Errors.Length);
        Assert.All(_rt.Errors, e => Assert.Contains("Host broke in Ping", e, StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_of_a_destroyed_behaviour_never_run()
    {
        Host.Later(nameof(Recorder.Ping), 0.5f);
        // Removal falls due after 15 frames, well before the call's 30.
        Host.Remove(Host.GameObject, 0.25f);
        _rt.Frames(60);

        Assert.Equal(0, Pings);
        Assert.Null(_rt.Scene.Find("Host"));
        Assert.Empty(_rt.Errors);
    }
}
