/*
 * Checks what a scene written as JSON turns into once it is loaded. Each test writes its files
 * through SceneFiles, parses them with its Load into a definition, then hands that definition to
 * TestRuntime, whose live scene is searched by paths such as "Course/Start". The files must be
 * written before Load, and the definition must be in the runtime before Find or Get is used. The
 * definition keeps its own roots and templates apart from the live objects, so several tests look
 * at both sides. xUnit builds a new instance for each test, so neither field carries state from
 * one test to the next.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Data;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly SceneFiles _files = new();
    private readonly TestRuntime _rt = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// Compares by distance because positions pass through rotation arithmetic, where a 90 degree
    /// turn leaves tiny remainders instead of exact zeros. A NaN component fails too, since NaN
    /// &lt; 1e-4f is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Objects_keep_their_names_tags_layers_activity_placement_and_children_in_file_order()
    {
        // The "comment" key is accepted and ignored, although other unknown object keys fail the
        // load. Scale appears in both its forms, one number for all three axes and a list of
        // three.
        _files.WriteScene("""
            [
              { "name": "Course", "tag": "Track", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                "comment": "the whole course",
                "children": [
                  { "name": "Start", "position": [0, 0, 1] },
                  { "name": "Hidden", "active": false, "scale": [1, 2, 3] } ] },
              { "name": "Sky" }
            ]
            """);

        var definition = _files.Load();
        _rt.Load(definition);

        // Counts children as well as roots: Course, Start, Hidden and Sky.
        Assert.Equal(4, definition.ObjectCount);
        Assert.Equal(["Course", "Sky"], _rt.Scene.Roots.Select(r => r.Name));
        var course = _rt.Find("Course");
        Assert.Equal(("Track", 3), (course.Tag, course.Layer));
        Near(new Vector3(2), course.Transform.LocalScale);
        // Start's local (0, 0, 1) is doubled by Course's scale to (0, 0, 2), turned 90 degrees
        // about Y to (2, 0, 0), then moved by (1, 2, 3), giving (3, 2, 3).
        Near(new Vector3(3, 2, 3), _rt.Find("Course/Start").Transform.Position);
        Assert.False(_rt.Find("Course/Hidden").ActiveSelf);
        Near(new Vector3(1, 2, 3), _rt.Find("Course/Hidden").Transform.LocalScale);
        Assert.Equal("Hidden", course.Transform.GetChild(1)!.GameObject.Name);
    }

    [Fact]
    public void Component_fields_of_every_kind_are_read_and_references_resolve_to_live_objects()
    {
        _files.Write("templates/Coin.json", """{ "object": { "name": "Coin" } }""");
        _files.WriteScene("""
            [
              { "name": "Racer", "components": [ { "type": "Receiver",
                  "Count": 3, "Speed": 1.5, "Flag": true, "Title": "Runner", "Offset": [0, 1, 2], "Mode": "Racing",
                  "Numbers": [4, 5, 6], "Names": ["x", "y"],
                  "Other": "@finish", "OtherTransform": "@course/Lane/Tip", "Partner": "@self", "Template": "#Coin",
                  "OnHitEvents": [ { "target": "@finish", "op": "SetCount", "arg": 9 } ] } ] },
              { "name": "Course", "id": "course", "children": [ { "name": "Lane", "children": [ { "name": "Tip" } ] } ] },
              { "name": "Finish", "id": "finish", "components": [ { "type": "Receiver", "Mode": 2 } ] }
            ]
            """);

        var definition = _files.Load();
        _rt.Load(definition);

        var r = _rt.Get<Receiver>("Racer");
        Assert.Equal((3, 1.5f, true, "Runner", ReceiverMode.Racing), (r.Count, r.Speed, r.Flag, r.Title, r.Mode));
        Assert.Equal(new Vector3(0, 1, 2), r.Offset);
        Assert.Equal([4, 5, 6], r.Numbers);
        Assert.Equal(["x", "y"], r.Names);
        Assert.Same(_rt.Find("Finish"), r.Other);
        Assert.Same(_rt.Find("Course/Lane/Tip").Transform, r.OtherTransform);
        Assert.Same(r, r.Partner);
        Assert.Same(definition.Templates["Coin"], r.Template);
        Assert.Null(r.Template!.Scene);
        Assert.Equal(ReceiverMode.Finished, _rt.Get<Receiver>("Finish").Mode);

        // The action names no component, yet its SetCount reaches the Receiver on Finish with the
        // argument 9.
        r.OnHitEvents.Invoke();
        Assert.Equal(["SetCount(9)"], _rt.Get<Receiver>("Finish").Received);
    }

    [Fact]
    public void A_behaviour_turned_off_in_the_file_is_loaded_without_its_enable()
    {
        _files.WriteScene("""[ { "name": "Idle", "components": [ { "type": "Recorder", "Label": "Idle", "enabled": false } ] } ]""");
        var calls = new CallLog();
        _rt.Load(_files.Load());
        var rec = _rt.Get<Recorder>("Idle");
        rec.Calls = calls;

        // Two whole frames pass to show that Start and the updates are held back along with
        // OnEnable.
        _rt.Frames(2);
        Assert.False(rec.Enabled);
        Assert.Empty(calls.Calls);

        rec.Enabled = true;
        _rt.Frame();
        // FixedUpdate entries are filtered out so that the expected list does not depend on how
        // many fixed steps ran in the frame.
        Assert.Equal(["Idle.OnEnable", "Idle.Start", "Idle.Update", "Idle.LateUpdate"], calls.Calls.Where(c => !c.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Template_copies_take_overrides_and_keep_references_inside_each_copy()
    {
        _files.Write("templates/Coin.json", """
            { "object": { "name": "Coin", "tag": "Pickup",
                "components": [ { "type": "Receiver", "Count": 1, "Title": "coin", "Other": "@spark",
                                  "OnHitEvents": [ { "target": "@spark", "component": "GameObject", "op": "SetActive", "arg": false } ] } ],
                "children": [ { "name": "Spark", "id": "spark", "position": [0, 1, 0] } ] } }
            """);
        // An override entry is matched by component type or child name: Big's Receiver changes
        // Count from 1 to 5 and keeps the title "coin", and its Spark only moves. Entries without
        // a match, StepProbe and Shine, are added. The second copy gives no name and so stays
        // "Coin".
        _files.WriteScene("""
            [
              { "name": "Bank", "id": "bank" },
              { "template": "Coin", "name": "Big", "id": "big", "position": [5, 0, 0],
                "components": [ { "type": "Receiver", "Count": 5, "Partner": "@small" }, { "type": "StepProbe" } ],
                "children": [ { "name": "Spark", "position": [0, 2, 0] }, { "name": "Shine" } ] },
              { "template": "Coin", "id": "small", "components": [ { "type": "Receiver", "Template": "@bank" } ] }
            ]
            """);

        var definition = _files.Load();
        _rt.Load(definition);

        var big = _rt.Get<Receiver>("Big");
        var small = _rt.Get<Receiver>("Coin");
        Assert.Equal((5, "coin", "Pickup"), (big.Count, big.Title, big.Tag));
        Assert.Equal((1, "coin", "Pickup"), (small.Count, small.Title, small.Tag));
        // Both copies carry the id "spark" without clashing, because ids inside a template are
        // resolved separately for each copy.
        Assert.Same(_rt.Find("Big/Spark"), big.Other);
        Assert.Same(_rt.Find("Coin/Spark"), small.Other);
        Assert.Same(small, big.Partner);
        Assert.Same(_rt.Find("Bank"), small.Template);
        Assert.NotNull(_rt.Find("Big").GetComponent<StepProbe>());
        Assert.Null(_rt.Find("Coin").GetComponent<StepProbe>());
        Assert.Single(_rt.Find("Big").Components, c => c is Receiver);
        // Big stands at (5, 0, 0) and its overridden Spark at local (0, 2, 0), so the sum is (5,
        // 2, 0); the other copy keeps the template's height of 1.
        Near(new Vector3(5, 2, 0), _rt.Find("Big/Spark").Transform.Position);
        Near(new Vector3(0, 1, 0), _rt.Find("Coin/Spark").Transform.Position);
        Assert.Equal(["Spark", "Shine"], Children(_rt.Find("Big")));
        Assert.Equal(["Spark"], Children(_rt.Find("Coin")));

        // Action targets must follow the copy as fields do, so only Big's own Spark goes inactive.
        big.OnHitEvents.Invoke();
        Assert.False(_rt.Find("Big/Spark").ActiveSelf);
        Assert.True(_rt.Find("Coin/Spark").ActiveSelf);

        // The template itself is untouched by the overrides.
        var template = definition.Templates["Coin"];
        Assert.Equal(1, template.GetComponent<Receiver>()!.Count);
        Assert.Equal(["Spark"], Children(template));
    }

    /// <summary>
    /// Lists the names of direct children in child order, which lets the tests check order and
    /// count together; no children gives an empty array.
    /// </summary>
    private static string[] Children(GameObject go) =>
        Enumerable.Range(0, go.Transform.ChildCount).Select(i => go.Transform.GetChild(i)!.GameObject.Name).ToArray();

    [Fact]
    public void A_template_first_named_by_a_field_is_loaded_then_and_its_copies_reach_the_live_scene()
    {
        _files.Write("templates/Ball.json", """
            { "object": { "name": "Ball", "components": [ { "type": "Receiver", "Other": "@core" } ],
                "children": [ { "name": "Core", "id": "core" } ] } }
            """);
        _files.WriteScene("""
            [
              { "name": "Cannon", "components": [ { "type": "Receiver", "Template": "#Ball", "Other": "@muzzle" } ] },
              { "name": "Muzzle", "id": "muzzle" }
            ]
            """);

        var definition = _files.Load();
        _rt.Load(definition);
        var cannon = _rt.Get<Receiver>("Cannon");
        var ball = _rt.Scene.Instantiate(cannon.Template!, _rt.Find("Muzzle").Transform);

        Assert.Same(_rt.Find("Muzzle"), cannon.Other);
        Assert.Same(definition.Templates["Ball"], cannon.Template);
        Assert.Same(_rt.Find("Muzzle/Ball/Core"), ball.GetComponent<Receiver>()!.Other);
    }

    [Fact]
    public void An_included_file_adds_its_object_where_it_is_included_and_shares_the_ids()
    {
        _files.Write("parts/lamp.json", """
            { "object": { "name": "Lamp", "id": "lamp", "components": [ { "type": "Receiver", "Other": "@street" } ] } }
            """);
        _files.WriteScene("""
            [
              { "name": "Street", "id": "street", "children": [ { "include": "parts/lamp.json" } ] },
              { "name": "Switch", "components": [ { "type": "Receiver", "Other": "@lamp" } ] }
            ]
            """);

        _rt.Load(_files.Load());

        Assert.Same(_rt.Find("Street"), _rt.Get<Receiver>("Street/Lamp").Other);
        Assert.Same(_rt.Find("Street/Lamp"), _rt.Get<Receiver>("Switch").Other);
    }

    [Fact]
    public void Loading_a_scene_twice_gives_separate_live_copies_of_one_parsed_scene()
    {
        _files.WriteScene("""[ { "name": "Gate", "components": [ { "type": "Receiver", "Count": 2 } ] } ]""");
        var definition = _files.Load();
        _rt.Load(definition);
        var first = _rt.Get<Receiver>("Gate");
        // Changes only the live copy; if it shared state with the definition, the reload below
        // would bring back 40 instead of 2.
        first.Count = 40;

        _rt.Runtime.LoadScene(0);

        Assert.NotSame(first, _rt.Get<Receiver>("Gate"));
        Assert.Equal(2, _rt.Get<Receiver>("Gate").Count);
        Assert.Equal(2, definition.Roots[0].GetComponent<Receiver>()!.Count);
        Assert.Null(definition.Roots[0].Scene);
    }
}
