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
}
