using System.Numerics;
using Engine.Debug;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// Draws over the cameras' pictures: the development lines and boxes (world positions, seen through the main
/// camera, never hidden by the world), then the screen overlay's rectangles, lines and text.
/// </summary>
internal sealed unsafe class OverlayRenderer
{
    readonly GpuResources _resources;
    int[] _codepoints = new int[256];

    public OverlayRenderer(GpuResources resources)
    {
        _resources = resources;
    }

    /// <summary>World-space development shapes; the camera's matrices and viewport are already set.</summary>
    public void DrawDebugShapes(DebugDrawing drawing)
    {
        var timed = drawing.TimedLines;
        var lines = drawing.OverlayLines;
        var boxes = drawing.OverlayBoxes;
        if (timed.Length == 0 && lines.Length == 0 && boxes.Length == 0) return;
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var box in boxes) RL.DrawCubeV(box.Center, box.Size, ColorConversion.ToRaylib(box.Color));
        foreach (var line in timed) RL.DrawLine3D(line.Start, line.End, ColorConversion.ToRaylib(line.Color));
        foreach (var line in lines) RL.DrawLine3D(line.Start, line.End, ColorConversion.ToRaylib(line.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Screen rectangles, lines and text; raylib's 2D mode (pixels from the top-left) is already set.</summary>
    public void DrawScreen(DebugDrawing? overlay, int screenHeight)
    {
        if (overlay is null) return;
        foreach (var rect in overlay.Rects)
        {
            var r = rect.Rect;
            RL.DrawRectangleRec(new Rectangle(r.X, screenHeight - r.YMax, r.Width, r.Height), ColorConversion.ToRaylib(rect.Color));
        }
        foreach (var line in overlay.ScreenLines)
        {
            RL.DrawLineEx(Flip(line.From, screenHeight), Flip(line.To, screenHeight), Math.Max(line.Width, 1f), ColorConversion.ToRaylib(line.Color));
        }
        foreach (var text in overlay.Texts) DrawText(text, screenHeight);
    }

    void DrawText(in OverlayText text, int screenHeight)
    {
        float size = text.Size > 0f ? text.Size : 16f;
        var atlas = _resources.Fonts.Get(text.Font, size);
        atlas?.Require(text.Text);
        var font = atlas is { Texture.Id: not 0 } ? atlas.Font : RL.GetFontDefault();
        int count = ToCodepoints(text.Text);
        var position = text.Box is { } box ? PlaceInBox(font, count, size, box, text.Anchor) : text.Position;
        fixed (int* codepoints = _codepoints)
        {
            RL.DrawTextCodepoints(font, codepoints, count, Flip(position, screenHeight), size, 0f, ColorConversion.ToRaylib(text.Color));
        }
    }

    /// <summary>The top-left corner (from the lower left) of one line of the decoded codepoints set in box by anchor.</summary>
    Vector2 PlaceInBox(in Raylib_cs.Font font, int count, float size, Rect box, UI.TextAnchor anchor)
    {
        float scale = font.BaseSize > 0 ? size / font.BaseSize : 1f;
        float width = 0f;
        for (int i = 0; i < count; i++)
        {
            int index = RL.GetGlyphIndex(font, _codepoints[i]);
            var glyph = font.Glyphs[index];
            width += (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width) * scale;
        }
        float x = box.X + (box.Width - width) * UI.TextAnchors.Horizontal(anchor);
        float top = box.YMax - (box.Height - size) * UI.TextAnchors.Vertical(anchor);
        return new Vector2(x, top);
    }

    /// <summary>Decodes text into the reusable codepoint buffer; unpaired surrogates become U+FFFD.</summary>
    int ToCodepoints(string text)
    {
        if (_codepoints.Length < text.Length) _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _codepoints[count++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else
            {
                _codepoints[count++] = char.IsSurrogate(c) ? 0xFFFD : c;
            }
        }
        return count;
    }

    static Vector2 Flip(Vector2 p, int screenHeight) => new(p.X, screenHeight - p.Y);
}
