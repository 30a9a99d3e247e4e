using System.Globalization;
using HazardSprint.Game.Race.Runner;
using Xunit.Abstractions;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// The difficulty curve over the sixty levels of both tracks, raced by the two reference players (the holder, who
/// never lets go, and the timer, who lets go in time and goes in the gap): a new player who only holds wins the
/// first levels, a player who times the hazards wins every level, well ahead early on, and a careful run costs at
/// most one hit. The table of both players per ten levels is written to the test output.
/// </summary>
public class DifficultyCurveTests(DifficultyRaces races, ITestOutputHelper output) : IClassFixture<DifficultyRaces>
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private List<CourseRun> Runs(int track, string driver) => Enumerable.Range(0, 60).Select(l => races.For(track, l, driver)).ToList();

    private static double Lead(CourseRun r) => (r.FasterRival - r.Time) / r.Time;

    [Fact]
    public void On_the_multi_player_track_holding_wins_the_first_levels_and_timing_wins_them_all_well_ahead_early_on()
    {
        var hold = Runs(1, "hold");
        var time = Runs(1, "time");
        for (int g = 0; g < 6; g++)
        {
            var h = hold.Skip(g * 10).Take(10).ToList();
            var t = time.Skip(g * 10).Take(10).ToList();
            output.WriteLine(string.Create(Inv,
                $"levels {g * 10 + 1,2}-{g * 10 + 10,2}: holder wins {h.Count(r => r.Won),2}, hits {h.Average(r => r.Hits),4:F1}; timer wins {t.Count(r => r.Won),2}, lead {t.Where(r => r.Finished).Average(Lead) * 100,5:F1} %; rival hits {t.Average(r => r.RivalHits / 2.0):F1} a rival"));
        }

        Assert.All(hold.Take(3), r => Assert.True(r.Won, $"the holder wins level {r.Level + 1} ({r.Time:F2} s, rivals {string.Join(", ", r.Rivals)})"));
        var lostByTimer = time.Where(r => !r.Won).Select(r => r.Level + 1).ToList();
        Assert.True(lostByTimer.Count == 0, $"the timer wins every level (lost {string.Join(", ", lostByTimer)})");
        double early = time.Take(10).Average(Lead);
        Assert.True(early >= 0.15, $"the timer's lead over the faster rival is at least 15 % on levels 1-10 ({early:P1})");
        // A well-timed run gets past the hazards faster than one that runs into them.
        Assert.True(time.Sum(r => r.Time) < hold.Sum(r => r.Time), "the timer's sixty races take less time than the holder's");
    }

    [Fact]
    public void On_the_single_player_track_a_careful_run_takes_at_most_one_hit_and_a_careless_one_more()
    {
        var hold = Runs(0, "hold");
        var time = Runs(0, "time");
        for (int g = 0; g < 6; g++)
        {
            var h = hold.Skip(g * 10).Take(10).ToList();
            output.WriteLine(string.Create(Inv,
                $"levels {g * 10 + 1,2}-{g * 10 + 10,2}: holder's hits {h.Average(r => r.Hits),4:F1} a race, a hit costs {h.SelectMany(r => r.HitCosts).DefaultIfEmpty(0).Average(),4:F2} s; timer's hits {time.Skip(g * 10).Take(10).Average(r => r.Hits):F1}"));
        }

        Assert.All(time, r => Assert.True(r.Hits <= 1, $"the timer takes at most one hit on level {r.Level + 1} (took {r.Hits})"));
        Assert.True(hold.Skip(3).Sum(r => r.Hits) > 2 * time.Skip(3).Sum(r => r.Hits), "the holder takes far more hits than the timer");
        Assert.All(hold.SelectMany(r => r.HitCosts), c => Assert.True(c >= 1, $"a hit costs at least the second down ({c:F2} s)"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_first_three_levels_take_a_well_timed_run_20_to_35_s(int track)
    {
        var time = Runs(track, "time");
        Assert.All(time, r => Assert.True(r.Finished, $"the timer gets home on level {r.Level + 1}"));
        Assert.All(time.Take(3), r => Assert.InRange(r.Time, 20, 35));
    }
}
