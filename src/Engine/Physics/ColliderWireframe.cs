using System.Numerics;
using Engine.Debug;

namespace Engine;

/// <summary>Draws world shapes as wire lines into the debug overlay.</summary>
internal static class ColliderWireframe
{
    const int CircleSegments = 16;

    public static void Draw(in WorldShape shape, DebugDrawing drawing)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Box:
                DrawBox(shape, drawing);
                break;
            case ShapeKind.Sphere:
                Circle(drawing, shape.Center, Vector3.UnitX, Vector3.UnitY, shape.Radius, 1f);
                Circle(drawing, shape.Center, Vector3.UnitY, Vector3.UnitZ, shape.Radius, 1f);
                Circle(drawing, shape.Center, Vector3.UnitZ, Vector3.UnitX, shape.Radius, 1f);
                break;
            default:
                DrawCapsule(shape, drawing);
                break;
        }
    }

    static void DrawBox(in WorldShape box, DebugDrawing drawing)
    {
        var x = box.AxisX * box.HalfExtents.X;
        var y = box.AxisY * box.HalfExtents.Y;
        var z = box.AxisZ * box.HalfExtents.Z;
        var c = box.Center;
        for (int i = 0; i < 4; i++)
        {
            float u = (i & 1) == 0 ? -1f : 1f;
            float v = (i & 2) == 0 ? -1f : 1f;
            drawing.AddOverlayLine(c - x + y * u + z * v, c + x + y * u + z * v);
            drawing.AddOverlayLine(c - y + x * u + z * v, c + y + x * u + z * v);
            drawing.AddOverlayLine(c - z + x * u + y * v, c + z + x * u + y * v);
        }
    }

    static void DrawCapsule(in WorldShape capsule, DebugDrawing drawing)
    {
        var axis = capsule.P1 - capsule.P0;
        var up = axis.LengthSquared() > 1E-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var side = Vector3.Cross(up, MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var other = Vector3.Cross(up, side);
        float r = capsule.Radius;
        Circle(drawing, capsule.P0, side, other, r, 1f);
        Circle(drawing, capsule.P1, side, other, r, 1f);
        drawing.AddOverlayLine(capsule.P0 + side * r, capsule.P1 + side * r);
        drawing.AddOverlayLine(capsule.P0 - side * r, capsule.P1 - side * r);
        drawing.AddOverlayLine(capsule.P0 + other * r, capsule.P1 + other * r);
        drawing.AddOverlayLine(capsule.P0 - other * r, capsule.P1 - other * r);
        // Half circles over each end.
        Circle(drawing, capsule.P1, side, up, r, 0.5f);
        Circle(drawing, capsule.P1, other, up, r, 0.5f);
        Circle(drawing, capsule.P0, side, -up, r, 0.5f);
        Circle(drawing, capsule.P0, other, -up, r, 0.5f);
    }

    /// <summary>A circle (or the first fraction of one) in the plane of u and v, starting along u.</summary>
    static void Circle(DebugDrawing drawing, Vector3 center, Vector3 u, Vector3 v, float radius, float fraction)
    {
        int segments = Math.Max(1, (int)(CircleSegments * fraction));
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
