using System.Numerics;
using Engine.Mathematics;

namespace Engine.Debug;

/// <summary>Wire boxes, spheres, capsules, arcs and circles as overlay lines, for gizmos and the collider view.</summary>
internal static class WireShapes
{
    /// <summary>Segments of a whole circle; parts of one get their share, at least one.</summary>
    const int CircleSegments = 16;

    /// <summary>The twelve edges of a box of half extents along three axes.</summary>
    public static void Box(DebugDrawing drawing, Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var x = Vector3.Transform(Vectors.Right, rotation) * halfExtents.X;
        var y = Vector3.Transform(Vectors.Up, rotation) * halfExtents.Y;
        var z = Vector3.Transform(Vectors.Forward, rotation) * halfExtents.Z;
        Box(drawing, center, x, y, z);
    }

    /// <summary>The twelve edges of a box whose half axes are x, y and z.</summary>
    public static void Box(DebugDrawing drawing, Vector3 c, Vector3 x, Vector3 y, Vector3 z)
    {
        for (int i = 0; i < 4; i++)
        {
            float u = (i & 1) == 0 ? -1f : 1f;
            float v = (i & 2) == 0 ? -1f : 1f;
            drawing.AddOverlayLine(c - x + y * u + z * v, c + x + y * u + z * v);
            drawing.AddOverlayLine(c - y + x * u + z * v, c + y + x * u + z * v);
            drawing.AddOverlayLine(c - z + x * u + y * v, c + z + x * u + y * v);
        }
    }

    /// <summary>Three great circles, one in each axis plane.</summary>
    public static void Sphere(DebugDrawing drawing, Vector3 center, float radius)
    {
        Circle(drawing, center, Vector3.UnitX, Vector3.UnitY, radius, 1f);
        Circle(drawing, center, Vector3.UnitY, Vector3.UnitZ, radius, 1f);
        Circle(drawing, center, Vector3.UnitZ, Vector3.UnitX, radius, 1f);
    }

    /// <summary>A capsule around the segment p0..p1: a ring at each end, four side lines and two half circles over each cap.</summary>
    public static void Capsule(DebugDrawing drawing, Vector3 p0, Vector3 p1, float radius)
    {
        var axis = p1 - p0;
        var up = axis.LengthSquared() > 1E-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var side = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var other = Vector3.Cross(up, side);
        Circle(drawing, p0, side, other, radius, 1f);
        Circle(drawing, p1, side, other, radius, 1f);
        drawing.AddOverlayLine(p0 + side * radius, p1 + side * radius);
        drawing.AddOverlayLine(p0 - side * radius, p1 - side * radius);
        drawing.AddOverlayLine(p0 + other * radius, p1 + other * radius);
        drawing.AddOverlayLine(p0 - other * radius, p1 - other * radius);
        Circle(drawing, p1, side, up, radius, 0.5f);
        Circle(drawing, p1, other, up, radius, 0.5f);
        Circle(drawing, p0, side, -up, radius, 0.5f);
        Circle(drawing, p0, other, -up, radius, 0.5f);
    }

    /// <summary>
    /// An arc of angle degrees around normal, starting along from (projected onto the plane), turning as a rotation of
    /// angle degrees about normal turns; a negative angle turns the other way.
    /// </summary>
    public static void Arc(DebugDrawing drawing, Vector3 center, Vector3 normal, Vector3 from, float angle, float radius)
    {
        var n = Vectors.Normalize(normal);
        if (n == Vector3.Zero) return;
        var u = Vectors.Normalize(from - n * Vector3.Dot(from, n));
        if (u == Vector3.Zero) return;
        var v = Vector3.Transform(u, Rotations.AngleAxis(angle < 0f ? -90f : 90f, n));
        Circle(drawing, center, u, v, radius, Math.Min(MathF.Abs(angle), 360f) / 360f);
    }

    /// <summary>A whole circle around normal.</summary>
    public static void Circle(DebugDrawing drawing, Vector3 center, Vector3 normal, float radius)
    {
        var n = Vectors.Normalize(normal);
        if (n == Vector3.Zero) return;
        var u = Vectors.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        Circle(drawing, center, u, Vector3.Cross(n, u), radius, 1f);
    }

    /// <summary>A circle (or its first fraction) in the plane of the unit vectors u and v, starting along u, turning toward v.</summary>
    static void Circle(DebugDrawing drawing, Vector3 center, Vector3 u, Vector3 v, float radius, float fraction)
    {
        if (!(fraction > 0f)) return;
        int segments = Math.Max(1, (int)MathF.Ceiling(CircleSegments * fraction));
        float step = MathF.PI * 2f * fraction / segments;
        var previous = center + u * radius;
        for (int i = 1; i <= segments; i++)
        {
            (float sin, float cos) = MathF.SinCos(step * i);
            var next = center + (u * cos + v * sin) * radius;
            drawing.AddOverlayLine(previous, next);
            previous = next;
        }
    }
}
