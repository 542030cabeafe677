using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// Broad phase: a uniform grid over the ground plane (x and z), hashed by cell, layer and kind (<see cref="GridKind"/>)
/// into a fixed number of buckets. A collider is listed in every cell its bounds cover, under its layer and kind, so
/// a search reads only the buckets of the layers and kinds it asks for; one that covers too many cells (a ground
/// plane) goes into a short list that every search checks. Searches collect each collider once, in no particular order.
/// </summary>
internal sealed partial class UniformGrid
{
    struct Bucket
    {
        public ColliderProxy[] Items;
        public int Count;
    }

    /// <summary>Colliders covering more cells than this are kept apart from the cells.</summary>
    public const int MaxCellsPerCollider = 256;

    const int MaxCellsPerSearch = 4096;
    const int CellLimit = 1 << 20;

    readonly float _cellSize;
    readonly float _inverseCellSize;
    readonly Bucket[] _buckets;
    readonly int _bucketMask;
    readonly List<ColliderProxy> _all = new(256);
    readonly List<ColliderProxy> _oversized = new(16);
    const int Kinds = 3;

    /// <summary>Colliders listed under each key: the layer plus <see cref="LayerMask.LayerCount"/> times the kind.</summary>
    readonly int[] _keyCounts = new int[Kinds * LayerMask.LayerCount];
    /// <summary>The layers with colliders listed in the cells, by kind.</summary>
    readonly int[] _kindLayers = new int[Kinds];
    /// <summary>The keys the last search read, kept while the same masks ask and no key gains or loses its last collider.</summary>
    readonly int[] _keys = new int[Kinds * LayerMask.LayerCount];
    int _keyCount;
    GridMasks _keysMasks;
    int _keysVersion = -1;
    int _listedVersion;
    int _stamp;
    bool _occupied;
    int _occupiedMinX, _occupiedMinZ, _occupiedMaxX, _occupiedMaxZ;
    float _occupiedMinY, _occupiedMaxY;

