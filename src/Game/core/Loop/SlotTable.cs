namespace Nodes;

/// <summary>
/// A map from node id to value that keeps its entries in slots: a new entry takes the most recently freed
/// slot, else the next slot never used; walking the slots in ascending order gives the pass order.
/// </summary>
internal sealed class SlotTable<T> where T : class
{
    readonly Dictionary<int, int> _slotOf;
    int[] _ids;
    T?[] _values;
    int[] _free;
    int _freeCount;
    int _used;

    internal SlotTable(int capacity)
    {
        _slotOf = new Dictionary<int, int>(capacity);
        _ids = new int[capacity];
        _values = new T?[capacity];
        _free = new int[capacity];
    }

    /// <summary>Number of slots ever used; walk 0 up to this.</summary>
    internal int SlotCount => _used;

    internal int Count => _slotOf.Count;

    internal bool Contains(int id) => _slotOf.ContainsKey(id);

    /// <summary>The value in a slot, or null for a free slot; id is the entry's id.</summary>
    internal T? At(int slot, out int id)
    {
        id = _ids[slot];
        return _values[slot];
    }

    /// <summary>Adds an entry; an id already present keeps its slot and value.</summary>
    internal void Add(int id, T value)
    {
        if (_slotOf.ContainsKey(id)) return;
        int slot;
        if (_freeCount > 0)
        {
            slot = _free[--_freeCount];
        }
        else
        {
            if (_used == _ids.Length) Grow();
            slot = _used++;
        }
        _ids[slot] = id;
        _values[slot] = value;
        _slotOf.Add(id, slot);
    }

    internal bool Remove(int id)
    {
        if (!_slotOf.Remove(id, out int slot)) return false;
        _values[slot] = null;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = slot;
        return true;
    }

    void Grow()
    {
        int size = Math.Max(4, _ids.Length * 2);
        Array.Resize(ref _ids, size);
        Array.Resize(ref _values, size);
    }
}
