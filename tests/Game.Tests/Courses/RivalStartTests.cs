using System.Globalization;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// However a race is started (from the menu or by a retry, on time or up to a fifth of a second early or late
/// against the hazards), no hazard catches a computer racer for ever: both get home on every level.
/// </summary>
public class RivalStartTests(RivalStartRaces races) : IClassFixture<RivalStartRaces>
{
    /// <summary>The regular levels (a bonus level has no computer racers).</summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < 60; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Both_computer_racers_get_home_from_every_start(int level)
    {
        var inv = CultureInfo.InvariantCulture;
        var stuck = new List<string>();
        var homes = new[] { new List<double>(), new List<double>() };
        for (int s = 0; s < RivalStartRaces.Starts.Length; s++)
        {
            var (fromMenu, shift) = RivalStartRaces.Starts[s];
            var times = races.For(level, s);
            for (int r = 0; r < 2; r++)
            {
                if (times[r] < 0) stuck.Add(string.Create(inv, $"rival {r + 1} started {(fromMenu ? "from the menu" : "by a retry")} {shift:+0.0;-0.0;0} s"));
                else homes[r].Add(times[r]);
            }
        }

        Assert.True(stuck.Count == 0, $"level {level + 1}: a hazard held {string.Join("; ", stuck)} for {CourseRace.Limit} s");
        // Nor for long: whatever the start, each racer gets home within a few falls' time of its other starts.
        for (int r = 0; r < 2; r++)
            Assert.True(homes[r].Max() - homes[r].Min() <= 20, string.Create(inv, $"level {level + 1}: rival {r + 1} gets home in {string.Join(", ", homes[r].Select(t => t.ToString("F1", inv)))} s from the starts"));
    }
}
