using HazardSprint.Platform.Core;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Loop;

public sealed class ReloadTests : IDisposable
{
    private readonly CallLog calls = new();
    private readonly TestRuntime rt = new();

    public ReloadTests() => LoadCounter.Creations = 0;

    public void Dispose() => LoadCounter.Creations = 0;

    private void LoadTwo()
    {
        var a = TestRuntime.Recorded("A", calls);
        a.GetComponent<Recorder>()!.RecordFixed = false;
        TestRuntime.Recorded("Kid", calls, parent: a).GetComponent<Recorder>()!.RecordFixed = false;
        var b = TestRuntime.Recorded("B", calls);
        b.GetComponent<Recorder>()!.RecordFixed = false;
        rt.Load(a, b);
        rt.Frame();
        calls.Clear();
    }

    [Fact]
    public void A_reload_asked_for_in_an_update_happens_after_the_rest_of_that_frame()
    {
        LoadTwo();
        calls.Hook = (r, moment) =>
        {
            if (r.Label == "A" && moment == "Update" && rt.Runtime.LoadCount == 1)
            {
                r.Runtime!.RequestReload();
                Assert.True(r.Runtime.ReloadPending);
            }
        };
        rt.Get<Recorder>("B").Later(nameof(Recorder.Ping), 0f);

        rt.Frame();

        Assert.Equal(
            [
                "A.Update", "Kid.Update", "B.Update", "B.Ping", "A.LateUpdate", "Kid.LateUpdate", "B.LateUpdate",
                "A.Awake", "A.OnEnable", "Kid.Awake", "Kid.OnEnable", "B.Awake", "B.OnEnable",
            ],
            calls.Take());
        Assert.False(rt.Runtime.ReloadPending);
        Assert.Equal(2, rt.Runtime.LoadCount);

        rt.Frame();
        Assert.Equal(["A.Start", "Kid.Start", "B.Start", "A.Update", "Kid.Update", "B.Update", "A.LateUpdate", "Kid.LateUpdate", "B.LateUpdate"], calls.Take());
    }

    [Fact]
    public void After_a_reload_every_object_and_behaviour_is_a_new_instance_and_run_time_copies_are_gone()
    {
        LoadTwo();
        rt.Scene.Instantiate(TestRuntime.Object("Copy"));
        var before = Everything(rt.Scene);

        rt.Runtime.RequestReload();
        rt.Frame();

        var after = Everything(rt.Scene);
        Assert.Equal(["A", "A/Kid", "B", "Copy"], before.Where(o => o is GameObject).Select(Name));
        Assert.Equal(["A", "A/Kid", "B"], after.Where(o => o is GameObject).Select(Name));
        Assert.Equal(3, after.Count(o => o is Recorder));
        Assert.DoesNotContain(after, o => before.Contains(o, ReferenceEqualityComparer.Instance));
    }

    private static string Name(object o) => ((GameObject)o).Path.TrimStart('/');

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
        counter.AddComponent<LoadCounter>().Lives = 5;
        rt.Load(counter);
        rt.Frame();
        rt.Get<LoadCounter>("Counter").Lives = 1;

        rt.Runtime.RequestReload();
        rt.Frame();
        rt.Runtime.RequestReload();
        rt.Frame();

        Assert.Equal(3, LoadCounter.Creations);
        Assert.Equal(5, rt.Get<LoadCounter>("Counter").Lives);
    }

    [Fact]
    public void Scheduled_calls_sequences_and_destroys_of_the_old_scene_never_run()
    {
        LoadTwo();
        var oldA = rt.Get<Recorder>("A");
        oldA.Later(nameof(Recorder.Ping), 0.1f);
        oldA.Begin("old", Routines.Waits(rt, calls, "old", new WaitForSeconds(0.05f), 2));
        oldA.Remove(rt.Find("B"), 0.2f);
        rt.Runtime.RequestReload();
        rt.Frame();
        calls.Clear();

        rt.Frames(60);

        Assert.DoesNotContain(calls.Calls, c => c == "A.Ping" || c.StartsWith("old.", StringComparison.Ordinal) || c.EndsWith("OnDisable", StringComparison.Ordinal));
        Assert.NotNull(rt.Scene.Find("B"));
        Assert.Equal(0, rt.Runtime.Scheduler.PendingCount);
        Assert.Contains("B.Update", calls.Calls);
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
        rt.Load(files.Load());
        var firstRacer = rt.Get<Receiver>("Racer");
        firstRacer.Count = 99;
        files.DeleteAll();

        rt.Runtime.RequestReload();
        rt.Frame();

        var racer = rt.Get<Receiver>("Racer");
        Assert.NotSame(firstRacer, racer);
        Assert.Equal(7, racer.Count);
        Assert.Equal("Sprinter", racer.Title);
        Assert.Same(rt.Find("Track/Finish"), racer.Other);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), rt.Find("Track").Transform.Position);
        racer.OnHitEvents.Invoke();
        Assert.False(rt.Find("Track").ActiveSelf);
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
        rt.Load(files.Load());
        var earlier = new List<Receiver>();
        for (int load = 0; load < 3; load++)
        {
            var panel = rt.Get<Receiver>("Panel");
            rt.Get<Receiver>("Button").OnHitEvents.Invoke();

            // The panel's recorder comes first and has no SetCount: the action naming no component reaches the receiver.
            Assert.Equal(["Ping()", "SetFlag(True)", "SetCount(3)", "SetSpeed(1.5)", "SetTitle(go)", "SetCount(9)"], panel.Received);
            Assert.False(panel.GameObject.ActiveSelf);
            Assert.All(earlier, old => Assert.Equal(6, old.Received.Count));
            earlier.Add(panel);
            rt.Runtime.RequestReload();
            rt.Frame();
        }
    }

    [Fact]
    public void Loading_a_scene_that_was_never_registered_is_refused()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rt.Runtime.LoadScene(3));
        Assert.Contains("No scene 3 is registered", e.Message, StringComparison.Ordinal);
    }
}
