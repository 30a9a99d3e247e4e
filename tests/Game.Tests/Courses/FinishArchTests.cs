using System.Numerics;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Physics;

namespace HazardSprint.Game.Tests.Courses;

/// <summary>
/// On every shipped course the race ends where it looks as if it ends: the finish arch stands over the point at
/// which the player's racer finishes, with the racer's body under it, and the progress bar fills exactly there.
/// </summary>
public class FinishArchTests
{
    [Theory]
    [MemberData(nameof(CourseSetTests.Courses), MemberType = typeof(CourseSetTests))]
    public void The_race_ends_under_the_arch_and_the_progress_bar_is_full_exactly_there(int level, int bonus)
    {
        var race = CourseRace.Start(level, bonus, autoplay: false);
        race.RunUntil(() => race.Game.Find(ScenePaths.HoldToMove).ActiveSelf, seconds: 8);
        var player = race.Player;
        var path = race.PlayerPath;
        var arch = race.Controller.LevelEndObjects!.Transform;
        Assert.Same(race.Level.Transform.Find("LevelEnd"), arch.Parent);

        // Run the last stretch at the player's speed.
        const float runIn = 0.6f;
        path.DistanceTravelled = race.Level.TotalLength - runIn;
        race.Game.Input.SetHold(true);
        var slider = player.AssignedSlider!;
        float lastBefore = 0f;
        race.RunUntil(() =>
        {
            if (!player.RaceFinished) lastBefore = slider.Value;
            return player.RaceFinished;
        }, seconds: 3);

        // The finish fired in the physics step after the racer passed the length; it is frozen there.
        float finishedAt = path.DistanceTravelled;
        Assert.InRange(finishedAt - race.Level.TotalLength, 0f, 0.1f);
        Assert.Equal(1f, slider.Value, 0.003f);
        Assert.True(lastBefore < 1f && lastBefore > 1f - 0.1f / race.Level.TotalLength, $"the bar read {lastBefore:F4} one step before the finish");

        // The arch stands over the finish: the racer's body is under it, within the step the finish took.
        var ahead = path.Path!.PointAtDistance(finishedAt + 0.01f) - path.Path.PointAtDistance(finishedAt);
        var forward = Vector3.Normalize(ahead);
        var box = player.Transform.GetChild(0)!.GetComponent<BoxCollider>()!;
        var body = box.Transform.TransformPoint(box.Center);
        float bodyPastArch = Vector3.Dot(body - arch.Position, forward);
        Assert.InRange(bodyPastArch, -0.05f, 0.15f);
        float pivotToArch = Vector3.Distance(path.Path.PointAtDistance(race.Level.TotalLength), arch.Position);
        Assert.True(pivotToArch < 0.02f, $"the arch stands {pivotToArch:F3} from where the race ends");
        Assert.Empty(race.Game.Errors);
    }
}
