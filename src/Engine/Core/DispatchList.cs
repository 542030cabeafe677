using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The per-list slot a component holds in each dispatch list (-1: not listed).</summary>
[InlineArray(DispatchList.Kinds)]
internal struct DispatchSlots
{
    int _slot;
}

/// <summary>
/// An ordered list of components for one hook. Removal leaves a hole so a pass in progress is safe;
/// holes are squeezed out at the end of the frame. Adding during a pass appends after the pass's end.
/// </summary>
internal sealed class DispatchList
{
    internal const int Kinds = 4;
    internal const int StartKind = 0;
    internal const int UpdateKind = 1;
    internal const int LateUpdateKind = 2;
    internal const int FixedUpdateKind = 3;

    readonly int _kind;
    Component?[] _items = new Component?[64];
    int _count;
    int _holes;

    internal DispatchList(int kind)
    {
        _kind = kind;
    }

    internal int Count => _count;

    internal Component? this[int index] => _items[index];

    internal bool Contains(Component component) => component.Slots[_kind] >= 0;

    internal void Add(Component component)
    {
        if (component.Slots[_kind] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        component.Slots[_kind] = _count;
        _items[_count++] = component;
    }

    internal void Remove(Component component)
    {
        int slot = component.Slots[_kind];
        if (slot < 0) return;
        _items[slot] = null;
        component.Slots[_kind] = -1;
        _holes++;
    }

    /// <summary>Squeezes out holes, keeping order. Never call during a pass over this list.</summary>
    internal void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item is null) continue;
            item.Slots[_kind] = write;
            _items[write++] = item;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
