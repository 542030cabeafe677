/*
 * Feeds the battle widgets by two paths: experience events push the level text and bar, while
 * Update polls the clock and wave counter. Start subscribes and then fills everything through
 * Init, so the first display waits for neither path. A missing widget or battle skips only the
 * step that needs it.
 */
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The hero's battle level and experience, the stage clock and the wave counter; clock and waves once a
/// second of scaled time, level and experience on each experience change.</summary>
public class UIGameStatus : Component
{
    const float SecondPeriod = 1f;
    public const string WaveKey = "UI_Battle_Wave";

    public Image? expProc;
    public RichText? lvText;
    public RichText? orderText;
    public RichText? timeText;
    public float lastSecondTime;

    /// <summary>
    /// Kept in a field so that OnDestroy hands RemoveListener the same delegate instance Start
    /// registered.
    /// </summary>
    readonly Action<int, int> mOnPlayerExpUpdate;

    public UIGameStatus() => mOnPlayerExpUpdate = OnPlayerExpUpdate;

    protected override void Start()
    {
        EventMgr.Instance.AddListener(EventDefine.PlayerExpUpdate, mOnPlayerExpUpdate);
        Init();
    }

    protected override void OnDestroy() => EventMgr.Instance.RemoveListener(EventDefine.PlayerExpUpdate, mOnPlayerExpUpdate);

    public void Init()
    {
        if (BattleLogic.Instance is { } battle) OnPlayerExpUpdate(battle.mPlayerLevel, battle.mPlayerExp);
        UpdateTime();
        UpdateOrder();
    }

    protected override void Update()
    {
        float now = Engine.Time.ScaledTime;
        if (now - lastSecondTime <= SecondPeriod) return;
        // Counts from now instead of adding one period, so a 5 s gap gives one refresh, not five.
        lastSecondTime = now;
        OnSecond();
    }

    public void OnSecond()
    {
        UpdateTime();
        UpdateOrder();
    }

    public void OnPlayerExpUpdate(int playerLevel, int exp)
    {
        if (lvText is not null) lvText.Text = "Lv." + playerLevel.ToString(CultureInfo.InvariantCulture);
        if (CfgReader.CfgBattleRoleLevel is null || CfgReader.GetBattleRoleLevelData(playerLevel) is not { } row) return;
        // The cast keeps the fraction: 30 of 120 fills 0.25. A MaxExp of 0 leaves the bar as it
        // was.
        if (expProc is not null && row.MaxExp > 0) expProc.FillAmount = (float)exp / row.MaxExp;
    }

    public void UpdateTime()
    {
        if (timeText is null || BattleLogic.Instance is not { } battle) return;
        timeText.Text = FormatClock(battle.GetGameTime());
    }

    /// <summary>"mm:ss" of whole seconds; minutes go past 59.</summary>
    public static string FormatClock(int seconds) => ClockTexts.Current.Get(seconds);

    public void UpdateOrder()
    {
        if (orderText is null || BattleLogic.Instance is not { } battle) return;
        battle.GetOrderData(out int curOrder, out int maxOrder, out _);
        // Fetched on each call so that a changed format rebuilds the text even while both wave
        // numbers stay the same.
        var format = STCore.GetLocalizationText(LanguageModule.Global, WaveKey) ?? string.Empty;
        // The text is built again only when what it shows changed.
        if (curOrder == mShownOrder && maxOrder == mShownMaxOrder && ReferenceEquals(format, mShownFormat) && orderText.Text.Length > 0) return;
        mShownOrder = curOrder;
        mShownMaxOrder = maxOrder;
        mShownFormat = format;
        orderText.Text = string.Format(CultureInfo.InvariantCulture, format, curOrder, maxOrder);
    }

    int mShownOrder = -1;
    int mShownMaxOrder = -1;
    /// <summary>
    /// Null until the first write; UpdateOrder's format is never null, so its first comparison
    /// cannot match.
    /// </summary>
    string? mShownFormat;
}
