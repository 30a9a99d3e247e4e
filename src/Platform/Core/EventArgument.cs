namespace HazardSprint.Platform.Core;

/// <summary>What kind of fixed argument an action carries.</summary>
public enum EventArgumentKind
{
    None,
    Bool,
    Int,
    Float,
    String,
    Object,
}

/// <summary>The one fixed argument stored with an action: a bool, an integer, a float, a string or an object reference.</summary>
public readonly record struct EventArgument(EventArgumentKind Kind, bool Bool = false, int Int = 0, float Float = 0f, string? String = null, object? Object = null)
{
    /// <summary>No argument.</summary>
    public static readonly EventArgument None = new(EventArgumentKind.None);

    /// <summary>The argument as the value passed to an operation.</summary>
    public object? Value => Kind switch
    {
        EventArgumentKind.Bool => Bool,
        EventArgumentKind.Int => Int,
        EventArgumentKind.Float => Float,
        EventArgumentKind.String => String,
        EventArgumentKind.Object => Object,
        _ => null,
    };

    /// <summary>A bool argument.</summary>
    public static EventArgument Of(bool v) => new(EventArgumentKind.Bool, Bool: v);

    /// <summary>An integer argument.</summary>
    public static EventArgument Of(int v) => new(EventArgumentKind.Int, Int: v);

    /// <summary>A float argument.</summary>
    public static EventArgument Of(float v) => new(EventArgumentKind.Float, Float: v);

    /// <summary>A string argument.</summary>
    public static EventArgument Of(string v) => new(EventArgumentKind.String, String: v);

    /// <summary>An object-reference argument (an object, a transform or a component).</summary>
    public static EventArgument OfObject(object? v) => new(EventArgumentKind.Object, Object: v);
}
