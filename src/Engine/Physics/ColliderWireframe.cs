/*
 * Chooses the wire drawing by the shape's kind and hands its values to WireShapes, which gets the
 * lines drawn.
 */
using System.Numerics;
using Engine.Debug;

namespace Engine;

/// <summary>Draws world shapes as wire lines into the debug overlay.</summary>
internal static class ColliderWireframe
{
    public static void Draw(in WorldShape shape, DebugDrawing drawing)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Box:
                // Scaling each axis by its half extent carries the box's rotation into the
                // drawing.
                WireShapes.Box(drawing, shape.Center, shape.AxisX * shape.HalfExtents.X, shape.AxisY * shape.HalfExtents.Y, shape.AxisZ * shape.HalfExtents.Z);
                break;
            case ShapeKind.Sphere:
                WireShapes.Sphere(drawing, shape.Center, shape.Radius);
                break;
            // Any kind but box and sphere is drawn as a capsule.
            default:
                WireShapes.Capsule(drawing, shape.P0, shape.P1, shape.Radius);
                break;
        }
    }
}
