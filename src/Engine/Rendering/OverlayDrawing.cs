using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The host's overlay text, lines and rectangles of the current frame; emptied at the end of every frame.</summary>
internal sealed class OverlayDrawing : IEngineSystem
{
    readonly List<OverlayText> _texts = new();
    readonly List<ScreenLine> _lines = new();
    readonly List<ScreenRect> _rects = new();

    internal ReadOnlySpan<OverlayText> Texts => CollectionsMarshal.AsSpan(_texts);

    internal ReadOnlySpan<ScreenLine> Lines => CollectionsMarshal.AsSpan(_lines);

    internal ReadOnlySpan<ScreenRect> Rects => CollectionsMarshal.AsSpan(_rects);

    internal void AddText(OverlayText text) => _texts.Add(text);

    internal void AddLine(ScreenLine line) => _lines.Add(line);

    internal void AddRect(ScreenRect rect) => _rects.Add(rect);

    public void RunPhase(FramePhase phase)
    {
        _texts.Clear();
        _lines.Clear();
        _rects.Clear();
    }
}
