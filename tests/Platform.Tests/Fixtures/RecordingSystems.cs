using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Tests.Fixtures;

/// <summary>A frame system and physics world that write "system", "physics" and their resets into a call log.</summary>
public sealed class RecordingSystems(CallLog calls) : IFrameSystem, IPhysicsSystem
{
    /// <summary>The fixed step lengths the physics world was stepped by.</summary>
    public List<float> Steps { get; } = new();

    /// <inheritdoc />
    public void Update(GameTime time) => calls.Add("system");

    /// <inheritdoc />
    public void Step(float fixedDeltaTime)
    {
        Steps.Add(fixedDeltaTime);
        calls.Add("physics");
    }

    /// <inheritdoc />
    void IFrameSystem.Reset() => calls.Add("system.Reset");

    /// <inheritdoc />
    void IPhysicsSystem.Reset() => calls.Add("physics.Reset");
}
