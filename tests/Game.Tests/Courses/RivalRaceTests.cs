using System.Globalization;
using Xunit.Abstractions;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// The two computer racers of every course race each other: each has its own pace, both get home with nobody at
/// the controls, and over the sixty levels they drift apart while the faster one closes in on the player, so the
/// first levels are easy to win and the last ones are close (the curve against both reference players is
/// <see cref="DifficultyCurveTests"/>'s).
/// </summary>
public class RivalRaceTests(RivalRaces races, ITestOutputHelper output) : IClassFixture<RivalRaces>
{
    /// <summary>The courses with computer racers: the regular levels (a bonus level is the player's own coin run).</summary>
    public static TheoryData<int, int> RacedCourses()
    {
        var data = new TheoryData<int, int>();
        for (int i = 0; i < 60; i++) data.Add(i, -1);
        return data;
    }

    [Theory]
    [MemberData(nameof(RacedCourses))]
    public void With_nobody_at_the_controls_both_computer_racers_finish_at_different_times_each_at_its_own_pace(int level, int bonus)
    {
        var r = races.For(level, bonus);

        Assert.True(r.Rival1 > 0 && r.Rival2 > 0, $"both computer racers finish within {CourseRace.Limit} s (times {r.Rival1:F2} and {r.Rival2:F2})");
        // At worst a photo finish: never the same frame.
        Assert.True(r.RivalGap > 0.01, $"the computer racers finish apart, not together ({r.Rival1:F2} and {r.Rival2:F2})");
        Assert.Empty(r.LaneFaults);

        // Each racer ran at a speed its own pace volumes gave it (beside the standard speed it starts at and the pace
        // every fallen racer is given back), and at none that only the other's give.
        var own = races.PacesOf(level, bonus);
        var seen = new[] { r.Speeds1, r.Speeds2 };
        for (int i = 0; i < 2; i++)
        {
            var paced = seen[i].Where(s => own[i].Contains(s) && s != 1.4f && s != 1.6f).ToList();
            Assert.True(paced.Count >= 1, $"computer racer {i + 1} takes a pace of its own (saw {string.Join(", ", seen[i])})");
            var othersOnly = own[1 - i].Where(s => !own[i].Contains(s) && s != 1.4f && s != 1.6f && s != 0.6f && s != 0.7f).ToList();
            Assert.DoesNotContain(seen[i], othersOnly.Contains);
        }
    }

    [Fact]
    public void Over_the_sixty_levels_the_computer_racers_drift_apart_and_the_faster_closes_in_on_the_player()
    {
        var all = Enumerable.Range(0, 60).Select(i => races.For(i, -1)).ToList();
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("levels  | rivals' gap (median)  | autoplayed player ahead of the faster rival (median, smallest)");
        for (int g = 0; g < 6; g++)
        {
            var group = all.Skip(g * 10).Take(10).ToList();
            output.WriteLine(string.Create(inv,
                $"{g * 10,2}-{g * 10 + 9,2}   | {Median(group.Select(r => r.RivalGap)),6:F2} s ({Median(group.Select(r => r.RivalGap / r.FasterRival)) * 100,4:F1} %) " +
                $"| {Median(group.Select(r => r.FasterRival - r.Autoplayed)),6:F2} s ({Median(group.Select(Margin)) * 100,4:F1} %), {group.Min(r => r.FasterRival - r.Autoplayed),6:F2} s"));
        }

        // The spread between the two computer racers, as a share of the course's time, widens from third to third.
        double[] spread = Thirds(all, r => r.RivalGap / r.FasterRival);
        Assert.True(spread[0] < spread[1] && spread[1] < spread[2], $"rivals' median gap by thirds: {string.Join(", ", spread.Select(s => s.ToString("P1", inv)))}");

        // Early levels are easy, late ones are close: the player's lead shrinks.
        double[] margin = Thirds(all, Margin);
        Assert.True(margin[2] < margin[0] * 0.6, $"the player's median lead by thirds: {string.Join(", ", margin.Select(s => s.ToString("P1", inv)))}");

        static double Margin(CourseRaces r) => (r.FasterRival - r.Autoplayed) / r.Autoplayed;
    }

    private static double[] Thirds(List<CourseRaces> all, Func<CourseRaces, double> value) =>
        [Median(all.Take(20).Select(value)), Median(all.Skip(20).Take(20).Select(value)), Median(all.Skip(40).Select(value))];

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
