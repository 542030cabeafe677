using Engine;
using Engine.UI;

/// <summary>The label a scene trigger shows over itself while the hero stands in it; follows the trigger on screen.</summary>
public class UISceneObjectStatus : Component
{
    public RichText? text;
    public SceneTrigger? bindTrigger;
    RectTransform? mRect;

    protected override void Awake() => mRect = Transform as RectTransform;

    public void SetTrigger(SceneTrigger? trigger) => bindTrigger = trigger;

    protected override void Update() => UpdatePos();

    /// <summary>Anchored at the canvas centre, over the trigger's world position.</summary>
    public void UpdatePos()
    {
        if (bindTrigger is null || !Alive(bindTrigger) || mRect is null) return;
        if (UIManager.Instance is not { } ui || !Alive(ui)) return;
        mRect.AnchoredPosition = ui.WorldToScreenPoint(bindTrigger.Transform.Position);
    }
}
