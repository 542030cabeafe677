using Engine;
using Engine.UI;

/// <summary>
/// A warning with an icon that hides itself after its time in real seconds and stays recorded, so the next
/// single-instance open shows the same object again. A warning asked for while one shows is dropped.
/// </summary>
public class UIWarningPanel : Component, IUINotice
{
    public const string PanelName = "UIWarningPanel";

    public RichText? showText;
    public SpriteRenderer? spriteRenderer;

    /// <summary>The image that shows the icon inside the panel's canvas, over its band (set in the template); it
    /// follows the renderer's sprite, which a world renderer would draw under the band, and hides without one.</summary>
    public Image? iconImage;
    public float startTime;
    public float showTime;
    public bool isShow;
    public Sprite? oriSprite;

    bool oriSpriteKept;

    /// <summary>Opens the single warning panel on the Popup layer and shows the warning there.</summary>
    public static void Show(string? content, float showTime, string? iconPath)
    {
        var panel = UIManager.Instance?.ShowUI(EUILayer.Popup, PanelName, true);
        panel?.GetComponent<UIWarningPanel>()?.showWaringEffect(content, showTime, iconPath);
    }

    public void showWaringEffect(string? content, float showTime, string? iconPath)
    {
        if (isShow) return;
        if (!oriSpriteKept)
        {
            oriSprite = Alive(spriteRenderer) ? spriteRenderer.Sprite : null;
            oriSpriteKept = true;
        }
        if (!string.IsNullOrEmpty(iconPath))
        {
            AssetsMgr.Instance?.LoadSpriteAsync(iconPath, sprite =>
            {
                if (sprite is not null && Alive(this)) SetIcon(sprite);
            });
        }
        else
        {
            SetIcon(oriSprite);
        }
        isShow = true;
        if (Alive(showText)) showText.Text = content ?? string.Empty;
        this.showTime = showTime;
        startTime = Time.RealtimeSinceStartup;
    }

    /// <summary>Closes after its time, or at once when the stage has ended: no warning outlives the battle.</summary>
    protected override void Update()
    {
        if ((showTime > 0f && Time.RealtimeSinceStartup - startTime > showTime) || BattleLogic.Instance is { isStageEnded: true }) OnClose();
    }

    /// <summary>Hides the panel; it stays recorded.</summary>
    public void OnClose()
    {
        isShow = false;
        PanelClosing.Close(SceneObject, true);
    }

    void SetIcon(Sprite? sprite)
    {
        if (Alive(spriteRenderer)) spriteRenderer.Sprite = sprite;
        if (!Alive(iconImage)) return;
        iconImage.Sprite = sprite;
        iconImage.SceneObject.SetActive(sprite is not null);
    }
}
