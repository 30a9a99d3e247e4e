/*
 * Records a made-up run, packs it into bytes, unpacks it and compares the replay with what was
 * recorded. Record returns the run together with the raw frames given to the recorder, which serve
 * as the reference for the replay's distances. A second test gives Unpack byte arrays that it must
 * refuse with an InvalidDataException.
 */
using HazardSprint.Game.Race.Records;

namespace HazardSprint.Game.Tests.Records;

public sealed class GhostRunTests
{
    // A run with a stop, a fall back to a checkpoint and an uneven frame rate.
    private static (GhostRun Run, List<(double T, float D)> Frames) Record(double finish = 47.3)
    {
        var recorder = new GhostRun.Recorder();
        var frames = new List<(double, float)>();
        // The fixed seed gives the same uneven frame times on each run of the test.
        var random = new Random(5);
        double t = 0;
        float d = 0;
        while (t < finish)
        {
            var pose = t is > 10 and < 12 ? GhostPose.Standing : t is > 20 and < 21 ? GhostPose.Down : GhostPose.Running;
            if (pose == GhostPose.Running) d += (float)(1.0 / 60 * 3.1);
            // The window is about as long as one frame (steps are 0.0167 to 0.0267 s), so the drop
            // of 4 is a jump and not a slide.
            if (t is > 20 and < 20.02) d -= 4f;
            recorder.Observe(t, d, pose);
            frames.Add((t, d));
            t += 1.0 / 60 + random.NextDouble() * 0.01;
        }

        return (recorder.End(finish, d + 0.01f, GhostPose.Running), frames);
    }

    [Fact]
    public void The_packed_run_replays_the_racer_where_it_was_and_ends_at_the_finish()
    {
        var (run, frames) = Record();
        var packed = run.Pack();
        var replay = GhostRun.Unpack(packed);

        Assert.True(packed.Length < 2048, $"{packed.Length} bytes for 47 s");
        Assert.Equal(47.3, replay.Finish);
        foreach (var (t, d) in frames.Where((_, i) => i % 7 == 0))
        {
            // Within the distance covered in one sample step at racing speed (the fall is a jump between two samples).
            if (t is > 19.9 and < 20.1) continue;
            Assert.InRange(replay.Distance(t), d - 0.16f, d + 0.16f);
        }

        float end = run.DistanceAt(run.Count - 1);
        // One frame before the finish the replay must still be short of the end, so the ghost does
        // not arrive early.
        Assert.True(replay.Distance(47.3 - 1.0 / 60) < end);
        Assert.Equal(end, replay.Distance(47.3), 0.001f);
        Assert.Equal(GhostPose.Standing, replay.Pose(11));
        Assert.Equal(GhostPose.Down, replay.Pose(20.5));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 9, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0xF8, 0x7F, 1, 2 })]
    [InlineData(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0x24, 0x40, 0xFF, 0xFF })]
    public void Bytes_that_are_not_a_run_are_refused(byte[] bytes)
    {
        Assert.Throws<InvalidDataException>(() => GhostRun.Unpack(bytes));
    }
}
