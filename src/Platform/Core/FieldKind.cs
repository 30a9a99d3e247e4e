namespace HazardSprint.Platform.Core;

/// <summary>How a scene field is loaded and copied.</summary>
internal enum FieldKind
{
    /// <summary>Numbers, bools, strings, enums, vectors, colours and shared assets: copied as they are.</summary>
    Value,
    /// <summary>A reference to an object.</summary>
    GameObject,
    /// <summary>A reference to an object's transform.</summary>
    Transform,
    /// <summary>A reference to a component.</summary>
    Component,
    /// <summary>An action list.</summary>
    Events,
    /// <summary>An array of elements of one kind.</summary>
    Array,
    /// <summary>A list of elements of one kind.</summary>
    List,
    /// <summary>A plain record copied field by field.</summary>
    Record,
}
