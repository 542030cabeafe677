using System.Numerics;
using Engine;

/// <summary>
/// The base-attacked warning: a tip, the widget for 3 s of unpaused play and the script event "TowerWarning";
/// another warning can start 4 s after one began.
/// </summary>
public class UIPlayWarning : Component
{
    public const string TipKey = "Tips_BaseAttacked";
    public const string WarningEvent = "TowerWarning";
    const float TipSeconds = 3f;
    const float OffScreenRise = 5000f;

    public static UIPlayWarning? Instance { get => GameContext.Current.Get<UIPlayWarning>(); private set => GameContext.Current.Set(value); }

    public float CDTimer = 1f;
    public float runTime = 3f;
    public float curTime;
    public bool CDOver = true;
    public Vector3 originalPos;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        originalPos = Transform.Position;
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The warning of a tower's hit; none once the stage has ended.</summary>
    public void showWaringEffect(Tower tower)
    {
        if (!CDOver || StageEnded) return;
        STCore.ShowCommonTips(STCore.GetLocalizationText(LanguageModule.Global, TipKey), TipSeconds, false);
        CDOver = false;
        SceneObject.SetActive(true);
        LuaMgr.Instance?.OnFireGameEvent(WarningEvent, tower.IsCrystal, tower.Position);
    }

    static bool StageEnded => BattleLogic.Instance is { isStageEnded: true };

    protected override void Update()
    {
        if (CDOver) return;
        if (StageEnded)
        {
            EndWarning();
            CloseTip();
            return;
        }
        curTime += Game.DeltaTime;
        if (curTime >= runTime + CDTimer)
        {
            EndWarning();
            return;
        }
        if (curTime >= runTime) Transform.Position += new Vector3(0f, OffScreenRise, 0f);
    }

    /// <summary>Ready again: hidden and back home.</summary>
    void EndWarning()
    {
        curTime = 0f;
        CDOver = true;
        Transform.Position = originalPos;
        SceneObject.SetActive(false);
    }

    /// <summary>Closes the common tip while it still shows this warning's text.</summary>
    static void CloseTip()
    {
        if (UIManager.Instance?.FindUIByName(UICommonTipsPanel.PanelName)?.GetComponent<UICommonTipsPanel>() is not { } tip) return;
        if (tip.showText is { } label && label.Text == STCore.GetLocalizationText(LanguageModule.Global, TipKey)) tip.OnClose();
    }
}
