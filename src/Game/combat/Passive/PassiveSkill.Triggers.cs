/// <summary>The trigger checks, one per trigger kind that can activate; run after the activation limits.</summary>
public sealed partial class PassiveSkill
{
    int TP1 => passiveSkillCfg!.TriggerParam1;

    int TP2 => passiveSkillCfg!.TriggerParam2;

    /// <summary>compare(v): v against the second trigger parameter, by the tag in the first.</summary>
    bool Compare(int value) => CompareValue(value, TP2, (ECompareTag)TP1);

    /// <summary>Current over maximum health as a whole percent, truncated; 0 without maximum health.</summary>
    public static int HPPercent(ICharacter character)
    {
        float max = character.Attr[AttrHash.HPMax];
        return max > 0f ? (int)(character.Attr[AttrHash.HPCur] / max * 100f) : 0;
    }

    /// <summary>Fills the table once, under its lock: hosts on other threads may reach it at the same time.</summary>
    static void InitDict()
    {
        lock (replaceSwitchDic)
        {
            if (!isInitDict) FillDict();
        }
    }

    static void FillDict()
    {
        replaceSwitchDic[EPSTriggerType.PlayerKillCount] = static (ps, _, p) => ps.CountsKills(p);
        replaceSwitchDic[EPSTriggerType.Attack] = Always;
        replaceSwitchDic[EPSTriggerType.AttackCount] = static (ps, _, p) => ps.CountAttack(p);
        replaceSwitchDic[EPSTriggerType.TargetHp] = static (ps, t, _) => t is not null && ps.Compare(HPPercent(t));
        replaceSwitchDic[EPSTriggerType.HitFly] = Always;
        replaceSwitchDic[EPSTriggerType.KillTarget] = Always;
        replaceSwitchDic[EPSTriggerType.BeAttack] = static (_, _, p) => !HitsTeammates(p);
        replaceSwitchDic[EPSTriggerType.Dead] = Always;
        replaceSwitchDic[EPSTriggerType.CastSkill] = static (ps, _, p) => ps.MatchesSkillType(p) && (ps.TP2 == 0 || ps.TP2 == p);
        replaceSwitchDic[EPSTriggerType.GetSkill] = static (ps, _, p) => ps.MatchesSkillType(p) && (ps.TP2 == 0 || ps.TP2 == ps.HeldLevel(p));
        replaceSwitchDic[EPSTriggerType.ChangeHp] = static (ps, _, _) => ps.Owner is { } owner && ps.Compare(HPPercent(owner));
        replaceSwitchDic[EPSTriggerType.FollowerHp] = static (ps, t, _) => t is Follower follower && ps.Compare(HPPercent(follower)) && FirstInLife(follower);
        replaceSwitchDic[EPSTriggerType.FollowerDead] = Always;
        replaceSwitchDic[EPSTriggerType.SceneTrigger] = Always;
        replaceSwitchDic[EPSTriggerType.GetCoin] = Always;
        replaceSwitchDic[EPSTriggerType.LevelUp] = static (ps, _, p) => p == ps.TP1 * (ps.effectCount + 1) + 1;
        replaceSwitchDic[EPSTriggerType.BattleTime] = static (ps, _, p) => ps.Compare(p);
        replaceSwitchDic[EPSTriggerType.EnemySpawn] = static (ps, _, p) => ps.TP1 == 0 || ps.TP1 == p;
        replaceSwitchDic[EPSTriggerType.FollowerAttack] = Always;
        replaceSwitchDic[EPSTriggerType.AirEnemySpawn] = static (ps, _, p) => ps.TP1 == 0 || ps.TP1 == p;
        replaceSwitchDic[EPSTriggerType.CrystalHP] = static (ps, t, _) => t is not null && ps.Compare(HPPercent(t));
        replaceSwitchDic[EPSTriggerType.TowerHP] = static (ps, t, _) => t is not null && ps.Compare(HPPercent(t));
        replaceSwitchDic[EPSTriggerType.GetHPItem] = Always;
        replaceSwitchDic[EPSTriggerType.FollowerKill] = static (ps, _, p) => p == ps.TP1 * (ps.effectCount + 1);
        isInitDict = true;
    }

    static readonly RelacePassiveEvent Always = static (_, _, _) => true;

    ICharacter? Owner => passiveSkillComponent?.GetCharacter();

    /// <summary>
    /// The kills so far reach the second parameter once more than it has activated. A first parameter of 1, 2 or 3
    /// counts the referee's kills of air enemies, elites or bosses, which the referee does not keep yet: those never pass.
    /// </summary>
    /// <summary>The referee's air (TP1 1), elite (2) or boss (3) kills, else the total kills passed in, against TP2 per activation.</summary>
    bool CountsKills(int parameter)
    {
        int count = TP1 switch
        {
            1 => BattleLogic.Instance?.GetKillEnemyAirCount() ?? 0,
            2 => BattleLogic.Instance?.GetKillEnemyEliteCount() ?? 0,
            3 => BattleLogic.Instance?.GetKillEnemyBossCount() ?? 0,
            _ => parameter,
        };
        return count >= TP2 * (effectCount + 1);
    }

    /// <summary>Once per follower life: the follower's death clears the mark.</summary>
    static bool FirstInLife(Follower follower)
    {
        if (follower.isHPPassive) return false;
        follower.isHPPassive = true;
        return true;
    }

    bool CountAttack(int parameter)
    {
        counter += parameter;
        if (counter < TP1) return false;
        counter = 0;
        return true;
    }

    /// <summary>A hit that may strike teammates does not count as an attack suffered; no list passes.</summary>
    static bool HitsTeammates(int hitPointID)
    {
        if (CfgReader.GetHitPoint_HitCampMask(hitPointID) is not { } masks) return false;
        for (int i = 0; i < masks.Count; i++)
        {
            if (masks[i] == CampMask.Teammate) return true;
        }
        return false;
    }

    /// <summary>The skill's level-1 row exists and its type is the first parameter (0: any type).</summary>
    bool MatchesSkillType(int skillID) =>
        SkillMgrComponent.Row(skillID, 1) is { } row && (TP1 == 0 || TP1 == row.SkillType);

    /// <summary>The level of the owner's record of the skill; -1 when not held, which no parameter above 0 matches.</summary>
    int HeldLevel(int skillID) =>
        Owner?.GetChild<SkillMgrComponent>()?.GetSkill(skillID) is { } skill ? skill.skillLevel : -1;
}
