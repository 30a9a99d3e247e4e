/*
 * Checks that a PlacementWatch on a Transform is raised when the world placement changes, through
 * the transform itself or an ancestor, and stays down otherwise. Rig builds a small tree and hands
 * it back with its watch lowered. A raised watch stays up through further changes, so a test has
 * to call LowerAfterReading before it can see another raise. A new watch starts raised and needs
 * the same call once it is attached.
 */
using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Tests.Core;

public sealed class PlacementWatchTests
{
    /// <summary>Root / Arm / Hand, with Other beside Arm under the root; the watch watches Hand, read and lowered.</summary>
    private static (Transform Root, Transform Arm, Transform Hand, Transform Other, PlacementWatch Watch) Rig()
    {
        var root = new GameObject("Root").Transform;
        var arm = new GameObject("Arm").Transform;
        arm.SetParent(root, keepWorld: false);
        var hand = new GameObject("Hand").Transform;
        hand.SetParent(arm, keepWorld: false);
        var other = new GameObject("Other").Transform;
        other.SetParent(root, keepWorld: false);
        var watch = new PlacementWatch();
        Assert.True(watch.Moved);
        hand.Watch(watch);
        LowerAfterReading(watch, hand);
        return (root, arm, hand, other, watch);
    }

    /// <summary>
    /// Lowers the flag first and reads the world matrix second. If reading raised the watch, it
    /// would be left up and the checks that expect Moved to be false would fail.
    /// </summary>
    private static void LowerAfterReading(PlacementWatch watch, Transform watched)
    {
        watch.Lower();
        _ = watched.WorldMatrix;
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "hand moved", true },
        { "hand turned", true },
        { "hand scaled", true },
        { "root moved", true },
        { "arm turned", true },
        { "hand put under other", true },
        { "arm moved twice", true },
        { "hand given the position it has", false },
        { "other moved", false },
        { "root read", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_watch_is_raised_by_every_change_of_a_watched_world_placement_and_by_nothing_else(string change, bool raised)
    {
        var (root, arm, hand, other, watch) = Rig();
        var before = hand.WorldMatrix;

        switch (change)
        {
            case "hand moved": hand.LocalPosition = new Vector3(1, 0, 0); break;
            case "hand turned": hand.LocalEulerAngles = new Vector3(0, 30, 0); break;
            case "hand scaled": hand.LocalScale = new Vector3(2); break;
            case "root moved": root.LocalPosition = new Vector3(0, 0, 5); break;
            case "arm turned": arm.LocalEulerAngles = new Vector3(10, 0, 0); break;
            // Other is moved away first so that the new parent really gives Hand another world
            // placement, and the watch is lowered again so that only SetParent can have raised it.
            // With keepWorld true Hand would stay where it was.
            case "hand put under other": other.LocalPosition = new Vector3(3, 0, 0); LowerAfterReading(watch, hand); hand.SetParent(other, keepWorld: false); break;
            // The second move finds the watch already up and must leave it up.
            case "arm moved twice": arm.LocalPosition = new Vector3(1, 0, 0); arm.LocalPosition = new Vector3(2, 0, 0); break;
            case "hand given the position it has": hand.LocalPosition = hand.LocalPosition; break;
            case "other moved": other.LocalPosition = new Vector3(0, 4, 0); break;
            case "root read": _ = root.WorldMatrix; _ = arm.Position; break;
        }

        Assert.Equal(raised, watch.Moved);
        // A lowered watch means what was worked out from the placement still holds.
        if (!raised) Assert.Equal(before, hand.WorldMatrix);
    }

    [Fact]
    public void Every_move_after_the_watch_is_lowered_raises_it_again_and_each_of_several_watches_hears_it()
    {
        var (root, _, hand, _, first) = Rig();
        var second = new PlacementWatch();
        hand.Watch(second);
        // Watching twice with the same watch is allowed; second is still expected to be raised and
        // lowered just as first is.
        hand.Watch(second);
        LowerAfterReading(second, hand);

        for (int i = 1; i <= 3; i++)
        {
            // Arm and Hand have no offset of their own, so Hand's world Z equals i. A stale matrix
            // would still give the Z of the round before.
            root.LocalPosition = new Vector3(0, 0, i);
            Assert.True(first.Moved);
            Assert.True(second.Moved);
            Assert.Equal(i, hand.Position.Z);
            LowerAfterReading(first, hand);
            LowerAfterReading(second, hand);
            // The read made for second came after first was lowered, so this also shows that
            // reading does not raise a watch.
            Assert.False(first.Moved);
        }
    }

    [Fact]
    public void A_watch_tells_its_keeper_once_when_raised_and_again_only_after_it_was_lowered()
    {
        var hand = new GameObject("Hand").Transform;
        int told = 0;
        // The callback counts raises. It stands at 1 after two moves, so the raised start, the
        // attaching and a move under a raised watch are not counted.
        var watch = new PlacementWatch(() => told++);
        hand.Watch(watch);
        LowerAfterReading(watch, hand);

        hand.LocalPosition = new Vector3(1, 0, 0);
        hand.LocalPosition = new Vector3(2, 0, 0);
        Assert.Equal(1, told);

        LowerAfterReading(watch, hand);
        hand.LocalScale = new Vector3(3);
        Assert.Equal(2, told);
    }
}
