using System.Numerics;

namespace Engine;

/// <summary>Closest points between points, segments and boxes.</summary>
internal static class ClosestPoints
{
    const float ParallelEpsilon = 1E-12f;

    /// <summary>The point of segment a-b nearest to point.</summary>
    public static Vector3 OnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared <= ParallelEpsilon) return a;
        float t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// The nearest points of segments p1-q1 and p2-q2 (c1 on the first, c2 on the second); returns their squared distance.
    /// </summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= ParallelEpsilon && e <= ParallelEpsilon)
        {
            c1 = p1;
            c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }
        if (a <= ParallelEpsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= ParallelEpsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                s = denominator > ParallelEpsilon * a * e ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>The point of a box nearest to point (point itself when inside).</summary>
    public static Vector3 OnBox(in WorldShape box, Vector3 point)
    {
        var local = box.ToBoxLocal(point);
        var clamped = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return box.FromBoxLocal(clamped);
    }

    /// <summary>
    /// The nearest points of segment a-b and a box (onSegment, onBox); returns their squared distance, 0 when the segment
    /// touches or crosses the box (both points are then a shared point).
    /// </summary>
    public static float SegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        var h = box.HalfExtents;
        var la = box.ToBoxLocal(a);
        var lb = box.ToBoxLocal(b);
        if (SegmentCrossesBox(la, lb, h, out float entry))
        {
            onSegment = onBox = box.FromBoxLocal(Vector3.Lerp(la, lb, entry));
            return 0f;
        }

        // Apart: the nearest pair involves a segment end or one of the twelve box edges.
        var bestSegment = la;
        var bestBox = Vector3.Clamp(la, -h, h);
        float best = Vector3.DistanceSquared(bestSegment, bestBox);
        var clampedB = Vector3.Clamp(lb, -h, h);
        float distanceB = Vector3.DistanceSquared(lb, clampedB);
        if (distanceB < best)
        {
            best = distanceB;
            bestSegment = lb;
            bestBox = clampedB;
        }
        for (int axis = 0; axis < 3; axis++)
        {
            for (int corner = 0; corner < 4; corner++)
            {
                float u = (corner & 1) == 0 ? -1f : 1f;
                float v = (corner & 2) == 0 ? -1f : 1f;
                Vector3 start, end;
                switch (axis)
                {
                    case 0:
                        start = new Vector3(-h.X, u * h.Y, v * h.Z);
                        end = new Vector3(h.X, u * h.Y, v * h.Z);
                        break;
                    case 1:
                        start = new Vector3(u * h.X, -h.Y, v * h.Z);
                        end = new Vector3(u * h.X, h.Y, v * h.Z);
                        break;
                    default:
                        start = new Vector3(u * h.X, v * h.Y, -h.Z);
                        end = new Vector3(u * h.X, v * h.Y, h.Z);
                        break;
                }
                float d = SegmentSegment(la, lb, start, end, out var cs, out var ce);
                if (d < best)
                {
                    best = d;
                    bestSegment = cs;
                    bestBox = ce;
                }
            }
        }
        onSegment = box.FromBoxLocal(bestSegment);
        onBox = box.FromBoxLocal(bestBox);
        return best;
    }

    /// <summary>True when the local segment la-lb meets the box of half size h; entry is the first touching parameter in [0, 1].</summary>
    static bool SegmentCrossesBox(Vector3 la, Vector3 lb, Vector3 h, out float entry)
    {
        var d = lb - la;
        float near = 0f, far = 1f;
        entry = 0f;
        for (int i = 0; i < 3; i++)
        {
            float origin = la[i], direction = d[i], half = h[i];
            if (MathF.Abs(direction) <= ParallelEpsilon)
            {
                if (origin < -half || origin > half) return false;
                continue;
            }
            float t1 = (-half - origin) / direction;
            float t2 = (half - origin) / direction;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > near) near = t1;
            if (t2 < far) far = t2;
            if (near > far) return false;
        }
        entry = near;
        return true;
    }
}
