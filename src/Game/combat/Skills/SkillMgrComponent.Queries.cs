/// <summary>What the referee, the skill buttons, the health bar and the actions ask of the hero's skills.</summary>
public partial class SkillMgrComponent
{
    /// <summary>Active skills from the slots, every other type from the weapon and automatic map.</summary>
    public Skill? GetSkill(int skillID)
    {
        if (TypeOf(skillID) != SkillType.ActiveSkill) return GetSkillBySkillID(skillID);
        var slots = mActiveSkills.AsList();
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].skillID == skillID) return slots[i];
        }
        return null;
    }

    public Skill? GetSkillBySkillID(int skillID) => mAutoAndWeaponSkills.TryGetValue(skillID, out var skill) ? skill : null;

    public Skill? GetSkillByOptOrder(OptOrder slot) =>
        slot is OptOrder.Skill1 or OptOrder.Skill2 or OptOrder.Skill3 ? mActiveSkills[slot] : null;

    public int GetSkillType(int skillID) => (int)TypeOf(skillID);

    public int GetCurWeaponSkillId()
    {
        var skills = mAutoAndWeaponSkills.AsList();
        for (int i = 0; i < skills.Count; i++)
        {
            if (TypeOf(skills[i].skillID) == SkillType.WeaponSkill) return skills[i].skillID;
        }
        return 0;
    }

    /// <summary>Elapsed share of the slot's scaled cooldown, at most 1; 0 for an empty slot.</summary>
    public float GetActiveSkillCDPercent(OptOrder slot)
    {
        if (mCharacter is null || GetSkillByOptOrder(slot) is not { HasSkill: true } skill) return 0f;
        float scaled = ScaledCD(skill.skillID, GetSkillChangedCD(skill.skillID, skill.skillLevel));
        return MathF.Min((totalDeltaTimeTime - CDEntry(skill.skillID)) / scaled, 1f);
    }

    /// <summary>Elapsed time over the unscaled cooldown, not clamped; 0 when not held.</summary>
    public float GetSkillCdPro(int skillID)
    {
        if (GetSkill(skillID) is not { } skill) return 0f;
        return (totalDeltaTimeTime - CDEntry(skillID)) / GetSkillChangedCD(skillID, skill.skillLevel);
    }

    /// <summary>One more automatic skill of the attribute type fits its limit, or Skill1 or Skill2 is free.</summary>
    public bool HasEmptySkillSlot(SkillType type, SkillAttributeType attributeType)
    {
        switch (type)
        {
            case SkillType.AutoSkill:
                int attr = 0, other = 0;
                var skills = mAutoAndWeaponSkills.AsList();
                for (int i = 0; i < skills.Count; i++)
                {
                    if (!skills[i].HasSkill) continue;
                    if (AttributeTypeOf(skills[i].skillID) == SkillAttributeType.Attr) attr++;
                    else other++;
                }
                return attributeType == SkillAttributeType.Attr ? attr < mMaxAttrSkillCount : other < mMaxAutoSkillCount;
            case SkillType.ActiveSkill:
                return EmptyNonTalentSlots() > 0;
            default:
                return false;
        }
    }

    /// <summary>The limit of the attribute type minus the records of exactly that type; may be negative.</summary>
    public int GetSkillRemaingSlotNum(SkillType type, SkillAttributeType attributeType)
    {
        switch (type)
        {
            case SkillType.AutoSkill:
                int held = 0;
                var skills = mAutoAndWeaponSkills.AsList();
                for (int i = 0; i < skills.Count; i++)
                {
                    if (skills[i].HasSkill && AttributeTypeOf(skills[i].skillID) == attributeType) held++;
                }
                return (attributeType == SkillAttributeType.Attr ? mMaxAttrSkillCount : mMaxAutoSkillCount) - held;
            case SkillType.ActiveSkill:
                return EmptyNonTalentSlots();
            default:
                return 0;
        }
    }

    int EmptyNonTalentSlots()
    {
        int empty = 0;
        if (mActiveSkills[OptOrder.Skill1] is { HasSkill: false }) empty++;
        if (mActiveSkills[OptOrder.Skill2] is { HasSkill: false }) empty++;
        return empty;
    }

    /// <summary>Writes the held skills in slot order, then the weapon and automatic skills; cooldowns are not saved.</summary>
    public void SaveToData(BattleRevertData data)
    {
        data.skillIDList.Clear();
        data.skillLevelList.Clear();
        var slots = mActiveSkills.AsList();
        for (int i = 0; i < slots.Count; i++) Save(data, slots[i]);
        var skills = mAutoAndWeaponSkills.AsList();
        for (int i = 0; i < skills.Count; i++) Save(data, skills[i]);
    }

    static void Save(BattleRevertData data, Skill skill)
    {
        if (!skill.HasSkill) return;
        data.skillIDList.Add(skill.skillID);
        data.skillLevelList.Add(skill.skillLevel);
    }

    /// <summary>
    /// Restores the saved skills; a saved weapon other than the current one replaces it. Each restored skill is ready
    /// again 2 to 5 s later.
    /// </summary>
    public void LoadFromData(BattleRevertData data)
    {
        int weapon = GetCurWeaponSkillId();
        int count = PairedCount(data.skillIDList.Count, data.skillLevelList.Count, "skillIDList", "skillLevelList");
        for (int i = 0; i < count; i++)
        {
            int id = data.skillIDList[i];
            int level = data.skillLevelList[i];
            if (id != weapon && TypeOf(id) == SkillType.WeaponSkill) RemoveSkill(weapon);
            if (GetSkill(id) is null) AddSkill(id);
            if (level > 1) UpdateSkillInfo(id, level);
            mSkillCDDict[id] = totalDeltaTimeTime - (Row(id, level)?.SkillCD ?? 0f) + PureAPI.GetRandom(2f, 5f);
        }
    }
}
