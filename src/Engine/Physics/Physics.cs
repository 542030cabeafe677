using System.Numerics;

namespace Engine;

/// <summary>
/// Queries of the running host's physics world. Every query answers from the transforms as they stand now, writes
/// into the caller's buffer and allocates nothing. Each takes a layer mask and whether triggers count (they do by
/// default). A ray or sweep that starts inside a collider does not hit it; one that starts on its surface and goes
/// in hits it at distance 0. Without a running host every query finds nothing.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The layer "Ignore Raycast".</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast": the default of rays and sweeps.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>The pull on bodies that use gravity.</summary>
    public static Vector3 Gravity => PhysicsWorld.Gravity;

    static PhysicsWorld? World => EngineHost.Current?.Physics;

    /// <summary>Draws every collider as wire lines in the debug overlay (solids green, triggers yellow).</summary>
    public static bool DebugDraw
    {
        get => World?.DebugDraw ?? false;
        set
        {
            if (World is { } world) world.DebugDraw = value;
        }
    }

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit along the ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return World is { } world && world.Queries.Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>The hits along the ray, nearest first, as many as results holds; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return World?.Queries.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers) ?? 0;
    }

    /// <summary>The same as <see cref="RaycastNonAlloc"/>: every hit along the ray into results, nearest first.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    // ---- overlaps ----

    /// <summary>The colliders overlapping or touching the sphere, by ascending id, as many as results holds.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return World?.Queries.Overlap(WorldShape.Sphere(position, radius), results, layerMask, triggers) ?? 0;
    }

    /// <summary>The colliders overlapping or touching the box (half size halfExtents, turned by orientation), by ascending id.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return World?.Queries.Overlap(WorldShape.Box(center, orientation, halfExtents), results, layerMask, triggers) ?? 0;
    }

    /// <summary>The same with no rotation.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    /// <summary>The colliders overlapping or touching the capsule around the segment point0-point1, by ascending id.</summary>
    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return World?.Queries.Overlap(WorldShape.Capsule(point0, point1, radius), results, layerMask, triggers) ?? 0;
    }

    // ---- sweeps ----

    /// <summary>Sweeps a box (half size halfExtents, turned by orientation) along direction: the first collider it meets.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return World is { } world && world.Queries.Cast(WorldShape.Box(center, orientation, halfExtents), direction, maxDistance, layerMask, triggers, out hit);
    }

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        BoxCast(center, halfExtents, direction, out _, orientation, maxDistance, layerMask, triggers);

    /// <summary>Sweeps a sphere along direction: the first collider it meets.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return World is { } world && world.Queries.Cast(WorldShape.Sphere(origin, radius), direction, maxDistance, layerMask, triggers, out hit);
    }
}
