namespace HazardSprint.Platform.Core;

/// <summary>
/// Which object is the copy of which, made while copying object trees. Only objects are listed: an object's
/// transform is the copy's transform, and a component is the copy's component at the same place in its list,
/// so a whole scene's map holds one entry per object instead of one per object, transform and component.
/// </summary>
internal sealed class CopyMap
{
    private readonly Dictionary<GameObject, GameObject> _objects;

    public CopyMap(int capacity) => _objects = new Dictionary<GameObject, GameObject>(capacity, ReferenceEqualityComparer.Instance);

    /// <summary>Number of objects listed.</summary>
    public int Count => _objects.Count;

    /// <summary>Number of components on the objects copied (set by the copy that filled the map).</summary>
    public int ComponentCount { get; set; }

    /// <summary>Counts the copies this map has been emptied for; a stand-in made during an earlier one must not fill from it.</summary>
    public int Generation { get; private set; }

    /// <summary>Forgets every entry and makes room for <paramref name="capacity"/>, keeping the storage already there.</summary>
    public void Reset(int capacity)
    {
        Generation++;
        _objects.Clear();
        _objects.EnsureCapacity(capacity);
    }

    /// <summary>Lists <paramref name="copy"/> as the copy of <paramref name="original"/>.</summary>
    public void Add(GameObject original, GameObject copy) => _objects[original] = copy;

    /// <summary>The copy of an object, transform or component; false when it is not part of what was copied.</summary>
    public bool TryMap(object original, out object copy)
    {
        switch (original)
        {
            case GameObject go when _objects.TryGetValue(go, out var mapped):
                copy = mapped;
                return true;
            case Transform t when _objects.TryGetValue(t.GameObject, out var owner):
                copy = owner.Transform;
                return true;
            case Component c when c.IsAttached && _objects.TryGetValue(c.GameObject, out var holder) && Counterpart(c, holder) is { } match:
                copy = match;
                return true;
            default:
                copy = original;
                return false;
        }
    }

    /// <summary>The component of <paramref name="holder"/> at the place <paramref name="c"/> has on its own object.</summary>
    private static Component? Counterpart(Component c, GameObject holder)
    {
        var from = c.GameObject.Components;
        var to = holder.Components;
        for (int i = 0; i < from.Count; i++)
        {
            if (!ReferenceEquals(from[i], c)) continue;
            // Components added to or removed from a live object since it was copied shift the places: match by type then.
            if (i < to.Count && to[i].GetType() == c.GetType()) return to[i];
            break;
        }
        for (int i = 0; i < to.Count; i++)
        {
            if (to[i].GetType() == c.GetType()) return to[i];
        }
        return null;
    }
}
