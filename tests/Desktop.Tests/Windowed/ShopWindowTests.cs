using HazardSprint.Game;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Shop;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Store;
using HazardSprint.Platform.Ui;
using Xunit.Abstractions;

namespace HazardSprint.Desktop.Tests.Windowed;

/// <summary>
/// The car shop in the real window with real input: from a store with coins to spare the player opens the shop
/// from the start menu, scrolls the list with the wheel and a key to a locked car, buys it, confirms, sees it
/// selected and the balance fall by its price, closes the shop and races a car level in that car.
/// The pictures are kept under <see cref="GameProcess.ScreenshotDir"/>.
/// </summary>
public sealed class ShopWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Car = 5;            // Lava King: locked, off the list's first view, never drawn for a rival
    private const int StartCoins = 6000;
    private const int CarLevel = 1;       // the multi-player track's second course is ridden in cars

    private const string Screen = ScenePaths.CarShop;

    private readonly ITestOutputHelper _output;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hazardsprint-shop-" + Guid.NewGuid().ToString("N"));

    public ShopWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static string ContentRoot => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    [WindowFact]
    public void A_player_scrolls_to_a_locked_car_buys_it_and_races_a_car_level_in_it()
    {
        var shopButton = MenuLayout.Read(ContentRoot, ScenePaths.ShopButton, Width, Height);
        var multi = MenuLayout.Read(ContentRoot, ScenePaths.MultiPlayerButton, Width, Height);
        var layout = ShopLayout.Read(ContentRoot, Car);

        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), """{ "InternetCheckUrl": "http://127.0.0.1:9/" }""");
        using (var store = new SqlitePreferences(Path.Combine(_dataDir, "prefs.db"), new MemoryLog()))
        {
            store.SetInt(PreferenceKeys.FirstTime, 1);
            store.SetInt(PreferenceKeys.Coins, StartCoins);
            store.SetInt(PreferenceKeys.Diamonds, 0);
            store.SetInt(PreferenceKeys.CurrentSelectedCar, 0);
            store.SetInt(PreferenceKeys.LevelsCompletedMulti, CarLevel);
            store.Save();
        }

        using var game = GameProcess.Start(_dataDir);
        game.WaitForWindow();
        Thread.Sleep(1500);

        // The shop opens at its left end: car 0 selected, the car to buy still out of view, live previews in the cards.
        game.Click(shopButton.Centre.X, shopButton.Centre.Y);
        game.MoveTo(2, 2);
        var (openPath, open) = Keep(game.Capture("shop-open"));
        Assert.True(Filled(open, layout.FirstSelected, layout.SelectedColour, 10), $"Car 0 does not show its selected marker in {openPath}.");
        Assert.True(open.DistinctColoursIn(layout.FirstPreview) > 40, $"Car 0's preview shows no car in {openPath}.");

        // Scrolled with the wheel over the list and then Page Down, the list stands at its right end.
        game.MoveTo((int)layout.List.Center.X, (int)layout.List.Center.Y);
        game.Wheel(2);
        var (wheelPath, wheeled) = Keep(game.Capture("shop-wheeled"));
        Assert.False(Filled(wheeled, layout.FirstSelected, layout.SelectedColour, 10), $"The wheel did not move the list in {wheelPath}.");
        game.PressKey("Next");
        game.MoveTo(2, 2);
        var (endPath, end) = Keep(game.Capture("shop-scrolled"));
        Assert.True(Filled(end, layout.BuyAtEnd, layout.BuyColour, 10), $"The car's buy button is not where the list's right end puts it in {endPath}.");
        Assert.True(end.DistinctColoursIn(layout.PreviewAtEnd) > 40, $"The car's preview shows no car in {endPath}.");

        // Buy: the confirmation question opens over the list.
        game.Click((int)layout.BuyAtEnd.Center.X, (int)layout.BuyAtEnd.Center.Y);
        game.MoveTo(2, 2);
        var (askPath, ask) = Keep(game.Capture("shop-confirm"));
        Assert.True(Filled(ask, layout.Yes, layout.YesColour, 10), $"The confirmation's Yes button is not drawn in {askPath}.");
        Assert.True(Near(ask[(int)layout.DialogCard.X + 30, (int)layout.DialogCard.Center.Y], layout.DialogColour, 8), $"The confirmation card is not drawn in {askPath}.");
        game.Click((int)layout.Yes.Center.X, (int)layout.Yes.Center.Y);
        game.MoveTo(2, 2);
        var (boughtPath, bought) = Keep(game.Capture("shop-bought"));
        Assert.True(Filled(bought, layout.BuyAtEnd, layout.SelectedColour, 10), $"The bought car is not marked selected in {boughtPath}.");
        Assert.True(bought.DifferingPixels(end, layout.Balance) > 20, $"The balance did not change in {boughtPath}.");

        // Closed: the start menu; the multi-player track's car level starts with the bought car under the racer.
        game.Click((int)layout.Close.Center.X, (int)layout.Close.Center.Y);
        game.MoveTo(2, 2);
        game.Click(multi.Centre.X, multi.Centre.Y);
        game.MoveTo(2, 2);
        Assert.True(game.WaitForLog("Start Normal Level"), "The multi-player button did not start a level. Log:\n" + game.ReadLog());
        Thread.Sleep(6000); // the search (about 2 s), the countdown (2 s) and its last step's fade
        var (racePath, race) = Keep(game.Capture("shop-race"));
        // The rivals never ride the roster's last car: its orange trim in the lower middle of the race view, where the
        // camera keeps the player's racer, can only be the player's car.
        var player = new UiRect(Width * 0.3f, Height * 0.4f, Width * 0.4f, Height * 0.55f);
        int orange = race.CountWhere(player, IsLavaOrange);
        _output.WriteLine($"race picture: {orange} pixels of the bought car's orange under the racer");
        Assert.True(orange > 300, $"The bought car is not under the racer in {racePath} ({orange} orange pixels).");

        Assert.Equal(0, game.Stop());
        using var after = new SqlitePreferences(Path.Combine(_dataDir, "prefs.db"), new MemoryLog());
        var cars = ShopLayout.Cars(ContentRoot);
        Assert.Equal(StartCoins - cars[Car].price, after.GetInt(PreferenceKeys.Coins, -1));
        Assert.Equal(1, after.GetInt(PreferenceKeys.CarBought(Car), 0));
        Assert.Equal(Car, after.GetInt(PreferenceKeys.CurrentSelectedCar, -1));
        Assert.DoesNotContain("[Error]", game.ReadLog());
    }

    /// <summary>Lava King's trim (1.0, 0.42, 0.10) in sun or shade.</summary>
    private static bool IsLavaOrange((int R, int G, int B) c) => c.R > 140 && c.R - c.G > 70 && c.G - c.B > 25 && c.B < 90;

    private (string Path, PngPixels Pixels) Keep((string Path, PngPixels Pixels) shot)
    {
        _output.WriteLine("screenshot: " + shot.Path);
        return shot;
    }

    private static bool Filled(PngPixels shot, UiRect r, (int R, int G, int B) colour, int tolerance)
    {
        float inset = Math.Min(r.Height * 0.5f, r.Width * 0.25f);
        foreach (var x in new[] { r.X + inset, r.Right - inset })
        {
            foreach (var y in new[] { r.Y + r.Height * 0.3f, r.Y + r.Height * 0.7f })
            {
                if (!Near(shot[(int)x, (int)y], colour, tolerance)) return false;
            }
        }
        return true;
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>Where the shipped shop puts its parts in a 1280x720 window, worked out by the game's own layout, headless.</summary>
    private sealed record ShopLayout(UiRect List, UiRect FirstSelected, UiRect FirstPreview, UiRect BuyAtEnd, UiRect PreviewAtEnd,
        UiRect Yes, UiRect DialogCard, UiRect Balance, UiRect Close,
        (int R, int G, int B) SelectedColour, (int R, int G, int B) BuyColour, (int R, int G, int B) YesColour, (int R, int G, int B) DialogColour)
    {
        public static ShopLayout Read(string contentRoot, int car)
        {
            ShopLayout? result = null;
            Open(contentRoot, (runtime, ui) =>
            {
                var shop = runtime.Scene.Find(Screen)!.GetComponent<CarShopScript>()!;
                var first = shop.SCI[0];
                var target = shop.SCI[car];
                var firstSelected = first.Button_Selected!.GetComponent<Image>()!;
                var firstSelectedRect = firstSelected.ScreenRect;
                var firstPreview = first.GetComponent<ShopPreviewStage>()!.View!.ScreenRect;
                var list = shop.scrollView!.ScreenRect;
                var balance = shop.coinText!.ScreenRect;
                var close = runtime.Scene.Find(Screen + "/CloseButton")!.GetComponent<Button>()!.ScreenRect;
                // The list at its right end, and the question open.
                shop.scrollView.HorizontalNormalizedPosition = 1f;
                shop.DialogueBox!.SetActive(true);
                shop.Dialogue_SelectCurentCar!.SetActive(true);
                ui.Refresh();
                var buy = target.Button_Buy!.GetComponent<Button>()!;
                var yes = runtime.Scene.Find(Screen + "/Dialog/Card/Confirm/YesButton")!.GetComponent<Button>()!;
                var card = runtime.Scene.Find(Screen + "/Dialog/Card")!.GetComponent<Image>()!;
                result = new ShopLayout(list, firstSelectedRect, firstPreview, buy.ScreenRect,
                    target.GetComponent<ShopPreviewStage>()!.View!.ScreenRect, yes.ScreenRect, card.ScreenRect, balance, close,
                    Bytes(firstSelected.Color), Bytes(buy.NormalColor), Bytes(yes.NormalColor), Bytes(card.Color));
            });
            return result!;
        }

        public static List<MyCars> Cars(string contentRoot)
        {
            List<MyCars>? cars = null;
            Open(contentRoot, (runtime, _) => cars = runtime.Scene.Find(Screen)!.GetComponent<CarShopScript>()!.Skins!.AvailableCars);
            return cars!;
        }

        private static void Open(string contentRoot, Action<GameRuntime, UiSystem> read)
        {
            try
            {
                using var game = GameStartup.Start(
                    new GameServices { Log = new MemoryLog(), Preferences = new MemoryPreferences(), Seed = 1 },
                    new GameStartOptions { ContentRoot = contentRoot, WarmUpPhysics = false });
                var runtime = game.Runtime;
                runtime.RunFrame(1f / 60f);
                runtime.Scene.Find(ScenePaths.ShopButton)!.GetComponent<Button>()!.Click();
                runtime.RunFrame(1f / 60f);
                game.Systems.Ui.SetScreenSize(Width, Height);
                game.Systems.Ui.Refresh();
                read(runtime, game.Systems.Ui);
                runtime.Shutdown();
            }
            finally
            {
                // The game's class-wide fields must not carry this load into another test.
                ClassWideState.Reset();
            }
        }

        private static (int R, int G, int B) Bytes(Platform.Rendering.Color c) =>
            (Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255), Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255));
    }
}
