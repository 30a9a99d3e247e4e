using System.Globalization;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Shop;

/// <summary>
/// One entry of the car shop's list: the car's number and price, its price text, the car's preview holder and
/// three controls of which exactly one shows: buy (locked), select (bought) or the selected marker.
/// </summary>
public class ShopCarInfo : Behaviour
{
    /// <summary>The shop this entry belongs to.</summary>
    public CarShopScript? CSS;

    /// <summary>The car's number: its index in the roster and in the shop's list.</summary>
    public int CarID;

    /// <summary>The car's price in coins; set from the roster when the list is built.</summary>
    public int Price = 20;

    /// <summary>Shows the price.</summary>
    public Text? tmpCarPrice;

    /// <summary>Shown while the car is locked: buys it.</summary>
    public GameObject? Button_Buy;

    /// <summary>Shown while the car is bought but ridden by nobody: selects it.</summary>
    public GameObject? Button_Select;

    /// <summary>Shown while the player rides this car.</summary>
    public GameObject? Button_Selected;

    /// <summary>The object under which the car's preview is placed.</summary>
    public Transform? CarParent;

    /// <summary>Shows the car's name (none: the card shows no name).</summary>
    public Text? CarName;

    /// <summary>Stores the price and shows it, the sign after the number ("500$").</summary>
    public void SetPrice(int price)
    {
        Price = price;
        tmpCarPrice!.Value = price.ToString(CultureInfo.InvariantCulture) + "$";
    }

    /// <summary>The car is locked: only the buy control shows.</summary>
    public void isLocked() => Show(buy: true, select: false, selected: false);

    /// <summary>The car is bought: only the select control shows.</summary>
    public void isBought() => Show(buy: false, select: true, selected: false);

    /// <summary>The player rides this car: only the selected marker shows.</summary>
    public void isSelected() => Show(buy: false, select: false, selected: true);

    private void Show(bool buy, bool select, bool selected)
    {
        Button_Buy!.SetActive(buy);
        Button_Select!.SetActive(select);
        Button_Selected!.SetActive(selected);
    }

    /// <summary>
    /// The player tapped the entry. A bought car asks whether to ride it; a locked one asks whether to buy it when
    /// the balance covers the price, else says there are not enough coins. An entry with an unknown bought flag does nothing.
    /// </summary>
    public void OnClickSelect()
    {
        var shop = CSS!;
        int bought = Preferences.GetInt(PreferenceKeys.CarBought(CarID), 0);
        if (bought == 1)
        {
            shop.DialogueBox!.SetActive(true);
            shop.Dialogue_SelectCurentCar!.SetActive(true);
            shop.ClickedCarID = CarID;
            shop.ClickedCarPrice = Price;
            shop.WordQuestion(CarID, Price, bought: true);
            return;
        }

        if (bought != 0) return;
        int coins = Balances.For(Runtime!).Coins;
        shop.DialogueBox!.SetActive(true);
        if (coins < Price)
        {
            shop.Dialogue_NoEnoughCash!.SetActive(true);
            return;
        }

        shop.Dialogue_SelectCurentCar!.SetActive(true);
        shop.ClickedCarID = CarID;
        shop.ClickedCarPrice = Price;
        shop.WordQuestion(CarID, Price, bought: false);
    }
}
