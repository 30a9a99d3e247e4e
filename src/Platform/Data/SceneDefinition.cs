using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Data;

/// <summary>
/// A parsed scene: its root objects as built from the files (never live) and the templates it uses.
/// A load of the scene is a copy of these roots, so files are read once.
/// </summary>
public sealed class SceneDefinition
{
    /// <summary>A scene from roots built in code or by the loader, and its templates.</summary>
    public SceneDefinition(IReadOnlyList<GameObject> roots, IReadOnlyDictionary<string, GameObject>? templates = null)
    {
        Roots = roots;
        Templates = templates ?? new Dictionary<string, GameObject>();
    }

    /// <summary>The scene's root objects, in file order.</summary>
    public IReadOnlyList<GameObject> Roots { get; }

    /// <summary>The templates by name.</summary>
    public IReadOnlyDictionary<string, GameObject> Templates { get; }

    /// <summary>
    /// Leaves the contents of <paramref name="prototype"/>, an object of this scene, out of every load while it is
    /// inactive there: a load holds a stand-in with its name, place and flags, which is filled with the copy of its
    /// components and descendants the first time anything switches it on, looks at its components or children, or
    /// refers to something inside it. Until then nothing of it is copied.
    /// </summary>
    public void CopyOnDemand(GameObject prototype)
    {
        ArgumentNullException.ThrowIfNull(prototype);
        if (prototype.Scene is not null) throw new ArgumentException($"'{prototype.Name}' is live, not an object of a parsed scene.", nameof(prototype));
        prototype.CopiedOnDemand = true;
    }

    /// <summary>Number of objects in the scene (templates not counted).</summary>
    public int ObjectCount => Roots.Sum(Count);

    private static int Count(GameObject go)
    {
        int n = 1;
        for (int i = 0; i < go.Transform.ChildCount; i++) n += Count(go.Transform.GetChild(i)!.GameObject);
        return n;
    }
}
