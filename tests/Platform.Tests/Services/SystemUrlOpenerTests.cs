using System.ComponentModel;
using System.Diagnostics;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Links;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Paths;

namespace HazardSprint.Platform.Tests.Services;

public sealed class SystemUrlOpenerTests
{
    private readonly MemoryLog _log = new();
    private readonly List<ProcessStartInfo> _started = [];

    public static TheoryData<string, string> GoodAddresses() => new()
    {
        { "https://hazardsprint.example/store", "https://hazardsprint.example/store" },
        { "http://hazardsprint.example", "http://hazardsprint.example/" },
        { "  https://hazardsprint.example/games \n", "https://hazardsprint.example/games" },
        { "HTTPS://HazardSprint.Example/Store", "https://hazardsprint.example/Store" },
        { "https://hazardsprint.example:8443/a?b=c#d", "https://hazardsprint.example:8443/a?b=c#d" },
        { "https://hazardsprint.example/a b", "https://hazardsprint.example/a%20b" },
        { "https://hazardsprint.example/\"quoted\" and spaced", "https://hazardsprint.example/%22quoted%22%20and%20spaced" },
        { "https://hazardsprint.example/?q=x;rm -rf ~", "https://hazardsprint.example/?q=x;rm%20-rf%20~" },
        { "https://hazardsprint.example/`id`|cat<in>out", "https://hazardsprint.example/%60id%60%7Ccat%3Cin%3Eout" },
        { "https://hazardsprint.example/$(reboot)&x='y'", "https://hazardsprint.example/$(reboot)&x='y'" },
        { "https://hazardsprint.example/\n--help", "https://hazardsprint.example/%0A--help" },
        { "http://[2001:db8::1]/", "http://[2001:db8::1]/" },
    };

    public static TheoryData<string?> BadAddresses() =>
    [
        null,
        "",
        "   ",
        "file:///etc/passwd",
        "FILE:///etc/passwd",
        "/etc/passwd",
        "javascript:alert(1)",
        "javascript://hazardsprint.example/%0Aalert(1)",
        "data:text/html,<script>alert(1)</script>",
        "mailto:racer@hazardsprint.example",
        "ftp://hazardsprint.example/",
        "xdg-open://hazardsprint.example/",
        "-rf",
        "--help",
        "-",
        "hazardsprint.example/store",
        "www.hazardsprint.example",
        "https:hazardsprint.example",
        "https://",
        "http:///no-host",
        "https://hazardsprint example/",
        "https://hazardsprint.example\"; rm -rf /",
        "\"https://hazardsprint.example/\"",
        "'https://hazardsprint.example/'",
        "; xdg-open https://hazardsprint.example/",
        "https://racer:hunter2@hazardsprint.example/",
        "https://racer@hazardsprint.example/",
        @"\\server\share\run.exe",
        @"C:\Windows\System32\calc.exe",
        "https://hazardsprint.example:99999/",
    ];

