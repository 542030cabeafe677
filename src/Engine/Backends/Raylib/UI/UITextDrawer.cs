using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// Lays out a label's shown text in its rectangle (lines broken at line ends and, past the rectangle's width,
/// at the last space) and draws its glyphs from the font atlas, each run in its colour. The atlas is chosen by
/// the text's size on screen; the glyphs are placed in the label's local units and drawn in world space.
/// </summary>
internal sealed unsafe class UITextDrawer
{
    struct Line
    {
        public int Start;
        public int End;
        public float Width;
    }

    Line[] _lines = new Line[8];
    int _lineCount;

    public void Draw(TextGraphic label, float alpha, in Matrix4x4 toWorld, float pixelsPerUnit, FontCache fonts)
    {
        string text = label.ShownText;
        float size = label.FontSize;
        if (text.Length == 0 || size <= 0f) return;
        var font = fonts.Get(label.Font, size * pixelsPerUnit);
        if (font is null) return;
        font.Require(text);
        if (font.Texture.Id == 0) return;
        float scale = size / font.BaseSize;
        var rect = label.RectTransform.Rect;
        BreakLines(text, font, scale, rect.Width);

        float lineHeight = size * label.LineSpacing;
        float blockHeight = (_lineCount - 1) * lineHeight + size;
        float top = rect.YMax - (rect.Height - blockHeight) * TextAnchors.Vertical(label.Alignment);
        float across = TextAnchors.Horizontal(label.Alignment);
        float textureWidth = font.Texture.Width;
        float textureHeight = font.Texture.Height;
        float padding = font.GlyphPadding;

        var runs = label.Runs;
        int run = 0;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int l = 0; l < _lineCount; l++)
        {
            var line = _lines[l];
            float x = rect.XMin + (rect.Width - line.Width) * across;
            float lineTop = top - l * lineHeight;
            for (int i = line.Start; i < line.End; i++)
            {
                int first = i;
                int codepoint = Codepoints.At(text, ref i);
                while (run < runs.Length - 1 && first >= runs[run].Start + runs[run].Length) run++;
                if (!font.TryGet(codepoint, out var glyph, out var source)) continue;
                if (codepoint != ' ' && codepoint != '\t')
                {
                    var colour = runs.Length > 0 ? runs[run].Color : label.Color;
                    float a = runs.Length > 0 && runs[run].FromTag ? alpha * label.Color.A : alpha;
                    float left = x + (glyph.OffsetX - padding) * scale;
                    float glyphTop = lineTop - (glyph.OffsetY - padding) * scale;
                    float right = left + (source.Width + 2f * padding) * scale;
                    float bottom = glyphTop - (source.Height + 2f * padding) * scale;
                    float u0 = (source.X - padding) / textureWidth;
                    float v0 = (source.Y - padding) / textureHeight;
                    float u1 = (source.X + source.Width + padding) / textureWidth;
                    float v1 = (source.Y + source.Height + padding) / textureHeight;
                    UIColors.Set(colour, a);
                    Corner(toWorld, left, glyphTop, u0, v0);
                    Corner(toWorld, left, bottom, u0, v1);
                    Corner(toWorld, right, bottom, u1, v1);
                    Corner(toWorld, right, glyphTop, u1, v0);
                }
                x += Advance(glyph, source) * scale;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(in Matrix4x4 toWorld, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), toWorld);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static float Advance(in GlyphInfo glyph, in Rectangle source) => glyph.AdvanceX != 0 ? glyph.AdvanceX : source.Width;

    /// <summary>Splits text into lines: at each line end, and before a word that would pass maxWidth (when it is positive).</summary>
    void BreakLines(string text, GlyphAtlas font, float scale, float maxWidth)
    {
        _lineCount = 0;
        int start = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthBeforeSpace = 0f;
        float widthAfterSpace = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
            {
                AddLine(start, i, width);
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            int at = i;
            int codepoint = Codepoints.At(text, ref i);
            float advance = font.TryGet(codepoint, out var glyph, out var source) ? Advance(glyph, source) * scale : 0f;
            if (maxWidth > 0f && width + advance > maxWidth && at > start)
            {
                if (lastSpace >= start)
                {
                    AddLine(start, lastSpace, widthBeforeSpace);
                    start = lastSpace + 1;
                    width -= widthAfterSpace;
                }
                else
                {
                    AddLine(start, at, width);
                    start = at;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (codepoint == ' ')
            {
                lastSpace = at;
                widthBeforeSpace = width;
                widthAfterSpace = width + advance;
            }
            width += advance;
        }
        AddLine(start, text.Length, width);
    }

    void AddLine(int start, int end, float width)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line { Start = start, End = end, Width = width };
    }
}
