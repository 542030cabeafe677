using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Backends.Raylib;

/// <summary>One glyph of a laid-out label: its quad in the label's local units, its atlas coordinates and its run's colour.</summary>
internal struct GlyphQuad
{
    public float Left;
    public float Top;
    public float Right;
    public float Bottom;
    public float U0;
    public float V0;
    public float U1;
    public float V1;
    public Color Color;

    /// <summary>The colour came from a tag, so the label's own alpha still fades it.</summary>
    public bool FromTag;
}

/// <summary>A label's glyph quads and what they were laid out from, kept with the label between frames.</summary>
internal sealed class TextLayout
{
    GlyphQuad[] _quads = new GlyphQuad[8];
    string? _text;
    Color _color;
    bool _rich;
    GlyphAtlas? _atlas;
    int _atlasVersion;
    int _fontSize;
    TextAnchor _alignment;
    float _lineSpacing;
    Rect _rect;

    public int Count { get; private set; }

    public ReadOnlySpan<GlyphQuad> Quads => new(_quads, 0, Count);

    public uint TextureId { get; private set; }

    /// <summary>The rectangle the glyphs cover, in the label's local units.</summary>
    public Vector2 Min { get; private set; }

    public Vector2 Max { get; private set; }

    public bool Matches(TextGraphic label, GlyphAtlas atlas) =>
        ReferenceEquals(_text, label.Text) && _color == label.Color && _rich == label.SupportRichText
        && ReferenceEquals(_atlas, atlas) && _atlasVersion == atlas.Version && _fontSize == label.FontSize
        && _alignment == label.Alignment && _lineSpacing == label.LineSpacing && _rect == label.RectTransform.Rect;

    /// <summary>Empties the quads and keeps what they are about to be laid out from.</summary>
    public void Remember(TextGraphic label, GlyphAtlas atlas)
    {
        _text = label.Text;
        _color = label.Color;
        _rich = label.SupportRichText;
        _atlas = atlas;
        _atlasVersion = atlas.Version;
        _fontSize = label.FontSize;
        _alignment = label.Alignment;
        _lineSpacing = label.LineSpacing;
        _rect = label.RectTransform.Rect;
        TextureId = atlas.Texture.Id;
        Count = 0;
        Min = new Vector2(float.PositiveInfinity);
        Max = new Vector2(float.NegativeInfinity);
    }

    public void Add(in GlyphQuad quad)
    {
        if (Count == _quads.Length) Array.Resize(ref _quads, Count * 2);
        _quads[Count++] = quad;
        Min = Vector2.Min(Min, new Vector2(quad.Left, quad.Bottom));
        Max = Vector2.Max(Max, new Vector2(quad.Right, quad.Top));
    }
}
