/*
 * Checks the medal bands built from a course's par time and the text a race time is shown as,
 * using plain calls that need no scene. Both work in hundredths that are cut off, not rounded, so
 * a time earns the medal that its shown text suggests.
 */
using HazardSprint.Game.Race.Records;

namespace HazardSprint.Game.Tests.Records;

public sealed class MedalTests
{
    /// <summary>
    /// A par of 40 gives limits of 42, 46 and 52 s, each belonging to its own band. A time of -1
    /// stands for no time and earns nothing.
    /// </summary>
    [Theory]
    [InlineData(40.0, 38.0, Medal.Gold)]
    [InlineData(40.0, 42.0, Medal.Gold)]
    [InlineData(40.0, 42.009, Medal.Gold)] // shown as 0:42.00, the gold time
    [InlineData(40.0, 42.01, Medal.Silver)]
    [InlineData(40.0, 46.0, Medal.Silver)]
    [InlineData(40.0, 52.0, Medal.Bronze)]
    [InlineData(40.0, 52.01, Medal.None)]
    [InlineData(40.0, -1, Medal.None)]
    public void A_time_earns_the_medal_of_the_band_it_falls_in(double par, double time, Medal medal)
    {
        Assert.Equal(medal, MedalTimes.FromPar(par)!.Value.For(time));
    }

    [Fact]
    public void A_course_without_a_par_time_gives_no_medals()
    {
        // The result is null without a usable par, so callers have to check it before reading a
        // band.
        Assert.Null(MedalTimes.FromPar(0));
        Assert.Null(MedalTimes.FromPar(double.NaN));
    }

    [Theory]
    [InlineData(0.0, "0:00.00")]
    [InlineData(31.519, "0:31.51")]
    [InlineData(65.27, "1:05.27")]
    [InlineData(600.5, "10:00.50")]
    [InlineData(-1, "-:--.--")]
    [InlineData(double.PositiveInfinity, "-:--.--")]
    public void Times_are_written_in_minutes_seconds_and_hundredths(double seconds, string text)
    {
        Assert.Equal(text, RaceTime.Format(seconds));

        // The race clock writes the same text into a buffer of its own every frame, allocating nothing.
        var buffer = new char[RaceTime.MaxLength];
        // This first call comes before the byte count is read, so that one-time allocations are
        // not charged to the loop.
        int length = RaceTime.Format(seconds, buffer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) length = RaceTime.Format(seconds, buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(text, new string(buffer, 0, length));
    }

    [Fact]
    public void The_medal_times_line_names_each_band()
    {
        Assert.Equal("Gold 0:42.00  Silver 0:46.00  Bronze 0:52.00", MedalTimes.FromPar(40)!.Value.Describe());
    }
}
