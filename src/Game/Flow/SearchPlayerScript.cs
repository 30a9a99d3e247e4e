using HazardSprint.Platform.Core;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Flow;

/// <summary>The opponent-search lobby's layouts and slots; the game controller fills them during a search.</summary>
public class SearchPlayerScript : Behaviour
{
    /// <summary>A two-racer lobby layout; searches fill the three-racer one.</summary>
    public GameObject? TwoPlayer;

    /// <summary>Slots of the two-racer layout.</summary>
    public GameObject? _2P_P1;
    /// <summary>Name text of the two-racer layout's first slot.</summary>
    public Text? _2P_P1_Name;
    /// <summary>Second slot of the two-racer layout.</summary>
    public GameObject? _2P_P2;
    /// <summary>Name text of the two-racer layout's second slot.</summary>
    public Text? _2P_P2_Name;

    /// <summary>The three-racer lobby layout, shown with three racers.</summary>
    public GameObject? ThreePlayer;
    /// <summary>The player's slot.</summary>
    public GameObject? _3P_P1;
    /// <summary>The player's slot label ("Player").</summary>
    public Text? _3P_P1_Name;
    /// <summary>Holder of the preview of the player's own car.</summary>
    public Transform? _1P_CarsParent;
    /// <summary>The second slot, revealed at 40 % of the search; with skins, the figure that is dressed.</summary>
    public GameObject? _3P_P2;
    /// <summary>Name of the second slot's look.</summary>
    public Text? _3P_P2_Name;
    /// <summary>Holder of the second slot's car preview.</summary>
    public Transform? _2P_CarsParent;
    /// <summary>The third slot, revealed at 80 % of the search; with skins, the figure that is dressed.</summary>
    public GameObject? _3P_P3;
    /// <summary>Holder of the third slot's car preview.</summary>
    public Transform? _3P_CarsParent;
    /// <summary>Name of the third slot's look.</summary>
    public Text? _3P_P3_Name;
}
