namespace HazardSprint.Platform.Core;

/// <summary>
/// What a stand-in copy of an object marked <see cref="GameObject.CopiedOnDemand"/> is still to be filled with: the
/// original, and the map of the copy it belongs to, so its references reach the objects copied with it.
/// </summary>
internal sealed class DeferredContents(GameObject original, CopyMap map, CopyMap? fallback)
{
    /// <summary>The object of the parsed scene (or template) whose components and descendants the stand-in gets.</summary>
    public GameObject Original { get; } = original;

    /// <summary>The map of the copy that made the stand-in; the contents are added to it.</summary>
    public CopyMap Map { get; } = map;

    /// <summary>Where references that are not in <see cref="Map"/> are looked up next (a template copy's scene).</summary>
    public CopyMap? Fallback { get; } = fallback;

    /// <summary>The map's use when the stand-in was made: a map emptied for a later copy no longer speaks for this one.</summary>
    public int Generation { get; } = map.Generation;
}
