/*
 * Checks what the time scale does to a running scene. The constructor loads a recorded Host with a
 * step probe, plus an object named Doomed to be destroyed, runs one frame and clears the log. The
 * tests start waits, calls and removals, set the scale between frames and compare counters, clocks
 * and log entries before and after.
 */
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Loop;

public sealed class TimeScaleTests
{
    private readonly CallLog _calls = new();
    private readonly TestRuntime _rt = new();

    public TimeScaleTests()
    {
        var host = TestRuntime.Recorded("Host", _calls);
        // Keeps fixed updates out of the log; the resume test filters out just Update and
        // LateUpdate before its exact comparison.
        host.GetComponent<Recorder>()!.RecordFixed = false;
        host.AddComponent<StepProbe>();
        _rt.Load(host, TestRuntime.Object("Doomed"));
        _rt.Frame();
        _calls.Clear();
    }

    private Recorder Host => _rt.Get<Recorder>("Host");

    [Fact]
    public void A_pause_stops_physics_waits_scheduled_calls_delayed_destroys_and_game_time_but_not_updates()
    {
        var probe = _rt.Get<StepProbe>("Host");
        int stepsBefore = probe.FixedSteps, updatesBefore = probe.Updates, lateBefore = probe.LateUpdates;
        double timeBefore = _rt.Time.Time, unscaledBefore = _rt.Time.UnscaledTime;
        Host.Begin("wait", Routines.Waits(_rt, _calls, "wait", new WaitForSeconds(0.1f), 1));
        Host.Later(nameof(Recorder.Ping), 0.1f);
        Host.Remove(_rt.Find("Doomed"), 0.1f);
        // Drops "wait.0", written as the sequence began, since the check below rejects anything
        // starting with "wait.".
        _calls.Clear();

        // The three 0.1 s delays would end after 6 frames at normal speed, so 120 paused frames
        // are ample to catch one that runs on.
        _rt.Time.TimeScale = 0f;
        _rt.Frames(120);

        Assert.Equal(stepsBefore, probe.FixedSteps);
        Assert.Equal(updatesBefore + 120, probe.Updates);
        Assert.Equal(lateBefore + 120, probe.LateUpdates);
        Assert.Equal(0f, probe.UpdateDelta);
        Assert.Equal(timeBefore, _rt.Time.Time);
        // Unscaled time goes on through the pause: 120 frames of 1/60 s are 2 seconds.
        Assert.Equal(unscaledBefore + 2.0, _rt.Time.UnscaledTime, 4);
        Assert.DoesNotContain(_calls.Calls, c => c.StartsWith("wait.", StringComparison.Ordinal) || c == "Host.Ping");
        Assert.True(Host.Running("wait"));
        Assert.NotNull(_rt.Scene.Find("Doomed"));
    }

    /// <summary>
    /// With 15 frames before a pause of 30, 44 more run after it and the last one makes 60 unpaused
    /// frames, so the step is due at start + 90. The 59 case resumes with a single frame left, and
    /// the 0 case pauses before any time has passed.
    /// </summary>
    [Theory]
    [InlineData(15, 30)]
    [InlineData(0, 60)]
    [InlineData(59, 1)]
    [InlineData(30, 600)]
    public void Resuming_continues_waits_where_they_were_so_a_pause_delays_by_its_length(int framesBeforePause, int pauseFrames)
    {
        long start = _rt.FrameCount;
        Host.Begin("wait", Routines.Waits(_rt, _calls, "wait", new WaitForSeconds(1f), 1));
        Host.Later(nameof(Recorder.Ping), 1f);
        _calls.Clear();

        _rt.Frames(framesBeforePause);
        _rt.Time.TimeScale = 0f;
        _rt.Frames(pauseFrames);
        _rt.Time.TimeScale = 1f;
        _rt.Frames(60 - framesBeforePause - 1);
        Assert.DoesNotContain(_calls.Calls, c => c.StartsWith("wait.", StringComparison.Ordinal) || c == "Host.Ping");

        _rt.Frame();
        long due = start + 60 + pauseFrames;
        Assert.Equal([$"wait.1@{due}", "Host.Ping"], _calls.Calls.Where(c => c != "Host.Update" && c != "Host.LateUpdate"));
    }

    /// <summary>
    /// The value is corrected when it is set, so reading the property back already gives 0 without
    /// running a frame.
    /// </summary>
    [Fact]
    public void A_negative_or_undefined_time_scale_counts_as_a_pause()
    {
        _rt.Time.TimeScale = -1f;
        Assert.Equal(0f, _rt.Time.TimeScale);
        _rt.Time.TimeScale = float.NaN;
        Assert.Equal(0f, _rt.Time.TimeScale);
    }
}
