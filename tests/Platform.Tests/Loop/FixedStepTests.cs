/*
 * Checks how the real length of a frame becomes game time and fixed physics steps. Every test
 * starts with a fresh runtime holding one live object, Probe, and a physics world that lists the
 * steps it is given. The tests run frames of chosen lengths by hand, then compare step counts,
 * clock values or the shared call log.
 */
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Loop;

public sealed class FixedStepTests
{
    private readonly CallLog _calls = new();
    private readonly TestRuntime _rt = new();
    private readonly RecordingSystems _physics;

    public FixedStepTests()
    {
        _physics = new RecordingSystems(_calls);
        _rt.Runtime.Physics = _physics;
        _rt.Load(TestRuntime.Object("Probe"));
    }

    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(1f / 60f, 60, 0.5f, 25)]
    [InlineData(1f / 60f, 60, 2f, 100)]
    [InlineData(1f / 60f, 60, 0f, 0)]
    [InlineData(0.02f, 10, 1f, 10)]
    [InlineData(0.1f, 1, 1f, 5)]
    [InlineData(0.25f, 1, 1f, 8)] // 12 steps are due; at most 8 run in one frame
    [InlineData(1f, 1, 1f, 8)] // a stall counts as at most 1/3 s, and still at most 8 steps
    [InlineData(0.25f, 3, 1f, 24)]
    public void Physics_steps_of_a_fiftieth_accumulate_from_scaled_time_and_are_capped(float frameSeconds, int frames, float timeScale, int expectedSteps)
    {
        _rt.Time.TimeScale = timeScale;

        // At scale 0.5, 60 frames of 1/60 s make 0.5 s of game time, and 0.5 / 0.02 = 25 steps. A
        // 1 s stall counts as 1/3 s: 16 steps are due, 8 run.
        for (int i = 0; i < frames; i++) _rt.Runtime.RunFrame(frameSeconds);

        Assert.Equal(expectedSteps, _physics.Steps.Count);
        // Time scale changes how many steps run, not their length.
        Assert.All(_physics.Steps, s => Assert.Equal(0.02f, s));
    }

    [Theory]
    [InlineData(5f, 1f / 3f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(-1f, 0f)]
    public void A_frame_counts_at_most_a_third_of_a_second_and_never_backwards(float realSeconds, float expected)
    {
        double before = _rt.Time.Time;

        _rt.Runtime.RunFrame(realSeconds);

        Assert.Equal(expected, _rt.Time.UnscaledDeltaTime, 6);
        Assert.Equal(expected, _rt.Time.DeltaTime, 6);
        Assert.Equal(before + expected, _rt.Time.Time, 6);
        // A negative length adds no time, yet the frame still counts.
        Assert.Equal(1, _rt.FrameCount);
    }

    [Fact]
    public void A_frame_that_hit_the_cap_drops_its_backlog()
    {
        _rt.Runtime.RunFrame(0.25f);
        Assert.Equal(8, _physics.Steps.Count);

        // Eight steps used 0.16 s of the 0.25 s. Had the other 0.09 s been kept, this frame would
        // step at once; instead two frames of 0.01 s are needed.
        _rt.Runtime.RunFrame(0.01f);
        Assert.Equal(8, _physics.Steps.Count);
        _rt.Runtime.RunFrame(0.01f);
        Assert.Equal(9, _physics.Steps.Count);
    }

    [Fact]
    public void Behaviours_see_the_fixed_step_inside_physics_steps_and_the_frame_time_outside()
    {
        var probe = _rt.Find("Probe").AddComponent<StepProbe>();
        _rt.Time.TimeScale = 0.5f;

        _rt.Frames(60);

        Assert.Equal(0.02f, probe.FixedDelta);
        Assert.Equal(0.5f / 60f, probe.UpdateDelta, 6);
        Assert.Equal(0.5f / 60f, _rt.Time.DeltaTime, 6);
        Assert.Equal(1f / 60f, _rt.Time.UnscaledDeltaTime, 6);
        Assert.Equal(0.5, _rt.Time.Time, 5);
        Assert.Equal(1.0, _rt.Time.UnscaledTime, 5);
        // The probe was added before frame 1 and missed no step after its first-frame call.
        Assert.Equal(25, probe.FixedSteps);
        Assert.Equal(60, probe.Updates);
    }

    [Fact]
    public void Input_is_polled_once_per_frame_before_anything_else()
    {
        _rt.Input.Calls = _calls;
        _rt.Find("Probe").AddComponent(new Recorder { Label = "R", Calls = _calls, RecordFixed = false });
        _calls.Clear();

        _rt.Frames(3);

        Assert.Equal(3, _rt.Input.Polls);
        // Frame 1 has no physics because 1/60 s is shorter than 0.02 s; by frame 2 about 0.033 s
        // has built up, enough for one step.
        Assert.Equal(
            ["poll", "R.Start", "R.Update", "R.LateUpdate", "poll", "physics", "R.Update", "R.LateUpdate", "poll", "physics", "R.Update", "R.LateUpdate"],
            _calls.Take());
    }
}
