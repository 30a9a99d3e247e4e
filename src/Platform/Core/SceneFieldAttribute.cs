namespace HazardSprint.Platform.Core;

/// <summary>Marks a non-public field as scene data: loaded from scene files and copied with its object.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
}
