namespace HazardSprint.Platform.Core;

/// <summary>Marks a non-public field as scene data: loaded from scene files and copied with its object.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
    /// <summary>The field's name in scene files when it differs from the code's (a backing field behind a checked property).</summary>
    public string? Name { get; init; }
}
