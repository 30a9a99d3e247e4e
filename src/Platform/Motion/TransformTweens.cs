using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Motion;

/// <summary>Tweens started from a transform: <c>transform.MoveTo(target, 0.5f)</c>. The transform must be in a running scene.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="worldTarget"/> over <paramref name="seconds"/> of game time.</summary>
    public static TweenHandle MoveTo(this Transform transform, Vector3 worldTarget, float seconds, Ease ease = Easing.Default) =>
        System(transform).Start(transform, TweenKind.Move, worldTarget, seconds, ease);

    /// <summary>Moves the local position to <paramref name="localTarget"/> over <paramref name="seconds"/> of game time.</summary>
    public static TweenHandle LocalMoveTo(this Transform transform, Vector3 localTarget, float seconds, Ease ease = Easing.Default) =>
        System(transform).Start(transform, TweenKind.LocalMove, localTarget, seconds, ease);

    /// <summary>Turns the local rotation, the shortest way, to Euler angles in degrees over <paramref name="seconds"/> of game time.</summary>
    public static TweenHandle LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float seconds, Ease ease = Easing.Default) =>
        System(transform).Start(transform, TweenKind.LocalRotate, eulerDegrees, seconds, ease);

    /// <summary>Scales to <paramref name="scale"/> over <paramref name="seconds"/> of game time.</summary>
    public static TweenHandle ScaleTo(this Transform transform, Vector3 scale, float seconds, Ease ease = Easing.Default) =>
        System(transform).Start(transform, TweenKind.Scale, scale, seconds, ease);

    /// <summary>Scales uniformly to <paramref name="scale"/> over <paramref name="seconds"/> of game time.</summary>
    public static TweenHandle ScaleTo(this Transform transform, float scale, float seconds, Ease ease = Easing.Default) =>
        System(transform).Start(transform, TweenKind.Scale, new Vector3(scale), seconds, ease);

    /// <summary>Stops the transform's tweens (see <see cref="TweenSystem.Kill(Transform, bool)"/>); returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.GameObject.Scene?.Runtime.GetFrameSystem<TweenSystem>()?.Kill(transform, complete) ?? 0;

    /// <summary>True while any tween of the transform runs.</summary>
    public static bool IsTweening(this Transform transform) =>
        transform.GameObject.Scene?.Runtime.GetFrameSystem<TweenSystem>()?.IsTweening(transform) ?? false;

    private static TweenSystem System(Transform transform)
    {
        var runtime = transform.GameObject.Scene?.Runtime
            ?? throw new InvalidOperationException($"'{transform.GameObject.Name}' is not in a running scene, so it cannot be tweened.");
        return MotionSystems.Tweens(runtime);
    }
}