    [Theory]
    [MemberData(nameof(GoodAddresses))]
    public void An_http_address_is_handed_to_xdg_open_as_exactly_one_argument_without_a_shell(string address, string expected)
    {
        var opener = new SystemUrlOpener(_log, Record);

        Assert.True(opener.Open(address));

        var info = Assert.Single(_started);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([expected], info.ArgumentList);
        Assert.Equal(string.Empty, info.Arguments);
        Assert.DoesNotContain(' ', info.ArgumentList[0]);
        Assert.DoesNotContain('"', info.ArgumentList[0]);
        Assert.StartsWith("http", info.ArgumentList[0], StringComparison.Ordinal);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("linux", "xdg-open")]
    [InlineData("macos", "open")]
    public void Unix_systems_pass_the_address_as_the_only_argument_of_their_handler(string system, string handler)
    {
        var opener = new SystemUrlOpener(_log, system == "macos" ? HostSystem.MacOS : HostSystem.Linux, Record);

        Assert.True(opener.Open("https://hazardsprint.example/a b;c"));

        var info = Assert.Single(_started);
        Assert.Equal(handler, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(["https://hazardsprint.example/a%20b;c"], info.ArgumentList);
        Assert.Equal(string.Empty, info.Arguments);
    }

    [Fact]
    public void Windows_hands_the_escaped_address_to_the_shell_as_the_file_with_no_arguments()
    {
        var opener = new SystemUrlOpener(_log, HostSystem.Windows, Record);

        Assert.True(opener.Open("https://hazardsprint.example/a b&c"));

        var info = Assert.Single(_started);
        Assert.Equal("https://hazardsprint.example/a%20b&c", info.FileName);
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
        Assert.Equal(string.Empty, info.Arguments);
    }

    [Theory]
    [MemberData(nameof(BadAddresses))]
    public void Anything_but_an_absolute_http_address_is_refused_with_a_warning_and_nothing_started(string? address)
    {
        var opener = new SystemUrlOpener(_log, Record);

        Assert.False(SystemUrlOpener.IsOpenable(address, out var uri));
        Assert.Null(uri);
        Assert.False(opener.Open(address!));

        Assert.Empty(_started);
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("Refused to open '", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(warning.Message, char.IsControl);
    }

    [Fact]
    public void A_very_long_refused_address_is_shortened_in_the_log()
    {
        var opener = new SystemUrlOpener(_log, Record);

        Assert.False(opener.Open("javascript:" + new string('a', 5000)));

        Assert.True(_log.Lines[0].Message.Length < 300);
    }

    [Fact]
    public void A_handler_that_does_not_start_gives_false_and_a_warning()
    {
        var opener = new SystemUrlOpener(_log, _ => false);

        Assert.False(opener.Open("https://hazardsprint.example/store"));

        var warning = Assert.Single(_log.LinesAt(LogLevel.Warning));
        Assert.Contains("https://hazardsprint.example/store", warning.Message, StringComparison.Ordinal);
        Assert.Contains("did not start", warning.Message, StringComparison.Ordinal);
        Assert.Equal(LinkOpeningState.Failed, opener.OpenWatched("https://hazardsprint.example/store").State);
        Assert.Equal(LinkOpeningState.Opened, new SystemUrlOpener(_log, _ => true).OpenWatched("https://hazardsprint.example/store").State);
    }

    public static TheoryData<string> StartFailures() => ["missing program", "no shell here", "broken pipe", "unsupported"];

    [Theory]
    [MemberData(nameof(StartFailures))]
    public void A_handler_that_throws_while_starting_gives_false_and_a_warning(string failure)
    {
        var opener = new SystemUrlOpener(_log, _ => throw failure switch
        {
            "missing program" => new Win32Exception(2, "No such file or directory"),
            "no shell here" => new InvalidOperationException("no shell"),
            "broken pipe" => new IOException("broken pipe"),
            _ => new PlatformNotSupportedException(),
        });

        Assert.False(opener.Open("https://hazardsprint.example/store"));

        Assert.Contains("no handler could be started", Assert.Single(_log.LinesAt(LogLevel.Warning)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Launching_a_program_that_is_not_installed_warns_and_gives_no_task()
    {
        var info = new ProcessStartInfo("hazardsprint-no-such-handler-" + Guid.NewGuid().ToString("N"));
        info.ArgumentList.Add("https://hazardsprint.example/");

        var opening = new LinkOpening("https://hazardsprint.example/");
        Assert.Null(SystemUrlOpener.Launch(info, _log, opening));

        Assert.Contains("could not be started", Assert.Single(_log.LinesAt(LogLevel.Warning)).Message, StringComparison.Ordinal);
        Assert.Equal(LinkOpeningState.Failed, opening.State);
    }

    [Fact]
    public async Task Launching_a_handler_that_fails_is_not_waited_for_and_its_exit_code_is_logged_later()
    {
        // dotnet is on every machine that runs these tests, and an unknown option makes it fail with an error text.
        var info = new ProcessStartInfo("dotnet");
        info.ArgumentList.Add("--hazardsprint-no-such-option");

        var opening = new LinkOpening("https://hazardsprint.example/");
        var watching = SystemUrlOpener.Launch(info, _log, opening);

        Assert.NotNull(watching);
        await watching.WaitAsync(TimeSpan.FromSeconds(30));
        // The game learns it too, to say on screen that no browser opened.
        Assert.Equal(LinkOpeningState.Failed, opening.State);
        Assert.True(info.RedirectStandardOutput);
        var warning = Assert.Single(_log.LinesAt(LogLevel.Warning)).Message;
        Assert.StartsWith("The address handler 'dotnet' failed with exit code ", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("exit code 0", warning, StringComparison.Ordinal);
    }

    private bool Record(ProcessStartInfo info)
    {
        _started.Add(info);
        return true;
    }
}
