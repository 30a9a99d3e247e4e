using HazardSprint.Game.Course;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Race;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// The courses look their part: every ten levels share a theme of their own, the two tracks race the same course
/// under different skies, and each bonus level is its own run with its own sky and its own coin total.
/// </summary>
public class CourseLookTests
{
    /// <summary>What the window would draw of the race in progress: sky colour, sun colour and the course's main track colour.</summary>
    private static (Color Sky, Color Sun, Color Track) Look(RaceDriver race)
    {
        var frame = new RenderFrame();
        new SceneRenderCollector().Collect(race.Game.Runtime.Scene, frame);
        var run = race.Level.Transform.Find("Course")!.Find("Run0")!;
        var track = run.GameObject.GetComponent<Renderer>()!.Materials[0]!.GetColor("_Color");
        return (frame.SkyColor, frame.LightColor, track);
    }

    private static RaceDriver RaceOn(int track, int level)
    {
        var race = new RaceDriver(track: track, autoplay: false, beforeStart: game =>
            game.Preferences.SetInt(track == 0 ? PreferenceKeys.LevelsCompleted : PreferenceKeys.LevelsCompletedMulti, level));
        race.Run(0.2);
        Assert.Equal(level, GameController.CurrLevel);
        return race;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(27)]
    [InlineData(59)]
    public void The_two_tracks_race_the_same_course_under_different_skies(int level)
    {
        var single = RaceOn(0, level);
        var singleLook = Look(single);
        float singleLength = single.Level.TotalLength;
        var multi = RaceOn(1, level);
        var multiLook = Look(multi);

        Assert.Equal(singleLength, multi.Level.TotalLength);
        Assert.Equal(singleLook.Track, multiLook.Track);
        Assert.NotEqual(singleLook.Sky, multiLook.Sky);
        Assert.NotEqual(singleLook.Sun, multiLook.Sun);
    }

    [Fact]
    public void Every_ten_levels_share_a_theme_and_no_two_groups_look_alike()
    {
        var looks = new List<(Color Sky, Color Sun, Color Track)>();
        for (int group = 0; group < 6; group++)
        {
            var first = Look(RaceOn(1, group * 10 + 2));
            var last = Look(RaceOn(1, group * 10 + 9));
            Assert.Equal(first, last);
            looks.Add(first);
        }

        Assert.Equal(6, looks.Select(l => l.Sky).Distinct().Count());
        Assert.Equal(6, looks.Select(l => l.Track).Distinct().Count());
    }

    [Fact]
    public void Each_bonus_level_has_its_own_sky_track_and_coin_total()
    {
        var game = new Harness.GameHarness().Start();
        int count = game.Controller.LevelsParent!.BonusLevels.Length;
        var looks = new List<(Color Sky, Color Sun, Color Track)>();
        var totals = new List<int>();
        for (int b = 0; b < count; b++)
        {
            var race = CourseRace.Start(-1, b, autoplay: true);
            Assert.True(race.Controller.BonusLevel);
            looks.Add(Look(race));
            race.RunUntil(() => race.ResultsShown, CourseRace.Limit);
            totals.Add(CoinScript.TotalCoinsGathered);
        }

        Assert.Equal(count, looks.Select(l => l.Sky).Distinct().Count());
        Assert.Equal(count, looks.Select(l => l.Track).Distinct().Count());
        // The unattended player takes every coin on its path, so these are the levels' whole totals.
        Assert.Equal(count, totals.Distinct().Count());
        Assert.True(totals.Max() >= totals.Min() * 1.5, $"bonus totals {string.Join(", ", totals)} range widely");
    }

    [Fact]
    public void The_same_seed_plays_the_same_races_to_the_hundredth_of_a_second()
    {
        List<string> Play(int seed)
        {
            // Levels 0, 1 and 2, then the bonus race before level 3: opponents, bonus draw and coins all come from the seed.
            var race = new RaceDriver(track: 1, races: 4, seed: seed);
            race.RunUntil(() => race.Autoplay!.Results == 4, 4 * CourseRace.Limit);
            return race.Lines;
        }

        var first = Play(4242);
        var again = Play(4242);

        Assert.Equal(4, first.Count);
        Assert.Equal(first, again);
        Assert.Contains(first, l => l.Contains("bonus true"));
        foreach (var line in first)
            Assert.Matches(@" order Player[^\d]* times \d+\.\d\d(,(\d+\.\d\d|-))* coins ", line);
    }
}
