/*
 * Binds one skill slot to its order: the UpdateActiveSkill event supplies the skill and shows or
 * hides the button, and a slow timer refreshes the cooldown and summon counter. During a press,
 * the stick's aim is written first, StepTap may replace it with an automatic aim, and the result
 * goes to the indicator. Release sends the order through SendOpt, then lifts the indicator and
 * re-arms the automatic aim. Quick cast, read at press time, leaves the indicator out and sends
 * the automatic aim.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// One active-skill slot's button: learns its skill from the event bus, shows icon, cooldown and summon counter,
/// steers the aim indicator while held, and aims a tap at the nearest enemy or along the hero's facing.
/// </summary>
public class UIJoystickSkillButton : UIJoystickButton
{
    const float TapPixels = 15f;
    /// <summary>
    /// Compared with a squared length, so an aim shorter than 0.00001 counts as no aim.
    /// </summary>
    const float ZeroAimSquare = 1e-10f;
    const int SummonAttribute = 2;
    const int TalentSecType = 2;
    public const string QuickCastPref = "QuickCastSkill";

    /// <summary>Refresh period of the cooldown fill and the counter, in seconds of scaled time.</summary>
    public static float SlowUpdateTime = 0.5f;

    protected Vector2 mEnterPos;
    public SceneObject? SkillBtn;
    public SceneObject? Bound;
    public Image? BlackIcon;
    public Image? MaskIcon;
    public SceneObject? SkillTextObj;
    public RichText? SkillText;
    protected IndicatorType mSkillIndicatorType;
    protected bool mIsUseAutoCastDir = true;
    protected CfgSkillData? mSkillData;
    protected float lastSlowUpdateTime;
    protected bool isFirstSelect = true;
    protected Vector2 firstOptPer;
    protected bool isQuickCastSkill;

    /// <summary>
    /// The delegates are created once, so adding and removing a listener pass the same object and
    /// icon loads allocate no new one.
    /// </summary>
    readonly Action<OptOrder, int, int> mOnUpdateActiveSkill;
    readonly Action mClearInputDir;
    readonly Action<Sprite?> mOnIcon;

    public UIJoystickSkillButton()
    {
        mOnUpdateActiveSkill = OnUpdateActiveSkill;
        mClearInputDir = ClearInputDir;
        mOnIcon = OnIcon;
    }

    public CfgSkillData? SkillData => mSkillData;

    protected override void Start()
    {
        base.Start();
        UpdateSelect(false);
        mEnterPos = Vector2.Zero;
        // Registered from Start to OnDestroy rather than on enable and disable, because the button
        // deactivates itself on the next line and needs this event to be switched on again.
        EventMgr.Instance.AddListener(EventDefine.UpdateActiveSkill, mOnUpdateActiveSkill);
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        EventMgr.Instance.RemoveListener(EventDefine.UpdateActiveSkill, mOnUpdateActiveSkill);
        base.OnDestroy();
    }

    protected override void OnEnable() => AddUpCallBack(mClearInputDir);

    protected override void OnDisable()
    {
        RemoveUpCallBack(mClearInputDir);
        base.OnDisable();
    }

    public void ClearInputDir() => mEnterPos = Vector2.Zero;

    public void OnUpdateActiveSkill(OptOrder op, int skillID, int skillLevel)
    {
        // Every slot's update arrives here; only the one carrying this button's order is taken.
        if (op != OptOrder) return;
        if (skillID <= 0)
        {
            SceneObject.SetActive(false);
            mSkillData = null;
            return;
        }
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        mSkillData = CfgReader.CfgSkill is null ? null : CfgReader.GetSkillData(skillID, skillLevel);
        if (mSkillData is null) return;
        mSkillIndicatorType = mSkillData.SkillIndicatorType;
        if (!string.IsNullOrEmpty(mSkillData.IconPath)) AssetsMgr.Instance?.LoadSpriteAsync(mSkillData.IconPath, mOnIcon);
        bool summon = mSkillData.SkillAttributeType == SummonAttribute;
        Show(SkillTextObj, summon);
        if (summon) UpdateSkillText();
    }

    void OnIcon(Sprite? sprite)
    {
        // The icon loads asynchronously, so the button may have been destroyed by the time it
        // arrives.
        if (sprite is null || !Alive(this)) return;
        if (BlackIcon is not null && Alive(BlackIcon)) BlackIcon.Sprite = sprite;
        if (MaskIcon is not null && Alive(MaskIcon)) MaskIcon.Sprite = sprite;
    }

    public void UpdateSkillText()
    {
        if (mSkillData is not { SkillAttributeType: SummonAttribute } skill) return;
        if (CharacterMgr.MainPlayer?.GetChild<FollowerComponent>() is not { } followers) return;
        if (!int.TryParse(skill.CustomData, NumberStyles.Integer, CultureInfo.InvariantCulture, out int configID)) return;
        var limits = CfgReader.CfgFollower is null ? null : CfgReader.GetFollower_Limit(configID);
        int index = skill.SkillLevel - 1;
        // The unsigned cast rejects negative indexes in the same test: level 0 gives -1, which
        // becomes a huge number. Level 3 reads limits[2], and one follower with a limit of 4 shows
        // "1/4".
        if (limits is null || (uint)index >= (uint)limits.Count || SkillText is null) return;
        SkillText.Text = followers.GetFollowerCount(configID).ToString(CultureInfo.InvariantCulture) + "/"
            + limits[index].ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateSkillCD()
    {
        if (CharacterMgr.MainPlayer?.GetChild<SkillMgrComponent>() is not { } skills || MaskIcon is null) return;
        MaskIcon.FillAmount = skills.GetActiveSkillCDPercent(OptOrder);
    }

    public void OnSlowUpdate()
    {
        UpdateSkillCD();
        UpdateSkillText();
    }

    protected override void Update()
    {
        float now = Engine.Time.ScaledTime;
        // This refresh stands before the touch check, so the cooldown and counter stay current on
        // a button nobody is pressing.
        if (now - lastSlowUpdateTime > SlowUpdateTime)
        {
            lastSlowUpdateTime = now;
            OnSlowUpdate();
        }
        if (mIsThisTouchVaild)
        {
            base.Update();
            // Summon skills without a CubeArea indicator, and skills of the talent type, show no
            // stick graphics. The hiding follows the base step so that it has the last word in the
            // frame.
            if (mSkillData is { } skill
                && ((skill.SkillAttributeType == SummonAttribute && mSkillIndicatorType != IndicatorType.CubeArea)
                    || skill.SkillSecType == TalentSecType))
            {
                Show(mRotateGo, false);
                Show(mLightPointGo, false);
            }
        }
        if (!mIsStickDown) return;
        // The base step has already put the stick's values in OptPercent; StepTap must run between
        // that and the indicator call for the automatic aim to be the one displayed.
        if (mIsUseAutoCastDir) StepTap();
        if (!isQuickCastSkill) SkillIndicatorMgr.Instance?.SetSelfSkillInput(OptOrder, OptPercent.X, OptPercent.Y);
    }

    /// <summary>A press within 15 pixels of where it went down aims by itself, once per press.</summary>
    void StepTap()
    {
        if (Vector2.Distance(PointerScreen(), mEnterPos) >= TapPixels)
        {
            if (SkillIndicatorMgr.Instance is { } indicator) indicator.isClick = false;
            // Stays off until the next press, so dragging 20 pixels away and back keeps the manual
            // aim.
            mIsUseAutoCastDir = false;
            return;
        }
        if (mSkillIndicatorType == IndicatorType.CubeArea)
        {
            // A tap on a CubeArea skill has zero aim, so without quick cast SendOpt sends the
            // order but no skill direction.
            OptPercent = Vector2.Zero;
            return;
        }
        // The target is chosen once and reused, so the aim does not jump between enemies during a
        // tap.
        if (isFirstSelect)
        {
            isFirstSelect = false;
            firstOptPer = AutoAim();
        }
        OptPercent = firstOptPer;
    }

    Vector2 AutoAim()
    {
        if (CharacterMgr.MainPlayer is not { } hero) return Vector2.Zero;
        float size = mSkillData?.SkillAreaSize ?? 0f;
        // The aim is the offset as a fraction of the skill's area size: with size 8, an enemy 4
        // along X and 2 along Z gives (0.5, 0.25). The size check also guards the division.
        if (size > 0f && CharacterMgr.Instance?.GetNearestEnemy(size) is { } enemy)
            return new Vector2((enemy.Position.X - hero.Position.X) / size, (enemy.Position.Z - hero.Position.Z) / size);
        var facing = OmbrelAPI.WorldDirConvertCameraDir(hero.Forward);
        return new Vector2(facing.X, facing.Z);
    }

    public override void MoveBegin(Vector2 position)
    {
        base.MoveBegin(position);
        // Undoes the family flag the base call has just set, so holding a skill button does not
        // keep the other buttons of the family from taking a press.
        mIsHasSyncTouch = false;
        // Read once per press, so the indicator's OnDown and OnUp are either both called or both
        // skipped even if the setting changes meanwhile.
        isQuickCastSkill = Prefs.GetInt(QuickCastPref, 0) == 1;
        var indicator = SkillIndicatorMgr.Instance;
        if (!isQuickCastSkill) indicator?.OnDown(OptOrder);
        mEnterPos = PointerScreen();
        mIsUseAutoCastDir = true;
        if (indicator is not null) indicator.isClick = true;
    }

    public override void CallUp()
    {
        // With the Up trigger this call sends the order, so it has to come before the indicator is
        // lifted and the press state reset.
        base.CallUp();
        if (!isQuickCastSkill) SkillIndicatorMgr.Instance?.OnUp();
        mEnterPos = Vector2.Zero;
        isFirstSelect = true;
    }

    public override void SendOpt()
    {
        if (Game.Instance is { } game && game.IsGamePause()) return;
        if (CharacterMgr.MainPlayer is not { IsDead: false }) return;
        if (BattleLogic.Instance is not { isBattling: true } || mSelfInputMove is null) return;
        mSelfInputMove.SelfOptOrder(OptOrder);
        if (isQuickCastSkill) mSelfInputMove.SelfOptSkill(OptOrder, firstOptPer);
        else if (OptPercent.LengthSquared() >= ZeroAimSquare) mSelfInputMove.SelfOptSkill(OptOrder, OptPercent);
    }
}
