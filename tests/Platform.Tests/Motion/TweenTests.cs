/*
 * Checks the tweens started on a Transform: easing, pauses, completion calls, kills, replacement,
 * destroyed objects, reloads and allocation. Each test builds a fresh rig with Stage, fetches the
 * item through Item, starts a tween and moves game time on with rig.Frames before it looks at the
 * transform. The expected values work out at 60 frames a second, so a tween of 0.5 s ends on frame
 * 30. Half-way checks allow a tolerance, while several end checks ask for the exact target.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Motion;

public class TweenTests
{
    /// <summary>A rig under a moved, turned and scaled parent, so world and local values differ.</summary>
    private static MotionRig Stage()
    {
        var rigRoot = new GameObject("Stage");
        rigRoot.Transform.LocalPosition = new Vector3(10, 0, 0);
        rigRoot.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        rigRoot.Transform.LocalScale = new Vector3(2);
        var item = new GameObject("Item");
        // With keepWorld false the item keeps its local position of zero and so stands at (10, 0,
        // 0) in the world. The tests measure local moves from Vector3.Zero, which a kept world
        // position would upset.
        item.Transform.SetParent(rigRoot.Transform, keepWorld: false);
        item.AddComponent<Probe>();
        return MotionRig.Load(rigRoot);
    }

    /// <summary>
    /// Looks the item up by path on each call, so after a reload it returns the item now in the
    /// scene and not one held from before.
    /// </summary>
    private static Transform Item(MotionRig rig) => rig.Find("Stage/Item").Transform;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// The second figure is the eased share of the way at half time: InQuad gives 0.5 * 0.5 = 0.25
    /// and OutQuad 1 - 0.25 = 0.75. OutBack is above 1 because it overshoots, so the item stands at
    /// 4 * 1.0877 = 4.35 before it comes back to 4.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBack, 1.0877f)]
    public void Each_easing_is_at_its_shaped_value_half_way_and_exact_at_the_start_and_end(Ease ease, float halfWay)
    {
        var rig = Stage();
        var item = Item(rig);
        item.LocalMoveTo(new Vector3(0, 4, 0), 1f, ease);
        // No frame has run yet, so starting a tween must leave the item where it was.
        Near(Vector3.Zero, item.LocalPosition);

        rig.Frames(30);
        Near(new Vector3(0, 4 * halfWay, 0), item.LocalPosition, 2e-3f);

        rig.Frames(30);
        // Exact equality, unlike the half-way check: the last frame has to land on the target
        // itself, even for OutBack.
        Assert.Equal(new Vector3(0, 4, 0), item.LocalPosition);
        Assert.False(item.IsTweening());
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    public void Moving_in_world_space_reaches_the_world_target_through_the_parent(Ease ease, float halfWay)
    {
        var rig = Stage();
        var item = Item(rig);
        // The world start is (10, 0, 0), the parent's own position, so Linear at half time expects
        // (15, 1.5, -3).
        var start = item.Position;
        var target = new Vector3(20, 3, -6);
        item.MoveTo(target, 0.5f, ease);

        rig.Frames(15);
        Near(Vector3.Lerp(start, target, halfWay), item.Position, 2e-3f);
        rig.Frames(15);
        Near(target, item.Position);
        // The local position is the parent-space value that puts it there, not the target itself.
        Assert.NotEqual(target, item.LocalPosition);
    }

    /// <summary>
    /// Half-way angles are 90 times the eased share: 22.5 for InQuad at 0.25 and 97.893 for OutBack
    /// at 1.0877, so a rotation must be able to pass its target.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 45f)]
    [InlineData(Ease.InQuad, 22.5f)]
    [InlineData(Ease.OutBack, 97.893f)]
    public void Rotating_in_local_space_turns_about_the_axes_towards_the_euler_target(Ease ease, float halfWayDegrees)
    {
        var rig = Stage();
        var item = Item(rig);
        item.LocalRotateTo(new Vector3(0, 90, 0), 1f, ease);

        rig.Frames(30);
        Assert.Equal(halfWayDegrees, item.LocalEulerAngles.Y, 0.05f);
        rig.Frames(30);
        // The 3 is a number of decimal places, while 0.05f above is a tolerance in degrees.
        Assert.Equal(90f, item.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Rotating_takes_the_shortest_way_round()
    {
        var rig = Stage();
        var item = Item(rig);
        // From 0 to 350 the short way is -10 degrees, so half time is at -5, which reads as 355.
        item.LocalRotateTo(new Vector3(0, 0, 350), 1f, Ease.Linear);

        rig.Frames(30);
        // Back through 355 degrees rather than forward through 175.
        Assert.Equal(355f, item.LocalEulerAngles.Z, 0.05f);
    }

    /// <summary>
    /// Scale starts at 1 and only the growth of 0.5 is eased: 1 + 0.5 * 0.75 = 1.375 for OutQuad.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 1.25f)]
    [InlineData(Ease.OutQuad, 1.375f)]
    public void Scaling_grows_to_a_uniform_scale(Ease ease, float halfWay)
    {
        // The countdown's numbers grow to 1.5 over half a second.
        var rig = Stage();
        var item = Item(rig);
        item.ScaleTo(1.5f, 0.5f, ease);

        rig.Frames(15);
        Near(new Vector3(halfWay), item.LocalScale, 2e-3f);
        rig.Frames(15);
        Assert.Equal(new Vector3(1.5f), item.LocalScale);
    }

    [Fact]
    public void A_pause_halts_tweens_and_they_carry_on_afterwards()
    {
        var rig = Stage();
        var item = Item(rig);
        item.LocalMoveTo(new Vector3(6, 0, 0), 1f, Ease.Linear);
        rig.Frames(30);
        var paused = item.LocalPosition;

        // Frames still run at scale 0, but game time stands still. The 120 frames are twice the
        // tween's whole length, so a tween that ignored the scale would have ended here.
        rig.Runtime.Time.TimeScale = 0f;
        rig.Frames(120);
        Assert.Equal(paused, item.LocalPosition);
        Assert.True(item.IsTweening());

        rig.Runtime.Time.TimeScale = 1f;
        // These are just the 30 frames that were left, so the target is reached only if the pause
        // cost the tween none of its progress.
        rig.Frames(30);
        Assert.Equal(new Vector3(6, 0, 0), item.LocalPosition);
    }

    [Fact]
    public void A_faster_time_scale_shortens_the_tween_in_real_frames()
    {
        var rig = Stage();
        var item = Item(rig);
        item.LocalMoveTo(new Vector3(6, 0, 0), 1f, Ease.Linear);
        // Set after the tween has started, so the scale must act on a running tween. Thirty frames
        // are then 1 s of game time, the full duration.
        rig.Runtime.Time.TimeScale = 2f;
        rig.Frames(30);
        Assert.Equal(new Vector3(6, 0, 0), item.LocalPosition);
    }

    [Fact]
    public void The_completion_call_runs_once_in_the_frame_the_tween_ends()
    {
        var rig = Stage();
        var item = Item(rig);
        int calls = 0;
        long endFrame = -1;
        item.ScaleTo(2f, 0.5f).OnComplete(() =>
        {
            calls++;
            endFrame = rig.Runtime.Time.FrameCount;
        });

        // One frame short of 0.5 s, so the call can only come from the next frame. The 60 frames
        // at the end would show a repeated call.
        rig.Frames(29);
        Assert.Equal(0, calls);
        rig.Frames(1);
        Assert.Equal(1, calls);
        Assert.Equal(30, endFrame);
        rig.Frames(60);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_completion_can_be_a_scene_action_list()
    {
        var rig = Stage();
        var item = Item(rig);
        // The action list names its receiver by object, component type and method, so it reaches
        // the Probe that Stage put on the item.
        var events = new CustomEvents().Add(item.GameObject, nameof(Probe), nameof(Probe.Ping));
        item.LocalMoveTo(Vector3.One, 0.2f).OnComplete(events);

        // 0.2 s is 12 frames, so Ping has to run in the very frame the tween ends.
        rig.Frames(12);
        Assert.Equal(1, item.GameObject.GetComponent<Probe>()!.Pings);
    }

    [Fact]
    public void Killing_by_target_stops_its_tweens_where_they_are_without_completing()
    {
        var rig = Stage();
        var item = Item(rig);
        int calls = 0;
        item.LocalMoveTo(new Vector3(6, 0, 0), 1f, Ease.Linear).OnComplete(() => calls++);
        item.ScaleTo(3f, 1f, Ease.Linear);
        rig.Frames(30);

        // KillTweens returns how many tweens it stopped, here the move and the scale.
        Assert.Equal(2, item.KillTweens());
        var position = item.LocalPosition;
        var scale = item.LocalScale;
        // Both tweens had 30 frames left, so one still alive would move or scale the item within
        // these 60.
        rig.Frames(60);

        Assert.Equal(position, item.LocalPosition);
        Assert.Equal(scale, item.LocalScale);
        Assert.Equal(0, calls);
        Assert.Equal(0, rig.Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_runs_the_completion_call()
    {
        var rig = Stage();
        var item = Item(rig);
        int calls = 0;
        var handle = item.LocalMoveTo(new Vector3(6, 0, 0), 1f).OnComplete(() => calls++);
        rig.Frames(10);

        // The end value and the call must both be in place when Kill returns, since no frame runs
        // before the checks.
        handle.Kill(complete: true);

        Assert.Equal(new Vector3(6, 0, 0), item.LocalPosition);
        Assert.Equal(1, calls);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_running_one()
    {
        // Climbing in and straight out again: the later move wins and the earlier one never completes.
        var rig = Stage();
        var item = Item(rig);
        int firstCalls = 0;
        var first = item.LocalMoveTo(new Vector3(0, 0, 5), 0.5f).OnComplete(() => firstCalls++);
        // The turn shows that replacement goes by property: the second move must end the first but
        // leave the rotation running.
        var turn = item.LocalRotateTo(new Vector3(0, 0, 90), 0.5f);
        rig.Frames(6);
        item.LocalMoveTo(Vector3.Zero, 0.1f);

        // Checked before another frame runs, so the replacement takes effect in the call that
        // starts the new move.
        Assert.False(first.IsActive);
        Assert.True(turn.IsActive);
        rig.Frames(60);
        Assert.Equal(Vector3.Zero, item.LocalPosition);
        Assert.Equal(0, firstCalls);
        Assert.Equal(90f, item.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_is_dropped()
    {
        var rig = Stage();
        var item = Item(rig);
        int calls = 0;
        item.LocalMoveTo(Vector3.One, 0.5f).OnComplete(() => calls++);
        // The tween is destroyed with its object before its first frame, and the 60 frames that
        // follow are twice its length.
        rig.Runtime.Scene.Destroy(item.GameObject);
        rig.Frames(60);

        Assert.Equal(0, calls);
        Assert.Equal(0, rig.Tweens.ActiveCount);
    }

    [Fact]
    public void A_reload_drops_every_tween()
    {
        var rig = Stage();
        var item = Item(rig);
        int calls = 0;
        item.LocalMoveTo(Vector3.One, 1f).OnComplete(() => calls++);
        item.ScaleTo(2f, 1f);
        rig.Frames(10);

        // The reload is only requested here; the next frame gives it the chance to be carried out.
        rig.Runtime.RequestReload();
        rig.Frames(1);
        Assert.Equal(0, rig.Tweens.ActiveCount);
        rig.Frames(60);
        Assert.Equal(0, calls);
        Assert.Equal(Vector3.Zero, Item(rig).LocalPosition);
    }

    [Fact]
    public void Starting_and_finishing_tweens_in_steady_play_allocates_nothing()
    {
        var rig = Stage();
        var item = Item(rig);
        var target = new Vector3(1, 2, 3);
        // Warm up: the first use of each path may allocate once.
        var (allocated, _) = Allocations.Fewest(
            () =>
            {
                // Each round runs 10 frames and 0.1 s takes 6, so all three tweens finish before
                // the next round starts new ones and none is replaced.
                for (int i = 0; i < 3; i++)
                {
                    item.LocalMoveTo(target * i, 0.1f);
                    item.LocalRotateTo(target * i, 0.1f);
                    item.ScaleTo(i + 1f, 0.1f);
                    rig.Frames(10);
                }
            },
            () =>
            {
                for (int i = 0; i < 20; i++)
                {
                    item.LocalMoveTo(target * i, 0.1f);
                    item.LocalRotateTo(target * i, 0.1f, Ease.OutBack);
                    item.ScaleTo(i + 1f, 0.1f);
                    rig.Frames(10);
                }
            });
        Assert.Equal(0, allocated);
    }
}
