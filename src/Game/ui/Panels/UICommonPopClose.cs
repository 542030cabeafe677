/*
 * Slides the panel in with a sound on each enable, then has PanelClosing close it fully, not just
 * hide it.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>A pop-up that slides in and destroys itself after its time in real seconds.</summary>
public class UICommonPopClose : Component
{
    public RectTransform? panelRect;
    public float showTime = 2f;
    public float animationTime = 0.3f;
    public float animationY = 2.5f;
    public float startTime;

    protected override void OnEnable()
    {
        if (Alive(panelRect)) panelRect.TweenMoveY(animationY, animationTime).SetUnscaled();
        AudioManager.Instance?.PlaySound(UICommonTipsPanel.ShowSound, true);
        // Real time, like the unscaled slide, keeps running when game time is stopped; enabling
        // again restarts the count.
        startTime = Time.RealtimeSinceStartup;
    }

    protected override void Update()
    {
        if (Time.RealtimeSinceStartup - startTime > showTime) OnClose();
    }

    public void OnClose() => PanelClosing.Close(SceneObject, false);
}
