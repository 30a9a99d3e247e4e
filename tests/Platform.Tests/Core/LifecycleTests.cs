/*
 * Pins down the order in which behaviours get their moments, from Awake to OnApplicationQuit, when
 * scenes load, frames run, and objects or behaviours are switched, added or destroyed. Recorder
 * behaviours write "Label.Moment" entries to one call log, and the tests compare whole sequences,
 * so an extra, missing or misplaced call fails them. Many tests run a first frame and clear the
 * log to get past creation and Start. A hook on the log lets some tests act in the middle of a
 * frame.
 */
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Core;

public sealed class LifecycleTests
{
    private readonly CallLog calls = new();
    private readonly TestRuntime rt = new();

    [Fact]
    public void Loading_runs_creation_for_every_active_root_in_scene_order_and_none_for_inactive_ones()
    {
        var a = TestRuntime.Recorded("A", calls);
        TestRuntime.Recorded("A1", calls, parent: a);
        var sleeping = TestRuntime.Recorded("Sleeping", calls, active: false);
        // The child's own flag is on, but it still gets no Awake because its parent is inactive.
        TestRuntime.Recorded("Child", calls, parent: sleeping);
        var b = TestRuntime.Recorded("B", calls);

        rt.Load(a, sleeping, b);

        // Awake and OnEnable run as a pair on one object before the next object is reached,
        // parents before children.
        Assert.Equal(["A.Awake", "A.OnEnable", "A1.Awake", "A1.OnEnable", "B.Awake", "B.OnEnable"], calls.Take());
        Assert.Equal(0, rt.FrameCount);
    }

    [Fact]
    public void Instantiating_and_activating_run_creation_inside_the_call_and_start_waits_for_the_next_frame()
    {
        var template = TestRuntime.Recorded("C", calls);
        var a = TestRuntime.Recorded("A", calls);
        var d = TestRuntime.Recorded("D", calls, active: false);
        rt.Load(a, d);
        rt.Frame();
        calls.Clear();

        var copy = rt.Scene.Instantiate(template);
        Assert.Equal(["C.Awake", "C.OnEnable"], calls.Take());

        rt.Find("D").SetActive(true);
        Assert.Equal(["D.Awake", "D.OnEnable"], calls.Take());
        Assert.True(copy.ActiveInHierarchy);

        rt.Frame();
        // C and D get no FixedUpdate because fixed updates come before starts in a frame, and a
        // behaviour that has not started is left out of them. Both starts come before the first
        // Update, even that of A.
        Assert.Equal(["A.FixedUpdate", "C.Start", "D.Start", "A.Update", "C.Update", "D.Update", "A.LateUpdate", "C.LateUpdate", "D.LateUpdate"], calls.Take());
    }

    [Fact]
    public void Objects_made_or_activated_mid_frame_start_on_the_next_frame_before_their_first_update()
    {
        // The hook is called from inside a behaviour's moment. The count is 0 after loading, so a
        // count of 2 means the second frame.
        calls.Hook = (r, moment) =>
        {
            if (r.Label == "A" && moment == "Update" && r.Runtime!.Time.FrameCount == 2) r.Spawn(TestRuntime.Recorded("C", calls));
            if (r.Label == "B" && moment == "LateUpdate" && r.Runtime!.Time.FrameCount == 2) r.Runtime.Scene.Find("D")!.SetActive(true);
        };
        rt.Load(TestRuntime.Recorded("A", calls), TestRuntime.Recorded("B", calls), TestRuntime.Recorded("D", calls, active: false));
        calls.Clear();

        rt.Frame();
        Assert.Equal(["A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], calls.Take());

        rt.Frame();
        // C is created in the middle of A's Update, so its Awake and OnEnable land between the
        // updates of A and B. It gets no Update or LateUpdate in this frame because it has not
        // started.
        Assert.Equal(
            ["A.FixedUpdate", "B.FixedUpdate", "A.Update", "C.Awake", "C.OnEnable", "B.Update", "A.LateUpdate", "B.LateUpdate", "D.Awake", "D.OnEnable"],
            calls.Take());

        rt.Frame();
        Assert.Equal(
            [
                "A.FixedUpdate", "B.FixedUpdate",
                "C.Start", "D.Start",
                "A.Update", "B.Update", "C.Update", "D.Update",
                "A.LateUpdate", "B.LateUpdate", "C.LateUpdate", "D.LateUpdate",
            ],
            calls.Take());
    }

    [Fact]
    public void One_frame_runs_input_physics_starts_updates_systems_sequences_after_updates_destroys_then_reload()
    {
        // One object plays both the frame system and the physics, so the reload below resets it
        // once in each role.
        var systems = new RecordingSystems(calls);
        rt.Runtime.AddFrameSystem(systems);
        rt.Runtime.Physics = systems;
        rt.Input.Calls = calls;
        calls.Hook = (r, moment) =>
        {
            if (r.Label != "A" || moment != "Update" || r.Runtime!.Time.FrameCount != 2) return;
            // Both requests are made during A's Update but carried out at the end of the frame,
            // the destroy before the reload.
            r.Remove(r.Runtime.Scene.Find("E")!);
            r.Runtime.RequestReload();
        };
        rt.Load(TestRuntime.Recorded("A", calls), TestRuntime.Recorded("B", calls), TestRuntime.Recorded("E", calls));
        rt.Frame();
        var a = rt.Get<Recorder>("A");
        // The sequence runs up to its first yield inside Begin, so "steps.0" is cleared from the
        // log below and the measured frame shows "steps.1".
        a.Begin("steps", Steps(calls));
        // Created between frames, so its Awake and OnEnable are cleared from the log too and only
        // its Start falls in the measured frame.
        rt.Scene.Instantiate(TestRuntime.Recorded("C", calls));
        calls.Clear();

        rt.Frame();

        // The reload builds the scene anew from what was loaded: E comes back although it was just
        // destroyed, and C, which was only instantiated, does not. The objects dropped by the
        // reload get no OnDisable.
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
            calls.Take());
    }

    /// <summary>
    /// Endless on purpose: each null yield hands control back until the next frame, so the number
    /// shows how many steps have run.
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
        var parent = TestRuntime.Recorded("P", calls);
        TestRuntime.Recorded("Kid", calls, parent: parent);
        rt.Load(parent);
        rt.Frame();
        calls.Clear();

        rt.Find("P").SetActive(false);
        Assert.Equal(["P.OnDisable", "Kid.OnDisable"], calls.Take());
        rt.Frames(3);
        Assert.Empty(calls.Take());
        Assert.False(rt.Find("P/Kid").ActiveInHierarchy);
        // ActiveSelf is the object's own flag and is untouched by the parent; ActiveInHierarchy
        // also takes the ancestors into account.
        Assert.True(rt.Find("P/Kid").ActiveSelf);

        rt.Find("P").SetActive(true);
        // Awake and Start run once in a behaviour's life, so they do not appear again, here or in
        // the next frame.
        Assert.Equal(["P.OnEnable", "Kid.OnEnable"], calls.Take());
        rt.Frame();
        Assert.Equal(["P.FixedUpdate", "Kid.FixedUpdate", "P.Update", "Kid.Update", "P.LateUpdate", "Kid.LateUpdate"], calls.Take());
    }

