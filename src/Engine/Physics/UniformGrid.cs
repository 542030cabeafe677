using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// Broad phase: a uniform grid over the ground plane (x and z), hashed by cell and layer into a fixed number of
/// buckets. A collider is listed in every cell its bounds cover, under its layer, so a search reads only the
/// buckets of the layers it asks for; one that covers too many cells (a ground plane) goes into a short list that
/// every search checks. Searches collect each collider once, in no particular order.
/// </summary>
internal sealed class UniformGrid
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
    readonly int[] _layerCounts = new int[LayerMask.LayerCount];
    int _layers;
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

    /// <summary>Relists a collider whose layer changed.</summary>
    public void LayerChanged(ColliderProxy proxy)
    {
        if (!Contains(proxy) || proxy.Oversized || proxy.PlacedLayer == proxy.Layer) return;
        Unplace(proxy);
        Place(proxy);
    }

    /// <summary>Adds to into every listed collider on a layer of layerMask whose bounds meet area (each once).</summary>
    public void Collect(in Bounds area, List<ColliderProxy> into, int layerMask = ~0)
    {
        int stamp = NextStamp();
        var min = area.Min;
        var max = area.Max;
        AddOversized(min, max, layerMask, into, stamp);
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
        if ((long)(maxX - minX + 1) * (maxZ - minZ + 1) > MaxCellsPerSearch)
        {
            foreach (var proxy in _all)
            {
                if (!proxy.Oversized && proxy.VisitStamp != stamp && (layerMask & (1 << proxy.Layer)) != 0 && proxy.Meets(min, max))
                {
                    proxy.VisitStamp = stamp;
                    into.Add(proxy);
                }
            }
            return;
        }
        for (int x = minX; x <= maxX; x++)
        {
            for (int z = minZ; z <= maxZ; z++) AddBucket(x, z, min, max, layerMask, into, stamp);
        }
    }

    /// <summary>Adds to into every listed collider in the cells a ray passes through, up to maxDistance (each once).</summary>
    public void CollectAlongRay(Vector3 origin, Vector3 direction, float maxDistance, List<ColliderProxy> into, int layerMask = ~0)
    {
        int stamp = NextStamp();
        float end = maxDistance;
        var rayBounds = RayBounds(origin, direction, ref end);
        var rayMin = rayBounds.Min;
        var rayMax = rayBounds.Max;
        AddOversized(rayMin, rayMax, layerMask, into, stamp);
        if (!_occupied) return;

        // Clip the ray to the occupied cells on the ground plane.
        float minX = _occupiedMinX * _cellSize, maxX = (_occupiedMaxX + 1) * _cellSize;
        float minZ = _occupiedMinZ * _cellSize, maxZ = (_occupiedMaxZ + 1) * _cellSize;
        float t0 = 0f, t1 = end;
        if (!Clip(origin.X, direction.X, minX, maxX, ref t0, ref t1) || !Clip(origin.Z, direction.Z, minZ, maxZ, ref t0, ref t1)) return;

        var start = origin + direction * t0;
        int cx = ToCell(start.X), cz = ToCell(start.Z);
        int stepX = direction.X > 0f ? 1 : direction.X < 0f ? -1 : 0;
        int stepZ = direction.Z > 0f ? 1 : direction.Z < 0f ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : t0 + (((cx + (stepX > 0 ? 1 : 0)) * _cellSize) - start.X) / direction.X;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : t0 + (((cz + (stepZ > 0 ? 1 : 0)) * _cellSize) - start.Z) / direction.Z;
        float deltaX = stepX == 0 ? float.PositiveInfinity : _cellSize / MathF.Abs(direction.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : _cellSize / MathF.Abs(direction.Z);
        for (int visited = 0; visited < MaxCellsPerSearch; visited++)
        {
            AddBucket(cx, cz, rayMin, rayMax, layerMask, into, stamp);
            if (nextX > t1 && nextZ > t1) return;
            if (nextX < nextZ)
            {
                cx += stepX;
                nextX += deltaX;
            }
            else
            {
                cz += stepZ;
                nextZ += deltaZ;
            }
        }
        // A very long ray: fall back to every collider near its line.
        foreach (var proxy in _all)
        {
            if (proxy.VisitStamp != stamp && (layerMask & (1 << proxy.Layer)) != 0 && proxy.Meets(rayMin, rayMax))
            {
                proxy.VisitStamp = stamp;
                into.Add(proxy);
            }
        }
    }

    /// <summary>The box around a ray; an endless ray is cut where nothing lies beyond.</summary>
    Bounds RayBounds(Vector3 origin, Vector3 direction, ref float end)
    {
        end = MathF.Min(end, ReachFrom(origin));
        var bounds = Bounds.FromMinMax(origin, origin);
        bounds.Encapsulate(origin + direction * end);
        return bounds;
    }

    /// <summary>A distance from origin beyond which no listed collider lies.</summary>
    public float ReachFrom(Vector3 origin)
    {
        float reach = 0f;
        if (_occupied)
        {
            float dx = MathF.Max(MathF.Abs(_occupiedMinX * _cellSize - origin.X), MathF.Abs((_occupiedMaxX + 1) * _cellSize - origin.X));
            float dz = MathF.Max(MathF.Abs(_occupiedMinZ * _cellSize - origin.Z), MathF.Abs((_occupiedMaxZ + 1) * _cellSize - origin.Z));
            float dy = MathF.Max(MathF.Abs(_occupiedMinY - origin.Y), MathF.Abs(_occupiedMaxY - origin.Y));
            reach = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        }
        foreach (var proxy in _oversized)
        {
            reach = MathF.Max(reach, Vector3.Distance(origin, proxy.Bounds.Center) + proxy.Bounds.Extents.Length());
        }
        return reach + _cellSize;
    }

    static bool Clip(float origin, float direction, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(direction) < 1E-12f) return origin >= min && origin <= max;
        float a = (min - origin) / direction, b = (max - origin) / direction;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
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

    void AddOversized(Vector3 min, Vector3 max, int layerMask, List<ColliderProxy> into, int stamp)
    {
        foreach (var proxy in _oversized)
        {
            if (proxy.VisitStamp != stamp && (layerMask & (1 << proxy.Layer)) != 0 && proxy.Meets(min, max))
            {
                proxy.VisitStamp = stamp;
                into.Add(proxy);
            }
        }
    }

    void AddBucket(int x, int z, Vector3 min, Vector3 max, int layerMask, List<ColliderProxy> into, int stamp)
    {
        for (int layers = layerMask & _layers; layers != 0; layers &= layers - 1)
        {
            ref var bucket = ref _buckets[Hash(x, z, BitOperations.TrailingZeroCount(layers))];
            var items = bucket.Items;
            for (int i = 0; i < bucket.Count; i++)
            {
                var proxy = items[i];
                if (proxy.VisitStamp == stamp) continue;
                proxy.VisitStamp = stamp;
                if ((layerMask & (1 << proxy.Layer)) != 0 && proxy.Meets(min, max)) into.Add(proxy);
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
        int layer = proxy.PlacedLayer = proxy.Layer & (LayerMask.LayerCount - 1);
        if (_layerCounts[layer]++ == 0) _layers |= 1 << layer;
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
                ref var bucket = ref _buckets[Hash(x, z, layer)];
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
        int layer = proxy.PlacedLayer;
        if (--_layerCounts[layer] == 0) _layers &= ~(1 << layer);
        for (int x = proxy.CellMinX; x <= proxy.CellMaxX; x++)
        {
            for (int z = proxy.CellMinZ; z <= proxy.CellMaxZ; z++)
            {
                ref var bucket = ref _buckets[Hash(x, z, layer)];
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

    int Hash(int x, int z, int layer) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u) ^ ((uint)layer * 83492791u)) & _bucketMask;
}
