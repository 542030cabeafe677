using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;

namespace Engine.Debug;

/// <summary>
/// The host's development drawing data: timed lines and this frame's overlay shapes. The window backend
/// reads it when it draws; the host prunes it at the end of each frame.
/// </summary>
public sealed class DebugDrawing
{
    readonly List<TimedLine> _timedLines = new();
    readonly List<OverlayLine> _overlayLines = new();
    readonly List<OverlayBox> _overlayBoxes = new();

    public ReadOnlySpan<TimedLine> TimedLines => CollectionsMarshal.AsSpan(_timedLines);
    public ReadOnlySpan<OverlayLine> OverlayLines => CollectionsMarshal.AsSpan(_overlayLines);
    public ReadOnlySpan<OverlayBox> OverlayBoxes => CollectionsMarshal.AsSpan(_overlayBoxes);

    /// <summary>The colour of the next overlay shapes.</summary>
    public Color OverlayColor { get; set; } = Color.White;

    internal void AddTimedLine(Vector3 start, Vector3 end, Color color, double expiresAt) => _timedLines.Add(new TimedLine(start, end, color, expiresAt));

    internal void AddOverlayLine(Vector3 start, Vector3 end) => _overlayLines.Add(new OverlayLine(start, end, OverlayColor));

    internal void AddOverlayBox(Vector3 center, Vector3 size) => _overlayBoxes.Add(new OverlayBox(center, size, OverlayColor));

    /// <summary>End of frame: timed lines due by now leave; overlay shapes are redrawn each frame, so they all leave.</summary>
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
    }
}
