/*
 * Checks what Instantiate copies and where the references of a copy lead, and when Destroy takes
 * effect. Build makes a coin template outside the scene and loads a scene with a target and a
 * holder; the tests then copy into the live scene and compare with the template. A reference into
 * the copied tree must move to the copy, one to a parsed scene object must move to its live
 * counterpart, and any other must stay as it is. The destroy tests advance frames, since an object
 * stays until the end of a frame.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Core;

public sealed class InstantiateTests
{
    private readonly CallLog _calls = new();
    private readonly TestRuntime _rt = new();

    /// <summary>
    /// A coin template (outside the scene) whose receiver refers to its own child, to the scene's "Target" and to
    /// a free-standing marker, with an action list on its child; and a scene with a holder and the target.
    /// </summary>
    private (GameObject Template, GameObject Marker) Build()
    {
        var target = TestRuntime.Object("Target");
        var holder = TestRuntime.Object("Holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var marker = TestRuntime.Object("Marker");

        var coin = TestRuntime.Object("Coin");
        coin.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Made before the coin's own receiver is filled in, because that receiver and its actions
        // refer to it.
        var sparkle = TestRuntime.Object("Sparkle", parent: coin);
        var sparkleReceiver = sparkle.AddComponent<Receiver>();
        var r = coin.AddComponent<Receiver>();
        r.Count = 4;
        r.Title = "gold";
        r.Numbers = [1, 2, 3];
        r.Names = ["a", "b"];
        r.Offset = new Vector3(0, 1, 0);
        r.Other = sparkle;
        r.OtherTransform = target.Transform;
        r.Partner = sparkleReceiver;
        r.Template = marker;
        r.OnHitEvents.Add(sparkle, nameof(Receiver), nameof(Receiver.SetCount), EventArgument.Of(8));
        // Both the target and the argument of this action lie inside the coin, so a copy has to
        // redirect the two of them.
        r.OnHitEvents.Add(coin, nameof(Receiver), nameof(Receiver.SetPartner), EventArgument.OfObject(sparkleReceiver));

        // The coin and the marker are left out of the scene, so the marker has no live counterpart
        // to be exchanged for.
        _rt.Load(new SceneDefinition([target, holder]));
        return (coin, marker);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_placement_and_its_field_values()
    {
        var (coin, _) = Build();
        var holder = _rt.Find("Holder");

        var copy = _rt.Scene.Instantiate(coin, holder.Transform);

        Assert.Same(holder.Transform, copy.Transform.Parent);
        // The local place (1, 2, 3) is kept and the holder's (10, 0, 0) is added to it.
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
        var r = copy.GetComponent<Receiver>()!;
        Assert.Equal((4, "gold", new Vector3(0, 1, 0)), (r.Count, r.Title, r.Offset));
        Assert.Equal([1, 2, 3], r.Numbers);
        Assert.Equal(["a", "b"], r.Names);
        var original = coin.GetComponent<Receiver>()!;
        // Equal contents are not enough: with a shared list, a change to the copy would alter the
        // template.
        Assert.NotSame(original.Numbers, r.Numbers);
        Assert.NotSame(original.Names, r.Names);
        Assert.Same(copy, _rt.Find("Holder/Coin"));
    }

    [Fact]
    public void References_inside_the_copy_point_into_the_copy_and_references_outside_stay()
    {
        var (coin, marker) = Build();

        var copy = _rt.Scene.Instantiate(coin);

        var r = copy.GetComponent<Receiver>()!;
        var copiedSparkle = copy.Transform.Find("Sparkle")!.GameObject;
        Assert.NotSame(coin.Transform.Find("Sparkle")!.GameObject, copiedSparkle);
        Assert.Same(copiedSparkle, r.Other);
        Assert.Same(copiedSparkle.GetComponent<Receiver>(), r.Partner);
        Assert.Same(marker, r.Template);
        // The template referred to the parsed scene's target; the copy refers to the live one.
        Assert.Same(_rt.Find("Target").Transform, r.OtherTransform);

        r.OnHitEvents.Invoke();
        // The actions ran on the copy's own child and receiver; the template's child, checked
        // last, must have received nothing.
        Assert.Equal(["SetCount(8)"], copiedSparkle.GetComponent<Receiver>()!.Received);
        Assert.Equal(["SetPartner(Sparkle)"], r.Received);
        Assert.Empty(coin.Transform.Find("Sparkle")!.GameObject.GetComponent<Receiver>()!.Received);
    }

    [Fact]
    public void A_reference_to_the_second_of_two_like_components_reaches_the_second_in_the_copy()
    {
        var coin = TestRuntime.Object("Coin");
        var first = coin.AddComponent<Receiver>();
        var second = coin.AddComponent<Receiver>();
        // The two refer to each other crosswise. A mapping that went by type alone would lead both
        // references to the first receiver.
        first.Partner = second;
        second.Partner = first;
        _rt.Load(new SceneDefinition([TestRuntime.Object("Holder")]));

        var copy = _rt.Scene.Instantiate(coin);

        var receivers = copy.Components.OfType<Receiver>().ToList();
        Assert.Equal(2, receivers.Count);
        Assert.Same(receivers[1], receivers[0].Partner);
        Assert.Same(receivers[0], receivers[1].Partner);
    }

    [Fact]
    public void Copying_a_live_object_keeps_references_to_other_live_objects()
    {
        // Called for the scene it loads; the template is not needed here.
        Build();
        var live = _rt.Find("Holder");
        var r = live.AddComponent<Receiver>();
        r.Other = _rt.Find("Target");
        // A reference to itself must become the copy's reference to the copy, while the one to
        // Target, outside the copied tree, stays.
        r.Partner = r;

        var copy = _rt.Scene.Instantiate(live);

        var cr = copy.GetComponent<Receiver>()!;
        Assert.Same(_rt.Find("Target"), cr.Other);
        Assert.Same(cr, cr.Partner);
        // A copy made without a parent becomes a root beside the original and keeps its name.
        Assert.Equal(2, _rt.Scene.Roots.Count(x => x.Name == "Holder"));
    }

    [Fact]
    public void An_inactive_template_makes_an_inactive_copy_that_is_created_only_when_activated()
    {
        Build();
        var template = TestRuntime.Recorded("Sleeper", _calls, active: false);

        var copy = _rt.Scene.Instantiate(template);
        Assert.Empty(_calls.Calls);
        Assert.False(copy.ActiveSelf);

        // Awake waits for this call; the copying itself recorded nothing.
        copy.SetActive(true);
        Assert.Equal(["Sleeper.Awake", "Sleeper.OnEnable"], _calls.Take());
    }

    /// <summary>
    /// The counts follow from 60 frames a second: 0.5 seconds is 30 frames. A delay of 0 still lets
    /// one whole frame run.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void A_destroy_happens_at_the_end_of_the_frame_in_which_its_delay_has_passed(float delay, int expectedFrames)
    {
        var doomed = TestRuntime.Recorded("Doomed", _calls);
        // Keeps fixed steps out of the log, so the last six entries are the ones of the final
        // frame.
        doomed.GetComponent<Recorder>()!.RecordFixed = false;
        TestRuntime.Recorded("Shard", _calls, parent: doomed).GetComponent<Recorder>()!.RecordFixed = false;
        _rt.Load(doomed);
        // Gets whatever the first frame records out of the way before the delay starts.
        _rt.Frame();
        var live = _rt.Find("Doomed");
        var shard = _rt.Find("Doomed/Shard");
        _rt.Get<Recorder>("Doomed").Remove(live, delay);
        _calls.Clear();

        // One frame short of the end the object must still be there. With a delay of 0 this runs
        // no frame and shows that Remove does not destroy at once.
        _rt.Frames(expectedFrames - 1);
        Assert.False(live.IsDestroyed);
        Assert.Same(live, _rt.Scene.Find("Doomed"));

        _rt.Frame();
        // The last six entries cover the final frame: both updates and both late updates still
        // run, and then the parent is disabled before its child.
        Assert.Equal(["Doomed.Update", "Shard.Update", "Doomed.LateUpdate", "Shard.LateUpdate", "Doomed.OnDisable", "Shard.OnDisable"], _calls.Take()[^6..]);
        Assert.True(live.IsDestroyed);
        Assert.True(shard.IsDestroyed);
        Assert.Null(_rt.Scene.Find("Doomed"));
        Assert.Empty(_rt.Scene.Roots);

        // Take has emptied the log, so any call from a destroyed object would show here.
        _rt.Frames(2);
        Assert.Empty(_calls.Calls);
    }

    [Fact]
    public void Destroying_a_child_detaches_it_from_its_parent()
    {
        var parent = TestRuntime.Object("Parent");
        TestRuntime.Object("A", parent);
        TestRuntime.Object("B", parent);
        _rt.Load(parent);

        _rt.Scene.Destroy(_rt.Find("Parent/A"));
        // The frame has to end before the child is detached; B then moves up from index 1 to 0.
        _rt.Frame();

        Assert.Equal(1, _rt.Find("Parent").Transform.ChildCount);
        Assert.Equal("B", _rt.Find("Parent").Transform.GetChild(0)!.GameObject.Name);
    }
}
