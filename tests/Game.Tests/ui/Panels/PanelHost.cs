namespace Game.Tests.Panels;

using Menus;

/// <summary>A menu host with the shipped UI root and camera, small probe panels, and the panel manager made.</summary>
internal static class PanelHost
{
    /// <summary>A panel with a localised label ("Label", key "UI_Login_Start") and a plain child.</summary>
    public const string ProbePanel = """
        { "objects": [ { "name": "Probe", "layer": "UI", "components": [
            { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
            { "type": "SetLocalizationText", "fields": { "TextList": [ { "text": { "ref": 1 }, "module": "Global", "key": "UI_Login_Start" } ] } } ],
          "children": [
            { "id": 1, "name": "Label", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] },
            { "name": "Child", "layer": "UI", "components": [ { "type": "RectTransform" } ] } ] } ] }
        """;

    public static MenuHost Start(Action<MenuHost>? content = null, int width = 1920, int height = 1080)
    {
        var host = new MenuHost(width, height);
        host.CopyRepoContent("Base");
        host.CopyRepoContent("Configs");
        host.Write("UI/Probe.json", ProbePanel);
        content?.Invoke(host);
        host.Start();
        CfgReader.LoadConfigsSync();
        Language.Instance.SetLanguageType(LanguageType.English);
        Assert.True(UIManager.Create());
        host.Step();
        return host;
    }
}
