namespace HazardSprint.Platform.Core;

/// <summary>Marks a public field as run-time state only: never loaded from scene files nor copied.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSceneDataAttribute : Attribute
{
}
