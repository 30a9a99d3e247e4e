using System.Globalization;
using System.Numerics;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Shop;

/// <summary>
/// The car shop: lists every car of the roster in a horizontal scroll view, each entry with a live preview, its
/// price and one of buy, select or selected; buys cars with coins after a confirmation and chooses the car the
/// player's racer rides. Ownership and the choice live in the store ("Car" + n + "_Bought", "CurrentSelectedCar").
/// </summary>
public class CarShopScript : Behaviour
{
    /// <summary>The layer the previews are drawn on; only the shop's preview cameras draw it.</summary>
    public const int PreviewLayer = 5;

    /// <summary>The scroll view that shows the list.</summary>
    public ScrollView? scrollView;

    /// <summary>The object the entries are placed under (the scroll view's content).</summary>
    public Transform? scrollContent;

    /// <summary>The entry every list entry is copied from; its entry behaviour already refers to this shop.</summary>
    public GameObject? scrollItemTemplate;

    /// <summary>The roster whose cars are listed.</summary>
    public Characters? Skins;

    /// <summary>The car confirmed last since the application started; outlives scene reloads.</summary>
    public static int CurrentSelectedCar;

    /// <summary>The entries, one per car in roster order: entry n is car n.</summary>
    public List<ShopCarInfo> SCI = new();

    /// <summary>Price of the car whose confirmation question is open.</summary>
    public int ClickedCarPrice;

    /// <summary>Number of the car whose confirmation question is open.</summary>
    public int ClickedCarID;

    /// <summary>The frame every dialog of the shop stands in.</summary>
    public GameObject? DialogueBox;

    /// <summary>The message that the balance does not cover the price.</summary>
    public GameObject? Dialogue_NoEnoughCash;

    /// <summary>The question whether to buy or ride the car tapped.</summary>
    public GameObject? Dialogue_SelectCurentCar;

    /// <summary>Shows the coin balance ("$1000").</summary>
    public Text? coinText;

    /// <summary>The rectangle that <see cref="AddscrollViewRectWidth"/> shifts.</summary>
    public Transform? scrollViewRect;

    /// <summary>The confirmation's question line, worded for the car tapped (none: the dialog's own text stays).</summary>
    public Text? ConfirmQuestion;

    /// <summary>Before the first frame: seeds a new store, shows the balance, builds the list and shows its left end.</summary>
    protected override void Start()
    {
        FirstRunSetup.Run(Preferences, Balances.For(Runtime!), Log, coins: 1000, writeDiamonds: true);
        updateCoinsUI();
        GenerateItem();
        // Below 0 the position is held at the list's left end.
        scrollView!.HorizontalNormalizedPosition = -1f;
    }

    /// <summary>Builds one entry per roster car, each with its preview and price, and marks the stored car selected.</summary>
    public void GenerateItem()
    {
        var cars = Skins!.AvailableCars;
        for (int n = 0; n < cars.Count; n++)
        {
            var car = cars[n];
            var entry = Instantiate(scrollItemTemplate!);
            entry.Name = "Car" + n.ToString(CultureInfo.InvariantCulture);
            var info = entry.GetComponent<ShopCarInfo>()!;
            var preview = Instantiate(car.CarTemplate!, info.CarParent);
            info.CarID = n;
            info.SetPrice(car.price);
            if (info.CarName is { } name) name.Value = car.name;
            SCI.Add(info);

            preview.SetActive(true);
            SetLayer(PreviewLayer, preview);
            preview.Transform.LocalScale = preview.GetComponent<CarPlayerScript>()!.carShopSize;
            preview.Transform.LocalEulerAngles = Vector3.Zero;

            entry.SetActive(true);
            entry.Transform.SetParent(scrollContent, keepWorld: false);

            int bought;
            if (n == 0)
            {
                bought = Preferences.GetInt(PreferenceKeys.CarBought(0), 1);
                // Car 0 belongs to every player, whatever the store said.
                Preferences.SetInt(PreferenceKeys.CarBought(0), 1);
            }
            else
            {
                bought = Preferences.GetInt(PreferenceKeys.CarBought(n), 0);
            }

            ApplyFlag(info, bought);
        }

        int selected = SelectedCar.Read(Preferences, SCI.Count, Log, "Car shop");
        if (selected < SCI.Count) SCI[selected].isSelected();
        Preferences.Save();
    }

    /// <summary>Puts <paramref name="trans"/> and everything below it on render layer <paramref name="newLayer"/>.</summary>
    public void SetLayer(int newLayer, GameObject trans)
    {
        trans.Layer = newLayer;
        var t = trans.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i)!.GameObject;
            child.Layer = newLayer;
            if (child.Transform.ChildCount > 0) SetLayer(newLayer, child);
        }
    }

    /// <summary>
    /// The player confirmed the open question: a car not yet bought is paid for (when the balance still covers
    /// it; else the not-enough message shows and nothing is recorded), then the car becomes the one ridden.
    /// </summary>
    public void OnClick_YesSelectCar()
    {
        var key = PreferenceKeys.CarBought(ClickedCarID);
        if (Preferences.GetInt(key, 0) == 0)
        {
            // The balance may have changed since the click: a purchase never takes it below 0.
            // The price and the car's flag are saved in one step.
            if (!Balances.For(Runtime!).SpendCoins(ClickedCarPrice, prefs => prefs.SetInt(key, 1)))
            {
                Dialogue_SelectCurentCar?.SetActive(false);
                DialogueBox!.SetActive(true);
                Dialogue_NoEnoughCash!.SetActive(true);
                return;
            }

            updateCoinsUI();
        }

        CurrentSelectedCar = ClickedCarID;
        ResetCars();
    }

    /// <summary>Shows every entry's state from the store again and marks the car confirmed last as selected.</summary>
    public void ResetCars()
    {
        for (int i = 0; i < SCI.Count; i++)
        {
            ApplyFlag(SCI[i], Preferences.GetInt(PreferenceKeys.CarBought(i), 0));
        }

        int selected = SelectedCar.Checked(CurrentSelectedCar, SCI.Count, Log, "Car shop");
        if (selected < SCI.Count) SCI[selected].isSelected();
        Preferences.SetInt(PreferenceKeys.CurrentSelectedCar, selected);
        Preferences.Save();
    }

    /// <summary>Shows the stored balance, the sign before the number ("$1000").</summary>
    public void updateCoinsUI()
    {
        coinText!.Value = "$" + Balances.For(Runtime!).Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Moves <see cref="scrollViewRect"/> by <paramref name="x"/> along its local horizontal axis.</summary>
    public void AddscrollViewRectWidth(float x)
    {
        var p = scrollViewRect!.LocalPosition;
        scrollViewRect.LocalPosition = new Vector3(p.X + x, p.Y, p.Z);
    }

    /// <summary>Words the confirmation for the car tapped: a purchase names its price, a bought car is only ridden.</summary>
    internal void WordQuestion(int carId, int price, bool bought)
    {
        if (ConfirmQuestion is null || Skins is null || (uint)carId >= (uint)Skins.AvailableCars.Count) return;
        var name = Skins.AvailableCars[carId].name;
        ConfirmQuestion.Value = bought
            ? "Race in the " + name + "?"
            : "Buy the " + name + " for " + price.ToString(CultureInfo.InvariantCulture) + "$?";
    }

    private static void ApplyFlag(ShopCarInfo info, int bought)
    {
        // Any other value leaves the entry as it stands: such an entry takes no taps either.
        if (bought == 1) info.isBought();
        else if (bought == 0) info.isLocked();
    }
}
