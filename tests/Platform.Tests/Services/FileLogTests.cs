/*
 * Drives FileLog against a real file in a temporary folder and, in most tests, a StringWriter as
 * the echo, then reads both back and compares the text. xUnit creates a new instance of the class
 * for each test case, so folder, echo and clock are never shared between cases. The settable clock
 * stands still unless a test moves it, which lets whole lines be compared, time included. Where
 * the file's content matters, the log is disposed before the file is read; the rotation test also
 * looks at the file's size while the log is open.
 */
using System.Text.RegularExpressions;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Paths;

namespace HazardSprint.Platform.Tests.Services;

public sealed partial class FileLogTests : IDisposable
{
    /// <summary>
    /// The expected lines spell this moment out as 2025-01-02T03:04:05.678Z, so changing it means
    /// changing those literals too. The non-zero milliseconds show that all three digits are
    /// written.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2025, 1, 2, 3, 4, 5, 678, TimeSpan.Zero);
    private readonly TempFolder _folder = new();
    private readonly StringWriter _echo = new();
    private readonly FixedTime _clock = new(Moment);

    /// <summary>
    /// The state folder does not exist when a test begins. Tests that put something at this path
    /// first must create the folder themselves; the others rely on FileLog to do it.
    /// </summary>
    private string LogPath => _folder.File("state/hazardsprint.log");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(LogLevel.Warning, new[] { "WARN Slow frame", "ERROR Behaviour threw" })]
    [InlineData(LogLevel.Info, new[] { "INFO Race started", "WARN Slow frame", "ERROR Behaviour threw", "WARN raylib: no texture", "ERROR raylib: no shader" })]
    public void The_echo_shows_lines_from_its_level_up_and_library_lines_only_when_it_shows_all(LogLevel echoFrom, string[] echoed)
    {
        using (var log = new FileLog(LogPath, _echo, _clock) { EchoFrom = echoFrom })
        {
            log.Info("Race started");
            log.Warning("Slow frame");
            log.Error("Behaviour threw");
            // Detail carries the library lines. In the Warning case even its ERROR line is missing
            // from the echo, so the level alone does not decide what is echoed.
            log.Detail(LogLevel.Warning, "raylib: no texture");
            log.Detail(LogLevel.Error, "raylib: no shader");
        }

        // The file keeps every line, whatever the echo shows.
        string[] all = ["INFO Race started", "WARN Slow frame", "ERROR Behaviour threw", "WARN raylib: no texture", "ERROR raylib: no shader"];
        // Splitting at the first space only drops the time and keeps the rest:
        // "2025-01-02T03:04:05.678Z INFO Race started" becomes "INFO Race started".
        Assert.Equal(all, File.ReadAllLines(LogPath).Select(l => l.Split(' ', 2)[1]));
        Assert.Equal(echoed, Lines(_echo.ToString()).Select(l => l.Split(' ', 2)[1]));
    }

    [Fact]
    public void The_game_log_echoes_warnings_and_errors_unless_verbose()
    {
        var paths = AppPaths.UnderOneFolder(_folder.File("game"));
        using var quiet = FileLog.Open(paths, echoToStandardError: true);
        Assert.Equal(LogLevel.Warning, quiet.EchoFrom);
        // Uses a folder of its own because the quiet log is still open here, and both stay open
        // until the test ends.
        using var verbose = FileLog.Open(AppPaths.UnderOneFolder(_folder.File("verbose")), echoToStandardError: true, verbose: true);
        Assert.Equal(LogLevel.Info, verbose.EchoFrom);
    }

    [Fact]
    public void Each_line_reaches_the_file_and_the_echo_with_its_time_and_level()
    {
        using (var log = new FileLog(LogPath, _echo, _clock))
        {
            Assert.True(log.IsWritingFile);
            log.Info("Race started");
            log.Warning("Slow frame");
            // Moving the clock between two lines shows that the time is read for each line and not
            // once at opening: the third line must say 06.678 where the first two say 05.678.
            _clock.Now = Moment.AddSeconds(1);
            log.Error("Behaviour threw");
        }

        string[] expected =
        [
            "2025-01-02T03:04:05.678Z INFO Race started",
            "2025-01-02T03:04:05.678Z WARN Slow frame",
            "2025-01-02T03:04:06.678Z ERROR Behaviour threw",
        ];
        Assert.Equal(expected, File.ReadAllLines(LogPath));
        Assert.Equal(expected, Lines(_echo.ToString()));
    }

    [Fact]
    public void A_new_log_appends_to_the_lines_of_the_last_run()
    {
        using (var first = new FileLog(LogPath, null, _clock))
        {
            first.Info("first run");
        }

        // Opens the same path only after the first log is disposed, as a second run of the game
        // would.
        using (var second = new FileLog(LogPath, null, _clock))
        {
            second.Info("second run");
        }

        Assert.Equal(["2025-01-02T03:04:05.678Z INFO first run", "2025-01-02T03:04:05.678Z INFO second run"], File.ReadAllLines(LogPath));
    }

    [Theory]
    [InlineData("one\ntwo")]
    [InlineData("one\r\ntwo")]
    [InlineData("one\rtwo")]
    public void A_multi_line_message_stays_one_entry_with_indented_continuation_lines(string message)
    {
        using (var log = new FileLog(LogPath, _echo, _clock))
        {
            log.Warning(message);
            log.Info("next");
        }

        var lines = File.ReadAllLines(LogPath);
        // All three line endings must give the same three lines. For "\r\n" this means the pair
        // counts as one break, with no empty line between "one" and "two".
        Assert.Equal(["2025-01-02T03:04:05.678Z WARN one", "\ttwo", "2025-01-02T03:04:05.678Z INFO next"], lines);
        // A continuation line starts with a tab and so fails the entry pattern; two of the three
        // lines count as entries.
        Assert.Equal(2, lines.Count(line => EntryStart().IsMatch(line)));
    }

    [Fact]
    public void A_file_larger_than_the_limit_at_open_is_moved_aside_and_a_new_file_started()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        // 101 ASCII characters make 101 bytes, one more than the limit of 100 given below.
        File.WriteAllText(LogPath, new string('o', 101));
        // An earlier moved file is already in place, so the move has to overwrite it and not fail
        // on the taken name.
        File.WriteAllText(LogPath + ".1", "the oldest log, replaced");

        using (var log = new FileLog(LogPath, null, _clock, rotateAtBytes: 100))
        {
            log.Info("fresh");
        }

        Assert.Equal(new string('o', 101), File.ReadAllText(LogPath + ".1"));
        Assert.Equal(["2025-01-02T03:04:05.678Z INFO fresh"], File.ReadAllLines(LogPath));
    }

    [Fact]
    public void A_file_at_the_limit_at_open_is_appended_to_and_moved_aside_whole_once_a_line_passes_the_limit()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        // 99 characters and a newline make exactly 100 bytes. The limit itself is still allowed,
        // so opening must not move the file; only a size above it does.
        File.WriteAllText(LogPath, new string('o', 99) + "\n");

        using (var log = new FileLog(LogPath, null, _clock, rotateAtBytes: 100))
        {
            Assert.False(File.Exists(LogPath + ".1"));
            // This line takes the file past 100 bytes. It must stay whole in the file that is
            // moved aside, and the line after it must be the first of the new file.
            log.Info("appended");
            log.Info("next file");
        }

        Assert.Equal([new string('o', 99), "2025-01-02T03:04:05.678Z INFO appended"], File.ReadAllLines(LogPath + ".1"));
        Assert.Equal(["2025-01-02T03:04:05.678Z INFO next file"], File.ReadAllLines(LogPath));
    }

    [Fact]
    public void A_long_session_moves_the_file_aside_once_it_passes_the_limit()
    {
        // A fault logged every frame must not grow one file without end during a long session.
        const long limit = 1000;
        // Each entry takes about 57 bytes, so 60 of them come to some 3400 bytes, over three times
        // the limit. The file is therefore moved aside more than once, and each move replaces the
        // ".1" file before it.
        var written = new List<string>();
        using (var log = new FileLog(LogPath, null, _clock, limit))
        {
            for (var i = 0; i < 60; i++)
            {
                var message = $"frame {i:D3} behaviour threw";
                written.Add(message);
                log.Error(message);
                // The slack of 100 bytes covers the one line that crosses the limit. Reading the
                // length throws if the file is missing, so a file must also exist at the path
                // after every single line.
                Assert.True(new FileInfo(LogPath).Length <= limit + 100, $"after line {i} the file holds {new FileInfo(LogPath).Length} bytes");
            }
        }

        Assert.True(File.Exists(LogPath + ".1"));
        Assert.True(new FileInfo(LogPath + ".1").Length <= limit + 100);
        // Nothing is lost between the two files: the newest lines are whole, in order, and the latest is last.
        var kept = File.ReadAllLines(LogPath + ".1").Concat(File.ReadAllLines(LogPath)).ToArray();
        // A line cut in two by a move would leave a piece without a time and level, and that piece
        // would fail the pattern.
        Assert.All(kept, line => Assert.Matches(EntryStart(), line));
        var messages = kept.Select(line => line[(line.IndexOf("ERROR ", StringComparison.Ordinal) + "ERROR ".Length)..]).ToArray();
        // Only the newest messages can be expected, since the oldest went with the replaced ".1"
        // files. Comparing with the tail of the same length proves there is no gap or swap at the
        // seam between the two files.
        Assert.Equal(written.TakeLast(messages.Length), messages);
        Assert.EndsWith("frame 059 behaviour threw", File.ReadAllLines(LogPath)[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_falls_back_to_the_echo_without_a_crash()
    {
        // A plain file takes the name of the folder, so creating the folder fails on every
        // platform without any change of permissions.
        File.WriteAllText(_folder.File("state"), "a file where the state folder should be");

        using var log = new FileLog(LogPath, _echo, _clock);
        log.Info("still shown");
        log.Error("also shown");

        Assert.False(log.IsWritingFile);
        var lines = Lines(_echo.ToString());
        // The log's own warning about the failed opening comes first, followed by the two lines
        // written here.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("2025-01-02T03:04:05.678Z WARN Log file '" + LogPath + "' could not be opened", lines[0], StringComparison.Ordinal);
        Assert.Equal("2025-01-02T03:04:05.678Z INFO still shown", lines[1]);
        Assert.Equal("2025-01-02T03:04:05.678Z ERROR also shown", lines[2]);
    }

    [Fact]
    public void A_log_path_that_is_a_folder_falls_back_without_a_crash_and_without_an_echo()
    {
        // Here the parent folder is fine, but the log path itself is a folder and cannot be opened
        // as a file.
        Directory.CreateDirectory(LogPath);

        using var log = new FileLog(LogPath, null, _clock);
        log.Warning("nowhere to go");

        Assert.False(log.IsWritingFile);
        // The folder must be left where it is, neither deleted nor moved aside.
        Assert.True(Directory.Exists(LogPath));
    }

    [Fact]
    public void After_dispose_lines_go_to_the_echo_only_and_a_second_dispose_is_harmless()
    {
        // Declared without using, because the test itself disposes the log twice and writes a line
        // in between.
        var log = new FileLog(LogPath, _echo, _clock);
        log.Info("before");
        log.Dispose();
        log.Info("after");
        log.Dispose();

        Assert.False(log.IsWritingFile);
        Assert.Equal(["2025-01-02T03:04:05.678Z INFO before"], File.ReadAllLines(LogPath));
        Assert.Equal(["2025-01-02T03:04:05.678Z INFO before", "2025-01-02T03:04:05.678Z INFO after"], Lines(_echo.ToString()));
    }

    [Fact]
    public void A_closed_echo_does_not_stop_the_file()
    {
        var closed = new StringWriter();
        // A disposed StringWriter throws ObjectDisposedException on every write, so the log has to
        // absorb that and still write to the file.
        closed.Dispose();

        using (var log = new FileLog(LogPath, closed, _clock))
        {
            log.Warning("console gone");
        }

        Assert.Equal(["2025-01-02T03:04:05.678Z WARN console gone"], File.ReadAllLines(LogPath));
    }

    [Fact]
    public void Lines_written_from_several_threads_are_each_whole()
    {
        using (var log = new FileLog(LogPath, null, _clock))
        {
            // Parallel.For returns only when all its iterations are done, so the log is not
            // disposed while a thread still writes. 8 iterations of 200 lines give the 1600
            // expected below.
            Parallel.For(0, 8, thread =>
            {
                for (var i = 0; i < 200; i++)
                {
                    log.Info($"thread {thread} line {i} {new string('x', 50)}");
                }
            });
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"^2025-01-02T03:04:05\.678Z INFO thread \d line \d+ x{50}$", line));
        // Thread and line number make each message unique, so a line written twice in place of
        // another would lower this count.
        Assert.Equal(1600, lines.Distinct().Count());
    }

    [Fact]
    public void Open_writes_to_the_log_file_of_the_state_folder()
    {
        var paths = AppPaths.UnderOneFolder(_folder.File("data"));

        using (var log = FileLog.Open(paths, echoToStandardError: false))
        {
            Assert.Equal(paths.LogFile, log.Path);
            log.Info("opened");
        }

        // Open is given no clock, so the time is unknown and only the end of the line is compared.
        // Single also proves that opening adds no line of its own.
        Assert.EndsWith(" INFO opened", File.ReadAllLines(paths.LogFile).Single(), StringComparison.Ordinal);
    }

    /// <summary>
    /// StringWriter ends lines with Environment.NewLine by default, hence the split on it. Dropping
    /// empty entries removes the one after the final line end.
    /// </summary>
    private static string[] Lines(string text) => text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Matches the start of an entry: a UTC time with milliseconds, then one of the three levels
    /// and a space.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO|WARN|ERROR) ")]
    private static partial Regex EntryStart();
}
