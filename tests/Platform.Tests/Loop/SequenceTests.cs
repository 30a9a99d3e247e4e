/*
 * Checks named sequences, which are iterators that a behaviour starts with Begin, stops with End
 * and queries with Running. The constructor loads objects A and B, with Kid below B, runs one
 * frame and clears the log. Tests then start routines that write entries such as "s.1@frame" into
 * the shared log, advance frames of 1/60 s and compare the log with exact frame numbers. Those
 * numbers count from the frame count read around the start, so the order of reading, starting and
 * clearing matters.
 */
using System.Collections;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Loop;

public sealed class SequenceTests
{
    private readonly CallLog _calls = new();
    private readonly TestRuntime _rt = new();

    public SequenceTests()
    {
        var a = TestRuntime.Object("A");
        a.AddComponent<Recorder>().Label = "A";
        var b = TestRuntime.Object("B");
        b.AddComponent<Recorder>().Label = "B";
        TestRuntime.Object("Kid", parent: b).AddComponent<Recorder>().Label = "Kid";
        _rt.Load(a, b);
        // Moments are not recorded here (no call log on the recorders): only steps and calls are.
        _rt.Get<Recorder>("A").Calls = _calls;
        _rt.Get<Recorder>("B").Calls = _calls;
        _rt.Frame();
        // The first frame has already recorded start-up and update moments, which would otherwise
        // show up in the first test that reads the log unfiltered.
        _calls.Clear();
    }

    /// <summary>
    /// Endings of the entries that Steps drops. A new recorded moment has to be added here, or it
    /// would appear among the steps in the exact comparisons.
    /// </summary>
    private static readonly string[] Moments = [".Awake", ".OnEnable", ".OnDisable", ".Start", ".FixedUpdate", ".Update", ".LateUpdate"];

    private Recorder A => _rt.Get<Recorder>("A");

    private Recorder B => _rt.Get<Recorder>("B");

    /// <summary>The steps and calls recorded so far, without the behaviours' moments.</summary>
    private string[] Steps() => _calls.Take().Where(c => !Moments.Any(m => c.EndsWith(m, StringComparison.Ordinal))).ToArray();

    [Fact]
    public void The_first_step_runs_inside_the_starting_call()
    {
        // No frame is run in this test, so an entry carrying this number can only have been
        // written inside Begin.
        long frame = _rt.FrameCount;
        A.Begin("s", Routines.Waits(_rt, _calls, "s", new WaitForSeconds(1f), 1));

        Assert.Equal([$"s.0@{frame}"], _calls.Take());
        Assert.True(A.Running("s"));
    }

    /// <summary>
    /// Frames are seconds / timeScale * 60: 0.25 s at half speed is 30, and 1.5 s at quarter speed
    /// is 360. A zero wait still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.5f, 2f, 15)]
    [InlineData(0.25f, 0.5f, 30)]
    [InlineData(1.5f, 0.25f, 360)]
    [InlineData(0f, 1f, 1)]
    public void A_wait_lasts_its_seconds_of_scaled_game_time(float seconds, float timeScale, int expectedFrames)
    {
        _rt.Time.TimeScale = timeScale;
        long start = _rt.FrameCount;
        A.Begin("s", Routines.Waits(_rt, _calls, "s", new WaitForSeconds(seconds), 1));
        // Drops step 0, which Begin has already run, so that an empty log means the wait is still
        // going on.
        _calls.Clear();

        // Stopping one frame short pins the end of the wait from both sides: nothing yet here,
        // then the step in the very next frame.
        _rt.Frames(expectedFrames - 1);
        Assert.Empty(Steps());

        _rt.Frame();
        Assert.Equal([$"s.1@{start + expectedFrames}"], Steps());
        Assert.False(A.Running("s"));
    }

    [Fact]
    public void Yielding_nothing_waits_exactly_one_frame()
    {
        long start = _rt.FrameCount;
        A.Begin("s", Routines.EveryFrame(_rt, _calls, "s"));

        _rt.Frames(3);

        Assert.Equal([$"s.0@{start}", $"s.1@{start + 1}", $"s.2@{start + 2}", $"s.3@{start + 3}"], Steps());
    }

