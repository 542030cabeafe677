public static partial class STCore
{
    const float DefaultTipSeconds = 2f;

    /// <summary>
    /// Shows the common tip on the Popup layer for seconds (2 when 0 or less). An open tip that is not counting down
    /// is closed first; a counting-down one stays and the new tip opens beside it.
    /// </summary>
    public static void ShowCommonTips(string? text, float seconds, bool countDown)
    {
        if (UIManager.Instance is not { } ui) return;
        if (ui.FindUIByName(UICommonTipsPanel.PanelName) is { } open && open.GetComponent<UICommonTipsPanel>() is not { needCountDown: true })
        {
            ui.CloseUI(open, false);
        }
        var go = ui.ShowUI(EUILayer.Popup, UICommonTipsPanel.PanelName, false);
        go?.GetComponent<UICommonTipsPanel>()?.Init(text, seconds <= 0f ? DefaultTipSeconds : seconds, countDown);
    }

    /// <summary>Shows the warning banner (the single "UIWarningPanel" on the Popup layer) for seconds, with an icon when one is named.</summary>
    public static void ShowWarning(string? text, float seconds, string? iconPath) =>
        UIWarningPanel.Show(text, seconds <= 0f ? DefaultTipSeconds : seconds, iconPath);
}
