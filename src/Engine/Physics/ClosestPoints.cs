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
    /// touches or crosses the box (both points are then the first shared point).
    /// </summary>
    /// <remarks>
    /// In the box's frame the squared distance along the segment is a convex piecewise quadratic whose pieces change
    /// where the segment crosses a face plane; each piece's minimum is found in closed form.
    /// </remarks>
    public static float SegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        var h = box.HalfExtents;
        var start = box.ToBoxLocal(a);
        var d = box.ToBoxLocal(b) - start;

        Span<float> cuts = stackalloc float[8];
        int count = 0;
        cuts[count++] = 0f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            if (MathF.Abs(di) <= ParallelEpsilon) continue;
            float t1 = (-h[i] - start[i]) / di;
            float t2 = (h[i] - start[i]) / di;
            if (t1 > 0f && t1 < 1f) cuts[count++] = t1;
            if (t2 > 0f && t2 < 1f) cuts[count++] = t2;
        }
        cuts[count++] = 1f;
        var pieces = cuts[..count];
        pieces.Sort();

        float best = float.MaxValue;
        float bestT = 0f;
        for (int k = 0; k + 1 < pieces.Length; k++)
        {
            float from = pieces[k], to = pieces[k + 1];
            var middle = start + d * ((from + to) * 0.5f);
            // On this piece each axis is below, inside or above the box: the distance is a quadratic in t.
            float quadratic = 0f, linear = 0f, constant = 0f;
            for (int i = 0; i < 3; i++)
            {
                float bound;
                if (middle[i] > h[i]) bound = h[i];
                else if (middle[i] < -h[i]) bound = -h[i];
                else continue;
                float offset = start[i] - bound;
                quadratic += d[i] * d[i];
                linear += 2f * d[i] * offset;
                constant += offset * offset;
            }
            float t = quadratic > 0f ? Math.Clamp(-linear / (2f * quadratic), from, to) : from;
            float value = MathF.Max((quadratic * t + linear) * t + constant, 0f);
            if (value < best)
            {
                best = value;
                bestT = t;
                if (value == 0f) break;
            }
        }

        var local = start + d * bestT;
        var clamped = Vector3.Clamp(local, -h, h);
        best = Vector3.DistanceSquared(local, clamped);
        onSegment = box.FromBoxLocal(local);
        onBox = best > 0f ? box.FromBoxLocal(clamped) : onSegment;
        return best;
    }
}
