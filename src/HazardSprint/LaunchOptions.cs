using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace HazardSprint;

/// <summary>The command-line options of the game, read by <see cref="TryParse"/>.</summary>
public sealed record LaunchOptions
{
    /// <summary>Run without a window or sound.</summary>
    public bool Headless { get; init; }

    /// <summary>One folder for saved data, settings, logs and screenshots; null uses the per-user folders.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Quit normally after this many seconds; null runs until the player quits.</summary>
    public double? Seconds { get; init; }

    /// <summary>The track to choose and race on at start-up; null rests in the menu.</summary>
    public int? Track { get; init; }

    /// <summary>Seed of the random numbers; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>A PNG file to save a picture of the window to when a timed run ends; null saves none.</summary>
    public string? Capture { get; init; }

    /// <summary>Play races unattended, timing the hazards (or as <see cref="AutoplayDriver"/> says).</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the unattended player, "time" (lets go in time, goes in the gap) or "hold" (holds through everything).</summary>
    public string AutoplayDriver { get; init; } = "time";

    /// <summary>With <see cref="Autoplay"/>: quit after this many results; null plays on.</summary>
    public int? Races { get; init; }

    /// <summary>Print the help text and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Print the game's version and exit.</summary>
    public bool Version { get; init; }

    /// <summary>Echo every log line to the terminal, not only the warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Reads the command line; on a bad option or value returns false with a one-line error.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        var line = new GameCommandLine();
        var result = line.Command.Parse(args);
        options = new LaunchOptions();
        if (result.Errors.Count > 0)
        {
            // A bad value says what is wrong with it before any rule about which options go together.
            var first = result.Errors.FirstOrDefault(e => e.SymbolResult is not CommandResult) ?? result.Errors[0];
            error = first.Message + " (try --help)";
            return false;
        }

        error = "";
        options = new LaunchOptions
        {
            Headless = result.GetValue(line.Headless),
            DataFolder = result.GetValue(line.DataFolder),
            Seconds = result.GetValue(line.Seconds),
            // Autoplay races: without a track it takes the multi-player one rather than wait in the menu.
            Track = result.GetValue(line.Track) ?? (result.GetValue(line.Autoplay) ? 1 : null),
            Seed = result.GetValue(line.Seed),
            Capture = result.GetValue(line.Capture),
            Autoplay = result.GetValue(line.Autoplay),
            Races = result.GetValue(line.Races),
            AutoplayDriver = result.GetValue(line.AutoplayDriver) ?? "time",
            Help = result.Action is System.CommandLine.Help.HelpAction,
            Version = result.GetResult(line.Version) is not null,
            Verbose = result.GetValue(line.Verbose),
        };
        return true;
    }

    /// <summary>
    /// The help text printed by --help: the usage line and every option with what it does, each on one line unless
    /// <paramref name="width"/> (in characters) makes long ones wrap.
    /// </summary>
    public static string HelpText(int width = int.MaxValue)
    {
        var command = new GameCommandLine().Command;
        foreach (var option in command.Options)
        {
            if (option is System.CommandLine.Help.HelpOption { Action: System.CommandLine.Help.HelpAction help }) help.MaxWidth = width;
        }

        using var output = new StringWriter(CultureInfo.InvariantCulture);
        command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
        return output.ToString();
    }
}

/// <summary>The game's options on System.CommandLine: names, value names, help texts and value checks.</summary>
public sealed class GameCommandLine
{
    /// <summary>Builds the command with every option.</summary>
    public GameCommandLine()
    {
        Command = new RootCommand("HazardSprint: race your racer along hazard courses against two computer racers.")
        {
            Headless, DataFolder, Seconds, Track, Autoplay, AutoplayDriver, Races, Seed, Capture, Verbose,
        };
        Version = Command.Options.OfType<VersionOption>().First();
        Version.Description = "print the game's version and exit";

        Command.Validators.Add(result =>
        {
            // Which options go together is said only of good values: a bad one is named first, by its own parser.
            if (result.GetResult(Capture) is { } capture && IsPath(capture) && result.GetResult(Seconds) is null) result.AddError("--capture needs --seconds");
            if (result.GetResult(Races) is { } races && ReadRaces(races) is not null && result.GetResult(Autoplay) is null) result.AddError("--races needs --autoplay");
            if (result.GetResult(AutoplayDriver) is not null && result.GetResult(Autoplay) is null) result.AddError("--autoplay-driver needs --autoplay");
        });
    }

    /// <summary>The command the options belong to.</summary>
    public RootCommand Command { get; }

    /// <summary>--version (the library's own option; the game prints its version itself).</summary>
    public VersionOption Version { get; }

