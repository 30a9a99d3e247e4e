namespace HazardSprint.Platform.Core;

/// <summary>The physics world the frame loop steps at the fixed rate, after the behaviours' physics steps.</summary>
public interface IPhysicsSystem
{
    /// <summary>Advances the world by one fixed step, then reports trigger enter and leave events.</summary>
    void Step(float fixedDeltaTime);

    /// <summary>Drops every body of the scene being discarded.</summary>
    void Reset();
}
