using Engine;
using Engine.UI;

/// <summary>The button a "click" scene trigger shows; a click that fires the trigger hides it.</summary>
public class UISceneButton : Component
{
    public Button? button;
    public Component? bindTrigger;
    public float endValueX;
    RectTransform? mRect;

    /// <summary>Fires the bound trigger; true when it fired (false while it cools down).</summary>
    public static Func<Component, bool>? SceneButtonClick;

    protected override void Awake()
    {
        mRect = Transform as RectTransform;
        button?.OnClick.AddListener(OnButtonClick);
        endValueX = Transform.Position.X;
    }

    public void SetTrigger(Component? trigger) => bindTrigger = trigger;

    public void OnButtonClick()
    {
        if (bindTrigger is null || !Alive(bindTrigger) || SceneButtonClick is not { } click) return;
        if (click(bindTrigger)) SceneObject.SetActive(false);
    }

    public void UpdatePos()
    {
        if (bindTrigger is null || !Alive(bindTrigger) || mRect is null) return;
        if (UIManager.Instance is not { } ui || !Alive(ui)) return;
        mRect.AnchoredPosition = ui.WorldToScreenPoint(bindTrigger.Transform.Position);
    }
}
