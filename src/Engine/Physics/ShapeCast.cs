using System.Numerics;

namespace Engine;

/// <summary>
/// Sweeps of a box or a sphere along a direction against world shapes. As with rays, a sweep that starts overlapping
/// a shape does not hit it, and one that starts touching it hits at distance 0 unless it moves away.
/// </summary>
internal static class ShapeCast
{
    /// <summary>Distance within which a sweep counts as touching.</summary>
    const float ContactTolerance = 1E-04f;

    const float ParallelEpsilon = 1E-09f;
    const int AdvanceSteps = 16;
    const int SearchSteps = 48;

    /// <summary>
    /// Sweeps moving (a box or a sphere) along direction (unit length) at most maxDistance against target: distance
    /// travelled at first contact, the contact point and the target's surface normal there.
    /// </summary>
    public static bool Cast(in WorldShape moving, Vector3 direction, float maxDistance, in WorldShape target, out float distance, out Vector3 point, out Vector3 normal)
    {
        if (moving.Kind == ShapeKind.Box)
        {
            if (target.Kind == ShapeKind.Box) return BoxBox(moving, direction, maxDistance, target, out distance, out point, out normal);
            if (!SweepAgainstBox(moving, target.P0, target.P1, target.Radius, -direction, maxDistance, out distance, out var onRound, out var onBox))
            {
                point = normal = default;
                return false;
            }
            // Found with the box held still and the round shape moving back; shift into the world at contact time.
            normal = SafeDirection(onBox - onRound, -direction);
            var shift = direction * distance;
            point = onRound + normal * target.Radius + shift;
            return true;
        }

        // A sphere: a ray against the target grown by the sphere's radius.
        float radius = moving.Radius;
        if (target.Kind == ShapeKind.Box)
        {
            if (!SweepAgainstBox(target, moving.Center, moving.Center, radius, direction, maxDistance, out distance, out var onRound, out var onBox))
            {
                point = normal = default;
                return false;
            }
            point = onBox;
            normal = SafeDirection(onRound - onBox, -direction);
            return true;
        }
        var grown = target;
        grown.Radius += radius;
        if (!ShapeRaycast.Raycast(grown, moving.Center, direction, maxDistance, out distance, out normal))
        {
            point = default;
            return false;
        }
        point = moving.Center + direction * distance - normal * radius;
        return true;
    }

    static Vector3 SafeDirection(Vector3 v, Vector3 fallback)
    {
        float length = v.Length();
        return length > 1E-07f ? v / length : fallback;
    }

    /// <summary>
    /// Moves segment p0-p1 with radius along motion against a fixed box: the first distance at which they touch, with
    /// the nearest points then (the segment's already moved). The gap between a moving convex shape and a fixed one is
    /// convex in the distance moved, so a minimum search followed by a bisection finds the first contact.
    /// </summary>
    static bool SweepAgainstBox(in WorldShape box, Vector3 p0, Vector3 p1, float radius, Vector3 motion, float maxDistance, out float distance, out Vector3 onRound, out Vector3 onBox)
    {
        distance = 0f;
        float start = Gap(box, p0, p1, radius, motion, 0f, out onRound, out onBox);
        if (start < -ShapeRaycast.SurfaceEpsilon) return false;
        if (start <= ContactTolerance)
        {
            float probe = MathF.Min(1E-03f, maxDistance);
            if (probe > 0f && Gap(box, p0, p1, radius, motion, probe, out _, out _) > start + 1E-06f) return false;
            return true;
        }

        // Conservative advancement: the gap shrinks no faster than the distance moved.
        float t = 0f, gap = start;
        for (int i = 0; i < AdvanceSteps; i++)
        {
            t += gap;
            if (t > maxDistance) return false;
            gap = Gap(box, p0, p1, radius, motion, t, out onRound, out onBox);
            if (gap <= ContactTolerance)
            {
                distance = t;
                return true;
            }
        }

        // A grazing approach: find the closest pass, then the first contact before it.
        float lo = t, hi = maxDistance;
        const float Golden = 0.618034f;
        float x1 = hi - Golden * (hi - lo), x2 = lo + Golden * (hi - lo);
        float f1 = Gap(box, p0, p1, radius, motion, x1, out _, out _);
        float f2 = Gap(box, p0, p1, radius, motion, x2, out _, out _);
        for (int i = 0; i < SearchSteps; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - Golden * (hi - lo);
                f1 = Gap(box, p0, p1, radius, motion, x1, out _, out _);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + Golden * (hi - lo);
                f2 = Gap(box, p0, p1, radius, motion, x2, out _, out _);
            }
        }
        float closest = f1 <= f2 ? x1 : x2;
        if (MathF.Min(f1, f2) > ContactTolerance) return false;

