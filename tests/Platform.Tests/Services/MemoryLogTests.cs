/*
 * Checks that MemoryLog, the log other tests read back, keeps lines in order with their level and
 * finds them again by level and text. It also requires that a list already handed out does not
 * change afterwards, and that writes from several threads are not lost.
 */
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Platform.Tests.Services;

public sealed class MemoryLogTests
{
    [Fact]
    public void Lines_keep_their_level_and_order_and_can_be_picked_by_level_and_text()
    {
        var log = new MemoryLog();
        log.Info("Start Climbing");
        log.Warning("Slow frame");
        log.Info("Stop Climbing");
        log.Error("Behaviour threw");

        Assert.Equal([new LogLine(LogLevel.Info, "Start Climbing"), new LogLine(LogLevel.Info, "Stop Climbing")], log.LinesAt(LogLevel.Info));
        Assert.Equal([new LogLine(LogLevel.Error, "Behaviour threw")], log.LinesAt(LogLevel.Error));
        Assert.Equal(4, log.Lines.Count);
        Assert.True(log.Contains("Slow"));
        // The search respects case: "Slow frame" is found by "Slow" but not by "slow".
        Assert.False(log.Contains("slow"));
        Assert.True(log.Contains(LogLevel.Warning, "frame"));
        // Level and text must match on the same line; "frame" occurs only in the warning.
        Assert.False(log.Contains(LogLevel.Info, "frame"));
        Assert.Equal("WARN Slow frame", log.Lines[1].ToString());
        Assert.Equal("ERROR Behaviour threw", log.Lines[3].ToString());
    }

    [Fact]
    public void Lines_is_a_snapshot_and_Clear_forgets_every_line()
    {
        var log = new MemoryLog();
        log.Info("one");
        var snapshot = log.Lines;

        log.Info("two");
        // The list was taken before "two" was written and must still hold one line.
        Assert.Single(snapshot);

        log.Clear();
        Assert.Empty(log.Lines);
        Assert.False(log.Contains("one"));
    }

    [Fact]
    public void Lines_from_several_threads_are_all_kept()
    {
        var log = new MemoryLog();

        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 500; i++)
            {
                log.Warning($"{thread}:{i}");
            }
        });

        Assert.Equal(4000, log.LinesAt(LogLevel.Warning).Count);
        // Eight threads write 500 lines each. Counting distinct texts shows that none of the 4000
        // was stored twice in place of another.
        Assert.Equal(4000, log.Lines.Select(l => l.Message).Distinct().Count());
    }
}
