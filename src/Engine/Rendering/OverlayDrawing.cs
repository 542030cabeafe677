using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The host's overlay text and lines of the current frame; emptied at the end of every frame.</summary>
internal sealed class OverlayDrawing : IEngineSystem
{
    readonly List<OverlayText> _texts = new();
    readonly List<ScreenLine> _lines = new();

    internal ReadOnlySpan<OverlayText> Texts => CollectionsMarshal.AsSpan(_texts);

    internal ReadOnlySpan<ScreenLine> Lines => CollectionsMarshal.AsSpan(_lines);

    internal void AddText(OverlayText text) => _texts.Add(text);

    internal void AddLine(ScreenLine line) => _lines.Add(line);

    public void RunPhase(FramePhase phase)
    {
        _texts.Clear();
        _lines.Clear();
    }
}
