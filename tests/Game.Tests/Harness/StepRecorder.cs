using HazardSprint.Platform.Core;

namespace HazardSprint.Game.Tests.Harness;

/// <summary>A fixture behaviour whose operation notes each call, so a test can read which actions ran and in what order.</summary>
public class StepRecorder : Behaviour
{
    /// <summary>Every step recorded by any recorder, in call order (reset by each fixture test).</summary>
    public static readonly List<string> Steps = new();

    /// <summary>Notes a step.</summary>
    public void Record(string step) => Steps.Add(step);
}
