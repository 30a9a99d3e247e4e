using HazardSprint.Game.Flow;
using HazardSprint.Game.Shop;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Services.Store;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Shop;

/// <summary>The shipped game at its start menu with the car shop opened by its menu button, as a player opens it.</summary>
internal sealed class ShopHarness
{
    public const string Screen = ScenePaths.CarShop;

    public GameHarness Game { get; }

    /// <summary>Starts the game on <paramref name="prefs"/> (a fresh store by default) and opens the shop.</summary>
    public ShopHarness(IPreferences? prefs = null, Action<IPreferences>? before = null)
    {
        Game = new GameHarness(prefs);
        before?.Invoke(Game.Preferences);
        Game.Start();
        Click(ScenePaths.ShopButton);
        Game.Frame();
    }

    /// <summary>A store past its first run, holding 1000 coins, then what <paramref name="more"/> writes.</summary>
    public static Action<IPreferences> Seeded(Action<IPreferences>? more = null) => p =>
    {
        p.SetInt(PreferenceKeys.FirstTime, 1);
        p.SetInt(PreferenceKeys.Coins, 1000);
        more?.Invoke(p);
    };

    public CarShopScript Shop => Game.Find(Screen).GetComponent<CarShopScript>()!;

    public IPreferences Preferences => Game.Preferences;

    public ShopCarInfo Entry(int car) => Shop.SCI[car];

    public int Coins => Preferences.GetInt(PreferenceKeys.Coins, 0);

    public string Balance => Shop.coinText!.Value;

    /// <summary>Which of its three controls entry <paramref name="car"/> shows: "buy", "select", "selected", or a list of several.</summary>
    public string State(int car)
    {
        var e = Entry(car);
        var shown = new List<string>();
        if (e.Button_Buy!.ActiveInHierarchy) shown.Add("buy");
        if (e.Button_Select!.ActiveInHierarchy) shown.Add("select");
        if (e.Button_Selected!.ActiveInHierarchy) shown.Add("selected");
        return string.Join("+", shown);
    }

    public bool NotEnoughShown => Shop.DialogueBox!.ActiveInHierarchy && Shop.Dialogue_NoEnoughCash!.ActiveInHierarchy;

    public bool QuestionShown => Shop.DialogueBox!.ActiveInHierarchy && Shop.Dialogue_SelectCurentCar!.ActiveInHierarchy;

    /// <summary>Taps entry <paramref name="car"/>'s shown control (buy or select) the way its click does.</summary>
    public void Tap(int car)
    {
        var e = Entry(car);
        var control = e.Button_Buy!.ActiveInHierarchy ? e.Button_Buy : e.Button_Select!;
        Assert.True(control.ActiveInHierarchy, $"car {car} shows neither buy nor select");
        control.GetComponent<Button>()!.Click();
        Game.Frame();
    }

    public void Yes() => Click(Screen + "/Dialog/Card/Confirm/YesButton");

    public void Click(string path)
    {
        var button = Game.Find(path).GetComponent<Button>()!;
        Assert.True(button.IsActiveAndEnabled, $"{path} is not shown");
        button.Click();
        Game.Frame();
    }

    /// <summary>Every object from <paramref name="root"/> down.</summary>
    public static IEnumerable<GameObject> Tree(GameObject root)
    {
        yield return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            foreach (var go in Tree(root.Transform.GetChild(i)!.GameObject)) yield return go;
        }
    }
}