    /// <summary>--verbose.</summary>
    public Option<bool> Verbose { get; } = new("--verbose")
    {
        Description = "echo every log line to the terminal (otherwise only warnings and errors; the log file keeps all)",
    };

    /// <summary>--headless.</summary>
    public Option<bool> Headless { get; } = new("--headless")
    {
        Description = "no window and no sound; frames of 1/60 s run as fast as the machine allows",
    };

    /// <summary>--data-dir DIR.</summary>
    public Option<string?> DataFolder { get; } = new("--data-dir")
    {
        HelpName = "DIR",
        Description = "keep saved progress, settings, logs and screenshots under DIR",
        CustomParser = r =>
        {
            // A file given as the folder would leave the game nowhere to keep anything.
            if (Path(r, "a folder") is not { } folder) return null;
            if (!File.Exists(folder)) return folder;
            r.AddError($"--data-dir needs a folder, and '{folder}' is a file, not a folder");
            return null;
        },
    };

    /// <summary>--seconds N.</summary>
    public Option<double?> Seconds { get; } = new("--seconds")
    {
        HelpName = "N",
        Description = "quit normally after N seconds",
        CustomParser = r =>
        {
            var text = r.Tokens[0].Value;
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds) && seconds >= 0) return seconds;
            r.AddError($"--seconds needs a number of seconds of 0 or more, not '{text}'");
            return null;
        },
    };

    /// <summary>--track 0|1.</summary>
    public Option<int?> Track { get; } = new("--track")
    {
        HelpName = "0|1",
        Description = "choose a track (0 single-player, 1 multi-player) and start a race at once, as the menu buttons do; --autoplay without it takes 1",
        CustomParser = r =>
        {
            var text = r.Tokens[0].Value;
            if (text is "0" or "1") return text[0] - '0';
            r.AddError($"--track needs 0 (single-player) or 1 (multi-player), not '{text}'");
            return null;
        },
    };

    /// <summary>--autoplay.</summary>
    public Option<bool> Autoplay { get; } = new("--autoplay")
    {
        Description = "race unattended, letting go before each hazard and going in its gap; after each result screen take the next race if won, else retry",
    };

    /// <summary>--autoplay-driver time|hold.</summary>
    public Option<string?> AutoplayDriver { get; } = new("--autoplay-driver")
    {
        HelpName = "time|hold",
        Description = "with --autoplay: 'time' times the hazards (the default), 'hold' holds whenever the racer can move and runs into every hazard",
        CustomParser = r =>
        {
            var text = r.Tokens[0].Value;
            if (text is "time" or "hold") return text;
            r.AddError($"--autoplay-driver needs time or hold, not '{text}'");
            return null;
        },
    };

    /// <summary>--races N.</summary>
    public Option<int?> Races { get; } = new("--races")
    {
        HelpName = "N",
        Description = "with --autoplay: quit normally after N results; each result prints a line to standard output",
        CustomParser = r =>
        {
            if (ReadRaces(r) is { } races) return races;
            r.AddError($"--races needs a whole number of 1 or more, not '{r.Tokens[0].Value}'");
            return null;
        },
    };

    /// <summary>--seed N.</summary>
    public Option<int?> Seed { get; } = new("--seed")
    {
        HelpName = "N",
        Description = "seed the random numbers (the same seed draws the same opponents and bonus levels)",
        CustomParser = r =>
        {
            var text = r.Tokens[0].Value;
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) return seed;
            r.AddError($"--seed needs a whole number, not '{text}'");
            return null;
        },
    };

    /// <summary>--capture FILE.</summary>
    public Option<string?> Capture { get; } = new("--capture")
    {
        HelpName = "FILE",
        Description = "with --seconds: save a PNG picture of the window to FILE just before quitting",
        CustomParser = r => Path(r, "a file name"),
    };

    /// <summary>
    /// A folder or file value: not blank, and not the next option (a value that starts with "--" is one the player
    /// forgot; a file of that name is still reached as "./--name").
    /// </summary>
    private static string? Path(ArgumentResult r, string what)
    {
        var text = r.Tokens[0].Value;
        if (IsPath(r)) return text;
        r.AddError($"{((OptionResult)r.Parent!).Option.Name} needs {what}, not '{text}'");
        return null;
    }

    private static bool IsPath(SymbolResult r) =>
        r.Tokens.Count > 0 && r.Tokens[0].Value is var text && text.Trim().Length > 0 && !text.StartsWith("--", StringComparison.Ordinal);

    private static int? ReadRaces(SymbolResult r) =>
        r.Tokens.Count > 0 && int.TryParse(r.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var races) && races >= 1 ? races : null;
}
