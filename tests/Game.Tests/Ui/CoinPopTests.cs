/*
 * Starts a race through the harness, gives the coin script a game mode, and follows the label's
 * text, opacity and height over about a second of game time.
 */
using HazardSprint.Game.Course;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Ui;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Ui;

/// <summary>The pop beside the coin balance: the worth of each pickup, shown briefly, then gone.</summary>
public class CoinPopTests
{
    [Theory]
    [InlineData(GameMode.Normal, "+40")]
    [InlineData(GameMode.Bonus, "+20")]
    public void A_pickup_pops_its_worth_which_rises_and_fades(GameMode mode, string shown)
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(1);
        game.Run(6);
        var pop = game.Find(ScenePaths.CoinPop).GetComponent<Text>()!;
        Assert.Equal(0f, pop.Color.A);
        // The resting place is read while the label is still transparent, as the rise is measured
        // against it. Y grows downwards, so a risen label has the smaller OffsetMin.Y.
        var rest = pop.OffsetMin;

        CoinScript.levelMode = mode;
        game.Find("CoinPrototype").GetComponent<CoinScript>()!.SetCoinsGatheredByGameMode();
        game.Frame();
        Assert.Equal(shown, pop.Value);
        Assert.True(pop.Color.A > 0.9f, "the pop is not shown");
        game.Run(0.3);
        Assert.True(pop.OffsetMin.Y < rest.Y, "the pop does not rise");

        game.Run(1);
        Assert.Equal(0f, pop.Color.A);
    }
}
