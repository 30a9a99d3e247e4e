using System.Numerics;
using HazardSprint.Platform.Core;
using static HazardSprint.Platform.Tests.Physics.PhysicsFixture;

namespace HazardSprint.Platform.Tests.Physics;

/// <summary>
/// A course of still triggers in a row (checkpoints, coins) under one long one (the sea), passed by a racer that
/// runs, is put back far behind, jumps ahead and is switched off inside one: every trigger hears exactly what a
/// test of every trigger against the racer on every step would tell, whichever triggers the step looks at.
/// </summary>
public class TriggerRowTests
{
    private const int Gates = 30;

    public enum Racer { KinematicBody, StaticCollider }

    [Theory]
    [InlineData(Racer.KinematicBody)]
    [InlineData(Racer.StaticCollider)]
    public void Every_trigger_of_a_long_row_hears_the_racer_enter_and_leave_as_a_test_of_each_on_every_step_says(Racer kind)
    {
        var roots = new List<GameObject>();
        for (int i = 0; i < Gates; i++) roots.Add(WithRecorder(Box("Gate" + i, new Vector3(0, 1, 2 * i), Vector3.One, trigger: true)));
        roots.Add(WithRecorder(Box("Sea", new Vector3(0, 1, 30), new Vector3(10, 1, 200), trigger: true)));
        var racer = WithRecorder(Box("Racer", new Vector3(0, 1, -5), Vector3.One));
        if (kind == Racer.KinematicBody) WithBody(racer, kinematic: true, gravity: false);
        roots.Add(racer);
        using var f = new PhysicsFixture(roots.ToArray());
        var t = f.Find("Racer").Transform;

        // Where the racer stands before each step: a run, a put-back far behind, a jump far ahead, a run on.
        var path = new List<float>();
        for (int k = 0; k < 70; k++) path.Add(0.15f + 0.3f * k);
        path.Add(3.05f);
        path.Add(3.05f);
        path.Add(51.9f);
        for (int k = 0; k < 10; k++) path.Add(51.9f - 0.3f * k);
        path.Add(18.1f);

        var expected = new Dictionary<string, List<string>>();
        for (int i = 0; i < Gates; i++) expected["Gate" + i] = new List<string>();
        expected["Sea"] = new List<string>();
        var inside = new HashSet<string>();
        f.Frames(1);
        Note(expected, inside, Overlaps(-5f), f.FrameCount);
        inside = Overlaps(-5f);
        foreach (var z in path)
        {
            t.Position = new Vector3(0, 1, z);
            f.Frames(1);
            var now = Overlaps(z);
            Note(expected, inside, now, f.FrameCount);
            inside = now;
        }

        // Switched off inside a gate: every trigger that held it hears it leave on the next step.
        f.Find("Racer").SetActive(false);
        f.Frames(1);
        Note(expected, inside, new HashSet<string>(), f.FrameCount);

        foreach (var (gate, events) in expected)
            Assert.True(events.SequenceEqual(f.Get<TriggerRecorder>(gate).Events), $"{gate}: expected [{string.Join(", ", events)}], heard [{string.Join(", ", f.Get<TriggerRecorder>(gate).Events)}]");
        Assert.Contains(expected["Gate9"], e => e.EndsWith("enter Racer", StringComparison.Ordinal));
        Assert.Contains(expected["Gate26"], e => e.EndsWith("enter Racer", StringComparison.Ordinal));
    }

    /// <summary>The triggers a unit box at <paramref name="z"/> on the row overlaps: gates 1 wide every 2 units, the sea from -70 to 130.</summary>
    private static HashSet<string> Overlaps(float z)
    {
        var now = new HashSet<string>();
        for (int i = 0; i < Gates; i++) if (MathF.Abs(z - 2 * i) < 1f) now.Add("Gate" + i);
        if (z + 0.5f > -70f && z - 0.5f < 130f) now.Add("Sea");
        return now;
    }

    private static void Note(Dictionary<string, List<string>> expected, HashSet<string> before, HashSet<string> now, long frame)
    {
        foreach (var g in before) if (!now.Contains(g)) expected[g].Add($"{frame} leave Racer");
        foreach (var g in now) if (!before.Contains(g)) expected[g].Add($"{frame} enter Racer");
    }
}
