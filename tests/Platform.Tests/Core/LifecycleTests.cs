/*
 * Pins down when lifecycle moments run by comparing recorded calls with exact expected lists.
 * Recorders built by TestRuntime.Recorded write "label.moment" lines into the shared _calls log,
 * while _rt loads them and advances the frames. xUnit makes a new instance for each test, so
 * neither field carries anything over. A test loads its objects, acts, and takes the log; Take
 * also empties it, so the next expected list holds only what came after. In these lists a frame
 * runs fixed steps before starts, so a behaviour gets its first FixedUpdate one frame after its
 * Start.
 */
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Core;

public sealed class LifecycleTests
{
    private readonly CallLog _calls = new();
    private readonly TestRuntime _rt = new();

    /// <summary>
    /// A1 is a child of A, so creation goes depth first: both moments of A, then both of A1, then
    /// root B. Sleeping is inactive and holds back its Child as well, so neither is listed. The
    /// frame count of 0 shows that creation belongs to loading and not to a first frame.
    /// </summary>
    [Fact]
    public void Loading_runs_creation_for_every_active_root_in_scene_order_and_none_for_inactive_ones()
    {
        var a = TestRuntime.Recorded("A", _calls);
        TestRuntime.Recorded("A1", _calls, parent: a);
        var sleeping = TestRuntime.Recorded("Sleeping", _calls, active: false);
        TestRuntime.Recorded("Child", _calls, parent: sleeping);
        var b = TestRuntime.Recorded("B", _calls);

        _rt.Load(a, sleeping, b);

        Assert.Equal(["A.Awake", "A.OnEnable", "A1.Awake", "A1.OnEnable", "B.Awake", "B.OnEnable"], _calls.Take());
        Assert.Equal(0, _rt.FrameCount);
    }

    [Fact]
    public void Instantiating_and_activating_run_creation_inside_the_call_and_start_waits_for_the_next_frame()
    {
        // The template is not handed to Load, so nothing is logged for it until Instantiate makes
        // the copy.
        var template = TestRuntime.Recorded("C", _calls);
        var a = TestRuntime.Recorded("A", _calls);
        var d = TestRuntime.Recorded("D", _calls, active: false);
        _rt.Load(a, d);
        _rt.Frame();
        _calls.Clear();

        var copy = _rt.Scene.Instantiate(template);
        Assert.Equal(["C.Awake", "C.OnEnable"], _calls.Take());

        _rt.Find("D").SetActive(true);
        Assert.Equal(["D.Awake", "D.OnEnable"], _calls.Take());
        Assert.True(copy.ActiveInHierarchy);

        // C and D were created between frames and have had no Start when the fixed step comes, so
        // they miss it and join from Update on. A started a frame earlier and gets no second
        // Start.
        _rt.Frame();
        Assert.Equal(["A.FixedUpdate", "C.Start", "D.Start", "A.Update", "C.Update", "D.Update", "A.LateUpdate", "C.LateUpdate", "D.LateUpdate"], _calls.Take());
    }

