/*
 * Runs FrameSpikeWatch on a clock the test moves by hand and checks what it logs about slow
 * frames. A frame goes through BeginFrame, GameDone, GatherDone and EndFrame, and the time added
 * between two calls becomes that part's share. The middle calls may be left out, as the later
 * tests do.
 */
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Logs;

namespace HazardSprint.Desktop.Tests.Loop;

public class FrameSpikeWatchTests
{
    /// <summary>
    /// A frame on a clock of milliseconds: the game's part, the gathering and the drawing take the given times.
    /// Only a frame of more than 250 ms in all is told, once, with each part's share.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 4, null)]
    [InlineData(200, 20, 30, null)]
    [InlineData(1400, 3, 6, "Slow frame 7 at 12.50 s: 1409 ms (game 1400 ms, gathering 3 ms, drawing 6 ms)")]
    [InlineData(5, 1, 300, "Slow frame 7 at 12.50 s: 306 ms (game 5 ms, gathering 1 ms, drawing 300 ms)")]
    public void A_frame_over_a_quarter_second_logs_one_warning_naming_its_parts(long game, long gather, long draw, string? told)
    {
        var log = new MemoryLog();
        long now = 1000;
        // The last argument is the clock's ticks per second, so at 1000 one tick is a millisecond.
        var watch = new FrameSpikeWatch(log, () => now, 1000);

        watch.BeginFrame();
        now += game;
        watch.GameDone();
        now += gather;
        watch.GatherDone();
        now += draw;
        // The parts add up to the frame: 1400 + 3 + 6 gives the 1409 ms in the message. 200 + 20 +
        // 30 is exactly 250 and stays quiet.
        watch.EndFrame(7, 12.5);

        var warnings = log.LinesAt(LogLevel.Warning);
        if (told is null)
        {
            Assert.Empty(warnings);
            return;
        }
        var line = Assert.Single(warnings).Message;
        // Only the start is compared, since the collection and compilation figures after it depend
        // on the running process.
        Assert.StartsWith(told, line);
        Assert.Contains("collections ", line);
        Assert.Contains("methods compiled ", line);
    }

    [Fact]
    public void The_first_frame_of_a_start_is_told_as_a_plain_line_not_a_warning()
    {
        var log = new MemoryLog();
        long now = 0;
        var watch = new FrameSpikeWatch(log, () => now, 1000);
        watch.BeginFrame();
        now += 400;
        // The frame number alone marks the start: the same 400 ms under the next number is a
        // warning.
        watch.EndFrame(FrameSpikeWatch.FirstFrame, 0);

        Assert.Empty(log.LinesAt(LogLevel.Warning));
        Assert.Contains(log.LinesAt(LogLevel.Info), l => l.Message.StartsWith("Slow frame 1 at 0.00 s: 400 ms", StringComparison.Ordinal));

        // The next one of that length is a stall the player sees.
        watch.BeginFrame();
        now += 400;
        watch.EndFrame(FrameSpikeWatch.FirstFrame + 1, 0.4);
        Assert.StartsWith("Slow frame 2 at 0.40 s: 400 ms", Assert.Single(log.LinesAt(LogLevel.Warning)).Message);
    }

    [Fact]
    public void A_video_frame_with_no_gathering_counts_the_time_after_the_game_as_drawing()
    {
        var log = new MemoryLog();
        long now = 0;
        var watch = new FrameSpikeWatch(log, () => now, 1000);
        watch.BeginFrame();
        now += 100;
        watch.GameDone();
        now += 200;
        // GatherDone was not called, so gathering is 0 and the 200 ms since GameDone go to
        // drawing.
        watch.EndFrame(3, 1);

        Assert.StartsWith("Slow frame 3 at 1.00 s: 300 ms (game 100 ms, gathering 0 ms, drawing 200 ms)", Assert.Single(log.LinesAt(LogLevel.Warning)).Message);
    }
}
