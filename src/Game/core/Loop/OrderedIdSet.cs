namespace Nodes;

/// <summary>A set of node ids that remembers the order they were added in; emptied as a whole.</summary>
internal sealed class OrderedIdSet
{
    readonly Dictionary<int, int> _positionOf;
    int[] _ids;
    int _count;

    internal OrderedIdSet(int capacity)
    {
        _positionOf = new Dictionary<int, int>(capacity);
        _ids = new int[capacity];
    }

    internal int Count => _positionOf.Count;

    /// <summary>Positions ever filled since the last clear; walk them with <see cref="TryGetAt"/>.</summary>
    internal int PositionCount => _count;

    internal bool Contains(int id) => _positionOf.ContainsKey(id);

    /// <summary>Adds id at the end; false when it is already present.</summary>
    internal bool Add(int id)
    {
        if (_positionOf.ContainsKey(id)) return false;
        if (_count == _ids.Length) Array.Resize(ref _ids, Math.Max(4, _ids.Length * 2));
        _ids[_count] = id;
        _positionOf.Add(id, _count++);
        return true;
    }

    internal bool Remove(int id) => _positionOf.Remove(id);

    /// <summary>The id at a position, false when it was removed since.</summary>
    internal bool TryGetAt(int position, out int id)
    {
        id = _ids[position];
        return _positionOf.TryGetValue(id, out int at) && at == position;
    }

    internal void Clear()
    {
        if (_count == 0) return;
        _positionOf.Clear();
        _count = 0;
    }
}
