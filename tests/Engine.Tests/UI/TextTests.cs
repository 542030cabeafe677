/*
 * Tests how text labels turn colour tags into shown text and coloured runs, and how the plain and
 * rich label components differ. Label builds a label on a new overlay canvas, and Describe
 * flattens its runs into one string that a test can compare. A test creates its host before it
 * calls Label.
 */
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class TextTests
{
    static TextGraphic Label(string text, bool rich = false)
    {
        var canvas = UI.OverlayCanvas();
        var rect = UI.Box("Label", canvas.RectTransform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 40));
        // rich picks the component class only. Tag parsing is switched by SupportRichText, and the
        // colour tests rely on it being on for a plain Text too.
        TextGraphic label = rich ? UI.Add<RichText>(rect) : UI.Add<Text>(rect);
        label.Color = Color.White;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Run positions index ShownText, where the tags are already gone, so cutting them out of Text
    /// would give the wrong pieces.
    /// </summary>
    static string Describe(TextGraphic label)
    {
        var parts = new List<string>();
        string shown = label.ShownText;
        foreach (var run in label.Runs) parts.Add(shown.Substring(run.Start, run.Length) + "=" + run.Color.ToHtmlRgba());
        return string.Join("|", parts);
    }

    /// <summary>
    /// Untagged text takes the label's white. A closing tag returns to the enclosing colour, so d
    /// is red again after the green c. An unclosed tag runs to the end, while a stray closing tag
    /// or an unknown colour name leaves its tags in the text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "plain=FFFFFFFF")]
    [InlineData("<color=#ff0000ff>Error</color> line", "Error line", "Error=FF0000FF| line=FFFFFFFF")]
    [InlineData("a<color=red>b<color=#00ff00>c</color>d</color>e", "abcde", "a=FFFFFFFF|b=FF0000FF|c=00FF00FF|d=FF0000FF|e=FFFFFFFF")]
    [InlineData("<COLOR=\"#0000FF\">quoted</Color>", "quoted", "quoted=0000FFFF")]
    [InlineData("<color=#00ff00>open to the end", "open to the end", "open to the end=00FF00FF")]
    [InlineData("a < b </color> <color=nope>x</color>", "a < b </color> <color=nope>x</color>", "a < b </color> <color=nope>x</color>=FFFFFFFF")]
    public void Colour_tags_split_the_text_into_coloured_runs(string text, string shown, string runs)
    {
        using var host = TestHost.Create();
        var label = Label(text);
        Assert.Equal(shown, label.ShownText);
        Assert.Equal(runs, Describe(label));
    }

    [Fact]
    public void Tags_are_shown_as_written_when_rich_text_is_off_and_the_label_follows_changes()
    {
        using var host = TestHost.Create();
        var label = Label("<color=red>x</color>", rich: true);
        Assert.IsType<RichText>(label);
        Assert.Equal("x", label.ShownText);

        label.SupportRichText = false;
        Assert.Equal("<color=red>x</color>", label.ShownText);

        // Three changes in a row must all show in the next read: z keeps its tag's red while y
        // follows the new black.
        label.SupportRichText = true;
        label.Color = Color.Black;
        label.Text = "y<color=red>z</color>";
        Assert.Equal("y=000000FF|z=FF0000FF", Describe(label));
    }

    [Fact]
    public void Plain_and_rich_labels_are_found_apart()
    {
        using var host = TestHost.Create();
        var rich = Label("r", rich: true);
        // A lookup by Text must not find a RichText, though both are found as TextGraphic.
        Assert.Null(rich.GetComponent<Text>());
        Assert.Same(rich, rich.GetComponent<RichText>());
        Assert.Same(rich, rich.GetComponent<TextGraphic>());
    }
}
