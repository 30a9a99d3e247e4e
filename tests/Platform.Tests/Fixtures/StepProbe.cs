using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Tests.Fixtures;

/// <summary>Counts the frame moments it receives and keeps the frame time it saw in each.</summary>
public sealed class StepProbe : Behaviour
{
    [NotSceneData] public int FixedSteps;
    [NotSceneData] public int Updates;
    [NotSceneData] public int LateUpdates;
    [NotSceneData] public float FixedDelta;
    [NotSceneData] public float UpdateDelta;

    protected internal override void FixedUpdate()
    {
        FixedSteps++;
        FixedDelta = Time.DeltaTime;
    }

    protected internal override void Update()
    {
        Updates++;
        UpdateDelta = Time.DeltaTime;
    }

    protected internal override void LateUpdate() => LateUpdates++;
}
