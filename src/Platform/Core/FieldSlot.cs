using System.Linq.Expressions;
using System.Reflection;

namespace HazardSprint.Platform.Core;

/// <summary>One scene field of a type, with fast accessors compiled once.</summary>
internal sealed class FieldSlot
{
    public required FieldInfo Field { get; init; }
    public required FieldKind Kind { get; init; }
    /// <summary>For arrays and lists: the element type and its kind.</summary>
    public Type? ElementType { get; init; }
    public FieldKind ElementKind { get; init; }
    /// <summary>For arrays and lists: the container facts of the field's type and of its element type, looked up once.</summary>
    public ContainerInfo? Container { get; init; }
    public ContainerInfo? ElementContainer { get; init; }
    /// <summary>Reads the field, compiled on first use: a field that is never copied nor read costs no compilation at start-up.</summary>
    public Func<object, object?> Get => _get ??= CompileGet(Field);

    /// <summary>Writes the field, compiled on first use: most fields of most types keep their defaults in every file.</summary>
    public Action<object, object?> Set => _set ??= CompileSet(Field);

    /// <summary>True for plain values (numbers, strings, vectors, shared assets), which a copy takes as they are.</summary>
    public bool IsPlainValue => Kind == FieldKind.Value;

    private Func<object, object?>? _get;
    private Action<object, object?>? _set;

    private static Func<object, object?> CompileGet(FieldInfo f)
    {
        var obj = Expression.Parameter(typeof(object), "o");
        var typed = Expression.Convert(obj, f.DeclaringType!);
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(Expression.Field(typed, f), typeof(object)), obj).Compile();
    }

    private static Action<object, object?> CompileSet(FieldInfo f)
    {
        var obj = Expression.Parameter(typeof(object), "o");
        var val = Expression.Parameter(typeof(object), "v");
        var typed = Expression.Convert(obj, f.DeclaringType!);
        return Expression.Lambda<Action<object, object?>>(Expression.Assign(Expression.Field(typed, f), Expression.Convert(val, f.FieldType)), obj, val).Compile();
    }

    /// <summary>For a field that names a content file: the folder under the content folder it is read in.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The field's name in scene files.</summary>
    public required string Name { get; init; }
    public Type Type => Field.FieldType;
}
