using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Flow;

/// <summary>A car of the roster: its name, the template every copy is made from, and its shop price.</summary>
public class MyCars
{
    /// <summary>Name shown in the lobby and on the result screen, and given to an AI racer riding the car.</summary>
    public string name = "";

    /// <summary>The car object; every copy carries a car rider behaviour.</summary>
    public GameObject? CarTemplate;

    /// <summary>Price in coins in the car shop.</summary>
    public int price;
}
