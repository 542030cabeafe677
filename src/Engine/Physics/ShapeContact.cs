using System.Numerics;

namespace Engine;

/// <summary>
/// Narrow phase: signed penetration depth and separating normal of two world shapes. A positive depth is how far the
/// shapes overlap, a negative one how far apart they are; the normal points from the first shape toward the second
/// (moving the second along it by depth separates them).
/// </summary>
internal static class ShapeContact
{
    /// <summary>Shapes closer than this count as touching.</summary>
    public const float TouchEpsilon = 1E-05f;

    const float AxisEpsilon = 1E-06f;

    /// <summary>True when the shapes overlap or touch.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // A sphere against a sphere or a box needs only the distance test, not the normal and depth.
        if (a.Kind == ShapeKind.Sphere)
        {
            if (b.Kind == ShapeKind.Sphere) return SpheresMeet(a, b);
            if (b.Kind == ShapeKind.Box) return SphereMeetsBox(b, a);
        }
        else if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Sphere)
        {
            return SphereMeetsBox(a, b);
        }
        return Compute(a, b, TouchEpsilon, out _, out _);
    }

    /// <summary>The test of <see cref="RoundRound"/> for two spheres, whose segments are points.</summary>
    static bool SpheresMeet(in WorldShape a, in WorldShape b)
    {
        float limit = a.Radius + b.Radius + TouchEpsilon;
        return !(Vector3.DistanceSquared(a.P0, b.P0) > limit * limit);
    }

    /// <summary>The test of <see cref="BoxRound"/> for a sphere.</summary>
    static bool SphereMeetsBox(in WorldShape box, in WorldShape sphere)
    {
        float limit = sphere.Radius + TouchEpsilon;
        return !(Vector3.DistanceSquared(sphere.Center, ClosestPoints.OnBox(box, sphere.Center)) > limit * limit);
    }

    /// <summary>
    /// True when the shapes overlap or lie within margin of each other; normal and depth are then set
    /// (depth at least -margin). When false they are apart by more than margin and normal and depth mean nothing.
    /// </summary>
    public static bool Compute(in WorldShape a, in WorldShape b, float margin, out Vector3 normal, out float depth)
    {
        bool found;
        if (a.Kind == ShapeKind.Box)
        {
            found = b.Kind == ShapeKind.Box ? BoxBox(a, b, margin, out normal, out depth) : BoxRound(a, b, margin, out normal, out depth);
        }
        else if (b.Kind == ShapeKind.Box)
        {
            found = BoxRound(b, a, margin, out normal, out depth);
            normal = -normal;
        }
        else
        {
            found = RoundRound(a, b, margin, out normal, out depth);
        }
        return found;
    }

    /// <summary>Two spheres or capsules: swept spheres around their segments.</summary>
    static bool RoundRound(in WorldShape a, in WorldShape b, float margin, out Vector3 normal, out float depth)
    {
        float distanceSquared = ClosestPoints.SegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        float radii = a.Radius + b.Radius;
        float limit = radii + margin;
        if (distanceSquared > limit * limit)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        float distance = MathF.Sqrt(distanceSquared);
        depth = radii - distance;
        normal = distance > AxisEpsilon ? (cb - ca) / distance : CrossingNormal(a, b);
        return true;
    }

    /// <summary>A direction that separates two round shapes whose axes meet.</summary>
    static Vector3 CrossingNormal(in WorldShape a, in WorldShape b)
    {
        var da = a.P1 - a.P0;
        var db = b.P1 - b.P0;
        var n = Vector3.Cross(da, db);
        if (n.LengthSquared() <= AxisEpsilon)
        {
            var axis = da.LengthSquared() > AxisEpsilon ? da : db;
            if (axis.LengthSquared() <= AxisEpsilon) return Vector3.UnitY;
            n = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f * axis.Length() ? Vector3.UnitY : Vector3.UnitX);
        }
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, b.Center - a.Center) < 0f ? -n : n;
    }

    /// <summary>A box and a sphere or capsule; the normal points from the box toward the round shape.</summary>
    static bool BoxRound(in WorldShape box, in WorldShape round, float margin, out Vector3 normal, out float depth)
    {
        float distanceSquared;
        Vector3 onRound, onBox;
        if (round.Kind == ShapeKind.Sphere)
        {
            onRound = round.Center;
            onBox = ClosestPoints.OnBox(box, onRound);
            distanceSquared = Vector3.DistanceSquared(onRound, onBox);
        }
        else
        {
            distanceSquared = ClosestPoints.SegmentBox(box, round.P0, round.P1, out onRound, out onBox);
        }

        float limit = round.Radius + margin;
        if (distanceSquared > limit * limit)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        if (distanceSquared > AxisEpsilon * AxisEpsilon)
        {
            float distance = MathF.Sqrt(distanceSquared);
            depth = round.Radius - distance;
            normal = (onRound - onBox) / distance;
            return true;
        }

        // The axis touches or enters the box: the least push over the box faces and the edge-axis directions.
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        var segment = round.P1 - round.P0;
        for (int i = 0; i < 3; i++)
        {
            var faceAxis = box.Axis(i);
            LeastPush(box, round, faceAxis, ref depth, ref normal);
            var cross = Vector3.Cross(segment, faceAxis);
            float length = cross.Length();
            if (length > AxisEpsilon * MathF.Max(1f, segment.Length())) LeastPush(box, round, cross / length, ref depth, ref normal);
        }
        return true;
    }

    static void LeastPush(in WorldShape box, in WorldShape round, Vector3 axis, ref float depth, ref Vector3 normal)
    {
        float center = Vector3.Dot(box.Center, axis);
        float radius = box.BoxProjectionRadius(axis);
        float p0 = Vector3.Dot(round.P0, axis);
        float p1 = Vector3.Dot(round.P1, axis);
        float roundMin = MathF.Min(p0, p1) - round.Radius;
        float roundMax = MathF.Max(p0, p1) + round.Radius;
        float pushUp = center + radius - roundMin;
        float pushDown = roundMax - (center - radius);
        if (pushUp <= pushDown)
        {
            if (pushUp < depth)
            {
                depth = pushUp;
                normal = axis;
            }
        }
        else if (pushDown < depth)
        {
            depth = pushDown;
            normal = -axis;
        }
    }

    /// <summary>Two boxes by separating axes; face axes win over edge axes unless an edge axis is clearly shallower.</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b, float margin, out Vector3 normal, out float depth)
    {
        var offset = b.Center - a.Center;
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            if (!TestAxis(a, b, a.Axis(i), offset, margin, ref depth, ref normal)) return false;
            if (!TestAxis(a, b, b.Axis(i), offset, margin, ref depth, ref normal)) return false;
        }
        float faceDepth = depth;
        var faceNormal = normal;
        float edgeDepth = float.MaxValue;
        var edgeNormal = normal;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var cross = Vector3.Cross(a.Axis(i), b.Axis(j));
                float length = cross.Length();
                if (length <= 1E-03f) continue;
                if (!TestAxis(a, b, cross / length, offset, margin, ref edgeDepth, ref edgeNormal)) return false;
            }
        }
        if (edgeDepth < 0.95f * faceDepth - 1E-04f)
        {
            depth = edgeDepth;
            normal = edgeNormal;
        }
        else
        {
            depth = faceDepth;
            normal = faceNormal;
        }
        return true;
    }

    static bool TestAxis(in WorldShape a, in WorldShape b, Vector3 axis, Vector3 offset, float margin, ref float depth, ref Vector3 normal)
    {
        float s = Vector3.Dot(offset, axis);
        float overlap = a.BoxProjectionRadius(axis) + b.BoxProjectionRadius(axis) - MathF.Abs(s);
        if (overlap < -margin) return false;
        if (overlap < depth)
        {
            depth = overlap;
            normal = s < 0f ? -axis : axis;
        }
        return true;
    }
}
