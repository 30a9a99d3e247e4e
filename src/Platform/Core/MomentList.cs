namespace HazardSprint.Platform.Core;

/// <summary>
/// The behaviours that take one moment, in the order they were enabled. Removal leaves a hole that is closed
/// before the next pass, so a pass can run while behaviours are enabled and disabled without copying the list.
/// </summary>
internal sealed class MomentList
{
    private Behaviour?[] _items = new Behaviour?[256];
    private int _count;
    private bool _hasHoles;

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    public int Add(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = b;
        return _count++;
    }

    public void RemoveAt(int slot)
    {
        _items[slot] = null;
        _hasHoles = true;
    }

    /// <summary>Closes the holes, keeping the order, and tells each behaviour its new slot.</summary>
    public void Compact(Action<Behaviour, int> setSlot)
    {
        if (!_hasHoles) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            setSlot(b, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _hasHoles = false;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _hasHoles = false;
    }
}
