using System.Globalization;
using HazardSprint.Game.Race.Runner;
using Xunit.Abstractions;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// The difficulty curve over the sixty levels of both tracks, raced by the two reference players (the holder, who
/// never lets go, and the timer, who lets go in time and goes in the gap): a new player who only holds wins the
/// first three levels and then stops winning, a player who times the hazards wins every level by a lead that
/// narrows from a sixth or more to a few per cent, the rivals run between the two and are hit now and then, a
/// careless run takes many hits and each costs seconds, a careful one at most one. The table of both players per
/// ten levels is written to the test output.
/// </summary>
public class DifficultyCurveTests(DifficultyRaces races, ITestOutputHelper output) : IClassFixture<DifficultyRaces>
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private List<CourseRun> Runs(int track, string driver) => Enumerable.Range(0, 60).Select(l => races.For(track, l, driver)).ToList();

    private static List<CourseRun> Group(List<CourseRun> runs, int g) => runs.Skip(g * 10).Take(10).ToList();

    private static double Lead(CourseRun r) => (r.FasterRival - r.Time) / r.Time;

    [Fact]
    public void On_the_multi_player_track_holding_wins_only_the_first_levels_and_timing_wins_them_all()
    {
        var hold = Runs(1, "hold");
        var time = Runs(1, "time");
        for (int g = 0; g < 6; g++)
        {
            var h = Group(hold, g);
            var t = Group(time, g);
            output.WriteLine(string.Create(Inv,
                $"levels {g * 10 + 1,2}-{g * 10 + 10,2}: holder wins {h.Count(r => r.Won),2}, timer wins {t.Count(r => r.Won),2}, timer's lead {t.Where(r => r.Finished).Average(Lead) * 100,5:F1} %, rival hits {t.Average(r => r.RivalHits / 2.0):F1} a rival"));
        }

        Assert.All(hold.Take(3), r => Assert.True(r.Won, $"the holder wins level {r.Level + 1} ({r.Time:F2} s, rivals {string.Join(", ", r.Rivals)})"));
        int lost = hold.Skip(3).Take(7).Count(r => !r.Won);
        Assert.True(lost >= 4, $"the holder loses at least half of levels 4-10 (lost {lost} of 7)");
        var won = hold.Skip(10).Where(r => r.Won).Select(r => r.Level + 1).ToList();
        Assert.True(won.Count == 0, $"the holder loses every level from 11 on (won {string.Join(", ", won)})");

        var lostByTimer = time.Where(r => !r.Won).Select(r => r.Level + 1).ToList();
        Assert.True(lostByTimer.Count == 0, $"the timer wins every level (lost {string.Join(", ", lostByTimer)})");
    }

    [Fact]
    public void The_timers_lead_over_the_faster_rival_narrows_from_a_sixth_to_a_few_per_cent()
    {
        var time = Runs(1, "time");
        var leads = Enumerable.Range(0, 6).Select(g => Group(time, g).Average(Lead)).ToList();
        output.WriteLine("lead by ten levels: " + string.Join(", ", leads.Select(l => l.ToString("P1", Inv))));

        Assert.True(leads[0] >= 0.15, $"the timer's lead is at least 15 % on levels 1-10 ({leads[0]:P1})");
        Assert.InRange(leads[5], 0.02, 0.08);
        // Narrowing between: each group's lead is below the first's and above the last's, and the set closes in.
        Assert.All(leads.Skip(1).Take(4), l => Assert.InRange(l, leads[5], leads[0]));
        Assert.True(leads[1] + leads[2] > leads[3] + leads[4], "the lead is wider on levels 11-30 than on levels 31-50");
    }

    [Fact]
    public void The_rivals_run_between_the_holder_and_the_timer_and_are_hit_now_and_then()
    {
        var hold = Runs(1, "hold");
        var time = Runs(1, "time");
        for (int g = 0; g < 6; g++)
        {
            var group = Group(time, g);
            Assert.True(group.Sum(r => r.RivalHits) >= 1, $"some rival is hit on levels {g * 10 + 1}-{g * 10 + 10}");
            // Now and then, not at every hazard: fewer than two falls a rival a race.
            double hits = group.Average(r => r.RivalHits / 2.0);
            Assert.True(hits < 2, $"the rivals fall {hits:F1} times a race on levels {g * 10 + 1}-{g * 10 + 10}");
        }

        // From level 11 the faster rival gets home after the timer and before the holder (who may never get home).
        Assert.All(Enumerable.Range(10, 50), l =>
        {
            double rival = time[l].FasterRival;
            Assert.True(rival > time[l].Time && (hold[l].Time < 0 || rival < hold[l].Time),
                $"level {l + 1}: the faster rival ({rival:F1} s) between the timer ({time[l].Time:F1} s) and the holder ({hold[l].Time:F1} s)");
        });
    }

    [Fact]
    public void On_the_single_player_track_holding_costs_hits_and_timing_costs_at_most_one()
    {
        var hold = Runs(0, "hold");
        var time = Runs(0, "time");
        for (int g = 0; g < 6; g++)
        {
            var h = Group(hold, g);
            output.WriteLine(string.Create(Inv,
                $"levels {g * 10 + 1,2}-{g * 10 + 10,2}: holder's hits {h.Average(r => r.Hits),5:F1} a race, a hit costs {h.SelectMany(r => r.HitCosts).DefaultIfEmpty(0).Average(),4:F2} s; timer's hits {Group(time, g).Average(r => r.Hits):F1}"));
        }

        double early = hold.Skip(3).Take(7).Average(r => r.Hits);
        Assert.True(early >= 3, $"the holder takes at least 3 hits a race on levels 4-10 ({early:F1})");
        for (int g = 1; g < 6; g++)
        {
            double hits = Group(hold, g).Average(r => r.Hits);
            Assert.True(hits >= 5, $"the holder takes at least 5 hits a race on levels {g * 10 + 1}-{g * 10 + 10} ({hits:F1})");
        }

        Assert.All(time, r => Assert.True(r.Hits <= 1, $"the timer takes at most one hit on level {r.Level + 1} (took {r.Hits})"));
        double cost = hold.Skip(3).SelectMany(r => r.HitCosts).Average();
        Assert.True(cost >= 3, $"a hit costs at least 3 s on average from level 4 on ({cost:F2} s)");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_well_timed_run_takes_at_most_a_minute_and_a_half_and_the_first_levels_20_to_35_s(int track)
    {
        var time = Runs(track, "time");
        Assert.All(time, r => Assert.True(r.Finished && r.Time <= 90, $"the timer gets home on level {r.Level + 1} within 90 s ({r.Time:F1} s)"));
        Assert.All(time.Take(3), r => Assert.InRange(r.Time, 20, 35));
    }
}