    public UniformGrid(float cellSize = 4f, int bucketCount = 4096)
    {
        if (cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize));
        _cellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        int count = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(bucketCount, 16));
        _buckets = new Bucket[count];
        _bucketMask = count - 1;
    }

    /// <summary>Every listed collider, in no particular order.</summary>
    public ReadOnlySpan<ColliderProxy> All => CollectionsMarshal.AsSpan(_all);

    public int Count => _all.Count;

    /// <summary>The layers with colliders of kind listed in the cells.</summary>
    public int LayersOf(GridKind kind) => _kindLayers[(int)kind];

    public bool Contains(ColliderProxy proxy) => proxy.Slot >= 0 && proxy.Slot < _all.Count && _all[proxy.Slot] == proxy;

    /// <summary>Lists a collider under its current bounds.</summary>
    public void Add(ColliderProxy proxy)
    {
        if (Contains(proxy)) return;
        proxy.Slot = _all.Count;
        _all.Add(proxy);
        Place(proxy);
    }

    /// <summary>Takes a collider out of the grid.</summary>
    public void Remove(ColliderProxy proxy)
    {
        if (!Contains(proxy)) return;
        Unplace(proxy);
        int last = _all.Count - 1;
        var moved = _all[last];
        _all[proxy.Slot] = moved;
        moved.Slot = proxy.Slot;
        _all.RemoveAt(last);
        proxy.Slot = -1;
    }

    /// <summary>Relists a collider after its bounds changed; nothing happens when it covers the same cells.</summary>
    public void Update(ColliderProxy proxy)
    {
        if (!Contains(proxy)) return;
        if (_occupied && !proxy.Oversized)
        {
            _occupiedMinY = MathF.Min(_occupiedMinY, proxy.Bounds.Min.Y);
            _occupiedMaxY = MathF.Max(_occupiedMaxY, proxy.Bounds.Max.Y);
        }
        CellRange(proxy.Bounds, out int minX, out int minZ, out int maxX, out int maxZ);
        bool oversized = IsOversized(minX, minZ, maxX, maxZ);
        if (oversized == proxy.Oversized && (oversized
            || (minX == proxy.CellMinX && minZ == proxy.CellMinZ && maxX == proxy.CellMaxX && maxZ == proxy.CellMaxZ)))
        {
            return;
        }
        Unplace(proxy);
        Place(proxy);
    }

    /// <summary>Relists a collider whose layer or kind changed.</summary>
    public void Relist(ColliderProxy proxy)
    {
        if (!Contains(proxy) || proxy.Oversized || proxy.PlacedKey == KeyOf(proxy)) return;
        Unplace(proxy);
        Place(proxy);
    }

    static int KeyOf(ColliderProxy proxy) => (proxy.Layer & (LayerMask.LayerCount - 1)) + (int)proxy.Kind * LayerMask.LayerCount;

    /// <summary>Adds to into every listed collider on a layer of layerMask whose bounds meet area (each once).</summary>
    public void Collect(in Bounds area, List<ColliderProxy> into, int layerMask = ~0) => Collect(area, into, GridMasks.Of(layerMask, layerMask));

    /// <summary>Adds to into every listed collider whose layer masks asks for its kind and whose bounds meet area (each once).</summary>
    public void Collect(in Bounds area, List<ColliderProxy> into, in GridMasks masks)
    {
        int stamp = NextStamp();
        var min = area.Min;
        var max = area.Max;
        AddOversized(min, max, masks, into, stamp);
        CellRange(area, out int minX, out int minZ, out int maxX, out int maxZ);
        if (_occupied)
        {
            minX = Math.Max(minX, _occupiedMinX);
            minZ = Math.Max(minZ, _occupiedMinZ);
            maxX = Math.Min(maxX, _occupiedMaxX);
            maxZ = Math.Min(maxZ, _occupiedMaxZ);
        }
        else
        {
            return;
        }
        if (minX > maxX || minZ > maxZ) return;
        int keys = WantedKeys(masks);
        if ((long)(maxX - minX + 1) * (maxZ - minZ + 1) > MaxCellsPerSearch)
        {
            foreach (var proxy in _all)
            {
                if (!proxy.Oversized && proxy.VisitStamp != stamp && masks.Wants(proxy) && proxy.Meets(min, max))
                {
                    proxy.VisitStamp = stamp;
                    into.Add(proxy);
                }
            }
            return;
        }
        for (int x = minX; x <= maxX; x++)
        {
            for (int z = minZ; z <= maxZ; z++) AddBucket(x, z, min, max, keys, masks, into, stamp);
        }
    }

    int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            foreach (var proxy in _all) proxy.VisitStamp = 0;
        }
        return _stamp;
    }

    void AddOversized(Vector3 min, Vector3 max, in GridMasks masks, List<ColliderProxy> into, int stamp)
    {
        foreach (var proxy in _oversized)
        {
            if (proxy.VisitStamp != stamp && masks.Wants(proxy) && proxy.Meets(min, max))
            {
                proxy.VisitStamp = stamp;
                into.Add(proxy);
            }
        }
    }

    /// <summary>Puts the keys a search reads that have colliders listed first in the key array; returns how many.</summary>
    int WantedKeys(in GridMasks masks)
    {
        if (_keysVersion == _listedVersion && masks.SameAs(_keysMasks)) return _keyCount;
        int count = 0;
        for (int kind = 0; kind < Kinds; kind++)
        {
            for (int layers = masks.For((GridKind)kind) & _kindLayers[kind]; layers != 0; layers &= layers - 1)
            {
                _keys[count++] = BitOperations.TrailingZeroCount(layers) + kind * LayerMask.LayerCount;
            }
        }
        _keyCount = count;
        _keysMasks = masks;
        _keysVersion = _listedVersion;
        return count;
    }

    void AddBucket(int x, int z, Vector3 min, Vector3 max, int keyCount, in GridMasks masks, List<ColliderProxy> into, int stamp)
    {
        for (int k = 0; k < keyCount; k++)
        {
            int key = _keys[k];
            ref var bucket = ref _buckets[Hash(x, z, key)];
            var items = bucket.Items;
            for (int i = 0; i < bucket.Count; i++)
            {
                var proxy = items[i];
                if (proxy.VisitStamp == stamp) continue;
                proxy.VisitStamp = stamp;
                // Cells of other keys may share the bucket.
                if ((proxy.PlacedKey == key || masks.Wants(proxy)) && proxy.Meets(min, max)) into.Add(proxy);
            }
        }
    }

    void Place(ColliderProxy proxy)
    {
        CellRange(proxy.Bounds, out int minX, out int minZ, out int maxX, out int maxZ);
        proxy.CellMinX = minX;
        proxy.CellMinZ = minZ;
        proxy.CellMaxX = maxX;
        proxy.CellMaxZ = maxZ;
        proxy.Oversized = IsOversized(minX, minZ, maxX, maxZ);
        if (proxy.Oversized)
        {
            _oversized.Add(proxy);
            return;
        }
        int key = proxy.PlacedKey = KeyOf(proxy);
        if (_keyCounts[key]++ == 0) SetKey(key, true);
        if (!_occupied)
        {
            _occupied = true;
            _occupiedMinX = minX;
            _occupiedMinZ = minZ;
            _occupiedMaxX = maxX;
            _occupiedMaxZ = maxZ;
            _occupiedMinY = proxy.Bounds.Min.Y;
            _occupiedMaxY = proxy.Bounds.Max.Y;
        }
        else
        {
            _occupiedMinX = Math.Min(_occupiedMinX, minX);
            _occupiedMinZ = Math.Min(_occupiedMinZ, minZ);
            _occupiedMaxX = Math.Max(_occupiedMaxX, maxX);
            _occupiedMaxZ = Math.Max(_occupiedMaxZ, maxZ);
            _occupiedMinY = MathF.Min(_occupiedMinY, proxy.Bounds.Min.Y);
            _occupiedMaxY = MathF.Max(_occupiedMaxY, proxy.Bounds.Max.Y);
        }
        for (int x = minX; x <= maxX; x++)
        {
            for (int z = minZ; z <= maxZ; z++)
            {
                ref var bucket = ref _buckets[Hash(x, z, key)];
                bucket.Items ??= new ColliderProxy[4];
                if (bucket.Count == bucket.Items.Length) Array.Resize(ref bucket.Items, bucket.Count * 2);
                bucket.Items[bucket.Count++] = proxy;
            }
        }
    }

    void Unplace(ColliderProxy proxy)
    {
        if (proxy.Oversized)
        {
            _oversized.Remove(proxy);
            proxy.Oversized = false;
            return;
        }
        int key = proxy.PlacedKey;
        if (--_keyCounts[key] == 0) SetKey(key, false);
        for (int x = proxy.CellMinX; x <= proxy.CellMaxX; x++)
        {
            for (int z = proxy.CellMinZ; z <= proxy.CellMaxZ; z++)
            {
                ref var bucket = ref _buckets[Hash(x, z, key)];
                var items = bucket.Items;
                for (int i = 0; i < bucket.Count; i++)
                {
                    if (items[i] != proxy) continue;
                    // Two cells of one collider may share a bucket; remove one entry per cell.
                    items[i] = items[--bucket.Count];
                    items[bucket.Count] = null!;
                    break;
                }
            }
        }
    }

    /// <summary>Marks whether any collider is listed under key.</summary>
    void SetKey(int key, bool listed)
    {
        int bit = 1 << (key & (LayerMask.LayerCount - 1));
        ref int layers = ref _kindLayers[key / LayerMask.LayerCount];
        layers = listed ? layers | bit : layers & ~bit;
        _listedVersion++;
    }

    static bool IsOversized(int minX, int minZ, int maxX, int maxZ) =>
        (long)(maxX - minX + 1) * (maxZ - minZ + 1) > MaxCellsPerCollider;

    void CellRange(in Bounds bounds, out int minX, out int minZ, out int maxX, out int maxZ)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        minX = ToCell(min.X);
        minZ = ToCell(min.Z);
        maxX = ToCell(max.X);
        maxZ = ToCell(max.Z);
    }

    int ToCell(float value)
    {
        float cell = MathF.Floor(value * _inverseCellSize);
        if (!(cell > -CellLimit)) return -CellLimit;
        if (cell > CellLimit) return CellLimit;
        return (int)cell;
    }

    int Hash(int x, int z, int key) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u) ^ ((uint)key * 83492791u)) & _bucketMask;
}
