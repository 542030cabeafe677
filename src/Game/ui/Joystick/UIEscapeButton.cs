using Engine;
using Engine.UI;

/// <summary>
/// Escape on the desktop: presses the button it sits on (the battle's pause button) when no modal panel is open,
/// and while its panel is open presses that panel's closing button instead, so the key opens and closes it.
/// </summary>
public class UIEscapeButton : Component
{
    public const string KeyText = "Esc";

    /// <summary>The panel the button opens (set in the template).</summary>
    public string ClosePanel = string.Empty;

    /// <summary>The path of the button that closes it, under the panel (set in the template).</summary>
    public string CloseButton = string.Empty;

    public Text? KeyLabel;

    protected override void Start()
    {
        if (KeyLabel is not null && Alive(KeyLabel)) KeyLabel.Text = KeyText;
    }

    protected override void Update()
    {
        if (InputMgr.Instance is not { } input || !input.IsEscDown() || InputMgr.IsTyping() || UIManager.Instance is not { } ui) return;
        if (ui.FindUIByName(ClosePanel) is { ActiveSelf: true } panel)
        {
            panel.Transform.Find(CloseButton)?.SceneObject.GetComponent<Button>()?.Press();
            return;
        }
        if (!ui.HasModalOpen()) GetComponent<Button>()?.Press();
    }
}
