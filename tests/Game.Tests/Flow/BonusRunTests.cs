using HazardSprint.Game.Tests.Courses;
using HazardSprint.Game.Tests.Harness;

namespace HazardSprint.Game.Tests.Flow;

/// <summary>
/// A bonus level is the player's own coin run on the multi-player track too: no computer racer runs it, so the
/// HUD's lone "You" bar, the result without a finish order and the course agree.
/// </summary>
public class BonusRunTests
{
    /// <summary>Every bonus course of the shipped set.</summary>
    public static TheoryData<int> BonusCourses()
    {
        var data = new TheoryData<int>();
        int count = new Harness.GameHarness().Start().Controller.LevelsParent!.BonusLevels.Length;
        for (int b = 0; b < count; b++) data.Add(b);
        return data;
    }

    [Theory]
    [MemberData(nameof(BonusCourses))]
    public void On_a_multi_player_bonus_run_no_computer_racer_takes_the_course_and_the_result_lists_only_the_player(int bonus)
    {
        var race = CourseRace.Start(-1, bonus, autoplay: true);
        Assert.True(race.Controller.BonusLevel);
        var rivals = new[] { race.Ai1, race.Ai2 };
        var starts = rivals.Select(r => r.PF!.DistanceTravelled).ToArray();

        // Racing: the HUD shows the player's own bar and no rival's.
        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf && race.PlayerPath.DistanceTravelled > 2f, seconds: 20);
        Assert.True(race.Player.AssignedSlider!.GameObject.ActiveInHierarchy);
        Assert.All(new[] { race.Ai1.AssignedSlider, race.Ai2.AssignedSlider }, s => Assert.False(s!.GameObject.ActiveInHierarchy));

        race.RunUntil(() => race.ResultsShown, seconds: CourseRace.Limit);

        Assert.All(rivals, r => Assert.False(r.GameObject.ActiveInHierarchy, $"{r.GameObject.Name} is on the course"));
        Assert.Equal(starts, rivals.Select(r => r.PF!.DistanceTravelled));
        Assert.False(race.Controller.RivalFinishedFirst);
        Assert.Equal(new[] { "Player" }, race.Order);
        Assert.Equal(0, race.Game.CountInfo("LevelFail"));
        Assert.Empty(race.Game.Errors);
    }
}
