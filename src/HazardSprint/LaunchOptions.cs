using System.Globalization;

namespace HazardSprint;

/// <summary>The command-line options of the game.</summary>
public sealed record LaunchOptions
{
    /// <summary>The one-screen usage text printed by --help.</summary>
    public const string Usage = """
        Usage: HazardSprint [options]
          --headless        run without a window or sound; frames of 1/60 s as fast as the machine runs them
          --data-dir DIR    keep saved progress, settings, logs and screenshots under DIR
          --seconds N       quit normally after N seconds
          --track 0|1       choose a track (0 single-player, 1 multi-player) and start a race at once
          --capture FILE    with --seconds: save a PNG picture of the window to FILE just before quitting
          --seed N          seed the game's random numbers (the same seed draws the same opponents and bonus levels)
          --autoplay        hold to move whenever the player's racer can move; after each result take the next race
                            if the player won, else retry; print one line per result
          --races N         with --autoplay: quit normally after N results
          --help            print this text and exit
        """;

    /// <summary>Run without a window or sound.</summary>
    public bool Headless { get; init; }

    /// <summary>One folder for saved data, settings, logs and screenshots; null uses the per-user folders.</summary>
    public string? DataDir { get; init; }

    /// <summary>Quit normally after this many seconds; null runs until the player quits.</summary>
    public double? Seconds { get; init; }

    /// <summary>The track to choose and race on at start-up; null rests in the menu.</summary>
    public int? Track { get; init; }

    /// <summary>Seed of the random numbers; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>A PNG file to save a picture of the window to when a timed run ends; null saves none.</summary>
    public string? Capture { get; init; }

    /// <summary>Play races unattended, holding to move whenever the player's racer can move.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: quit after this many results; null plays on.</summary>
    public int? Races { get; init; }

    /// <summary>Print the usage text and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Reads the command line; on a bad option or value returns false with a one-line error.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            switch (arg)
            {
                case "--headless":
                case "--help":
                case "-h":
                    if (inline is not null) return Fail(out error, $"{arg} takes no value");
                    options = arg == "--headless" ? options with { Headless = true } : options with { Help = true };
                    break;
                case "--autoplay":
                    if (inline is not null) return Fail(out error, "--autoplay takes no value");
                    options = options with { Autoplay = true };
                    break;
                case "--races":
                    if (!TakeValue(args, ref i, inline, arg, out var racesText, out error)) return false;
                    if (!int.TryParse(racesText, NumberStyles.None, CultureInfo.InvariantCulture, out var races) || races < 1)
                        return Fail(out error, $"--races needs a whole number of 1 or more, not '{racesText}'");
                    options = options with { Races = races };
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, inline, arg, out var dir, out error)) return false;
                    if (dir.Trim().Length == 0) return Fail(out error, "--data-dir needs a folder");
                    options = options with { DataDir = dir };
                    break;
                case "--seconds":
                    if (!TakeValue(args, ref i, inline, arg, out var secondsText, out error)) return false;
                    if (!double.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0)
                        return Fail(out error, $"--seconds needs a number of seconds of 0 or more, not '{secondsText}'");
                    options = options with { Seconds = seconds };
                    break;
                case "--track":
                    if (!TakeValue(args, ref i, inline, arg, out var trackText, out error)) return false;
                    if (trackText is not ("0" or "1")) return Fail(out error, $"--track needs 0 (single-player) or 1 (multi-player), not '{trackText}'");
                    options = options with { Track = trackText[0] - '0' };
                    break;
                case "--capture":
                    if (!TakeValue(args, ref i, inline, arg, out var file, out error)) return false;
                    if (file.Trim().Length == 0) return Fail(out error, "--capture needs a file name");
                    options = options with { Capture = file };
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, inline, arg, out var seedText, out error)) return false;
                    if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail(out error, $"--seed needs a whole number, not '{seedText}'");
                    options = options with { Seed = seed };
                    break;
                default:
                    return Fail(out error, $"unknown option '{args[i]}' (try --help)");
            }
        }

        if (options.Capture is not null && options.Seconds is null) return Fail(out error, "--capture needs --seconds");
        if (options.Races is not null && !options.Autoplay) return Fail(out error, "--races needs --autoplay");
        return true;
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string? inline, string name, out string value, out string error)
    {
        error = "";
        if (inline is not null)
        {
            value = inline;
            return true;
        }

        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            return Fail(out error, $"{name} needs a value");
        }

        value = args[++i];
        return true;
    }

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
