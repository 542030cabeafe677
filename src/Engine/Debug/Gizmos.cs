using System.Numerics;
using Engine.Mathematics;

namespace Engine.Debug;

/// <summary>Overlay shapes in a current colour, for the frame in which they are drawn.</summary>
public static class Gizmos
{
    /// <summary>The colour of the next shapes (white at start).</summary>
    public static Color Color
    {
        get => EngineHost.Current?.DebugDrawing.OverlayColor ?? Color.White;
        set
        {
            if (EngineHost.Current is { } host) host.DebugDrawing.OverlayColor = value;
        }
    }

    public static void DrawLine(Vector3 from, Vector3 to) => EngineHost.Current?.DebugDrawing.AddOverlayLine(from, to);

    /// <summary>A solid box.</summary>
    public static void DrawCube(Vector3 center, Vector3 size) => EngineHost.Current?.DebugDrawing.AddOverlayBox(center, size);

    /// <summary>The edges of an axis-aligned box.</summary>
    public static void DrawWireCube(Vector3 center, Vector3 size) => DrawWireBox(center, Quaternion.Identity, size);

    /// <summary>The edges of a box of the given size turned by rotation.</summary>
    public static void DrawWireBox(Vector3 center, Quaternion rotation, Vector3 size)
    {
        if (EngineHost.Current is { } host) WireShapes.Box(host.DebugDrawing, center, rotation, size * 0.5f);
    }

    /// <summary>Three great circles of a sphere.</summary>
    public static void DrawWireSphere(Vector3 center, float radius)
    {
        if (EngineHost.Current is { } host) WireShapes.Sphere(host.DebugDrawing, center, radius);
    }

    /// <summary>A capsule of radius around the segment from p0 to p1 (the centres of its end caps).</summary>
    public static void DrawWireCapsule(Vector3 p0, Vector3 p1, float radius)
    {
        if (EngineHost.Current is { } host) WireShapes.Capsule(host.DebugDrawing, p0, p1, radius);
    }

    /// <summary>An arc of angle degrees about normal, from the direction from, as a rotation of that angle about normal turns.</summary>
    public static void DrawWireArc(Vector3 center, Vector3 normal, Vector3 from, float angle, float radius)
    {
        if (EngineHost.Current is { } host) WireShapes.Arc(host.DebugDrawing, center, normal, from, angle, radius);
    }

    /// <summary>A circle around normal.</summary>
    public static void DrawWireCircle(Vector3 center, Vector3 normal, float radius)
    {
        if (EngineHost.Current is { } host) WireShapes.Circle(host.DebugDrawing, center, normal, radius);
    }
}
