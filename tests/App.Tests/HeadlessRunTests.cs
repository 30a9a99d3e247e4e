/*
 * Runs the built HazardSprint.dll as a child process and checks its exit code, its two output
 * streams, its log and its saved preferences. RunGame does the whole round and returns only when
 * the game has ended, so its files can be read straight afterwards. Runs within one test that use
 * the same folder share its log and store, which the test of a second run relies on. The display
 * tests leave out --headless to reach the window code.
 */
using System.Diagnostics;
using HazardSprint.Desktop;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Store;

namespace HazardSprint.App.Tests;

/// <summary>The real executable, run headless on a fresh data folder.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// A new name for each test case, as xUnit creates the class anew for each; a first run
    /// therefore finds no earlier store or log.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hazardsprint-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never create the folder end here too: the exception for a missing directory
        // is an IOException.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static (int Code, string Output, string Errors) RunGame(params string[] args) => RunGame(null, args);

    /// <summary>Runs the game; <paramref name="environment"/> sets (or, with a null value, removes) variables for it.</summary>
    private static (int Code, string Output, string Errors) RunGame(Dictionary<string, string?>? environment, params string[] args)
    {
        // UseShellExecute must be off both for redirecting the streams and for changing the
        // environment.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The environment starts as a copy of the test process's own, so variables not named here
        // are inherited.
        foreach (var (name, value) in environment ?? [])
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }

        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HazardSprint.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        // Reading starts before the wait, because a full pipe would block the game and look like a
        // hang.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        // A hang becomes a test failure after two minutes, and the game's child processes are
        // ended with it.
        if (!game.WaitForExit(120_000))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not quit");
        }

        return (game.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Read afresh at each use, so it includes the lines of the latest run; a missing log fails the
    /// test with an exception.
    /// </summary>
    private string LogText => File.ReadAllText(Path.Combine(_folder, "logs", "hazardsprint.log"));

    [Fact]
    public void A_first_run_seeds_the_store_logs_it_and_quits_normally()
    {
        var run = RunGame("--headless", "--data-dir", _folder, "--seconds", "5");

        Assert.True(run.Code == 0, run.Errors);
        using (var prefs = new SqlitePreferences(Path.Combine(_folder, "prefs.db"), new MemoryLog()))
        {
            // The default of -1 differs from each expected value, so a 0 below proves that the row
            // was written and is not just absent.
            Assert.Equal(1000, prefs.GetInt("Coins", -1));
            Assert.Equal(0, prefs.GetInt("Diamonds", -1));
            Assert.Equal(0, prefs.GetInt("CurrentSelectedCar", -1));
            Assert.Equal(1, prefs.GetInt("FirstTime", -1));
        }

        Assert.Contains(" INFO FirstTime", LogText);
        // Without --track or --autoplay the game stays in the menu, so no level starts.
        Assert.DoesNotContain("Start Normal Level", LogText);
        // The first line names the version.
        Assert.StartsWith($"INFO HazardSprint {Platform.Loop.GameVersion.Text} starting (headless)", LogText.Split(' ', 2)[1], StringComparison.Ordinal);
        // The terminal shows warnings and errors only; the log file keeps every line.
        Assert.DoesNotContain(" INFO ", run.Errors);
    }

    [Fact]
    public void With_verbose_every_log_line_is_echoed_to_standard_error()
    {
        var run = RunGame("--headless", "--data-dir", _folder, "--seconds", "1", "--verbose");

        Assert.True(run.Code == 0, run.Errors);
        Assert.Contains(" INFO FirstTime", run.Errors);
        Assert.Contains(" INFO HazardSprint stopped", run.Errors);
        // Log lines go to standard error even with --verbose, which leaves standard output to
        // results such as the race lines.
        Assert.DoesNotContain(" INFO ", run.Output);
    }

    [Fact]
    public void Version_prints_the_build_version_and_exits()
    {
        var run = RunGame("--version");

        Assert.Equal(0, run.Code);
        Assert.Equal($"HazardSprint {Platform.Loop.GameVersion.Text}", run.Output.Trim());
        // Three numeric parts and nothing more: a suffix such as "-beta" would fail.
        Assert.Matches(@"^\d+\.\d+\.\d+$", Platform.Loop.GameVersion.Text);
    }

    /// <summary>
    /// Null removes DISPLAY altogether, while ":987" names a display with no server expected behind
    /// it; that number also lies outside the 600 to 899 that HangingUpXServer picks from.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void Without_a_display_the_window_run_says_so_in_one_line_and_exits_1(string? display)
    {
        // WAYLAND_DISPLAY is removed as well, or the game could open its window in the desktop
        // session of whoever runs the tests.
        var run = RunGame(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--data-dir", _folder, "--seconds", "1");

        Assert.Equal(1, run.Code);
        Assert.Equal("No display found: HazardSprint needs a desktop session, or run it with --headless", run.Errors.Trim());
        Assert.Contains(" ERROR No display found", LogText);
    }

    [Fact]
    public void A_display_that_drops_the_window_connection_is_tried_again_then_reported_without_a_crash()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var server = new HangingUpXServer();

        var run = RunGame(new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null }, "--data-dir", _folder, "--seconds", "1");

        Assert.True(run.Code == 1, $"exit code {run.Code}: {run.Errors}");
        // Only the last line is compared, since the failed attempts may print lines of their own
        // before it.
        Assert.Equal(NoDisplayException.PlayerMessage, run.Errors.Trim().Split('\n')[^1]);
        var log = LogText;
        // The first start is not logged as "again", so four attempts leave three messages,
        // numbered 2 to 4.
        for (int attempt = 2; attempt <= 4; attempt++) Assert.Contains($"starting the game again (attempt {attempt} of 4)", log);
        Assert.DoesNotContain("attempt 5", log);
        Assert.Contains(" ERROR No display found", log);
        // Every attempt knocked on the server and then tried to open the window on it.
        Assert.True(server.Connections >= 8, $"{server.Connections} connections");
    }

    [Fact]
    public void Choosing_the_multi_player_track_starts_level_0_and_a_second_run_does_not_seed_again()
    {
        var first = RunGame("--headless", "--data-dir", _folder, "--track", "1", "--seconds", "5");
        Assert.True(first.Code == 0, first.Errors);
        Assert.Contains(" INFO Start Normal Level", LogText);
        Assert.DoesNotContain(" ERROR ", LogText);

        var second = RunGame("--headless", "--data-dir", _folder, "--seconds", "1");
        Assert.True(second.Code == 0, second.Errors);
        // The log now holds both runs. Exactly one match shows that the second run appended to the
        // log and did not seed again.
        Assert.Single(LogText.Split('\n'), line => line.EndsWith(" INFO FirstTime", StringComparison.Ordinal));
    }

    /// <summary>
    /// One known option with a value outside its range and one unknown option. Exit code 2 marks a
    /// wrong command line, while a missing display gives 1.
    /// </summary>
    [Theory]
    [InlineData("--track", "7")]
    [InlineData("--frobnicate")]
    public void A_bad_command_line_exits_with_code_2_and_one_line(params string[] args)
    {
        var run = RunGame(args);
        Assert.Equal(2, run.Code);
        Assert.Single(run.Errors.TrimEnd().Split('\n'));
        Assert.StartsWith("HazardSprint: ", run.Errors);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_exits_with_code_2_and_leaves_the_file_alone()
    {
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, "notes.txt");
        File.WriteAllText(file, "not a folder");

        var run = RunGame("--headless", "--data-dir", file, "--seconds", "1");

        Assert.Equal(2, run.Code);
        Assert.Equal($"HazardSprint: --data-dir needs a folder, and '{file}' is a file, not a folder (try --help)", run.Errors.TrimEnd());
        Assert.Equal("not a folder", File.ReadAllText(file));
        // The text file is still the only entry, so the game left no log or store beside it.
        Assert.Single(Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void Autoplay_without_a_track_races_the_multi_player_track_and_quits_after_the_races_asked_for()
    {
        // No --seconds is given, so the race count alone has to end the run; otherwise RunGame's
        // time limit fails the test.
        var run = RunGame("--headless", "--data-dir", _folder, "--autoplay", "--races", "1", "--seed", "3");

        Assert.True(run.Code == 0, run.Errors);
        // Each finished race prints one line, so one race must give exactly one.
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("race 1 track 1 level 0 ", line, StringComparison.Ordinal);
    }
}
