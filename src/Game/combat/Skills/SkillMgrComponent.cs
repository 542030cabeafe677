using Orvel.AM;
using System.Numerics;
using Engine;
using Nodes;

/// <summary>
/// The hero's skills: one weapon skill, automatic skills within two limits and three active slots (the third for a
/// talent), each with a cooldown on the component's own clock. Casts ask the hero's action machine for the skill's
/// state; the cooldown restarts when the machine enters it.
/// </summary>
public partial class SkillMgrComponent : ICharacterComponent, IReady, IUpdateLogic
{
    /// <summary>The cooldown entry of a skill that counts as never cast.</summary>
    public static float NoSkillCDValue = -900f;

    public const string CastActiveSkillEvent = "CastActiveSkill";

    public Vector2 mCurSkillOptPercent;
    public Dictionary<int, float> mSkillCDDict = null!;
    public Dictionary<int, float> mSkillCDChangeDict;
    public Dictionary<string, int> mWaitCastSkill = null!;
    public ActionMachineComponent? mActionMachineComponent;
    public int NearTargetNodeID;
    public float NearRange;
    public int NearskillID;
    public int NearskillLevel;
    public bool IsNotAllowCastSkill;
    public MapList<int, Skill> mAutoAndWeaponSkills = null!;
    public MapList<OptOrder, Skill> mActiveSkills = null!;
    public int mMaxAutoSkillCount;
    public int mMaxAttrSkillCount;
    public bool mNoSkillCD;

    /// <summary>The component clock: the sum of the logic-step times since creation, also while the hero is dead.</summary>
    public float totalDeltaTimeTime;

    /// <summary>The machine whose state changes confirm casts; kept so the handler comes off the same one.</summary>
    IActionMachine? mListenedMachine;

    readonly Action<string, string> mChangeStateCallBack;

    public SkillMgrComponent()
    {
        mSkillCDChangeDict = new Dictionary<int, float>();
        mChangeStateCallBack = ChangeStateCallBack;
    }

    public override void Ctor()
    {
        base.Ctor();
        mAutoAndWeaponSkills = new MapList<int, Skill>();
        mActiveSkills = new MapList<OptOrder, Skill>(3);
        mWaitCastSkill = new Dictionary<string, int>(StringComparer.Ordinal);
        mSkillCDDict = new Dictionary<int, float>();
        mMaxAutoSkillCount = CharacterRows.GlobalInt("MaxAutoSkillCount");
        mMaxAttrSkillCount = CharacterRows.GlobalInt("MaxAttrSkillCount");
        mActionMachineComponent = GetCharacterComponent<ActionMachineComponent>() ?? mCharacter?.actionMachineComponent;
        mListenedMachine = mActionMachineComponent?.ActionMachine;
        if (mListenedMachine is not null) mListenedMachine.onChangeStateCallBack += mChangeStateCallBack;
        InitSkills();
    }

    public void Ready()
    {
    }

    public override void Destroy()
    {
        base.Destroy();
        if (mListenedMachine is not null) mListenedMachine.onChangeStateCallBack -= mChangeStateCallBack;
        mListenedMachine = null;
    }

    IActionMachine? Machine => mActionMachineComponent?.ActionMachine;

    bool IsOwnerDead => mCharacter is null || mCharacter.IsDead;

    PassiveSkillComponent? Passives => mCharacter?.passiveSkillComponent;

    /// <summary>Step 1 of every logic step: the clock; then, while the hero lives, every ready automatic skill fires.</summary>
    public void UpdateLogic(float deltaTime)
    {
        totalDeltaTimeTime += deltaTime;
        if (IsOwnerDead) return;
        var skills = mAutoAndWeaponSkills.AsList();
        // A cast may grant or remove skills through its actions; the index walk tolerates that.
        for (int i = 0; i < skills.Count; i++)
        {
            var skill = skills[i];
            if (CurrentType(skill) != SkillType.AutoSkill) continue;
            if (mCharacter!.GetAutoSkillCDTime(GetSkillChangedCD(skill.skillID, skill.skillLevel)) <= totalDeltaTimeTime - CDEntry(skill.skillID))
                CastNonActionSkill(skill.skillID, skill.skillLevel);
        }
    }

    /// <summary>The type of a skill: the SkillType of its level-1 row, 0 without one.</summary>
    public static SkillType TypeOf(int skillID) => (SkillType)(Row(skillID, 1)?.SkillType ?? 0);

    static SkillType CurrentType(Skill skill) => (SkillType)(Row(skill.skillID, skill.skillLevel)?.SkillType ?? 0);

    static SkillAttributeType AttributeTypeOf(int skillID) => (SkillAttributeType)(Row(skillID, 1)?.SkillAttributeType ?? 0);

    /// <summary>The Skill row of (id, level); none without one or before the table has loaded.</summary>
    public static CfgSkillData? Row(int skillID, int level) => CfgReader.CfgSkill is null ? null : CfgReader.GetSkillData(skillID, level);

    float CDEntry(int skillID) => mSkillCDDict.TryGetValue(skillID, out float entry) ? entry : NoSkillCDValue;

    public void SetCurSkillOptPercent(float x, float y) => mCurSkillOptPercent = new Vector2(x, y);

    public Vector2 GetCurSkillOptPercent() => mCurSkillOptPercent;

    public void SetNearTarget(int targetNodeID, float range, int skillID, int skillLevel)
    {
        NearTargetNodeID = targetNodeID;
        NearRange = range;
        NearskillID = skillID;
        NearskillLevel = skillLevel;
    }

    public void ClearNearTarget() => SetNearTarget(int.MinValue, -float.MaxValue, int.MinValue, 0);
}
