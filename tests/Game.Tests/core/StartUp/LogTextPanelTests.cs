/*
 * Checks the log text panel inside a running engine host: what it lists when shown, when it
 * rebuilds its text, what its copy button writes and what it shows without a listener. Apart from
 * that last case, a test starts a CoreHost, adds a Log2FileListener, logs some lines and then
 * builds a Panel, whose object stays inactive until the test shows it. The listener has to exist
 * before the lines are logged, because the panel's text is made from the lines it has gathered.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Core.StartUp;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because the listener,
/// the log and the clipboard are static.
/// </summary>
[Collection("Engine")]
public sealed class LogTextPanelTests
{
    sealed class Panel
    {
        public Panel()
        {
            Root = new SceneObject("LogTextPanel");
            // The object is switched off before the panel component is added, so the panel is not
            // shown until its three references are assigned and the test calls SetActive(true).
            Root.SetActive(false);
            var view = Root.AddComponent<RectTransform>();
            view.AnchorMin = view.AnchorMax = new Vector2(0.5f, 0.5f);
            view.SizeDelta = new Vector2(800, 400);
            Scroll = Root.AddComponent<ScrollRect>();
            var label = new SceneObject("Text");
            label.Transform.SetParent(Root.Transform, false);
            var content = label.AddComponent<RectTransform>();
            content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 0.5f);
            // Content 4000 high in a view 400 high leaves room to scroll, so the normalised
            // position can really move.
            content.SizeDelta = new Vector2(800, 4000);
            Label = label.AddComponent<RichText>();
            Scroll.Content = content;
            Scroll.Horizontal = false;
            var copy = new SceneObject("BtnCopy");
            copy.Transform.SetParent(Root.Transform, false);
            copy.AddComponent<RectTransform>();
            Copy = copy.AddComponent<Button>();
            Component = Root.AddComponent<LogTextPanel>();
            Component.text = Label;
            Component.scrollRect = Scroll;
            Component.btnCopy = Copy;
        }

        public SceneObject Root { get; }
        public ScrollRect Scroll { get; }
        public RichText Label { get; }
        public Button Copy { get; }
        public LogTextPanel Component { get; }
    }

    [Fact]
    public void ShowingThePanelListsTheLast50LinesWithErrorsInRedAndScrollsToTheNewest()
    {
        using var host = new CoreHost();
        new SceneObject("Log2FileListener").AddComponent<Log2FileListener>();
        for (int i = 1; i <= 60; i++)
        {
            if (i % 10 == 0) Log.Error("line " + i);
            else Log.Info("line " + i);
        }
        var panel = new Panel();

        panel.Root.SetActive(true);
        // Puts the scroll at the top, 1, after the panel is shown, so the 0 found after the frame
        // must come from the panel's own later move to the bottom.
        panel.Scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(1f, panel.Scroll.VerticalNormalizedPosition, 0.01f);
        host.Step(1f / 60f);

        string shown = panel.Label.Text;
        Assert.EndsWith("\n", shown);
        var lines = Log2FileListener.Instance!.GetLastLogs();
        Assert.Equal(string.Concat(lines.Select(l => l + "\n")), shown);
        // Of 60 lines the last 50 are 11 to 60. Among them 20, 30, 40, 50 and 60 were logged as
        // errors, so five colour tags split the text into six pieces.
        Assert.Equal(50, lines.Count);
        Assert.Contains("Log:  line 11\n", shown);
        Assert.DoesNotContain("Log:  line 10\n", shown);
        Assert.Equal(5, shown.Split("<color=#ff0000ff>").Length - 1);
        Assert.Equal(0f, panel.Scroll.VerticalNormalizedPosition, 0.01f);
    }

    [Fact]
    public void ThePanelKeepsItsTextWhileOpenAndRebuildsItWhenShownAgain()
    {
        using var host = new CoreHost();
        new SceneObject("Log2FileListener").AddComponent<Log2FileListener>();
        Log.Info("first");
        var panel = new Panel();
        panel.Root.SetActive(true);
        host.Step(1f / 60f);

        Log.Warning("second");
        host.Step(1f / 60f);
        Assert.DoesNotContain("second", panel.Label.Text);

        // Hiding and showing again is what brings in the new line; the frame before it left the
        // open panel's text unchanged.
        panel.Root.SetActive(false);
        panel.Root.SetActive(true);
        Assert.Contains("Warning:  second\n", panel.Label.Text);
    }

    [Fact]
    public void TheCopyButtonPutsTheWholeTextOnTheClipboard()
    {
        using var host = new CoreHost();
        new SceneObject("Log2FileListener").AddComponent<Log2FileListener>();
        Log.Info("to copy");
        Log.Error("copied red");
        var panel = new Panel();
        panel.Root.SetActive(true);
        host.Step(1f / 60f);

        panel.Copy.Press();

        Assert.Equal(panel.Label.Text, Application.SystemCopyBuffer);
        Assert.Contains("Log:  to copy", Application.SystemCopyBuffer);
    }

    [Fact]
    public void WithoutAListenerThePanelShowsNothing()
    {
        using var host = new CoreHost();
        Log2FileListener.ResetForTests();
        var panel = new Panel();

        panel.Root.SetActive(true);
        host.Step(1f / 60f);

        Assert.Equal(string.Empty, panel.Label.Text);
    }
}
