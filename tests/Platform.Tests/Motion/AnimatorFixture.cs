using System.Numerics;
using HazardSprint.Platform.Animation;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Tests.Motion;

/// <summary>Builders of small animator set-ups: a hammer object with a "Head" child, an animator and a probe.</summary>
internal static class AnimatorFixture
{
    /// <summary>A hammer with the given states; the first is the default unless <paramref name="defaultState"/> names another.</summary>
    public static MotionRig Hammer(AnimatorState[] states, string defaultState = "", Action<Animator>? configure = null)
    {
        var hammer = new GameObject("Hammer");
        var head = new GameObject("Head");
        head.Transform.SetParent(hammer.Transform, keepWorld: false);
        var animator = hammer.AddComponent<Animator>();
        animator.States = states.ToList();
        animator.DefaultState = defaultState;
        configure?.Invoke(animator);
        hammer.AddComponent<Probe>();
        return MotionRig.Load(hammer);
    }

    /// <summary>A state playing a clip, with transitions.</summary>
    public static AnimatorState State(string name, AnimationClip clip, params AnimatorTransition[] transitions) =>
        new() { Name = name, Clip = clip, Transitions = transitions.ToList() };

    /// <summary>A clip with tracks and events.</summary>
    public static AnimationClip Clip(float length, bool loop, AnimationTrack[]? tracks = null, params AnimationEvent[] events) =>
        new() { Length = length, Loop = loop, Tracks = (tracks ?? Array.Empty<AnimationTrack>()).ToList(), Events = events.ToList() };

    /// <summary>An event calling <paramref name="operation"/> at <paramref name="time"/>.</summary>
    public static AnimationEvent At(float time, string operation) => new() { Time = time, Operation = operation };

    /// <summary>A linear track of <paramref name="property"/> on <paramref name="target"/> ("" for the hammer itself).</summary>
    public static AnimationTrack Track(string target, AnimatedProperty property, params (float Time, Vector3 Value)[] keys) => new()
    {
        Target = target,
        Property = property,
        Keys = keys.Select(k => new AnimationKey { Time = k.Time, Value = k.Value }).ToList(),
    };

    /// <summary>A transition to <paramref name="to"/>.</summary>
    public static AnimatorTransition Go(string to, TransitionCondition when, string parameter = "", float threshold = 0f) =>
        new() { To = to, When = when, Parameter = parameter, Threshold = threshold };

    /// <summary>The live animator of the hammer.</summary>
    public static Animator Animator(this MotionRig rig) => rig.Get<Animator>("Hammer");

    /// <summary>The live probe of the hammer.</summary>
    public static Probe Probe(this MotionRig rig) => rig.Get<Probe>("Hammer");

    /// <summary>The live head of the hammer.</summary>
    public static Transform Head(this MotionRig rig) => rig.Find("Hammer/Head").Transform;

    /// <summary>An argument kind, for events that carry one.</summary>
    public static AnimationEvent With(this AnimationEvent e, float value)
    {
        e.ArgumentKind = EventArgumentKind.Float;
        e.Float = value;
        return e;
    }
}
