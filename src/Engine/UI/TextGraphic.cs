using System.Runtime.InteropServices;
using System.Text;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Base of the text labels: the text (with colour tags when <see cref="SupportRichText"/> is set), the font
/// (null: the window's built-in font), the size in canvas units, the alignment in the rectangle and the line
/// spacing. The shown text and its colour runs are worked out once per change; the window backend lays out
/// and draws the glyphs, wrapping lines at the rectangle's width.
/// </summary>
public abstract class TextGraphic : Graphic
{
    readonly StringBuilder _shown = new();
    readonly List<TextRun> _runs = new();
    string? _parsedText;
    Color _parsedColor;
    bool _parsedRich;
    string _shownText = string.Empty;

    [field: Serialized]
    public string Text
    {
        get => field ?? string.Empty;
        set => field = value ?? string.Empty;
    } = string.Empty;

    [field: Serialized]
    public Font? Font { get; set; }

    /// <summary>Line height in canvas units.</summary>
    [field: Serialized]
    public int FontSize { get; set; } = 14;

    [field: Serialized]
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    [field: Serialized]
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Whether colour tags are read (else shown as they are).</summary>
    [field: Serialized]
    public bool SupportRichText { get; set; } = true;

    /// <summary>The text as shown: without the colour tags it uses.</summary>
    public string ShownText
    {
        get
        {
            Refresh();
            return _shownText;
        }
    }

    /// <summary>The colour runs over <see cref="ShownText"/>, in order; stretches outside tags take the label's colour.</summary>
    public ReadOnlySpan<TextRun> Runs
    {
        get
        {
            Refresh();
            return CollectionsMarshal.AsSpan(_runs);
        }
    }

    /// <summary>Text draws as glyphs, not as a mesh.</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
    }

    void Refresh()
    {
        string text = Text;
        if (ReferenceEquals(text, _parsedText) && _parsedColor == Color && _parsedRich == SupportRichText) return;
        _parsedText = text;
        _parsedColor = Color;
        _parsedRich = SupportRichText;
        if (SupportRichText && text.Contains('<'))
        {
            ColorTagParser.Parse(text, Color, _shown, _runs);
            _shownText = _shown.ToString();
        }
        else
        {
            _runs.Clear();
            if (text.Length > 0) _runs.Add(new TextRun(0, text.Length, Color, false));
            _shownText = text;
        }
    }
}

/// <summary>A text label.</summary>
public sealed class Text : TextGraphic
{
}

/// <summary>A rich-text label: a text label of its own kind, found apart from the plain labels.</summary>
public sealed class RichText : TextGraphic
{
}
