/*
 * Drives both kinds of relay in a small fixture scene and reads the outcome from marker objects,
 * whose active state the relays' events change. For trigger relays, Volume builds the scene and
 * the test moves an object into the box and out at the far side. For activation relays, an object
 * is switched off and on, and the marker ends in the state set by the list that ran last.
 */
using System.Numerics;
using HazardSprint.Game.Race;
using HazardSprint.Game.Race.Relays;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Tests.Relays;

/// <summary>Trigger relays fire only for the tag they wait for; activation relays fire on every switch.</summary>
public class RelayTests
{
    /// <summary>A trigger volume with a relay, a mover with a collider and tag, and two markers the actions switch off.</summary>
    private static FixtureRuntime Volume(string activatorTag, string moverTag)
    {
        var volume = FixtureRuntime.Object("Volume");
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        volume.AddComponent<TriggerEnterExit>().ActivatorTag = activatorTag;
        // The mover starts clear of the volume: along z the boxes touch only within 1 + 0.25 =
        // 1.25 of the centre, and it stands at 5.
        var mover = FixtureRuntime.Object("Mover", position: new Vector3(0, 0, -5));
        mover.Tag = moverTag;
        mover.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var game = new FixtureRuntime(volume, mover, FixtureRuntime.Object("Entered"), FixtureRuntime.Object("Left"));
        // The events are wired on the objects of the built runtime, since both relay and markers
        // are looked up there by name.
        var relay = game.Get<TriggerEnterExit>("Volume");
        relay.OnTriggerEnterEvents.Add(game.Find("Entered"), "GameObject", "SetActive", EventArgument.Of(false));
        relay.OnTriggerExitEvents.Add(game.Find("Left"), "GameObject", "SetActive", EventArgument.Of(false));
        // One frame with the mover outside, so that the later move counts as an entry.
        game.Frames(1);
        return game;
    }

    [Theory]
    [InlineData("Hazard", "Hazard", true)]
    [InlineData("Hazard", "Player", false)]
    [InlineData("Player", "Player", true)]
    [InlineData("Player", "AI", false)]
    [InlineData("Player", "", false)]
    public void A_trigger_relay_fires_on_entry_and_exit_only_for_its_tag(string activatorTag, string moverTag, bool fires)
    {
        using var game = Volume(activatorTag, moverTag);
        var mover = game.Find("Mover").Transform;
        // Puts the mover straight into the middle of the volume; the frames after it let the
        // physics notice the overlap.
        mover.Position = Vector3.Zero;
        game.Frames(2);
        // A marker that is switched off means that its event fired.
        Assert.Equal(fires, !game.Find("Entered").ActiveSelf);
        // Still on for every case: being inside must not run the exit list.
        Assert.True(game.Find("Left").ActiveSelf);

        mover.Position = new Vector3(0, 0, 5);
        game.Frames(2);
        Assert.Equal(fires, !game.Find("Left").ActiveSelf);
    }

    [Fact]
    public void Switching_an_object_off_and_on_runs_the_disable_list_then_the_enable_list()
    {
        var watched = FixtureRuntime.Object("Watched");
        watched.AddComponent<OnEnableDisableEvents>();
        using var game = new FixtureRuntime(watched, FixtureRuntime.Object("Log"));
        var relay = game.Get<OnEnableDisableEvents>("Watched");
        var order = game.Find("Log");
        // Disable switches the marker off, enable switches it back on: the final state tells the order.
        relay.OnDisableEvents.Add(order, "GameObject", "SetActive", EventArgument.Of(false));
        relay.OnEnableEvents.Add(order, "GameObject", "SetActive", EventArgument.Of(true));
        game.Find("Watched").SetActive(false);
        Assert.False(order.ActiveSelf);
        // The object is off already, so the marker stays off whether or not the disable list runs
        // again. Only the enable list can bring it back.
        game.Find("Watched").SetActive(false);
        game.Find("Watched").SetActive(true);
        Assert.True(order.ActiveSelf);
    }
}
