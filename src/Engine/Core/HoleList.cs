namespace Engine;

/// <summary>
/// Items kept in the order they joined, each knowing its own slot. Removal leaves a hole, so a pass over the list
/// may remove anything, itself included; <see cref="Compact"/> closes the holes after the pass.
/// </summary>
internal sealed class HoleList<T> where T : class
{
    readonly List<T?> _items = new();
    readonly Func<T, int> _getSlot;
    readonly Action<T, int> _setSlot;
    int _holes;

    /// <param name="getSlot">Reads the item's slot; -1 when not listed.</param>
    /// <param name="setSlot">Writes the item's slot.</param>
    internal HoleList(Func<T, int> getSlot, Action<T, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    /// <summary>Listed items, holes not counted.</summary>
    internal int Count => _items.Count - _holes;

    /// <summary>Slots in use, holes included: the bound of a pass.</summary>
    internal int Length => _items.Count;

    /// <summary>The item in a slot, or null for a hole.</summary>
    internal T? this[int slot] => _items[slot];

    internal void Add(T item)
    {
        if (_getSlot(item) >= 0) return;
        _setSlot(item, _items.Count);
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        int slot = _getSlot(item);
        if (slot < 0 || slot >= _items.Count || _items[slot] != item) return;
        _items[slot] = null;
        _setSlot(item, -1);
        _holes++;
    }

    /// <summary>Closes the holes, keeping the order; call after a pass.</summary>
    internal void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is null) continue;
            _setSlot(item, write);
            _items[write++] = item;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
