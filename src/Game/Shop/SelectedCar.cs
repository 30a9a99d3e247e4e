using System.Globalization;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Services;

namespace HazardSprint.Game.Shop;

/// <summary>
/// Reads the car the player rides from the store. A stored number that names no car of the roster (a damaged or
/// hand-edited store, or a roster that shrank since it was written) is taken as car 0, with one warning where it
/// was read; the store is left alone until the next confirmation in the shop writes a car that exists.
/// </summary>
public static class SelectedCar
{
    /// <summary>The stored car, or 0 when the stored number is not an index of a list of <paramref name="carCount"/> cars.</summary>
    public static int Read(IPreferences prefs, int carCount, ILog log, string reader)
    {
        int stored = prefs.GetInt(PrefKeys.CurrentSelectedCar, 0);
        return Checked(stored, carCount, log, reader);
    }

    /// <summary><paramref name="car"/> when it is an index of a list of <paramref name="carCount"/> cars, else 0 with a warning.</summary>
    public static int Checked(int car, int carCount, ILog log, string reader)
    {
        if ((uint)car < (uint)carCount) return car;
        log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"{reader}: the selected car {car} is not one of the {carCount} cars; car 0 is used"));
        return 0;
    }
}
