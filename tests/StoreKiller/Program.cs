using HazardSprint.Platform.Services;

namespace HazardSprint.StoreKiller;

/// <summary>
/// Saves the preferences store in a loop until killed. Each save sets a = n, b = n and one of 16 padding strings
/// (a few kilobytes, so a save spans several pages). At start it checks the store it finds: it must open without
/// a warning and hold one whole save. "--check" only checks. "--settings FILE" does the same for the settings file
/// (see <see cref="SettingsLoop"/>). Exit codes: 0 fine, 2 a torn save, 3 a warning, 64 usage.
/// </summary>
internal static class Program
{
    /// <summary>How many padding strings rotate through the saves.</summary>
    internal const int PadSlots = 16;

    private static int Main(string[] args)
    {
        if (args.Length is 2 or 3 && args[0] == "--settings") return SettingsLoop.Run(args[1], args.Length == 3 && args[2] == "--check");
        if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "--check"))
        {
            Console.Error.WriteLine("usage: HazardSprint.StoreKiller STORE [--check]");
            return 64;
        }

        var log = new MemoryLog();
        var store = new SqlitePreferences(args[0], log);
        if (log.Lines.Count(line => line.Level != LogLevel.Info) > 0)
        {
            Console.Error.WriteLine(string.Join(Environment.NewLine, log.Lines));
            return 3;
        }

        var problem = FindTornSave(store);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        var n = store.GetInt("a");
        Console.WriteLine($"start {n}");
        if (args.Length == 2)
        {
            store.Dispose();
            return 0;
        }

        while (true)
        {
            n++;
            store.SetInt("a", n);
            store.SetString(PadKey(n), Pad(n));
            store.SetInt("b", n);
            store.Save();
            if (log.Lines.Count > 0)
            {
                Console.Error.WriteLine(string.Join(Environment.NewLine, log.Lines));
                return 3;
            }

            Console.WriteLine($"saved {n}");
        }
    }

    private static string PadKey(int n) => $"pad{n % PadSlots}";

    private static string Pad(int n) => $"{n}:" + new string((char)('a' + (n % 26)), 1500 + (n * 37 % 3000));

    private static string? FindTornSave(SqlitePreferences store)
    {
        var a = store.GetInt("a", -1);
        var b = store.GetInt("b", -1);
        if (!store.HasKey("a") && !store.HasKey("b"))
        {
            return null;
        }

        if (a != b || a < 1)
        {
            return $"torn save: a={a} b={b}";
        }

        // Every padding slot must hold the string of the last save that wrote it, no older and no newer.
        for (var slot = 0; slot < PadSlots; slot++)
        {
            var last = a - (((a - slot) % PadSlots) + PadSlots) % PadSlots;
            var expected = last >= 1 ? Pad(last) : string.Empty;
            var actual = store.GetString($"pad{slot}");
            if (actual != expected)
            {
                return $"torn save: a={a} but pad{slot} holds the string of save {actual.Split(':')[0]}";
            }
        }

        return null;
    }
}
