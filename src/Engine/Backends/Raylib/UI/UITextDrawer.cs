using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// Lays out a label's shown text in its rectangle (lines broken at line ends and, past the rectangle's width,
/// at the last space) and draws its glyphs from the font atlas, each run in its colour. The atlas is chosen by
/// the text's size on screen; the glyphs are placed in the label's local units, kept with the label until
/// something that shapes them changes, and drawn in world space.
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

    /// <summary>
    /// The label's glyphs laid out in its local units, redone only when its text, colour, font atlas, size,
    /// alignment, spacing or rectangle changed; null when nothing shows.
    /// </summary>
    public TextLayout? Layout(TextGraphic label, float pixelsPerUnit, FontCache fonts)
    {
        float size = label.FontSize;
        if (label.Text.Length == 0 || size <= 0f) return null;
        var font = fonts.Get(label.Font, size * pixelsPerUnit);
        if (font is null) return null;
        var layout = label.BackendData as TextLayout;
        if (layout is not null && layout.Matches(label, font)) return layout.Count > 0 ? layout : null;
        string text = label.ShownText;
        font.Require(text);
        layout ??= new TextLayout();
        label.BackendData = layout;
        layout.Remember(label, font);
        if (text.Length > 0 && font.Texture.Id != 0) Lay(label, text, font, layout);
        return layout.Count > 0 ? layout : null;
    }

    void Lay(TextGraphic label, string text, GlyphAtlas font, TextLayout layout)
    {
        float size = label.FontSize;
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
                    float left = x + (glyph.OffsetX - padding) * scale;
                    float glyphTop = lineTop - (glyph.OffsetY - padding) * scale;
                    layout.Add(new GlyphQuad
                    {
                        Left = left,
                        Top = glyphTop,
                        Right = left + (source.Width + 2f * padding) * scale,
                        Bottom = glyphTop - (source.Height + 2f * padding) * scale,
                        U0 = (source.X - padding) / textureWidth,
                        V0 = (source.Y - padding) / textureHeight,
                        U1 = (source.X + source.Width + padding) / textureWidth,
                        V1 = (source.Y + source.Height + padding) / textureHeight,
                        Color = runs.Length > 0 ? runs[run].Color : label.Color,
                        FromTag = runs.Length > 0 && runs[run].FromTag,
                    });
                }
                x += Advance(glyph, source) * scale;
            }
        }
    }

    /// <summary>Draws a laid-out label's glyphs in world space (screen pixels for an overlay), faded by alpha.</summary>
    public static void Draw(TextLayout layout, float alpha, float labelAlpha, in Matrix4x4 toWorld)
    {
        var quads = layout.Quads;
        Rlgl.CheckRenderBatchLimit(quads.Length * 4);
        Rlgl.SetTexture(layout.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var q in quads)
        {
            UIColors.Set(q.Color, q.FromTag ? alpha * labelAlpha : alpha);
            Corner(toWorld, q.Left, q.Top, q.U0, q.V0);
            Corner(toWorld, q.Left, q.Bottom, q.U0, q.V1);
            Corner(toWorld, q.Right, q.Bottom, q.U1, q.V1);
            Corner(toWorld, q.Right, q.Top, q.U1, q.V0);
        }
        Rlgl.End();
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
