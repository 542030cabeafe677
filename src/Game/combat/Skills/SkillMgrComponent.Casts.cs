using System.Numerics;

/// <summary>Cooldowns and the three cast kinds: active slots, the weapon skill and automatic skills.</summary>
public partial class SkillMgrComponent
{
    /// <summary>Weapon skills and unknown types follow the automatic-skill attributes.</summary>
    float ScaledCD(int skillID, float baseCD) =>
        TypeOf(skillID) == SkillType.ActiveSkill ? mCharacter!.GetActiveSkillCDTime(baseCD) : mCharacter!.GetAutoSkillCDTime(baseCD);

    /// <summary>max(0, row cooldown - assist reduction + the extra seconds of this skill).</summary>
    public float GetSkillChangedCD(int skillID, int level)
    {
        float cd = (Row(skillID, level)?.SkillCD ?? 0f) - BattleDataHelper.GetAssistPlayerSkillCD(skillID)
            + (mSkillCDChangeDict.TryGetValue(skillID, out float change) ? change : 0f);
        return MathF.Max(0f, cd);
    }

    /// <summary>The skill is held and its scaled cooldown has passed since its last cast.</summary>
    public bool CheckSkillCd(int skillID)
    {
        if (mCharacter is null || GetSkill(skillID) is not { } skill) return false;
        return ScaledCD(skillID, GetSkillChangedCD(skillID, skill.skillLevel)) <= totalDeltaTimeTime - CDEntry(skillID);
    }

    public void SetSkillCD(int skillID) => mSkillCDDict[skillID] = NoSkillCDValue;

    public void CleanSkillCd(int skillID) => mSkillCDDict[skillID] = NoSkillCDValue;

    /// <summary>Restarts the cooldown; in no-cooldown mode the skill is ready again about a second later.</summary>
    public void ResetSkillCd(int skillID)
    {
        if (!mNoSkillCD)
        {
            mSkillCDDict[skillID] = totalDeltaTimeTime;
            return;
        }
        int level = GetSkill(skillID)?.skillLevel ?? 1;
        mSkillCDDict[skillID] = totalDeltaTimeTime - GetSkillChangedCD(skillID, level) + 1f;
    }

    /// <summary>Switching the mode on makes every skill ready.</summary>
    public void SetNoSkillCD(bool value)
    {
        mNoSkillCD = value;
        if (!value) return;
        var keys = mSkillCDDict.Keys;
        foreach (int id in keys.ToArray()) mSkillCDDict[id] = NoSkillCDValue;
    }

    /// <summary>Stops the hero and records which skill waits for the machine to enter the skill's state.</summary>
    public string DoCastSkill(Skill skill)
    {
        mCharacter?.movement?.StopMove();
        string name = Row(skill.skillID, skill.skillLevel)?.StateName ?? string.Empty;
        mWaitCastSkill[name] = skill.skillID;
        return name;
    }

    public string? TryCastActiveSkill(OptOrder slot)
    {
        if (slot is not (OptOrder.Skill1 or OptOrder.Skill2 or OptOrder.Skill3)) return null;
        if (mActiveSkills[slot] is not { HasSkill: true } skill || !CheckSkillCd(skill.skillID)) return null;
        return DoCastSkill(skill);
    }

    public string? TryCastWeaponSkill(int skillID)
    {
        if (!mAutoAndWeaponSkills.TryGetValue(skillID, out var skill) || !skill.HasSkill) return null;
        if (CurrentType(skill) != SkillType.WeaponSkill || !CheckSkillCd(skillID)) return null;
        return DoCastSkill(skill);
    }

    public string? TryCastAutoSkill(int skillID, int level)
    {
        if (!mAutoAndWeaponSkills.TryGetValue(skillID, out var skill) || !skill.HasSkill) return null;
        if ((SkillType)(Row(skillID, level)?.SkillType ?? 0) != SkillType.AutoSkill || !CheckSkillCd(skillID)) return null;
        return DoCastSkill(skill);
    }

    /// <summary>Asks the machine for the slot's skill state; the scripts and passives hear of every request that passed the checks.</summary>
    public void CastActiveSkill(float x, float y, int priority, OptOrder slot)
    {
        if (IsOwnerDead) return;
        if (TryCastActiveSkill(slot) is not { Length: > 0 } name) return;
        var skill = mActiveSkills[slot];
        mCurSkillOptPercent = new Vector2(x, y);
        Machine?.ChangeState(name, priority, -1, 0f, -1f, true);
        LuaMgr.Instance?.OnFireGameEvent(CastActiveSkillEvent, skill.skillID, skill.skillLevel);
        Passives?.OnPassiveSkillEvent(EPSTriggerType.CastSkill, null, skill.skillID);
    }

    /// <summary>Requests the weapon state at priority 1; true when the machine took the request.</summary>
    public bool CastWeaponSkill(int skillID)
    {
        if (IsOwnerDead) return false;
        if (TryCastWeaponSkill(skillID) is not { Length: > 0 } name) return false;
        if (Machine is not { } machine || !machine.ChangeState(name, 1, -1, 0f, -1f, true)) return false;
        Passives?.OnPassiveSkillEvent(EPSTriggerType.AttackCount, null, 1);
        Passives?.OnPassiveSkillEvent(EPSTriggerType.CastSkill, null, skillID);
        return true;
    }

    /// <summary>Runs the automatic skill's state once beside the current one; the cooldown restarts in any case.</summary>
    public void CastNonActionSkill(int skillID, int level)
    {
        if (IsOwnerDead) return;
        string? name = TryCastAutoSkill(skillID, level);
        if (!string.IsNullOrEmpty(name))
        {
            Machine?.DoStateOnce(name, false);
            Passives?.OnPassiveSkillEvent(EPSTriggerType.CastSkill, null, skillID);
        }
        ResetSkillCd(skillID);
    }

    /// <summary>The machine's state-change callback: a change into a waiting cast's state spends its cooldown.</summary>
    public void ChangeStateCallBack(string previous, string next)
    {
        if (string.IsNullOrEmpty(previous) || string.IsNullOrEmpty(next)) return;
        ConfirmCastSkill(next);
    }

    public void ConfirmCastSkill(string stateName)
    {
        if (mWaitCastSkill.TryGetValue(stateName, out int skillID)) ResetSkillCd(skillID);
        mWaitCastSkill.Clear();
    }
}
