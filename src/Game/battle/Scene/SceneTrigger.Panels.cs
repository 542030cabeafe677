using Engine;

public partial class SceneTrigger
{
    public const string SceneButtonPanel = "SceneButton";
    public const string SceneObjectStatusPanel = "SceneObjectStatus";

    /// <summary>The tap button panel, opened on the first tap-ready moment and re-shown later.</summary>
    [NonSerialized] public UISceneButton? sceneButton;

    /// <summary>The stay-progress label panel, opened on the first timed entry and re-shown later.</summary>
    [NonSerialized] public UISceneObjectStatus? sceneObejctStatus;

    /// <summary>The whole seconds the label shows now; -1 when it must be written on the next frame.</summary>
    int mShownStaySeconds = -1;

    protected override void OnDestroy()
    {
        HideSceneButton();
        HideObjectStatus();
    }

    void ShowSceneButton()
    {
        sceneButton = ShowPanel(sceneButton, SceneButtonPanel);
        sceneButton?.SetTrigger(this);
    }

    void HideSceneButton() => Hide(sceneButton);

    void ShowObjectStatus()
    {
        sceneObejctStatus = ShowPanel(sceneObejctStatus, SceneObjectStatusPanel);
        if (sceneObejctStatus is null) return;
        sceneObejctStatus.SetTrigger(this);
        mShownStaySeconds = -1;
        RefreshObjectStatus(GetStayTime());
        sceneObejctStatus.UpdatePos();
    }

    void HideObjectStatus() => Hide(sceneObejctStatus);

    /// <summary>Rewrites the label only when its whole seconds change, so a stay costs one text a second.</summary>
    void RefreshObjectStatus(float stayTime)
    {
        if (sceneObejctStatus is not { } status || !Alive(status) || status.text is not { } label) return;
        int seconds = playerEnter ? (int)MathF.Floor(Game.GameTime - enterTime) : -2;
        if (seconds == mShownStaySeconds) return;
        mShownStaySeconds = seconds;
        label.Text = GetStatusText(stayTime);
    }

    /// <summary>The panel the trigger holds, re-shown; else a new instance on the Base layer (never the single one: each trigger has its own).</summary>
    static T? ShowPanel<T>(T? held, string panel) where T : Component
    {
        if (held is not null && Alive(held))
        {
            if (!held.SceneObject.ActiveSelf) held.SceneObject.SetActive(true);
            return held;
        }
        if (UIManager.Instance is not { } ui || !Alive(ui)) return null;
        var go = ui.ShowUI(EUILayer.Base, panel, false);
        if (go is null) return null;
        var widget = go.GetComponentInChildren<T>(true);
        if (widget is null) Log.Error("The panel " + panel + " has no " + typeof(T).Name);
        return widget;
    }

    static void Hide(Component? panel)
    {
        if (panel is not null && Alive(panel) && panel.SceneObject.ActiveSelf) panel.SceneObject.SetActive(false);
    }
}
