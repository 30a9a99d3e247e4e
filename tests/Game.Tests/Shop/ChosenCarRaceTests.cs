using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services;

namespace HazardSprint.Game.Tests.Shop;

/// <summary>The car chosen in the shop is the car of the lobby preview and of the player's racer on car levels.</summary>
public class ChosenCarRaceTests
{
    private const int CarLevel = 1; // the second course of the multi-player track is ridden in cars

    private static (string Lobby, string Ridden) CarsOfTheRace(GameHarness game)
    {
        game.Prefs.SetInt(PrefKeys.LevelsCompletedMulti, CarLevel);
        game.ChooseTrack(1);
        game.Run(6);
        Assert.True(game.Controller.UseCars);
        var lobby = game.Controller.SPS!._1P_CarsParent!;
        Assert.Equal(1, lobby.ChildCount);
        var racer = game.Controller.Player!.GetComponent<PlayerScript>()!;
        return (lobby.GetChild(0)!.GameObject.Name, racer.CPS!.GameObject.Name);
    }

    [Fact]
    public void A_car_bought_and_confirmed_in_the_shop_is_the_car_of_the_next_race()
    {
        var shop = new ShopHarness(before: ShopHarness.Seeded(p => p.SetInt(PrefKeys.Coins, 5000)));
        shop.Tap(4);
        shop.Yes();
        shop.Click(ShopHarness.Screen + "/CloseButton");

        var template = shop.Game.Controller.Skins!.AvailableCars[4].CarTemplate!.Name;
        var (lobby, ridden) = CarsOfTheRace(shop.Game);
        Assert.Equal((template, template), (lobby, ridden));
        Assert.Empty(shop.Game.Errors);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(1000)]
    [InlineData(-3)]
    public void A_stored_car_that_names_no_car_races_car_0_with_a_warning_instead_of_sticking_in_the_lobby(int stored)
    {
        var game = new GameHarness();
        ShopHarness.Seeded(p => p.SetInt(PrefKeys.CurrentSelectedCar, stored))(game.Prefs);
        game.Start();

        var template = game.Controller.Skins!.AvailableCars[0].CarTemplate!.Name;
        var (lobby, ridden) = CarsOfTheRace(game);
        Assert.Equal((template, template), (lobby, ridden));
        // The lobby's preview and the dressing of the racer each say once what they did; the race goes on.
        var warnings = game.Log.LinesAt(LogLevel.Warning).Where(l => l.Message.Contains("selected car " + stored)).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.True(game.Level(CarLevel).GetComponent<LevelScript>()!.AIScriptP1!.Started);
        Assert.Empty(game.Errors);
        Assert.Equal(stored, game.Prefs.GetInt(PrefKeys.CurrentSelectedCar, 0));
    }
}
