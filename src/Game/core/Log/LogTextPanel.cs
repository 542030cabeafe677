using System.Text;
using Engine;
using Engine.UI;

/// <summary>
/// The on-screen log: shows the lines the log-file listener keeps (errors in red), scrolled to the newest,
/// rebuilt each time the panel is shown, and copies them to the clipboard with its copy button.
/// </summary>
public sealed class LogTextPanel : Component
{
    /// <summary>The rich-text label showing the lines.</summary>
    public TextGraphic? text;

    /// <summary>The scroll view around the label.</summary>
    public ScrollRect? scrollRect;

    public Button? btnCopy;

    readonly StringBuilder tempStringBuilder = new(4096);
    bool isResetText;

    protected override void Start() => btnCopy?.OnClick.AddListener(OnBtnCopy);

    protected override void OnEnable()
    {
        tempStringBuilder.Clear();
        Log2FileListener.Instance?.AppendLastLogs(tempStringBuilder);
        if (text is not null) text.Text = tempStringBuilder.ToString();
        isResetText = true;
    }

    protected override void Update()
    {
        if (!isResetText) return;
        isResetText = false;
        if (scrollRect is not null) scrollRect.VerticalNormalizedPosition = 0f;
    }

    /// <summary>Copies the label's whole text to the system clipboard.</summary>
    public void OnBtnCopy()
    {
        if (text is not null) Application.SystemCopyBuffer = text.Text;
    }
}
