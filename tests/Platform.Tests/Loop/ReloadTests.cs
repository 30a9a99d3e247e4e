/*
 * Checks what a scene reload replaces, what it keeps and when it happens. A test loads a scene as
 * scene 0, changes or schedules something in the live copy, asks for a reload and runs a frame, at
 * whose end the new copy is made. It then looks objects up again by path, because references taken
 * earlier still point into the old copy. The call log is shared by the old and new recorders, so
 * one list shows the order across a reload.
 */
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Loop;

public sealed class ReloadTests : IDisposable
{
    private readonly CallLog _calls = new();
    private readonly TestRuntime _rt = new();

    /// <summary>
    /// The counter is static and would carry over between tests; xUnit builds a new instance of
    /// this class for each test, so each starts from zero.
    /// </summary>
    public ReloadTests() => LoadCounter.Creations = 0;

    public void Dispose() => LoadCounter.Creations = 0;

    /// <summary>
    /// Loads A with its child Kid, and B, then runs one frame so that the Start moments are over
    /// and the log is empty. Physics moments are left out because whether a frame has a step
    /// depends on the time built up so far.
    /// </summary>
    private void LoadTwo()
    {
        var a = TestRuntime.Recorded("A", _calls);
        a.GetComponent<Recorder>()!.RecordFixed = false;
        TestRuntime.Recorded("Kid", _calls, parent: a).GetComponent<Recorder>()!.RecordFixed = false;
        var b = TestRuntime.Recorded("B", _calls);
        b.GetComponent<Recorder>()!.RecordFixed = false;
        _rt.Load(a, b);
        _rt.Frame();
        _calls.Clear();
    }

    [Fact]
    public void A_reload_asked_for_in_an_update_happens_after_the_rest_of_that_frame()
    {
        LoadTwo();
        _calls.Hook = (r, moment) =>
        {
            // The hook outlives the reload, as the new A writes to the same log. Without the load
            // count check, the new A would ask for another reload in its first update.
            if (r.Label == "A" && moment == "Update" && _rt.Runtime.LoadCount == 1)
            {
                r.Runtime!.RequestReload();
                Assert.True(r.Runtime.ReloadPending);
            }
        };
        _rt.Get<Recorder>("B").Later(nameof(Recorder.Ping), 0f);

        _rt.Frame();

        // The request waits until the late updates are done. The new objects then get Awake and
        // OnEnable within the same frame, parent before child, while their Start waits for the
        // next frame.
        Assert.Equal(
            [
                "A.Update", "Kid.Update", "B.Update", "B.Ping", "A.LateUpdate", "Kid.LateUpdate", "B.LateUpdate",
                "A.Awake", "A.OnEnable", "Kid.Awake", "Kid.OnEnable", "B.Awake", "B.OnEnable",
            ],
            _calls.Take());
        Assert.False(_rt.Runtime.ReloadPending);
        Assert.Equal(2, _rt.Runtime.LoadCount);

        _rt.Frame();
        Assert.Equal(["A.Start", "Kid.Start", "B.Start", "A.Update", "Kid.Update", "B.Update", "A.LateUpdate", "Kid.LateUpdate", "B.LateUpdate"], _calls.Take());
    }

    [Fact]
    public void After_a_reload_every_object_and_behaviour_is_a_new_instance_and_run_time_copies_are_gone()
    {
        LoadTwo();
        // Made in the live scene only, so the registered definition does not know it and the
        // reload leaves it out.
        _rt.Scene.Instantiate(TestRuntime.Object("Copy"));
        var before = Everything(_rt.Scene);

        _rt.Runtime.RequestReload();
        _rt.Frame();

        var after = Everything(_rt.Scene);
        Assert.Equal(["A", "A/Kid", "B", "Copy"], before.Where(o => o is GameObject).Select(Name));
        Assert.Equal(["A", "A/Kid", "B"], after.Where(o => o is GameObject).Select(Name));
        Assert.Equal(3, after.Count(o => o is Recorder));
        // Compares by reference, so an object, transform or component carried over would be found
        // whatever its own equality says.
        Assert.DoesNotContain(after, o => before.Contains(o, ReferenceEqualityComparer.Instance));
    }

    private static string Name(object o) => ((GameObject)o).Path.TrimStart('/');

