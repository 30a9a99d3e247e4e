using System.Collections;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Tests.Fixtures;

/// <summary>Timed sequences for tests; each writes "name.step@frame" into a call log before it waits.</summary>
public static class Routines
{
    /// <summary>Steps 0, 1, ... <paramref name="steps"/>, waiting on the same wait object between them.</summary>
    public static IEnumerator Waits(TestRuntime rt, CallLog calls, string name, WaitForSeconds wait, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            calls.Add($"{name}.{i}@{rt.FrameCount}");
            yield return wait;
        }
        calls.Add($"{name}.{steps}@{rt.FrameCount}");
    }

    /// <summary>Steps every frame (yielding null) for ever.</summary>
    public static IEnumerator EveryFrame(TestRuntime rt, CallLog calls, string name)
    {
        for (int i = 0; ; i++)
        {
            calls.Add($"{name}.{i}@{rt.FrameCount}");
            yield return null;
        }
    }
}
