using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Settings;

namespace HazardSprint.StoreKiller;

/// <summary>
/// "--settings FILE": writes the player's choices into a settings file in a loop until killed. The file carries a
/// long hand-typed value (so every write spans many blocks), and write n sets the window to x = n with a width,
/// height and effects volume worked out from n. At start it removes the temporary files a killed writer left, as
/// the game does, and checks the file it finds: it must load without a warning and hold one whole write. "--check"
/// only checks. Exit codes as for the store.
/// </summary>
internal static class SettingsLoop
{
    /// <summary>Length of the hand-typed value kept in the file.</summary>
    private const int PaddingLength = 200_000;

    public static int Run(string file, bool checkOnly)
    {
        var log = new MemoryLog();
        SettingsWriter.RemoveLeftovers(file, log);
        if (!File.Exists(file)) File.WriteAllText(file, "{ \"AdGameId\": \"" + new string('p', PaddingLength) + "\" }");
        var loaded = new SettingsLoader(log, _ => null) { WriteTemplate = false }.Load(file);
        if (log.Lines.Any(line => line.Level != LogLevel.Info))
        {
            Console.Error.WriteLine(string.Join(Environment.NewLine, log.Lines));
            return 3;
        }

        var n = loaded.WindowX ?? 0;
        if (loaded.AdGameId.Length != PaddingLength || (n > 0 && loaded != Write(loaded, n)))
        {
            Console.Error.WriteLine($"torn settings: {loaded}");
            return 2;
        }

        Console.WriteLine($"start {n}");
        if (checkOnly) return 0;
        var writer = new SettingsWriter(log);
        string[] choices = [nameof(GameSettings.WindowX), nameof(GameSettings.WindowY), nameof(GameSettings.WindowWidth), nameof(GameSettings.WindowHeight), nameof(GameSettings.EffectsVolume)];
        while (true)
        {
            n++;
            if (!writer.Write(file, Write(loaded, n), choices))
            {
                Console.Error.WriteLine(string.Join(Environment.NewLine, log.Lines));
                return 3;
            }

            Console.WriteLine($"saved {n}");
        }
    }

    private static GameSettings Write(GameSettings settings, int n) => settings with
    {
        WindowX = n,
        WindowY = -n,
        WindowWidth = 800 + n % 1000,
        WindowHeight = 450 + n % 1000,
        EffectsVolume = n % 100 / 100f,
    };
}
