/*
 * Passes clicks on to the trigger last given to SetTrigger and, when UpdatePos is called, places
 * the button at that trigger's projected world position.
 */
using Engine;
using Engine.UI;

/// <summary>The button a "click" scene trigger shows; a click that fires the trigger hides it.</summary>
public class UISceneButton : Component
{
    public Button? button;
    public SceneTrigger? bindTrigger;
    public float endValueX;
    RectTransform? mRect;

    protected override void Awake()
    {
        mRect = Transform as RectTransform;
        button?.OnClick.AddListener(OnButtonClick);
        endValueX = Transform.Position.X;
    }

    public void SetTrigger(SceneTrigger? trigger) => bindTrigger = trigger;

    public void OnButtonClick()
    {
        if (bindTrigger is null || !Alive(bindTrigger)) return;
        // A false result keeps the button shown, so it can be clicked again.
        if (bindTrigger.SceneButtonClick()) SceneObject.SetActive(false);
    }

    /// <summary>
    /// With no Update here, the button follows its trigger only as often as this is called.
    /// </summary>
    public void UpdatePos()
    {
        if (bindTrigger is null || !Alive(bindTrigger) || mRect is null) return;
        if (UIManager.Instance is not { } ui || !Alive(ui)) return;
        mRect.AnchoredPosition = ui.WorldToScreenPoint(bindTrigger.Transform.Position);
    }
}
