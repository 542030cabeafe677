using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Engine;

/// <summary>
/// Text and lines drawn over everything for the current frame, in screen pixels from the lower-left corner;
/// for development aids. The window backend draws them after the cameras; headless runs keep nothing.
/// </summary>
public static class ScreenOverlay
{
    /// <summary>Text whose first line's top-left corner is at position; size is the line height in pixels. Null font: the built-in font.</summary>
    public static void DrawText(string? text, Vector2 position, float size, Color color, Font? font = null)
    {
        if (string.IsNullOrEmpty(text) || EngineHost.Current is not { } host) return;
        host.DebugDrawing.AddText(new OverlayText(text, position, size, color, font));
    }

    /// <summary>Text set in box (pixels from the lower-left corner) by anchor; size is the line height in pixels.</summary>
    public static void DrawText(string? text, Rect box, TextAnchor anchor, float size, Color color, Font? font = null)
    {
        if (string.IsNullOrEmpty(text) || EngineHost.Current is not { } host) return;
        host.DebugDrawing.AddText(new OverlayText(text, new Vector2(box.X, box.YMax), size, color, font, box, anchor));
    }

    /// <summary>A filled rectangle, drawn under the overlay's lines and text.</summary>
    public static void DrawRect(Rect rect, Color color)
    {
        if (EngineHost.Current is not { } host) return;
        host.DebugDrawing.AddRect(new ScreenRect(rect, color));
    }

    /// <summary>A line of width pixels.</summary>
    public static void DrawLine(Vector2 from, Vector2 to, Color color, float width = 1f)
    {
        if (EngineHost.Current is not { } host) return;
        host.DebugDrawing.AddScreenLine(new ScreenLine(from, to, color, width));
    }
}

/// <summary>Overlay text of one frame: at Position (its top-left corner), or set in Box by Anchor when a box is given.</summary>
public readonly record struct OverlayText(string Text, Vector2 Position, float Size, Color Color, Font? Font, Rect? Box = null, TextAnchor Anchor = TextAnchor.UpperLeft);

/// <summary>A filled overlay rectangle of one frame, in screen pixels.</summary>
public readonly record struct ScreenRect(Rect Rect, Color Color);

/// <summary>An overlay line of one frame, in screen pixels.</summary>
public readonly record struct ScreenLine(Vector2 From, Vector2 To, Color Color, float Width);