        float before = t, after = closest;
        for (int i = 0; i < SearchSteps; i++)
        {
            float middle = (before + after) * 0.5f;
            if (Gap(box, p0, p1, radius, motion, middle, out _, out _) <= ContactTolerance) after = middle;
            else before = middle;
        }
        distance = after;
        Gap(box, p0, p1, radius, motion, after, out onRound, out onBox);
        return true;
    }

    static float Gap(in WorldShape box, Vector3 p0, Vector3 p1, float radius, Vector3 motion, float t, out Vector3 onSegment, out Vector3 onBox)
    {
        var shift = motion * t;
        float squared = ClosestPoints.SegmentBox(box, p0 + shift, p1 + shift, out onSegment, out onBox);
        if (squared > 0f) return MathF.Sqrt(squared) - radius;
        return -radius;
    }

    /// <summary>Box against box: a ray against their Minkowski difference, bounded by the fifteen separating axes.</summary>
    static bool BoxBox(in WorldShape a, Vector3 direction, float maxDistance, in WorldShape b, out float distance, out Vector3 point, out Vector3 normal)
    {
        var offset = b.Center - a.Center;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        var entryNormal = -direction;
        bool apart = false;
        for (int i = 0; i < 3 && !apart; i++)
        {
            apart |= !Slab(a, b, a.Axis(i), offset, direction, ref near, ref far, ref entryNormal);
            apart |= !Slab(a, b, b.Axis(i), offset, direction, ref near, ref far, ref entryNormal);
        }
        for (int i = 0; i < 3 && !apart; i++)
        {
            for (int j = 0; j < 3 && !apart; j++)
            {
                var cross = Vector3.Cross(a.Axis(i), b.Axis(j));
                float length = cross.Length();
                if (length <= 1E-03f) continue;
                apart |= !Slab(a, b, cross / length, offset, direction, ref near, ref far, ref entryNormal);
            }
        }
        if (apart || near > far || far < 0f || near < -ShapeRaycast.SurfaceEpsilon || near > maxDistance)
        {
            distance = 0f;
            point = normal = default;
            return false;
        }
        distance = MathF.Max(near, 0f);
        normal = entryNormal;
        point = ClosestPoints.OnBox(b, a.Center + direction * distance);
        return true;
    }

    static bool Slab(in WorldShape a, in WorldShape b, Vector3 axis, Vector3 offset, Vector3 direction, ref float near, ref float far, ref Vector3 entryNormal)
    {
        float s = Vector3.Dot(offset, axis);
        float v = Vector3.Dot(direction, axis);
        float reach = a.BoxProjectionRadius(axis) + b.BoxProjectionRadius(axis);
        if (MathF.Abs(v) <= ParallelEpsilon) return MathF.Abs(s) <= reach + ShapeRaycast.SurfaceEpsilon;
        float t1 = (s - reach) / v;
        float t2 = (s + reach) / v;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > near)
        {
            near = t1;
            entryNormal = v > 0f ? -axis : axis;
        }
        if (t2 < far) far = t2;
        return near <= far;
    }
}
