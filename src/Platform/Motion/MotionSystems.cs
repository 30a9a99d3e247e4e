using HazardSprint.Platform.Animation;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Motion;

/// <summary>
/// The frame systems behind tweens and animation controllers. A host adds them when it builds its runtime
/// (<see cref="AddTo"/>); the first tween of a runtime that lacks them adds them itself, the first animation
/// controller its own (<see cref="AnimatorSystem.Of"/>).
/// </summary>
public static class MotionSystems
{
    /// <summary>Attaches a <see cref="TweenSystem"/> and an <see cref="AnimatorSystem"/> to the runtime unless it has them.</summary>
    public static void AddTo(IGameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Animation first: a pose written by an animation controller can then be overridden by a tween in the same frame.
        if (runtime.GetFrameSystem<AnimatorSystem>() is null) runtime.AddFrameSystem(new AnimatorSystem(runtime.Log));
        if (runtime.GetFrameSystem<TweenSystem>() is null) runtime.AddFrameSystem(new TweenSystem(runtime.Log));
    }

    /// <summary>The runtime's tween system, attaching the motion systems first if needed.</summary>
    public static TweenSystem Tweens(IGameRuntime runtime)
    {
        var system = runtime.GetFrameSystem<TweenSystem>();
        if (system is not null) return system;
        AddTo(runtime);
        return runtime.GetFrameSystem<TweenSystem>()!;
    }
}