    [Fact]
    public void Turning_a_behaviour_off_runs_its_disable_and_takes_it_out_of_the_frame()
    {
        rt.Load(TestRuntime.Recorded("A", calls), TestRuntime.Recorded("B", calls));
        rt.Frame();
        calls.Clear();

        rt.Get<Recorder>("A").Enabled = false;
        Assert.Equal(["A.OnDisable"], calls.Take());
        rt.Frame();
        Assert.Equal(["B.FixedUpdate", "B.Update", "B.LateUpdate"], calls.Take());

        rt.Get<Recorder>("A").Enabled = true;
        Assert.Equal(["A.OnEnable"], calls.Take());
        rt.Frame();
        // A behaviour that is turned back on joins at the end of the running order, so A now comes
        // after B.
        Assert.Equal(["B.FixedUpdate", "A.FixedUpdate", "B.Update", "A.Update", "B.LateUpdate", "A.LateUpdate"], calls.Take());
    }

    [Fact]
    public void A_behaviour_turned_off_before_its_first_frame_starts_when_turned_back_on()
    {
        rt.Load(TestRuntime.Recorded("A", calls));
        rt.Get<Recorder>("A").Enabled = false;
        rt.Frame();
        Assert.DoesNotContain("A.Start", calls.Calls);

        rt.Get<Recorder>("A").Enabled = true;
        // Drops the OnEnable just caused, leaving the coming frame alone in the log. The Start
        // that was missed is made up there, before the first Update.
        calls.Clear();
        rt.Frame();
        Assert.Equal(["A.Start", "A.Update", "A.LateUpdate"], calls.Take());
    }

    [Fact]
    public void Shutdown_runs_quit_on_active_behaviours_only_and_saves_the_store()
    {
        rt.Load(TestRuntime.Recorded("A", calls), TestRuntime.Recorded("Off", calls, active: false), TestRuntime.Recorded("B", calls));
        rt.Frame();
        // A disabled behaviour on an active object is left out of the quit call just like one on
        // an inactive object.
        rt.Get<Recorder>("B").Enabled = false;
        calls.Clear();

        rt.Runtime.Shutdown();

        Assert.Equal(["A.OnApplicationQuit"], calls.Take());
        Assert.Equal(1, rt.Preferences.SaveCount);
    }

    /// <summary>
    /// An exception in one behaviour must not stop the frame or the loading for the others,
    /// whichever moment it comes from.
    /// </summary>
    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_behaviour_that_throws_is_logged_as_an_error_and_the_others_still_run(string moment)
    {
        var broken = TestRuntime.Recorded("B", calls);
        broken.GetComponent<Recorder>()!.FailIn = moment;
        rt.Load(TestRuntime.Recorded("A", calls), broken, TestRuntime.Recorded("C", calls));
        // Fixed updates reach a behaviour only from its second frame on, so a single frame would
        // not make the FixedUpdate case fail.
        rt.Frames(3);

        var errors = rt.Errors;
        Assert.NotEmpty(errors);
        Assert.All(errors, e =>
        {
            Assert.Contains("Recorder on /B", e, StringComparison.Ordinal);
            Assert.Contains("InvalidOperationException: B broke in " + moment, e, StringComparison.Ordinal);
        });
        calls.Clear();
        rt.Frame();
        // B keeps its place in the frame after throwing; it is neither disabled nor dropped.
        Assert.Equal(
            ["A.FixedUpdate", "B.FixedUpdate", "C.FixedUpdate", "A.Update", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate"],
            calls.Take());
    }

    [Fact]
    public void A_behaviour_added_to_a_live_object_runs_its_creation_at_once_and_starts_next_frame()
    {
        rt.Load(TestRuntime.Object("Host"));
        rt.Frame();

        // Label and Calls are set before the component is added, because Awake runs inside
        // AddComponent and already needs them.
        rt.Find("Host").AddComponent(new Recorder { Label = "R", Calls = calls });
        Assert.Equal(["R.Awake", "R.OnEnable"], calls.Take());

        rt.Frame();
        Assert.Equal(["R.Start", "R.Update", "R.LateUpdate"], calls.Take());
    }
}
