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
    public required Func<object, object?> Get { get; init; }
    public required Action<object, object?> Set { get; init; }
    /// <summary>Copies the field from one instance to another without boxing (value kinds only).</summary>
    public Action<object, object>? CopyValue { get; init; }

    /// <summary>For a field that names a content file: the folder under the content folder it is read in.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The field's name in scene files.</summary>
    public required string Name { get; init; }
    public Type Type => Field.FieldType;
}
