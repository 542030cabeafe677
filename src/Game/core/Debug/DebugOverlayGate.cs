using Engine;
using Engine.UI;

/// <summary>
/// Keeps the measuring overlay to developers: hidden unless the game runs in developer mode, and faded and deaf to
/// the pointer while a modal panel is open, so the panel reads as the top of the screen.
/// </summary>
public class DebugOverlayGate : Component
{
    public const float DimmedAlpha = 0.25f;

    /// <summary>The overlay's group (set in the scene).</summary>
    public CanvasGroup? group;

    protected override void Awake()
    {
        if (!DeveloperMode.IsOn()) SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (group is null || !Alive(group)) return;
        bool modal = UIManager.Instance?.HasModalOpen() == true;
        group.Alpha = modal ? DimmedAlpha : 1f;
        group.BlocksRaycasts = !modal;
        group.Interactable = !modal;
    }
}
