/*
 * Runs autoplayed races and writes the positions of racer, arch and level end to the test output
 * over the last stretch; it asserts nothing, so its result is the printed trace.
 */
using HazardSprint.Game.Tests.Courses;
using HazardSprint.Platform.Physics;
using Xunit.Abstractions;

namespace HazardSprint.Game.Tests.Cameras;

public class ProbeTmp(ITestOutputHelper output)
{
    [Theory]
    [InlineData(6, -1)][InlineData(0, -1)][InlineData(-1, 1)]
    public void Probe(int level, int bonus)
    {
        var race = CourseRace.Start(level, bonus, autoplay: true);
        var end = race.Level.Transform.Find("LevelEnd")!;
        var arch = race.Controller.LevelEndObjects!.Transform;
        output.WriteLine($"T {race.Level.TotalLength} TD {race.Player.TotalDistance} path {race.PlayerPath.Path!.Length}");
        bool was = false;
        // Stops after 12000 frames, 200 s at 60 a second, if the results never show.
        for (int f = 0; f < 60 * 200 && !race.ResultsShown; f++)
        {
            race.Frame();
            float d = race.PlayerPath.DistanceTravelled;
            if (d < race.Level.TotalLength - 1.5f) continue;
            var box = race.Player.Transform.GetChild(0)!.GetComponent<BoxCollider>()!;
            var body = box.Transform.TransformPoint(box.Center);
            var slider = race.Player.AssignedSlider;
            output.WriteLine($"f {f} d {d:F3} fin {race.Player.RaceFinished} slider {slider?.Value:F3} pivot {race.Player.Transform.Position} body {body} arch {arch.Position} end {end.Position}");
            // Breaking only when the previous frame had also finished keeps two finished frames in
            // the trace.
            if (race.Player.RaceFinished && was) break;
            was = race.Player.RaceFinished;
        }
    }
}
