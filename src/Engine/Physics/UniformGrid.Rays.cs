/*
 * Gathers the colliders a ray might hit by walking the grid cells under it on the ground plane.
 * The search shortens the ray to what the grid can contain, checks the oversized list, clips the
 * ray to the occupied cells and steps from cell to cell. Colliders are tested by their bounds
 * against the box around the whole ray, so the result is a list of candidates, not of hits.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine;

internal sealed partial class UniformGrid
{
    /// <summary>Adds to into every listed collider in the cells a ray passes through, up to maxDistance (each once).</summary>
    public void CollectAlongRay(Vector3 origin, Vector3 direction, float maxDistance, List<ColliderProxy> into, int layerMask = ~0) =>
        CollectAlongRay(origin, direction, maxDistance, into, GridMasks.Of(layerMask, layerMask));

    /// <summary>The same for the colliders whose layer masks asks for their kind.</summary>
    public void CollectAlongRay(Vector3 origin, Vector3 direction, float maxDistance, List<ColliderProxy> into, in GridMasks masks)
    {
        int stamp = NextStamp();
        float end = maxDistance;
        var rayBounds = RayBounds(origin, direction, ref end);
        var rayMin = rayBounds.Min;
        var rayMax = rayBounds.Max;
        // Oversized colliders are listed in no cell, so they are checked before the return for a
        // grid without occupied cells.
        AddOversized(rayMin, rayMax, masks, into, stamp);
        if (!_occupied) return;

        // Clip the ray to the occupied cells on the ground plane.
        float minX = _occupiedMinX * _cellSize, maxX = (_occupiedMaxX + 1) * _cellSize;
        float minZ = _occupiedMinZ * _cellSize, maxZ = (_occupiedMaxZ + 1) * _cellSize;
        float t0 = 0f, t1 = end;
        if (!Clip(origin.X, direction.X, minX, maxX, ref t0, ref t1) || !Clip(origin.Z, direction.Z, minZ, maxZ, ref t0, ref t1)) return;

        // Fills the shared key array that AddBucket reads, so it must come before the walk.
        int keys = WantedKeys(masks);
        var start = origin + direction * t0;
        int cx = ToCell(start.X), cz = ToCell(start.Z);
        int stepX = direction.X > 0f ? 1 : direction.X < 0f ? -1 : 0;
        int stepZ = direction.Z > 0f ? 1 : direction.Z < 0f ? -1 : 0;
        // Ray distance at which the next x border is crossed. With cells of 4, start.X 5,
        // direction.X 0.5 and t0 0, the border is at 8 and nextX is 6; deltaX is then 8.
        float nextX = stepX == 0 ? float.PositiveInfinity : t0 + (((cx + (stepX > 0 ? 1 : 0)) * _cellSize) - start.X) / direction.X;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : t0 + (((cz + (stepZ > 0 ? 1 : 0)) * _cellSize) - start.Z) / direction.Z;
        float deltaX = stepX == 0 ? float.PositiveInfinity : _cellSize / MathF.Abs(direction.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : _cellSize / MathF.Abs(direction.Z);
        for (int visited = 0; visited < MaxCellsPerSearch; visited++)
        {
            AddBucket(cx, cz, rayMin, rayMax, keys, masks, into, stamp);
            // The ray ends inside this cell. A vertical ray has both at infinity and stops after
            // one cell.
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
            // The stamp keeps out colliders the walk has already added.
            if (proxy.VisitStamp != stamp && masks.Wants(proxy) && proxy.Meets(rayMin, rayMax))
            {
                proxy.VisitStamp = stamp;
                into.Add(proxy);
            }
        }
    }

    /// <summary>The box around a ray; an endless ray is cut where nothing lies beyond.</summary>
    Bounds RayBounds(Vector3 origin, Vector3 direction, ref float end)
    {
        // An infinite end times a zero direction component would put NaN in the box. The caller
        // goes on with the shortened end too.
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
            // Taking the farther side on each axis gives the distance to the farthest corner of
            // the occupied space.
            float dx = MathF.Max(MathF.Abs(_occupiedMinX * _cellSize - origin.X), MathF.Abs((_occupiedMaxX + 1) * _cellSize - origin.X));
            float dz = MathF.Max(MathF.Abs(_occupiedMinZ * _cellSize - origin.Z), MathF.Abs((_occupiedMaxZ + 1) * _cellSize - origin.Z));
            float dy = MathF.Max(MathF.Abs(_occupiedMinY - origin.Y), MathF.Abs(_occupiedMaxY - origin.Y));
            reach = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        }
        foreach (var proxy in _oversized)
        {
            // Centre distance plus half the diagonal reaches past every corner of the box.
            reach = MathF.Max(reach, Vector3.Distance(origin, proxy.Bounds.Center) + proxy.Bounds.Extents.Length());
        }
        return reach + _cellSize;
    }

    static bool Clip(float origin, float direction, float min, float max, ref float t0, ref float t1)
    {
        // A parallel ray leaves t0 and t1 alone and only has to start within the range.
        if (MathF.Abs(direction) < 1E-12f) return origin >= min && origin <= max;
        float a = (min - origin) / direction, b = (max - origin) / direction;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