    [Fact]
    public void A_sequence_started_in_a_frame_resumes_no_earlier_than_the_next_frame()
    {
        // Started from an update, after which the same frame's sequence pass runs: a frame wait still means the next frame.
        _calls.Hook = (r, moment) =>
        {
            // The Running check keeps the hook from starting a second copy in the following
            // frame's update.
            if (r.Label == "A" && moment == "Update" && !r.Running("s")) r.Begin("s", Routines.EveryFrame(_rt, _calls, "s"));
        };
        _rt.Frame();
        // Read after the frame in which the hook fired, so it is the number that step 0 was
        // recorded with.
        long started = _rt.FrameCount;
        _rt.Frame();

        Assert.Equal([$"s.0@{started}", $"s.1@{started + 1}"], Steps());
    }

    /// <summary>
    /// At 0.25 s a wait takes 15 frames, which puts steps 1 and 2 at 15 and 30. Step 2 yields the
    /// third wait before the length changes, so step 3 still comes at 45. The fourth wait is
    /// yielded there with 0.5 s and ends at 75.
    /// </summary>
    [Fact]
    public void One_wait_object_serves_every_step_and_its_length_is_read_each_time_it_is_yielded()
    {
        long start = _rt.FrameCount;
        var wait = new WaitForSeconds(0.25f);
        A.Begin("s", Routines.Waits(_rt, _calls, "s", wait, 4));

        _rt.Frames(30);
        wait.Seconds = 0.5f; // the third wait was already yielded with 0.25 s; the fourth uses 0.5 s
        _rt.Frames(60);

        Assert.Equal([$"s.0@{start}", $"s.1@{start + 15}", $"s.2@{start + 30}", $"s.3@{start + 45}", $"s.4@{start + 75}"], Steps());
    }

    /// <summary>
    /// A holds two sequences called "run", and one End must stop both. A's "blink" and B's own
    /// "run" share only the owner or only the name, so they must go on.
    /// </summary>
    [Fact]
    public void Stopping_by_name_stops_only_that_behaviours_sequences_of_that_name()
    {
        A.Begin("run", Routines.EveryFrame(_rt, _calls, "A.run"));
        A.Begin("run", Routines.EveryFrame(_rt, _calls, "A.run2"));
        A.Begin("blink", Routines.EveryFrame(_rt, _calls, "A.blink"));
        B.Begin("run", Routines.EveryFrame(_rt, _calls, "B.run"));
        _calls.Clear();

        A.End("run");
        _rt.Frame();

        long f = _rt.FrameCount;
        Assert.Equal([$"A.blink.1@{f}", $"B.run.1@{f}"], Steps());
        Assert.False(A.Running("run"));
        Assert.True(A.Running("blink"));
        Assert.True(B.Running("run"));
    }

    /// <summary>
    /// End does not interrupt the code that calls it: the step runs on to its next yield and is not
    /// resumed after that. "self.never" would show up in the five frames if it were.
    /// </summary>
    [Fact]
    public void A_sequence_can_stop_itself_by_name_and_finishes_the_step_it_is_in()
    {
        A.Begin("self", StopsItself(A));
        _rt.Frames(5);

        Assert.Equal(["self.before", "self.after-stop"], Steps());
        Assert.False(A.Running("self"));
    }

    private IEnumerator StopsItself(Recorder owner)
    {
        _calls.Add("self.before");
        yield return null;
        owner.End("self");
        _calls.Add("self.after-stop");
        yield return null;
        _calls.Add("self.never");
    }

    /// <summary>
    /// Begin runs the new generation's first step at once, so three frames give loop.1 to loop.3
    /// after the initial loop.0. A "loop.old-" entry would mean that a stopped generation was
    /// resumed.
    /// </summary>
    [Fact]
    public void A_sequence_can_restart_itself_under_the_same_name()
    {
        A.Begin("loop", Restarts(A, generation: 0));
        _rt.Frames(3);

        Assert.Equal(["loop.0", "loop.1", "loop.2", "loop.3"], Steps());
        Assert.True(A.Running("loop"));
    }

