namespace HazardSprint.Platform.Core;

/// <summary>
/// Marks a class whose instances are shared assets (materials, paths, clips): copying an object copies the
/// reference, not the asset. Other plain classes held in scene fields are copied field by field.
/// </summary>
public interface ISharedAsset
{
}
