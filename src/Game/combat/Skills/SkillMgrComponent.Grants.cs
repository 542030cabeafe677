using Buffs;
using Engine;

/// <summary>Filling the hero's skills from the battle record, and granting, levelling and removing skills.</summary>
public partial class SkillMgrComponent
{
    static readonly OptOrder[] SlotOrders = [OptOrder.Skill1, OptOrder.Skill2, OptOrder.Skill3];

    /// <summary>Skills, passives, buffs and attributes of the battle record; outside a battle scene nothing at all.</summary>
    public void InitSkills()
    {
        if (SceneCtlMgr.Instance?.GetCurSceneCtl() is not BattleSceneCtl) return;
        for (int i = 0; i < SlotOrders.Length; i++)
            mActiveSkills.Add(SlotOrders[i], new Skill { OptOrder = SlotOrders[i] });
        var data = STBattle.GetCurBattleData();
        bool hasWeapon = AddListedSkills(data);
        if (!hasWeapon) AddDefaultSkills();
        if (Passives is { } passives)
        {
            foreach (int id in data.passiveList) passives.AddPassiveSkill(id);
        }
        if (BuffMgr.Instance is { } buffs)
        {
            foreach (int id in data.buffList) buffs.TryAddBuff(mCharacter, id);
        }
        int attrs = PairedCount(data.attrKeyList.Count, data.attrValueList.Count, "attrKeyList", "attrValueList");
        for (int i = 0; i < attrs; i++)
            AttrHelper.DoChangeAttr(mCharacter, (AttrHash)data.attrKeyList[i], AttrChangeType.Add, data.attrValueList[i], false);
        AttrHelper.DoChangeAttr(mCharacter, AttrHash.HPMax, AttrChangeType.Multiply, 1f + BattleDataHelper.GetBattleAttr("PlayerHP", 0d), false);
        AttrHelper.DoChangeAttr(mCharacter, AttrHash.AttackVal, AttrChangeType.Multiply, 1f + BattleDataHelper.GetBattleAttr("PlayerAttack", 0d), false);
        mCharacter?.FullHP();
    }

    /// <summary>The record's skills with their levels, each raising the limit of its kind; true when one was a weapon.</summary>
    bool AddListedSkills(BattleData data)
    {
        bool hasWeapon = false;
        int count = PairedCount(data.skillList.Count, data.skillLevel.Count, "skillList", "skillLevel");
        for (int i = 0; i < count; i++)
        {
            int id = data.skillList[i];
            AddSkill(id);
            if (data.skillLevel[i] > 1) UpdateSkillInfo(id, data.skillLevel[i]);
            if (TypeOf(id) == SkillType.WeaponSkill)
                hasWeapon = true;
            else if (AttributeTypeOf(id) == SkillAttributeType.Attr)
                mMaxAttrSkillCount++;
            else
                mMaxAutoSkillCount++;
        }
        return hasWeapon;
    }

    void AddDefaultSkills()
    {
        if (mCharacter is not Player player || CharacterRows.Player(player.PlayerConfigID)?.DefaultSkill is not { } defaults) return;
        foreach (int id in defaults) AddSkill(id);
    }

    /// <summary>Pairs read up to the shorter list; lists of different lengths are reported once.</summary>
    internal static int PairedCount(int first, int second, string firstName, string secondName)
    {
        if (first != second)
            Log.Warning("SkillMgrComponent: " + firstName + " has " + first + " entries, " + secondName + " " + second + "; reading " + Math.Min(first, second));
        return Math.Min(first, second);
    }

    /// <summary>Grants the skill at its initial level: weapon and automatic skills once, active skills into a free slot.</summary>
    public void AddSkill(int skillID)
    {
        int level = 1;
        BattleDataHelper.ApplyAssistPlayerSkillDL(skillID, ref level);
        if (TypeOf(skillID) != SkillType.ActiveSkill)
        {
            if (mAutoAndWeaponSkills.ContainsKey(skillID)) return;
            mAutoAndWeaponSkills.Add(skillID, new Skill(skillID, level));
            mSkillCDDict[skillID] = NoSkillCDValue;
            return;
        }
        Skill? slot = (SkillSecType)(Row(skillID, 1)?.SkillSecType ?? 0) == SkillSecType.Talent
            ? FreeSlot(OptOrder.Skill3)
            : FreeSlot(OptOrder.Skill1) ?? FreeSlot(OptOrder.Skill2);
        if (slot is null) return;
        slot.skillID = skillID;
        slot.skillLevel = level;
        mSkillCDDict[skillID] = NoSkillCDValue;
        EventMgr.Instance.Dispatch(EventDefine.UpdateActiveSkill, slot.OptOrder, skillID, level);
    }

    Skill? FreeSlot(OptOrder order) => mActiveSkills[order] is { HasSkill: false } slot ? slot : null;

    /// <summary>Grant at level 1 or below, level change of a held skill above; false when (id, level) has no row.</summary>
    public bool SetSkill(int skillID, int level)
    {
        if (Row(skillID, level) is not { SkillID: > 0 }) return false;
        if (level > 1)
            UpdateSkillInfo(skillID, level);
        else
            AddSkill(skillID);
        return true;
    }

    public void UpgradeSkill(int skillID, int level) => UpdateSkillInfo(skillID, level);

    /// <summary>The held skill takes the level; false when it is not held. Cooldowns stay.</summary>
    public bool UpdateSkillInfo(int skillID, int level)
    {
        switch (TypeOf(skillID))
        {
            case SkillType.WeaponSkill:
            case SkillType.AutoSkill:
                if (!mAutoAndWeaponSkills.TryGetValue(skillID, out var skill)) return false;
                skill.skillLevel = level;
                return true;
            case SkillType.ActiveSkill:
                var slots = mActiveSkills.AsList();
                for (int i = 0; i < slots.Count; i++)
                {
                    if (slots[i].skillID != skillID) continue;
                    slots[i].skillLevel = level;
                    EventMgr.Instance.Dispatch(EventDefine.UpdateActiveSkill, slots[i].OptOrder, skillID, level);
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>Removes a weapon or automatic skill; active slots are never emptied. The cooldown entry stays.</summary>
    public bool RemoveSkill(int skillID) =>
        TypeOf(skillID) is SkillType.WeaponSkill or SkillType.AutoSkill && mAutoAndWeaponSkills.Remove(skillID);
}
