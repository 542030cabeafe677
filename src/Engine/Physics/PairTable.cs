namespace Engine;

/// <summary>The pairs of colliders that touch (solid pairs) or overlap (trigger pairs), keyed by their ids.</summary>
internal sealed class PairTable
{
    internal struct Entry
    {
        public Collider A;
        public Collider B;
        public long Key;
        /// <summary>The last step that found the pair.</summary>
        public int Seen;
        /// <summary>Tells a pair from an earlier pair of the same colliders.</summary>
        public int Generation;
        public bool IsTrigger;
        /// <summary>The begin has been told; only then is the end told too.</summary>
        public bool Told;
        /// <summary>The shape versions of A and B when the pair was last found touching by a kept-pair check.</summary>
        public int TouchingVersionA, TouchingVersionB;
    }

    readonly Dictionary<long, int> _index = new(256);
    Entry[] _entries = new Entry[256];
    int _count;
    int _generation;

    public int Count => _count;

    public ref Entry this[int index] => ref _entries[index];

    public static long KeyOf(Collider a, Collider b)
    {
        int x = a.Proxy.Id, y = b.Proxy.Id;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    public bool TryFind(long key, out int index) => _index.TryGetValue(key, out index);

    /// <summary>Marks the pair made as generation as told; false when that pair no longer exists.</summary>
    public bool MarkTold(long key, int generation)
    {
        if (!_index.TryGetValue(key, out int index) || _entries[index].Generation != generation) return false;
        _entries[index].Told = true;
        return true;
    }

    /// <summary>Adds a pair; a is the collider with the lower id, so its side hears first.</summary>
    public int Add(Collider a, Collider b, long key, bool isTrigger, int step)
    {
        if (a.Proxy.Id > b.Proxy.Id) (a, b) = (b, a);
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        int index = _count++;
        _entries[index] = new Entry
        {
            A = a, B = b, Key = key, Seen = step, Generation = ++_generation, IsTrigger = isTrigger, TouchingVersionA = -1, TouchingVersionB = -1,
        };
        _index[key] = index;
        a.PairCount++;
        b.PairCount++;
        return index;
    }

    /// <summary>Removes a pair; the last pair takes its index.</summary>
    public void RemoveAt(int index)
    {
        ref var entry = ref _entries[index];
        entry.A.PairCount--;
        entry.B.PairCount--;
        _index.Remove(entry.Key);
        int last = --_count;
        if (index != last)
        {
            _entries[index] = _entries[last];
            _index[_entries[index].Key] = index;
        }
        _entries[last] = default;
    }
}
