/*
 * Checks that ordinary frames allocate no memory once play is under way. Twenty root objects, each
 * with a child, carry step probes, and one of them also owns an endless sequence that alternates
 * timed and frame waits. Warm-up frames come before the measured windows, and the step and update
 * counts then prove that real work was done in them.
 */
using System.Collections;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Loop;

public sealed class SteadyFrameTests
{
    /// <summary>Waits on one cached wait object, then on frames, for ever, counting its steps.</summary>
    private sealed class Pulse
    {
        public int Steps;

        public IEnumerator Run(WaitForSeconds wait)
        {
            while (true)
            {
                Steps++;
                yield return wait;
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Frames_of_steady_play_allocate_nothing()
    {
        var rt = new TestRuntime();
        var roots = new GameObject[20];
        for (int i = 0; i < roots.Length; i++)
        {
            roots[i] = TestRuntime.Object("Probe" + i);
            roots[i].AddComponent<StepProbe>();
            TestRuntime.Object("Child", roots[i]).AddComponent<StepProbe>();
        }
        roots[0].AddComponent<Recorder>();
        rt.Load(roots);
        var pulse = new Pulse();
        var owner = rt.Get<Recorder>("Probe0");
        owner.Begin("pulse", pulse.Run(new WaitForSeconds(0.1f)));
        int stepsBefore = 0;

        var (allocated, windows) = Allocations.Fewest(
            () =>
            {
                rt.Frames(120);
                // Taken at the end of the warm-up, so that the later difference covers measured
                // frames alone.
                stepsBefore = pulse.Steps;
            },
            () => rt.Frames(600));

        Assert.Equal(0, allocated);
        // One round is a 6-frame wait plus one frame and makes 2 steps, so 600 frames give about
        // 171; 100 leaves room.
        Assert.True(pulse.Steps - stepsBefore >= 100 * windows, $"the sequence only stepped {pulse.Steps - stepsBefore} times in {windows} window(s)");
        // The last child must have been updated in the 120 warm-up frames and in all 600 of each
        // window.
        Assert.Equal(120 + 600 * windows, rt.Get<StepProbe>("Probe19/Child").Updates);
    }
}
