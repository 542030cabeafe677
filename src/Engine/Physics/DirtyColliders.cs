using System.Numerics;

namespace Engine;

/// <summary>
/// Colliders whose pose or shape changed since their last sync, kept in one list per layer so a query or a step syncs
/// only the layers it reads; a layer nobody asks for is never synced. Each collider sits in at most one list, the one
/// of its current layer, and knows its slot there so it can leave at once.
/// </summary>
internal sealed class DirtyColliders
{
    readonly List<Collider>[] _lists = new List<Collider>[LayerMask.LayerCount];
    int _layers;

    public DirtyColliders()
    {
        for (int i = 0; i < _lists.Length; i++) _lists[i] = new List<Collider>(8);
    }

    /// <summary>The layers that have colliders waiting.</summary>
    public int Layers => _layers;

    public void Add(Collider collider)
    {
        if (collider.DirtySlot >= 0) return;
        int layer = collider.Proxy.Layer & (LayerMask.LayerCount - 1);
        var list = _lists[layer];
        collider.DirtyLayer = layer;
        collider.DirtySlot = list.Count;
        list.Add(collider);
        _layers |= 1 << layer;
    }

    public void Remove(Collider collider)
    {
        int slot = collider.DirtySlot;
        if (slot < 0) return;
        var list = _lists[collider.DirtyLayer];
        int last = list.Count - 1;
        var moved = list[last];
        list[slot] = moved;
        moved.DirtySlot = slot;
        list.RemoveAt(last);
        collider.DirtySlot = -1;
        if (last == 0) _layers &= ~(1 << collider.DirtyLayer);
    }

    /// <summary>Moves a waiting collider to the list of the layer it now has.</summary>
    public void LayerChanged(Collider collider)
    {
        if (collider.DirtySlot < 0) return;
        Remove(collider);
        Add(collider);
    }

    /// <summary>Empties the lists of the layers in mask, syncing each collider (and relisting it when it moved).</summary>
    public void Sync(int layerMask, UniformGrid grid)
    {
        for (int layers = layerMask & _layers; layers != 0; layers &= layers - 1)
        {
            int layer = BitOperations.TrailingZeroCount(layers);
            var list = _lists[layer];
            for (int i = 0; i < list.Count; i++)
            {
                var collider = list[i];
                collider.DirtySlot = -1;
                if (collider.Sync()) grid.Update(collider.Proxy);
            }
            list.Clear();
            _layers &= ~(1 << layer);
        }
    }
}
