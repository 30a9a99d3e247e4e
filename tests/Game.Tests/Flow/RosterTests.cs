using HazardSprint.Game.Tests.Harness;

namespace HazardSprint.Game.Tests.Flow;

/// <summary>What the shipped roster must hold for the looks drawn in one race to dress the racers of the next.</summary>
public class RosterTests
{
    [Fact]
    public void A_look_drawn_from_either_list_is_a_valid_entry_of_the_other()
    {
        var roster = new GameHarness().Start().Controller.Skins!;
        // Draws reach entries 0 to length - 2; a bonus or single-player race reuses the last draw with the other list.
        Assert.True(roster.AvailableSkins.Count >= roster.AvailableCars.Count - 1);
        Assert.True(roster.AvailableCars.Count >= roster.AvailableSkins.Count - 1);
        Assert.True(roster.AvailableCars.Count >= 2);
        Assert.Equal(0, roster.AvailableCars[0].price);
    }

    [Fact]
    public void No_look_is_named_Player_and_every_look_is_complete()
    {
        var roster = new GameHarness().Start().Controller.Skins!;
        Assert.All(roster.AvailableSkins, s => { Assert.NotEqual("Player", s.name); Assert.NotNull(s.mat); Assert.NotEmpty(s.name); });
        Assert.All(roster.AvailableCars, c => { Assert.NotEqual("Player", c.name); Assert.NotNull(c.CarTemplate); Assert.NotEmpty(c.name); });
    }
}
