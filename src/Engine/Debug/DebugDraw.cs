using System.Numerics;
using Engine.Mathematics;

namespace Engine.Debug;

/// <summary>Timed development lines; drawn by the window backend, ignored headless.</summary>
public static class DebugDraw
{
    /// <summary>A line kept for duration seconds of unscaled time (0: this frame only).</summary>
    public static void Line(Vector3 start, Vector3 end, Color color, float duration = 0f)
    {
        if (EngineHost.Current is not { } host) return;
        double now = host.FrameTime.UnscaledTime;
        host.DebugDrawing.AddTimedLine(start, end, color, now + Math.Max(0f, duration));
    }

    public static ReadOnlySpan<TimedLine> Lines => EngineHost.Current is { } host ? host.DebugDrawing.TimedLines : default;
}
