using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Animation;

/// <summary>
/// A moment of a clip that calls a public operation by name on the behaviours of the animator's object
/// (every behaviour type that has it), with at most one fixed argument.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the clip's start.</summary>
    public float Time;

    /// <summary>Name of the public operation to call.</summary>
    public string Operation = "";

    /// <summary>The kind of the fixed argument (none, bool, int, float or string).</summary>
    public EventArgumentKind ArgumentKind;

    /// <summary>The argument when it is a bool.</summary>
    public bool Bool;

    /// <summary>The argument when it is an integer.</summary>
    public int Int;

    /// <summary>The argument when it is a float.</summary>
    public float Float;

    /// <summary>The argument when it is a string.</summary>
    public string String = "";

    /// <summary>The fixed argument as an action argument.</summary>
    internal EventArgument Argument => ArgumentKind switch
    {
        EventArgumentKind.Bool => EventArgument.Of(Bool),
        EventArgumentKind.Int => EventArgument.Of(Int),
        EventArgumentKind.Float => EventArgument.Of(Float),
        EventArgumentKind.String => EventArgument.Of(String),
        _ => EventArgument.None,
    };
}