    [Fact]
    public void Objects_made_or_activated_mid_frame_start_on_the_next_frame_before_their_first_update()
    {
        // The recorder logs a moment before it calls the hook, so C.Awake lands right behind
        // A.Update. The frame count is 2 during the second Frame call, so each branch fires once.
        _calls.Hook = (r, moment) =>
        {
            if (r.Label == "A" && moment == "Update" && r.Runtime!.Time.FrameCount == 2) r.Spawn(TestRuntime.Recorded("C", _calls));
            if (r.Label == "B" && moment == "LateUpdate" && r.Runtime!.Time.FrameCount == 2) r.Runtime.Scene.Find("D")!.SetActive(true);
        };
        _rt.Load(TestRuntime.Recorded("A", _calls), TestRuntime.Recorded("B", _calls), TestRuntime.Recorded("D", _calls, active: false));
        _calls.Clear();

        _rt.Frame();
        Assert.Equal(["A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], _calls.Take());

        // C appears while updates are running and D during the late updates, yet neither gets a
        // frame moment here, because its Start has to come first.
        _rt.Frame();
        Assert.Equal(
            ["A.FixedUpdate", "B.FixedUpdate", "A.Update", "C.Awake", "C.OnEnable", "B.Update", "A.LateUpdate", "B.LateUpdate", "D.Awake", "D.OnEnable"],
            _calls.Take());

        _rt.Frame();
        Assert.Equal(
            [
                "A.FixedUpdate", "B.FixedUpdate",
                "C.Start", "D.Start",
                "A.Update", "B.Update", "C.Update", "D.Update",
                "A.LateUpdate", "B.LateUpdate", "C.LateUpdate", "D.LateUpdate",
            ],
            _calls.Take());
    }

    [Fact]
    public void One_frame_runs_input_physics_starts_updates_systems_sequences_after_updates_destroys_then_reload()
    {
        var systems = new RecordingSystems(_calls);
        _rt.Runtime.AddFrameSystem(systems);
        _rt.Runtime.Physics = systems;
        _rt.Input.Calls = _calls;
        _calls.Hook = (r, moment) =>
        {
            // Both requests are made in the middle of A.Update but carried out at the end of the
            // frame: E still gets its Update and LateUpdate, then its OnDisable, and only after
            // that does the reload begin.
            if (r.Label != "A" || moment != "Update" || r.Runtime!.Time.FrameCount != 2) return;
            r.Remove(r.Runtime.Scene.Find("E")!);
            r.Runtime.RequestReload();
        };
        _rt.Load(TestRuntime.Recorded("A", _calls), TestRuntime.Recorded("B", _calls), TestRuntime.Recorded("E", _calls));
        _rt.Frame();
        var a = _rt.Get<Recorder>("A");
        // Begin runs the sequence up to its first yield at once, so steps.0 is logged here and
        // cleared below; the frame under test resumes it and logs steps.1.
        a.Begin("steps", Steps(_calls));
        _rt.Scene.Instantiate(TestRuntime.Recorded("C", _calls));
        _calls.Clear();

        _rt.Frame();

        // The reload goes back to the loaded objects: E is made again although it was just
        // removed, and C, which was instantiated after loading, is not.
        Assert.Equal(
            [
                "poll",
                "A.FixedUpdate", "B.FixedUpdate", "E.FixedUpdate", "physics",
                "C.Start",
                "A.Update", "B.Update", "E.Update", "C.Update",
                "system",
                "steps.1",
                "A.LateUpdate", "B.LateUpdate", "E.LateUpdate", "C.LateUpdate",
                "E.OnDisable",
                "system.Reset", "physics.Reset",
                "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "E.Awake", "E.OnEnable",
            ],
            _calls.Take());
    }

    /// <summary>
    /// Has no end of its own, so a step is left for whichever frame is looked at. The number in a
    /// line counts the resumes.
    /// </summary>
    private static System.Collections.IEnumerator Steps(CallLog calls)
    {
        for (int i = 0; ; i++)
        {
            calls.Add("steps." + i);
            yield return null;
        }
    }

    [Fact]
    public void Deactivating_runs_disable_for_the_subtree_and_reactivating_runs_only_enable()
    {
        var parent = TestRuntime.Recorded("P", _calls);
        TestRuntime.Recorded("Kid", _calls, parent: parent);
        _rt.Load(parent);
        _rt.Frame();
        _calls.Clear();

        // Only P's own flag changes. Kid keeps ActiveSelf but is no longer active in the
        // hierarchy, which is enough to disable it and keep it out of the next three frames.
        _rt.Find("P").SetActive(false);
        Assert.Equal(["P.OnDisable", "Kid.OnDisable"], _calls.Take());
        _rt.Frames(3);
        Assert.Empty(_calls.Take());
        Assert.False(_rt.Find("P/Kid").ActiveInHierarchy);
        Assert.True(_rt.Find("P/Kid").ActiveSelf);

        _rt.Find("P").SetActive(true);
        Assert.Equal(["P.OnEnable", "Kid.OnEnable"], _calls.Take());
        _rt.Frame();
        Assert.Equal(["P.FixedUpdate", "Kid.FixedUpdate", "P.Update", "Kid.Update", "P.LateUpdate", "Kid.LateUpdate"], _calls.Take());
    }

    [Fact]
    public void Turning_a_behaviour_off_runs_its_disable_and_takes_it_out_of_the_frame()
    {
        _rt.Load(TestRuntime.Recorded("A", _calls), TestRuntime.Recorded("B", _calls));
        _rt.Frame();
        _calls.Clear();

        _rt.Get<Recorder>("A").Enabled = false;
        Assert.Equal(["A.OnDisable"], _calls.Take());
        _rt.Frame();
        Assert.Equal(["B.FixedUpdate", "B.Update", "B.LateUpdate"], _calls.Take());

        _rt.Get<Recorder>("A").Enabled = true;
        Assert.Equal(["A.OnEnable"], _calls.Take());
        _rt.Frame();
        // A comes back behind B in each stage: turning a behaviour on again does not give it back
        // the place it had from scene order.
        Assert.Equal(["B.FixedUpdate", "A.FixedUpdate", "B.Update", "A.Update", "B.LateUpdate", "A.LateUpdate"], _calls.Take());
    }

    [Fact]
    public void A_behaviour_turned_off_before_its_first_frame_starts_when_turned_back_on()
    {
        _rt.Load(TestRuntime.Recorded("A", _calls));
        _rt.Get<Recorder>("A").Enabled = false;
        _rt.Frame();
        Assert.DoesNotContain("A.Start", _calls.Calls);

        _rt.Get<Recorder>("A").Enabled = true;
        _calls.Clear();
        // The Start that A missed is still owed and comes now. There is no FixedUpdate although
        // this is the second frame, since A had not started when that stage ran.
        _rt.Frame();
        Assert.Equal(["A.Start", "A.Update", "A.LateUpdate"], _calls.Take());
    }

    [Fact]
    public void Shutdown_runs_quit_on_active_behaviours_only_and_saves_the_store()
    {
        _rt.Load(TestRuntime.Recorded("A", _calls), TestRuntime.Recorded("Off", _calls, active: false), TestRuntime.Recorded("B", _calls));
        _rt.Frame();
        // B is turned off itself and Off sits on an inactive object; either one is enough to miss
        // the quit call.
        _rt.Get<Recorder>("B").Enabled = false;
        _calls.Clear();

        _rt.Runtime.Shutdown();

        Assert.Equal(["A.OnApplicationQuit"], _calls.Take());
        Assert.Equal(1, _rt.Preferences.SaveCount);
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_behaviour_that_throws_is_logged_as_an_error_and_the_others_still_run(string moment)
    {
        var broken = TestRuntime.Recorded("B", _calls);
        // Must be set before Load, because Awake and OnEnable already run inside it.
        broken.GetComponent<Recorder>()!.FailIn = moment;
        _rt.Load(TestRuntime.Recorded("A", _calls), broken, TestRuntime.Recorded("C", _calls));
        _rt.Frames(3);

        var errors = _rt.Errors;
        Assert.NotEmpty(errors);
        Assert.All(errors, e =>
        {
            Assert.Contains("Recorder on /B", e, StringComparison.Ordinal);
            Assert.Contains("InvalidOperationException: B broke in " + moment, e, StringComparison.Ordinal);
        });
        // The fourth frame shows that B is not switched off or dropped, whichever moment it broke
        // in. A failed Start is not tried again, and B.Update is listed even when Update throws,
        // because the recorder logs first.
        _calls.Clear();
        _rt.Frame();
        Assert.Equal(
            ["A.FixedUpdate", "B.FixedUpdate", "C.FixedUpdate", "A.Update", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate"],
            _calls.Take());
    }

    [Fact]
    public void A_behaviour_added_to_a_live_object_runs_its_creation_at_once_and_starts_next_frame()
    {
        _rt.Load(TestRuntime.Object("Host"));
        _rt.Frame();

        _rt.Find("Host").AddComponent(new Recorder { Label = "R", Calls = _calls });
        Assert.Equal(["R.Awake", "R.OnEnable"], _calls.Take());

        _rt.Frame();
        Assert.Equal(["R.Start", "R.Update", "R.LateUpdate"], _calls.Take());
    }
}