    private IEnumerator Restarts(Recorder owner, int generation)
    {
        _calls.Add("loop." + generation);
        yield return null;
        // End has to come before Begin. It stops every sequence of that name on the owner, so the
        // other way round it would stop the new generation too.
        owner.End("loop");
        owner.Begin("loop", Restarts(owner, generation + 1));
        yield return null;
        _calls.Add("loop.old-" + generation);
    }

    /// <summary>
    /// Kid is stopped through its parent B, while A is the control that keeps stepping.
    /// </summary>
    [Fact]
    public void Deactivating_the_object_or_an_ancestor_stops_its_sequences_for_good()
    {
        var kid = _rt.Get<Recorder>("B/Kid");
        kid.Begin("k", Routines.EveryFrame(_rt, _calls, "kid"));
        B.Begin("b", Routines.EveryFrame(_rt, _calls, "b"));
        A.Begin("a", Routines.EveryFrame(_rt, _calls, "a"));
        _calls.Clear();

        _rt.Find("B").SetActive(false);
        Assert.False(kid.Running("k"));
        Assert.False(B.Running("b"));
        // Activating B again must not revive what was stopped, so the two frames that follow may
        // record only A's steps.
        _rt.Find("B").SetActive(true);
        _rt.Frames(2);

        long f = _rt.FrameCount;
        Assert.Equal([$"a.1@{f - 1}", $"a.2@{f}"], Steps());
    }

    /// <summary>
    /// All five fall due 30 frames after the start. z begins at frame 15 with a 15-frame wait, so
    /// it ties with the others but comes last because it started last. Sequences and scheduled
    /// calls share one order; running one kind before the other would break the alternation.
    /// </summary>
    [Fact]
    public void Sequences_and_scheduled_calls_due_in_one_frame_run_in_the_order_they_were_started()
    {
        var half = new WaitForSeconds(0.5f);
        B.Begin("x", Routines.Waits(_rt, _calls, "x", half, 1));
        A.Later(nameof(Recorder.Ping), 0.5f);
        A.Begin("y", Routines.Waits(_rt, _calls, "y", half, 1));
        B.Later(nameof(Recorder.Ping), 0.5f);
        long start = _rt.FrameCount;
        _rt.Frames(15);
        B.Begin("z", Routines.Waits(_rt, _calls, "z", new WaitForSeconds(0.25f), 1));
        // Removes the opening steps of x, y and z, leaving just what happens in the second 15
        // frames.
        _calls.Clear();

        _rt.Frames(15);

        long f = start + 30;
        Assert.Equal([$"x.1@{f}", "A.Ping", $"y.1@{f}", "B.Ping", $"z.1@{f}"], Steps());
    }

    /// <summary>
    /// The bad sequence started first, so its exception comes before good's step in the same frame
    /// and would block it if it escaped.
    /// </summary>
    [Fact]
    public void A_step_that_throws_is_logged_ends_its_sequence_and_the_others_go_on()
    {
        A.Begin("bad", Throws());
        B.Begin("good", Routines.EveryFrame(_rt, _calls, "good"));
        _calls.Clear();

        _rt.Frames(3);

        var error = Assert.Single(_rt.Errors);
        Assert.Contains("Recorder on /A failed in a timed step: InvalidOperationException: the step broke", error, StringComparison.Ordinal);
        Assert.False(A.Running("bad"));
        Assert.Equal(3, Steps().Count(s => s.StartsWith("good.", StringComparison.Ordinal)));
    }

    private static IEnumerator Throws()
    {
        // Yielding first moves the exception out of Begin and into a step that the runtime
        // resumes.
        yield return null;
        throw new InvalidOperationException("the step broke");
    }

    [Fact]
    public void A_destroyed_behaviours_sequences_never_run_again()
    {
        B.Begin("b", Routines.EveryFrame(_rt, _calls, "b"));
        A.Remove(_rt.Find("B"));
        // Gives the removal a frame to take effect. The clear after it discards whatever that
        // frame recorded, so the test covers later frames only.
        _rt.Frame();
        _calls.Clear();

        _rt.Frames(3);

        Assert.Empty(Steps());
        // No wait of the removed behaviour may be left behind in the scheduler.
        Assert.Equal(0, _rt.Runtime.Scheduler.PendingCount);
    }
}