    /// <summary>
    /// Lists each object with its transform and components, depth first from the roots, so a parent
    /// comes before its children.
    /// </summary>
    private static List<object> Everything(Scene scene)
    {
        var all = new List<object>();
        foreach (var root in scene.Roots) Walk(root, all);
        return all;

        static void Walk(GameObject go, List<object> all)
        {
            all.Add(go);
            all.Add(go.Transform);
            all.AddRange(go.Components);
            for (int i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i)!.GameObject, all);
        }
    }

    [Fact]
    public void Class_wide_fields_keep_their_values_and_scene_fields_start_again_from_the_scene()
    {
        var counter = TestRuntime.Object("Counter");
        // Three different values tell the sources apart: 3 is the field's initial value, 5 the
        // scene's, and 1 what play sets later. Only 5 may come back.
        counter.AddComponent<LoadCounter>().Lives = 5;
        _rt.Load(counter);
        _rt.Frame();
        _rt.Get<LoadCounter>("Counter").Lives = 1;

        _rt.Runtime.RequestReload();
        _rt.Frame();
        _rt.Runtime.RequestReload();
        _rt.Frame();

        // One creation for the load and one for each of the two reloads; the object built as the
        // definition does not count.
        Assert.Equal(3, LoadCounter.Creations);
        Assert.Equal(5, _rt.Get<LoadCounter>("Counter").Lives);
    }

    [Fact]
    public void Scheduled_calls_sequences_and_destroys_of_the_old_scene_never_run()
    {
        LoadTwo();
        var oldA = _rt.Get<Recorder>("A");
        // All three are due within 0.2 s, and the 60 frames run after the reload last 1 s, so
        // anything that survived would show up.
        oldA.Later(nameof(Recorder.Ping), 0.1f);
        oldA.Begin("old", Routines.Waits(_rt, _calls, "old", new WaitForSeconds(0.05f), 2));
        oldA.Remove(_rt.Find("B"), 0.2f);
        _rt.Runtime.RequestReload();
        _rt.Frame();
        _calls.Clear();

        _rt.Frames(60);

        // An OnDisable here would mean that the delayed destroy had reached the new B.
        Assert.DoesNotContain(_calls.Calls, c => c == "A.Ping" || c.StartsWith("old.", StringComparison.Ordinal) || c.EndsWith("OnDisable", StringComparison.Ordinal));
        Assert.NotNull(_rt.Scene.Find("B"));
        Assert.Equal(0, _rt.Runtime.Scheduler.PendingCount);
        // Shows that the new scene did run, so the missing entries above are not just the result
        // of an idle loop.
        Assert.Contains("B.Update", _calls.Calls);
    }

    [Fact]
    public void A_reload_copies_the_kept_parsed_scene_without_reading_its_files_again()
    {
        using var files = new SceneFiles();
        files.WriteScene("""
            [
              { "name": "Track", "id": "track", "position": [1, 2, 3],
                "children": [ { "name": "Finish", "id": "finish" } ] },
              { "name": "Racer", "components": [
                  { "type": "Receiver", "Count": 7, "Title": "Sprinter", "Other": "@finish",
                    "OnHitEvents": [ { "target": "@track", "component": "GameObject", "op": "SetActive", "arg": false } ] } ] }
            ]
            """);
        _rt.Load(files.Load());
        var firstRacer = _rt.Get<Receiver>("Racer");
        firstRacer.Count = 99;
        // With the folder gone, a reload that went back to the files could not succeed.
        files.DeleteAll();

        _rt.Runtime.RequestReload();
        _rt.Frame();

        var racer = _rt.Get<Receiver>("Racer");
        Assert.NotSame(firstRacer, racer);
        Assert.Equal(7, racer.Count);
        Assert.Equal("Sprinter", racer.Title);
        // The reference must lead to the Finish of the new copy, not to the old one or the
        // definition's.
        Assert.Same(_rt.Find("Track/Finish"), racer.Other);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), _rt.Find("Track").Transform.Position);
        // The action hides the Track found in the live scene, which shows that its target was
        // bound anew as well.
        racer.OnHitEvents.Invoke();
        Assert.False(_rt.Find("Track").ActiveSelf);
        Assert.False(Directory.Exists(files.Root));
    }

    [Fact]
    public void Every_reload_binds_its_actions_to_its_own_components_with_their_arguments()
    {
        using var files = new SceneFiles();
        files.WriteScene("""
            [
              { "name": "Panel", "id": "panel", "components": [ { "type": "Recorder" }, { "type": "Receiver" } ] },
              { "name": "Button", "components": [
                  { "type": "Receiver",
                    "OnHitEvents": [
                      { "target": "@panel", "component": "Receiver", "op": "Ping" },
                      { "target": "@panel", "component": "Receiver", "op": "SetFlag", "arg": true },
                      { "target": "@panel", "component": "Receiver", "op": "SetCount", "arg": 3 },
                      { "target": "@panel", "component": "Receiver", "op": "SetSpeed", "arg": 1.5 },
                      { "target": "@panel", "component": "Receiver", "op": "SetTitle", "arg": "go" },
                      { "target": "@panel", "component": "", "op": "SetCount", "arg": 9 },
                      { "target": "@panel", "component": "GameObject", "op": "SetActive", "arg": false } ] } ] }
            ]
            """);
        _rt.Load(files.Load());
        var earlier = new List<Receiver>();
        for (int load = 0; load < 3; load++)
        {
            var panel = _rt.Get<Receiver>("Panel");
            _rt.Get<Receiver>("Button").OnHitEvents.Invoke();

            // The panel's recorder comes first and has no SetCount: the action naming no component reaches the receiver.
            Assert.Equal(["Ping()", "SetFlag(True)", "SetCount(3)", "SetSpeed(1.5)", "SetTitle(go)", "SetCount(9)"], panel.Received);
            Assert.False(panel.GameObject.ActiveSelf);
            // Each panel got six calls from its own button: seven actions, of which SetActive goes
            // to the object and is not recorded. A seventh entry on an old panel would mean that a
            // later button still called it.
            Assert.All(earlier, old => Assert.Equal(6, old.Received.Count));
            earlier.Add(panel);
            _rt.Runtime.RequestReload();
            _rt.Frame();
        }
    }

    [Fact]
    public void Loading_a_scene_that_was_never_registered_is_refused()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _rt.Runtime.LoadScene(3));
        Assert.Contains("No scene 3 is registered", e.Message, StringComparison.Ordinal);
    }
}
