using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Store;

namespace HazardSprint.Game.Flow;

/// <summary>Seeds the preferences store of a new installation (one whose "FirstTime" reads 0).</summary>
public static class FirstRunSetup
{
    /// <summary>
    /// If the store is new: logs "FirstTime", selects car 0, grants <paramref name="coins"/>, sets the diamond
    /// balance to 0 when <paramref name="writeDiamonds"/>, marks the store seeded and saves it. Returns whether it acted.
    /// </summary>
    public static bool Run(IPreferences prefs, ILog log, int coins, bool writeDiamonds)
    {
        if (prefs.GetInt(PreferenceKeys.FirstTime, 0) != 0) return false;
        log.Info("FirstTime");
        // The car choice is written first and last: whatever else the step writes, car 0 is what it leaves.
        prefs.SetInt(PreferenceKeys.CurrentSelectedCar, 0);
        prefs.SetInt(PreferenceKeys.Coins, coins);
        if (writeDiamonds) prefs.SetInt(PreferenceKeys.Diamonds, 0);
        prefs.SetInt(PreferenceKeys.FirstTime, 1);
        prefs.SetInt(PreferenceKeys.CurrentSelectedCar, 0);
        prefs.Save();
        return true;
    }
}
