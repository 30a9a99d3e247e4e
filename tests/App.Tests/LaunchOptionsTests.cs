/*
 * Checks command-line parsing inside the test process, without starting the game. Good command
 * lines are compared as whole LaunchOptions values, so an option set by mistake shows up too, and
 * bad ones by their exact error text. The last test turns the help text and docs/command-line.md
 * into the same name, value and meaning rows, so a change to an option must be made in both.
 */
using System.Text.RegularExpressions;

namespace HazardSprint.App.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read_in_either_form()
    {
        // The mix covers "--name value" and "--name=value", a folder with a space, and "-7", which
        // must be read as a value and not as an option.
        Assert.True(LaunchOptions.TryParse(["--headless", "--data-dir", "/tmp/a b", "--seconds=2.5", "--track", "1", "--seed", "-7"], out var o, out var error), error);
        Assert.Equal(new LaunchOptions { Headless = true, DataFolder = "/tmp/a b", Seconds = 2.5, Track = 1, Seed = -7 }, o);

        // Zero seconds is the lowest value allowed. --races and --capture pass here because
        // --autoplay and --seconds come with them.
        Assert.True(LaunchOptions.TryParse(["--autoplay", "--races=3", "--capture", "shot.png", "--seconds", "0"], out var autoplay, out error), error);
        // Autoplay without a track races the multi-player one instead of waiting in the menu for ever.
        Assert.Equal(new LaunchOptions { Autoplay = true, Races = 3, Capture = "shot.png", Seconds = 0, Track = 1 }, autoplay);
        Assert.True(LaunchOptions.TryParse(["--autoplay", "--track", "0"], out var chosen, out error), error);
        // An explicit 0 must survive: autoplay fills in track 1 only when no track was given.
        Assert.Equal(0, chosen.Track);

        Assert.True(LaunchOptions.TryParse([], out var none, out _));
        Assert.Equal(new LaunchOptions(), none);

        Assert.True(LaunchOptions.TryParse(["--help"], out var help, out _));
        Assert.True(help.Help);
    }

    /// <summary>
    /// Some rows hold two mistakes and so fix the order of the checks: "--races abc" lacks
    /// --autoplay too, yet the bad value is reported first. "--data-dir --headless" shows that an
    /// option's name is not accepted as a folder.
    /// </summary>
    [Theory]
    [InlineData("--track 2", "--track needs 0 (single-player) or 1 (multi-player), not '2'")]
    [InlineData("--track", "Required argument missing for option: '--track'.")]
    [InlineData("--seconds -1", "--seconds needs a number of seconds of 0 or more, not '-1'")]
    [InlineData("--seconds soon", "--seconds needs a number of seconds of 0 or more, not 'soon'")]
    [InlineData("--seconds NaN", "--seconds needs a number of seconds of 0 or more, not 'NaN'")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not '1.5'")]
    [InlineData("--races 0 --autoplay", "--races needs a whole number of 1 or more, not '0'")]
    [InlineData("--data-dir --headless", "--data-dir needs a folder, not '--headless'")]
    [InlineData("--data-dir=", "Required argument missing for option: '--data-dir'.")]
    [InlineData("--capture=\t --seconds 1", "--capture needs a file name, not '\t'")]
    [InlineData("--headless=yes", "Unrecognized command or argument 'yes'.")]
    [InlineData("--fullscreen", "Unrecognized command or argument '--fullscreen'.")]
    [InlineData("play", "Unrecognized command or argument 'play'.")]
    [InlineData("--capture shot.png", "--capture needs --seconds")]
    [InlineData("--races 2", "--races needs --autoplay")]
    [InlineData("--races abc", "--races needs a whole number of 1 or more, not 'abc'")]
    [InlineData("--capture=\t", "--capture needs a file name, not '\t'")]
    public void A_bad_option_or_value_is_refused_with_one_line(string commandLine, string expected)
    {
        // Splitting on spaces alone leaves a tab inside its argument, which is how the rows pass a
        // blank value.
        Assert.False(LaunchOptions.TryParse(commandLine.Split(' '), out _, out var error));
        Assert.Equal(expected + " (try --help)", error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void The_command_line_page_lists_what_help_prints()
    {
        // Help rows: "  --name <VALUE>   what it does" (a long description may wrap onto indented lines).
        var help = LaunchOptions.HelpText();
        // The sample row above gives "--name", "VALUE" and "what it does"; an option without a
        // value gives an empty Value, as it does on the page. --help is left out here because it
        // has extra short names, and is checked on its own at the end.
        var fromHelp = Regex.Matches(help, @"^  (?:-\?, -h, )?(--[a-z-]+)(?: <([^>]+)>)?\s{2,}(.+)$", RegexOptions.Multiline)
            .Select(m => (Name: m.Groups[1].Value, Value: m.Groups[2].Value, Meaning: m.Groups[3].Value.Trim()))
            .Where(row => row.Name != "--help")
            .ToList();

        // The page's rows: "| `--name VALUE` | what it does |", with "\|" for a bar inside the cell.
        var page = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "command-line.md"));
        // If the heading is missing, IndexOf gives -1 and the slice throws, which fails the test.
        var table = page[page.IndexOf("| Option | Meaning |", StringComparison.Ordinal)..];
        // Cutting at the first blank line keeps later tables out; a table that ends the page is
        // used whole.
        var tableEnd = table.IndexOf("\n\n", StringComparison.Ordinal);
        if (tableEnd >= 0) table = table[..tableEnd];
        // Escaped bars and backticks are Markdown only, so they are removed before the comparison
        // with the plain help text.
        var fromPage = Regex.Matches(table, @"^\| `(--[a-z-]+)(?: ([^`]+))?` \| (.+) \|$", RegexOptions.Multiline)
            .Select(m => (Name: m.Groups[1].Value, Value: m.Groups[2].Value.Replace("\\|", "|", StringComparison.Ordinal), Meaning: m.Groups[3].Value.Replace("`", "", StringComparison.Ordinal).Trim()))
            .Where(row => row.Name != "--help")
            .ToList();

        // Two empty lists would be equal, so this catches a help pattern that no longer matches
        // anything.
        Assert.NotEmpty(fromHelp);
        // The order of the rows counts as well as their content.
        Assert.Equal(fromHelp, fromPage);
        Assert.Matches(@"\| `--help` \|", table);
    }

    /// <summary>
    /// Climbs from the test binaries towards the drive's root until a folder holds the solution
    /// file.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HazardSprint.slnx"))) return dir.FullName;
        }

        throw new InvalidOperationException("The repository root (HazardSprint.slnx) is not above " + AppContext.BaseDirectory);
    }
}
