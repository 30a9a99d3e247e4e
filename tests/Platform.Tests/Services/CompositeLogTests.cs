/*
 * Tests a log that passes each line on to several other logs. Memory logs show that the text and
 * level arrive unchanged, a Recorder shows the order in which targets are called, and a real file
 * log shows that different kinds of target work side by side.
 */
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Platform.Tests.Services;

public sealed class CompositeLogTests
{
    [Fact]
    public void Every_line_reaches_every_target_with_its_level_and_in_order()
    {
        var first = new MemoryLog();
        var second = new MemoryLog();
        // Both recorders write to this one list, so it captures the order across targets, which
        // separate logs could not show.
        var order = new List<string>();
        var log = new CompositeLog(first, new Recorder("a", order), second, new Recorder("b", order));

        log.Info("one");
        log.Warning("two");
        log.Error("three");

        LogLine[] expected = [new(LogLevel.Info, "one"), new(LogLevel.Warning, "two"), new(LogLevel.Error, "three")];
        Assert.Equal(expected, first.Lines);
        Assert.Equal(expected, second.Lines);
        Assert.Equal(["a Info one", "b Info one", "a Warning two", "b Warning two", "a Error three", "b Error three"], order);
    }

    [Fact]
    public void Later_changes_to_the_target_array_do_not_change_the_targets()
    {
        var kept = new MemoryLog();
        var swapped = new MemoryLog();
        ILog[] targets = [kept];
        var log = new CompositeLog(targets);
        // The array is passed as the params argument itself, so this swap would redirect the line
        // if CompositeLog kept the caller's array.
        targets[0] = swapped;

        log.Info("line");

        Assert.Single(kept.Lines);
        Assert.Empty(swapped.Lines);
    }

    [Fact]
    public void A_file_log_and_a_memory_log_together_both_get_the_line()
    {
        using var folder = new TempFolder();
        var memory = new MemoryLog();
        var path = folder.File("hazardsprint.log");
        // The inner using closes the file log before the file is read back. The fixed clock makes
        // the timestamp predictable.
        using (var file = new FileLog(path, null, new FixedTime(new DateTimeOffset(2025, 1, 2, 3, 4, 5, TimeSpan.Zero))))
        {
            new CompositeLog(file, memory).Warning("Track not found");
        }

        Assert.Equal(["2025-01-02T03:04:05.000Z WARN Track not found"], File.ReadAllLines(path));
        Assert.Equal([new LogLine(LogLevel.Warning, "Track not found")], memory.Lines);
    }

    private sealed class Recorder(string name, List<string> order) : ILog
    {
        public void Info(string message) => order.Add($"{name} Info {message}");

        public void Warning(string message) => order.Add($"{name} Warning {message}");

        public void Error(string message) => order.Add($"{name} Error {message}");
    }
}
