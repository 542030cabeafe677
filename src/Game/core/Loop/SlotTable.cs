namespace Nodes;

/// <summary>
/// A map from node id to value that keeps its entries in slots: a new entry takes the most recently freed
/// slot, else the next slot never used; walking the slots in ascending order gives the pass order.
/// </summary>
internal sealed class SlotTable<T> where T : class
{
    internal struct Entry
    {
        public int Id;
        public T? Value;
    }

    readonly Dictionary<int, int> _slotOf;
    Entry[] _entries;
    int[] _free;
    int _freeCount;
    int _used;

    internal SlotTable(int capacity)
    {
        _slotOf = new Dictionary<int, int>(capacity);
        _entries = new Entry[capacity];
        _free = new int[capacity];
    }

    /// <summary>Number of slots ever used; walk 0 up to this.</summary>
    internal int SlotCount => _used;

    internal int Count => _slotOf.Count;

    internal bool Contains(int id) => _slotOf.ContainsKey(id);

    /// <summary>The slots, valid up to <see cref="SlotCount"/>; a free slot has no value.</summary>
    internal Entry[] Entries => _entries;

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
            if (_used == _entries.Length) Array.Resize(ref _entries, Math.Max(4, _entries.Length * 2));
            slot = _used++;
        }
        _entries[slot] = new Entry { Id = id, Value = value };
        _slotOf.Add(id, slot);
    }

    internal bool Remove(int id)
    {
        if (!_slotOf.Remove(id, out int slot)) return false;
        _entries[slot].Value = null;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = slot;
        // An emptied table holds no order to keep: it starts again from its first slot.
        if (_slotOf.Count == 0)
        {
            _freeCount = 0;
            _used = 0;
        }
        return true;
    }
}
