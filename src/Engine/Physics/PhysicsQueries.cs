using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// Ray, overlap and sweep queries over the world's colliders as their transforms stand now. Results go into the
/// caller's buffer; the scratch lists here are reused, so a query allocates nothing once they have grown, and are
/// emptied before a query returns, so they name no collider between queries.
/// </summary>
internal sealed class PhysicsQueries
{
    static readonly Comparison<ColliderProxy> ById = static (a, b) => a.Id.CompareTo(b.Id);
    static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
    {
        int order = a.Distance.CompareTo(b.Distance);
        return order != 0 ? order : a.Collider.Proxy.Id.CompareTo(b.Collider.Proxy.Id);
    };

    readonly PhysicsWorld _world;
    readonly List<ColliderProxy> _candidates = new(64);
    readonly List<ColliderProxy> _found = new(64);
    readonly List<RaycastHit> _hits = new(16);

    public PhysicsQueries(PhysicsWorld world)
    {
        _world = world;
    }

    /// <summary>The layers of layerMask, with triggers only when they count.</summary>
    static GridMasks Masks(int layerMask, QueryTriggerInteraction triggers) =>
        GridMasks.Of(layerMask, triggers == QueryTriggerInteraction.Ignore ? 0 : layerMask);

    static bool ValidRay(ref Vector3 direction, float maxDistance)
    {
        if (!(maxDistance >= 0f)) return false;
        float length = direction.Length();
        if (!(length > 1E-12f) || !float.IsFinite(length)) return false;
        direction /= length;
        return true;
    }

    /// <summary>The nearest hit along the ray (ties go to the lower collider id).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!ValidRay(ref direction, maxDistance)) return false;
        _world.SyncTransforms(layerMask);
        _candidates.Clear();
        _world.Grid.CollectAlongRay(origin, direction, maxDistance, _candidates, Masks(layerMask, triggers));
        bool found = false;
        float best = float.PositiveInfinity;
        int bestId = int.MaxValue;
        foreach (var proxy in _candidates)
        {
            if (!ShapeRaycast.Raycast(proxy.Shape, origin, direction, maxDistance, out float distance, out var normal)) continue;
            if (distance > best || (distance == best && proxy.Id > bestId)) continue;
            best = distance;
            bestId = proxy.Id;
            hit = new RaycastHit(proxy.Owner!, origin + direction * distance, normal, distance);
            found = true;
        }
        _candidates.Clear();
        return found;
    }

    /// <summary>Every hit along the ray, nearest first, as many as results holds; returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (results.Length == 0 || !ValidRay(ref direction, maxDistance)) return 0;
        _world.SyncTransforms(layerMask);
        _candidates.Clear();
        _world.Grid.CollectAlongRay(origin, direction, maxDistance, _candidates, Masks(layerMask, triggers));
        _hits.Clear();
        foreach (var proxy in _candidates)
        {
            if (ShapeRaycast.Raycast(proxy.Shape, origin, direction, maxDistance, out float distance, out var normal))
            {
                _hits.Add(new RaycastHit(proxy.Owner!, origin + direction * distance, normal, distance));
            }
        }
        var hits = CollectionsMarshal.AsSpan(_hits);
        hits.Sort(ByDistance);
        int count = Math.Min(hits.Length, results.Length);
        hits[..count].CopyTo(results);
        _hits.Clear();
        _candidates.Clear();
        return count;
    }

    /// <summary>Every collider overlapping or touching shape, by ascending id, as many as results holds.</summary>
    public int Overlap(in WorldShape shape, Span<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        if (results.Length == 0) return 0;
        _world.SyncTransforms(layerMask);
        _candidates.Clear();
        _world.Grid.Collect(shape.Bounds, _candidates, Masks(layerMask, triggers));
        _found.Clear();
        foreach (var proxy in _candidates)
        {
            if (ShapeContact.Overlaps(shape, proxy.Shape)) _found.Add(proxy);
        }
        var found = CollectionsMarshal.AsSpan(_found);
        SortById(found);
        int count = Math.Min(found.Length, results.Length);
        for (int i = 0; i < count; i++) results[i] = found[i].Owner!;
        _found.Clear();
        _candidates.Clear();
        return count;
    }

    /// <summary>Ids are unique, so any sort gives the one order; a few colliders are placed by insertion.</summary>
    static void SortById(Span<ColliderProxy> proxies)
    {
        if (proxies.Length > 16)
        {
            proxies.Sort(ById);
            return;
        }
        for (int i = 1; i < proxies.Length; i++)
        {
            var proxy = proxies[i];
            int j = i - 1;
            while (j >= 0 && proxies[j].Id > proxy.Id)
            {
                proxies[j + 1] = proxies[j];
                j--;
            }
            proxies[j + 1] = proxy;
        }
    }

    /// <summary>The first collider a box or sphere meets when swept along direction.</summary>
    public bool Cast(in WorldShape moving, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!ValidRay(ref direction, maxDistance)) return false;
        _world.SyncTransforms(layerMask);
        var start = moving.Bounds;
        float reach = MathF.Min(maxDistance, _world.Grid.ReachFrom(moving.Center) + start.Extents.Length());
        var swept = start;
        var end = start;
        end.Center += direction * reach;
        swept.Encapsulate(end);
        _candidates.Clear();
        _world.Grid.Collect(swept, _candidates, Masks(layerMask, triggers));
        bool found = false;
        float best = float.PositiveInfinity;
        int bestId = int.MaxValue;
        foreach (var proxy in _candidates)
        {
            if (!ShapeCast.Cast(moving, direction, maxDistance, proxy.Shape, out float distance, out var point, out var normal)) continue;
            if (distance > best || (distance == best && proxy.Id > bestId)) continue;
            best = distance;
            bestId = proxy.Id;
            hit = new RaycastHit(proxy.Owner!, point, normal, distance);
            found = true;
        }
        _candidates.Clear();
        return found;
    }
}
