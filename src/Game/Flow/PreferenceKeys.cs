using System.Globalization;

namespace HazardSprint.Game.Flow;

/// <summary>Every key the game keeps in the preferences store. All hold integers.</summary>
public static class PreferenceKeys
{
    /// <summary>1 once the store has been seeded; absent or 0 on a new installation.</summary>
    public const string FirstTime = "FirstTime";

    /// <summary>The coin balance.</summary>
    public const string Coins = "Coins";

    /// <summary>The diamond balance.</summary>
    public const string Diamonds = "Diamonds";

    /// <summary>Roster index of the car the player's racer rides.</summary>
    public const string CurrentSelectedCar = "CurrentSelectedCar";

    /// <summary>Next level to play on the single-player track (counted from 0).</summary>
    public const string LevelsCompleted = "LevelsCompleted";

    /// <summary>Next level to play on the multi-player track (counted from 0).</summary>
    public const string LevelsCompletedMulti = "LevelsCompletedMulti";

    /// <summary>Number of the next screenshot file.</summary>
    public const string CaptureScreen = "CaptureScreen";

    /// <summary>
    /// The diamonds of a redeem mail on its way (paid before the send); 0 or absent when none is. Found at a start,
    /// it tells of a redeem whose mail may have gone out before the game stopped.
    /// </summary>
    public const string RedeemPending = "RedeemPending";

    /// <summary>The bought flag of car <paramref name="carIndex"/>: "Car0_Bought", "Car12_Bought".</summary>
    public static string CarBought(int carIndex) => "Car" + carIndex.ToString(CultureInfo.InvariantCulture) + "_Bought";

    /// <summary>The progress key of a track (0 single-player, 1 multi-player); null for any other value.</summary>
    public static string? ProgressKey(int gameMode) => gameMode switch
    {
        0 => LevelsCompleted,
        1 => LevelsCompletedMulti,
        _ => null,
    };
}
