/*
 * Finds where a ray first enters a box, sphere or capsule in world space, and the surface normal
 * there. Raycast picks a solver by shape kind; the solver treats the ray as an endless line and
 * gives the distance at which it enters, negative when that point lies behind the origin. Raycast
 * then decides whether the entry counts, clamps it and works out the normal of round shapes.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Rays against world shapes. A ray that starts on a shape's surface and goes into it (or along it) hits at distance 0;
/// a ray that starts inside a shape, or leaves it from its surface, does not hit it.
/// </summary>
internal static class ShapeRaycast
{
    /// <summary>How far inside a surface a ray may start and still count as starting on it.</summary>
    public const float SurfaceEpsilon = 1E-05f;

    /// <summary>
    /// Compared with plain direction components, but in EnterCapsule also with a squared length,
    /// where it means a sideways part of about 1E-06.
    /// </summary>
    const float ParallelEpsilon = 1E-12f;

    /// <summary>Casts a ray (direction of unit length) at most maxDistance long; distance and normal of the entry point.</summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        bool entered = shape.Kind switch
        {
            ShapeKind.Box => EnterBox(shape, origin, direction, out distance, out normal),
            ShapeKind.Sphere => EnterSphere(shape.Center, shape.Radius, origin, direction, out distance, out normal),
            _ => EnterCapsule(shape, origin, direction, out distance, out normal),
        };
        // From the centre of a sphere of radius 1 the entry is -1, which is refused; an entry of
        // -0.000005 is within the tolerance and becomes 0 below. An entry exactly at maxDistance
        // still hits.
        if (!entered || distance < -SurfaceEpsilon || distance > maxDistance)
        {
            distance = 0f;
            normal = default;
            return false;
        }
        if (distance < 0f) distance = 0f;
        // EnterSphere and EnterCapsule leave the normal at default, so it is derived here from the
        // clamped hit point; EnterBox has already set its own.
        if (shape.Kind != ShapeKind.Box) normal = RoundNormal(shape, origin + direction * distance);
        return true;
    }

    static Vector3 RoundNormal(in WorldShape shape, Vector3 point)
    {
        var axisPoint = ClosestPoints.OnSegment(point, shape.P0, shape.P1);
        var n = point - axisPoint;
        float length = n.Length();
        // With a radius near zero the point lies on the axis and gives no usable direction, so up
        // is returned.
        return length > 1E-08f ? n / length : Vector3.UnitY;
    }

    /// <summary>Slabs in the box's frame; the entry is where the ray crosses into all three slabs.</summary>
    static bool EnterBox(in WorldShape box, Vector3 origin, Vector3 direction, out float entry, out Vector3 normal)
    {
        var o = box.ToBoxLocal(origin);
        var d = box.ToBoxLocalDirection(direction);
        var h = box.HalfExtents;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        int entryAxis = -1;
        float entrySign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            // A parallel ray never crosses this slab's planes: it misses if it starts outside
            // them, otherwise the slab sets no limit.
            if (MathF.Abs(di) <= ParallelEpsilon)
            {
                if (oi < -hi - SurfaceEpsilon || oi > hi + SurfaceEpsilon)
                {
                    entry = 0f;
                    normal = default;
                    return false;
                }
                continue;
            }
            // With hi 1, oi 3 and di -1, t1 is 4 and t2 is 2; the swap makes 2 the entry, through
            // the positive face.
            float t1 = (-hi - oi) / di;
            float t2 = (hi - oi) / di;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // The last slab entered decides the face; on a tie at an edge the lower axis index
            // keeps it.
            if (t1 > near)
            {
                near = t1;
                entryAxis = i;
                entrySign = sign;
            }
            if (t2 < far) far = t2;
        }
        normal = default;
        entry = near;
        // The ray misses if it has no direction, leaves one slab before entering another, or has
        // the box wholly behind it.
        if (entryAxis < 0 || near > far || far < 0f) return false;
        var local = Vector3.Zero;
        local[entryAxis] = entrySign;
        normal = box.FromBoxLocalDirection(local);
        return true;
    }

    /// <summary>Entry of the ray into a sphere.</summary>
    static bool EnterSphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float entry, out Vector3 normal)
    {
        normal = default;
        return EnterSphereInterval(center, radius, origin, direction, out entry, out float exit) && exit >= 0f;
    }

    /// <summary>Entry of the ray into a capsule: the first entry into either end sphere or the side.</summary>
    static bool EnterCapsule(in WorldShape capsule, Vector3 origin, Vector3 direction, out float entry, out Vector3 normal)
    {
        normal = default;
        float r = capsule.Radius;
        bool hit = false;
        entry = float.PositiveInfinity;
        float exit = float.NegativeInfinity;
        // A capsule is convex, so the stretches of the line inside its two spheres and its side
        // join into one, from the smallest near to the largest far.
        Consider(EnterSphereInterval(capsule.P0, r, origin, direction, out float e0, out float x0), e0, x0, ref hit, ref entry, ref exit);
        Consider(EnterSphereInterval(capsule.P1, r, origin, direction, out float e1, out float x1), e1, x1, ref hit, ref entry, ref exit);

        var axis = capsule.P1 - capsule.P0;
        float length = axis.Length();
        if (length > 1E-06f)
        {
            var u = axis / length;
            var m = origin - capsule.P0;
            float mu = Vector3.Dot(m, u);
            float du = Vector3.Dot(direction, u);
            // Without the parts along the axis this is a circle problem, a*t*t + 2*b*t + c = 0.
            // For P0 (0,0,0), P1 (0,2,0), radius 0.5 and a ray from (-3,1,0) along +X, a is 1, b
            // is -3 and c is 8.75, so near is 2.5 and far 3.5.
            var mPerp = m - u * mu;
            var dPerp = direction - u * du;
            float a = dPerp.LengthSquared();
            float b = Vector3.Dot(mPerp, dPerp);
            float c = mPerp.LengthSquared() - r * r;
            float near, far;
            bool side = true;
            if (a <= ParallelEpsilon)
            {
                // Along the axis the distance to it stays constant, so c alone tells whether the
                // ray is inside the endless cylinder.
                near = float.NegativeInfinity;
                far = float.PositiveInfinity;
                side = c <= 0f;
            }
            else
            {
                float discriminant = b * b - a * c;
                if (discriminant < 0f)
                {
                    side = false;
                    near = far = 0f;
                }
                else
                {
                    float root = MathF.Sqrt(discriminant);
                    near = (-b - root) / a;
                    far = (-b + root) / a;
                }
            }
            if (side)
            {
                if (MathF.Abs(du) <= ParallelEpsilon)
                {
                    side = mu >= 0f && mu <= length;
                }
                else
                {
                    // Cuts the endless cylinder at the planes through P0 and P1; the round ends
                    // belong to the spheres.
                    float t1 = -mu / du;
                    float t2 = (length - mu) / du;
                    if (t1 > t2) (t1, t2) = (t2, t1);
                    near = MathF.Max(near, t1);
                    far = MathF.Min(far, t2);
                    side = near <= far;
                }
            }
            if (side) Consider(true, near, far, ref hit, ref entry, ref exit);
        }
        return hit && exit >= 0f;
    }

    static bool EnterSphereInterval(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float entry, out float exit)
    {
        // Solves t*t + 2*b*t + c = 0, which needs a direction of unit length. Starting 3 before
        // the centre of a sphere of radius 1, b is -3 and c is 8, giving entry 2 and exit 4. A
        // tangent ray counts as found, with entry equal to exit.
        var m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = m.LengthSquared() - radius * radius;
        float discriminant = b * b - c;
        if (discriminant < 0f)
        {
            entry = exit = 0f;
            return false;
        }
        float root = MathF.Sqrt(discriminant);
        entry = -b - root;
        exit = -b + root;
        return true;
    }

    static void Consider(bool found, float near, float far, ref bool hit, ref float entry, ref float exit)
    {
        if (!found) return;
        hit = true;
        if (near < entry) entry = near;
        if (far > exit) exit = far;
    }
}
