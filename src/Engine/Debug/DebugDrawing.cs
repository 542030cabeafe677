using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;

namespace Engine.Debug;

/// <summary>
/// The host's development drawing data: timed lines, this frame's world overlay shapes and this frame's screen
/// text, lines and rectangles. The window backend reads it when it draws; its end-of-frame system prunes it.
/// </summary>
public sealed class DebugDrawing
{
    readonly List<TimedLine> _timedLines = new();
    readonly List<OverlayLine> _overlayLines = new();
    readonly List<OverlayBox> _overlayBoxes = new();
    readonly List<OverlayText> _texts = new();
    readonly List<ScreenLine> _screenLines = new();
    readonly List<ScreenRect> _rects = new();

    internal DebugDrawing(FrameTime time)
    {
        Overlay = new OverlayDrawing(this, time);
    }

    public ReadOnlySpan<TimedLine> TimedLines => CollectionsMarshal.AsSpan(_timedLines);
    public ReadOnlySpan<OverlayLine> OverlayLines => CollectionsMarshal.AsSpan(_overlayLines);
    public ReadOnlySpan<OverlayBox> OverlayBoxes => CollectionsMarshal.AsSpan(_overlayBoxes);

    internal ReadOnlySpan<OverlayText> Texts => CollectionsMarshal.AsSpan(_texts);
    internal ReadOnlySpan<ScreenLine> ScreenLines => CollectionsMarshal.AsSpan(_screenLines);
    internal ReadOnlySpan<ScreenRect> Rects => CollectionsMarshal.AsSpan(_rects);

    /// <summary>The colour of the next overlay shapes.</summary>
    public Color OverlayColor { get; set; } = Color.White;

    /// <summary>The end-of-frame system that prunes the drawing.</summary>
    internal IEngineSystem Overlay { get; }

    internal void AddTimedLine(Vector3 start, Vector3 end, Color color, double expiresAt) => _timedLines.Add(new TimedLine(start, end, color, expiresAt));

    internal void AddOverlayLine(Vector3 start, Vector3 end) => _overlayLines.Add(new OverlayLine(start, end, OverlayColor));

    internal void AddOverlayBox(Vector3 center, Vector3 size) => _overlayBoxes.Add(new OverlayBox(center, size, OverlayColor));

    internal void AddText(OverlayText text) => _texts.Add(text);

    internal void AddScreenLine(ScreenLine line) => _screenLines.Add(line);

    internal void AddRect(ScreenRect rect) => _rects.Add(rect);

    /// <summary>End of frame: timed lines due by now leave; overlay and screen shapes are redrawn each frame, so they all leave.</summary>
    internal void EndFrame(double now)
    {
        int write = 0;
        for (int read = 0; read < _timedLines.Count; read++)
        {
            var line = _timedLines[read];
            if (line.ExpiresAt > now) _timedLines[write++] = line;
        }
        _timedLines.RemoveRange(write, _timedLines.Count - write);
        _overlayLines.Clear();
        _overlayBoxes.Clear();
        _texts.Clear();
        _screenLines.Clear();
        _rects.Clear();
    }

    /// <summary>Prunes the drawing at the end of every frame, on the frame's unscaled time.</summary>
    sealed class OverlayDrawing(DebugDrawing drawing, FrameTime time) : IEngineSystem
    {
        public void RunPhase(FramePhase phase) => drawing.EndFrame(time.UnscaledTime);
    }
}
