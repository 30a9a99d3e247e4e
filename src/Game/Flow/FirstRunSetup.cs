using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Store;

namespace HazardSprint.Game.Flow;

/// <summary>Seeds the preferences store of a new installation (one whose "FirstTime" reads 0).</summary>
public static class FirstRunSetup
{
    /// <summary>
    /// If the store is new: logs "FirstTime", selects car 0, grants <paramref name="coins"/>, sets the diamond
    /// balance to 0 when <paramref name="writeDiamonds"/>, marks the store seeded and saves it. Returns whether it acted.
    /// A key that already holds a value keeps it: a store that lost only its "FirstTime" keeps the player's balances and car.
    /// </summary>
    public static bool Run(IPreferences prefs, Balances balances, ILog log, int coins, bool writeDiamonds)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(balances);
        if (prefs.GetInt(PreferenceKeys.FirstTime, 0) != 0) return false;
        log.Info("FirstTime");
        bool carChosen = prefs.HasKey(PreferenceKeys.CurrentSelectedCar);
        // The car choice is written first and last: whatever else the step writes, car 0 is what it leaves.
        if (!carChosen) prefs.SetInt(PreferenceKeys.CurrentSelectedCar, 0);
        balances.SeedOpening(coins, writeDiamonds);
        prefs.SetInt(PreferenceKeys.FirstTime, 1);
        if (!carChosen) prefs.SetInt(PreferenceKeys.CurrentSelectedCar, 0);
        prefs.Save();
        return true;
    }
}
