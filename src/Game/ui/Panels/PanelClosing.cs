using Engine;

/// <summary>How the self-closing panels close: through the panel manager, or destroyed when there is none.</summary>
internal static class PanelClosing
{
    public static void Close(SceneObject go, bool hideOnly)
    {
        if (UIManager.Instance is { } ui) ui.CloseUI(go, hideOnly);
        else if (hideOnly) go.SetActive(false);
        else Engine.Object.Destroy(go);
    }
}
