/*
 * Loads one small scene through TestRuntime and checks when a deferred course is filled, what its
 * references then reach, and that the parsed definition keeps its values. Build makes the
 * definition, with or without marking its two courses for copying on demand, and Course fetches a
 * course of the loaded scene without filling it. A non-null Deferred means the course is still
 * empty, so tests read it before calls such as ChildCount or GetChild, which fill it. The racers
 * report their moments to the shared _calls log, which has to be emptied between two runs that are
 * compared.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Core;

/// <summary>
/// Objects of a parsed scene copied on demand: a load holds an empty stand-in for each inactive one, filled with the
/// full copy the first time anything switches it on, looks into it or refers into it.
/// </summary>
public sealed class CopyOnDemandTests
{
    private readonly CallLog _calls = new();
    private readonly TestRuntime _rt = new();

    /// <summary>
    /// A holder listing two inactive courses, each with a racer that refers to its own course, to a child of its
    /// own, to the scene's "Ground" and, in its action list, to the ground's receiver; and a "Board" outside the
    /// courses whose receiver refers to the second course's finish.
    /// </summary>
    private SceneDefinition Build(bool onDemand = true)
    {
        var ground = TestRuntime.Object("Ground");
        var groundReceiver = ground.AddComponent<Receiver>();
        var holder = TestRuntime.Object("Holder");
        var list = holder.AddComponent<Receiver>();
        var courses = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            var course = TestRuntime.Object("Course" + i, holder, active: false);
            course.Transform.LocalPosition = new Vector3(100 * i, 0, 0);
            // The racer is added before the finish, and the tests rely on that order: child 0 is
            // the racer, child 1 the finish.
            var racer = TestRuntime.Recorded("Racer" + i, _calls, course);
            var finish = TestRuntime.Object("Finish", course);
            finish.Transform.LocalPosition = new Vector3(0, 0, 40 + i);
            var r = racer.AddComponent<Receiver>();
            // Differs per course, 10 for Racer0 and 11 for Racer1, so a value copied from the
            // wrong course would show.
            r.Count = 10 + i;
            r.Other = course;
            r.OtherTransform = finish.Transform;
            r.Template = ground;
            r.Partner = groundReceiver;
            r.OnHitEvents.Add(ground, nameof(Receiver), nameof(Receiver.SetCount), EventArgument.Of(i));
            courses[i] = course;
        }
        // Plain names, not references, so the holder's list does not cause a course to be filled
        // at the load.
        list.Names = ["Course0", "Course1"];
        var board = TestRuntime.Object("Board");
        // The one reference from outside into a course. It makes the load fill Course1, while
        // Course0 has none and stays deferred.
        board.AddComponent<Receiver>().OtherTransform = courses[1].Transform.Find("Finish");
        var scene = new SceneDefinition([ground, holder, board]);
        // Without the marks the same scene is copied in full at the load, which gives a run to
        // compare with.
        if (onDemand) foreach (var c in courses) scene.CopyOnDemand(c);
        return scene;
    }

    /// <summary>
    /// Roots[1] is the holder, by its place in the list given to SceneDefinition. The course is
    /// taken from the holder's children, so the course itself is not looked into.
    /// </summary>
    private static GameObject Course(TestRuntime runtime, int i) => runtime.Scene.Roots[1].Transform.Children[i].GameObject;

    [Fact]
    public void A_load_copies_an_unused_course_as_an_empty_stand_in_with_its_name_place_and_flag()
    {
        var definition = Build();
        _rt.Load(definition);

        var standIn = Course(_rt, 0);
        Assert.NotNull(standIn.Deferred);
        Assert.Equal(("Course0", false, false), (standIn.Name, standIn.ActiveSelf, standIn.ActiveInHierarchy));
        Assert.Equal(Vector3.Zero, standIn.Transform.LocalPosition);
        Assert.Same(_rt.Scene, standIn.Scene);
        Assert.Empty(_calls.Calls);
    }

    [Fact]
    public void A_reference_from_outside_into_a_course_fills_that_course_at_the_load_and_reaches_the_copy()
    {
        var definition = Build();
        _rt.Load(definition);

        var course = Course(_rt, 1);
        Assert.Null(course.Deferred);
        var finish = _rt.Find("Board").GetComponent<Receiver>()!.OtherTransform;
        Assert.Same(course.Transform.Children[1], finish);
        Assert.Same(_rt.Scene, finish!.GameObject.Scene);
        // Being filled does not switch a course on: the finish is there, but its course is still
        // inactive.
        Assert.False(finish.GameObject.ActiveInHierarchy);
        Assert.NotNull(Course(_rt, 0).Deferred);
    }

    [Theory]
    [InlineData("activate")]
    [InlineData("child")]
    [InlineData("component")]
    [InlineData("find")]
    [InlineData("parent into")]
    public void Whatever_looks_into_a_stand_in_finds_the_full_copy_with_its_references_on_the_live_scene(string how)
    {
        var definition = Build();
        _rt.Load(definition);
        var course = Course(_rt, 0);
        var visitor = TestRuntime.Object("Visitor");

        switch (how)
        {
            case "activate": course.SetActive(true); break;
            case "child": Assert.Equal(2, course.Transform.ChildCount); break;
            // The receiver sits on the racer, not on the course, so null is the right answer even
            // after filling. Asking is what fills it.
            case "component": Assert.Null(course.GetComponent<Receiver>()); break;
            case "find": Assert.NotNull(_rt.Scene.Find("Holder/Course0/Finish")); break;
            case "parent into":
                // The visitor's copy comes after the course's own two children, so the indexes 0
                // and 1 used below still hold.
                _rt.Scene.Instantiate(visitor, course.Transform);
                break;
        }

        Assert.Null(course.Deferred);
        var racer = course.Transform.GetChild(0)!.GameObject;
        Assert.Equal("Racer0", racer.Name);
        Assert.Equal("Finish", course.Transform.GetChild(1)!.GameObject.Name);
        Assert.Equal(how == "parent into" ? 3 : 2, course.Transform.ChildCount);
        var r = racer.GetComponent<Receiver>()!;
        Assert.Equal(10, r.Count);
        Assert.Same(course, r.Other);
        Assert.Same(course.Transform.GetChild(1), r.OtherTransform);
        var ground = _rt.Find("Ground");
        Assert.Same(ground, r.Template);
        Assert.Same(ground.GetComponent<Receiver>(), r.Partner);
        Assert.Same(_rt.Scene, racer.Scene);
        // The racer's activity follows its course, and of the five routes just "activate" switches
        // the course on.
        Assert.Equal(how == "activate", racer.ActiveInHierarchy);

        // The racer's action calls SetCount with its course index, 0 here. It must reach the live
        // ground and leave the receiver of the parsed one without a call.
        r.OnHitEvents.Invoke();
        Assert.Equal(["SetCount(0)"], ground.GetComponent<Receiver>()!.Received);
        Assert.Empty(definition.Roots[0].GetComponent<Receiver>()!.Received);
    }

    [Fact]
    public void A_course_switched_on_runs_its_moments_then_as_a_fully_copied_one_does()
    {
        // The run to compare with: a full copy, switched on and given one frame. Take also empties
        // the log for the second run.
        _rt.Load(Build(onDemand: false));
        Course(_rt, 0).SetActive(true);
        _rt.Frame();
        var full = _calls.Take();

        var onDemand = new TestRuntime();
        onDemand.Load(Build());
        Assert.Empty(_calls.Calls);
        Course(onDemand, 0).SetActive(true);
        onDemand.Frame();

        Assert.Equal(full, _calls.Take());
        // Guards against two empty logs passing as equal.
        Assert.Contains("Racer0.Awake", full);
    }

    [Fact]
    public void Play_on_a_filled_course_and_a_reload_leave_the_original_as_it_was_and_the_reload_stands_in_afresh()
    {
        var definition = Build();
        _rt.Load(definition);
        var course = Course(_rt, 0);
        course.SetActive(true);
        var r = course.Transform.GetChild(0)!.GetComponent<Receiver>()!;
        // The count, the finish's place and the number of children are changed on the live course;
        // none of it may show in the definition, which the reload copies again.
        r.Count = 99;
        course.Transform.GetChild(1)!.LocalPosition = new Vector3(5, 5, 5);
        TestRuntime.Object("Extra", course);

        _rt.Runtime.LoadScene(0);

        var original = definition.Roots[1].Transform.Children[0].GameObject;
        Assert.False(original.ActiveSelf);
        Assert.Equal(2, original.Transform.Children.Count);
        Assert.Equal(10, original.Transform.Children[0].GameObject.GetComponent<Receiver>()!.Count);
        Assert.Equal(new Vector3(0, 0, 40), original.Transform.Children[1].LocalPosition);
        Assert.Null(original.Scene);
        var again = Course(_rt, 0);
        Assert.NotNull(again.Deferred);
        Assert.NotSame(course, again);
        Assert.Equal(10, again.Transform.GetChild(0)!.GetComponent<Receiver>()!.Count);
    }

    [Fact]
    public void A_stand_in_of_a_discarded_scene_fills_without_touching_the_next_load()
    {
        _rt.Load(Build());
        var stale = Course(_rt, 0);
        _rt.Runtime.LoadScene(0);
        var live = Course(_rt, 0);

        Assert.Equal(2, stale.Transform.ChildCount);

        // The old racer must not be tied to the course of the new load, and filling the old course
        // must leave the new one deferred.
        Assert.NotSame(live, stale.Transform.GetChild(0)!.GetComponent<Receiver>()!.Other);
        Assert.NotNull(live.Deferred);
        live.SetActive(true);
        Assert.Same(live, live.Transform.GetChild(0)!.GetComponent<Receiver>()!.Other);
    }

    [Fact]
    public void A_copy_of_a_live_stand_in_is_the_whole_object()
    {
        _rt.Load(Build());
        var course = Course(_rt, 0);

        var copy = _rt.Scene.Instantiate(course);

        Assert.Null(course.Deferred);
        Assert.Null(copy.Deferred);
        Assert.Equal(2, copy.Transform.ChildCount);
        Assert.Same(copy, copy.Transform.GetChild(0)!.GetComponent<Receiver>()!.Other);
    }
}
