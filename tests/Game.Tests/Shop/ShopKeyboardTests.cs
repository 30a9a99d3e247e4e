using HazardSprint.Game.Flow;
using HazardSprint.Game.Shop;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Shop;

/// <summary>The car shop of the shipped scene with the keyboard (or a gamepad) alone.</summary>
public class ShopKeyboardTests
{
    /// <summary>Presses and releases a key: down for one frame, up for the next.</summary>
    private static void Tap(GameHarness game, Key key)
    {
        game.Input.Tap(key);
        game.Frame();
        game.Frame();
    }

    [Fact]
    public void The_shop_is_opened_with_the_keys_the_arrows_walk_the_list_to_its_end_and_Enter_buys_after_the_question()
    {
        var game = new GameHarness();
        ShopHarness.Seeded(p => p.SetInt(PreferenceKeys.Coins, 6000))(game.Preferences);
        game.Start();
        var nav = game.Systems.Ui.Navigation;
        var shopButton = game.Find(ScenePaths.ShopButton).GetComponent<Button>()!;
        for (int i = 0; i < 30 && !ReferenceEquals(nav.Focused, shopButton); i++) Tap(game, Key.Tab);
        Assert.Same(shopButton, nav.Focused);
        Tap(game, Key.Enter);

        var shop = game.Find(ShopHarness.Screen).GetComponent<CarShopScript>()!;
        Assert.True(shop.GameObject.ActiveSelf);
        var view = shop.scrollView!;
        var lastBuy = shop.SCI[^1].Button_Buy!.GetComponent<Button>()!;
        // Down from the back button to the list's controls, then right along the cards' buttons to the last car's:
        // the list follows the focus to its right end.
        Tap(game, Key.Down);
        Tap(game, Key.Down);
        Assert.Same(shop.SCI[1].Button_Buy!.GetComponent<Button>(), nav.Focused);
        for (int i = 0; i < 10 && !ReferenceEquals(nav.Focused, lastBuy); i++) Tap(game, Key.Right);
        Assert.Same(lastBuy, nav.Focused);
        Assert.True(view.HorizontalNormalizedPosition > 0.9f, $"the list stands at {view.HorizontalNormalizedPosition}");
        Assert.True(view.ScreenRect.Contains(lastBuy.ScreenRect.Center));

        Tap(game, Key.Enter);
        Assert.True(shop.Dialogue_SelectCurentCar!.ActiveInHierarchy);
        // The back key closes the question only; the shop stays open and nothing is bought.
        Tap(game, Key.Escape);
        Assert.False(shop.DialogueBox!.ActiveSelf);
        Assert.True(shop.GameObject.ActiveSelf);
        Assert.Equal(6000, game.Preferences.GetInt(PreferenceKeys.Coins, 0));

        nav.Focus(lastBuy);
        Tap(game, Key.Enter);
        Assert.Same(game.Find(ShopHarness.Screen + "/Dialog/Card/Confirm/YesButton").GetComponent<Button>(), nav.Focused);
        Tap(game, Key.Enter);
        int last = shop.SCI.Count - 1;
        Assert.Equal(6000 - shop.SCI[last].Price, game.Preferences.GetInt(PreferenceKeys.Coins, 0));
        Assert.Equal(last, game.Preferences.GetInt(PreferenceKeys.CurrentSelectedCar, -1));

        // A second back key leaves the shop for the start menu.
        Tap(game, Key.Escape);
        Assert.False(shop.GameObject.ActiveSelf);
        Assert.True(game.Find(ScenePaths.MainMenu).ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Page_down_and_page_up_page_through_the_list_and_do_nothing_behind_a_dialog()
    {
        var shop = new ShopHarness();
        var view = shop.Shop.scrollView!;
        Tap(shop.Game, Key.PageRight);
        float paged = view.HorizontalNormalizedPosition;
        Assert.True(paged > 0.5f, $"one page moved the list only to {paged}");
        Tap(shop.Game, Key.PageLeft);
        Assert.Equal(0f, view.HorizontalNormalizedPosition);

        shop.Tap(3); // not enough coins: the message covers the list
        Assert.True(shop.NotEnoughShown);
        Tap(shop.Game, Key.PageRight);
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
    }
}
