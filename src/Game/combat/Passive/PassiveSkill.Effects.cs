using Buffs;
/// <summary>The effects, indexed by effect kind; the owner is the component's character, the target the trigger's.</summary>
public sealed partial class PassiveSkill
{
    delegate void EffectHandler(PassiveSkill passiveSkill, ICharacter? target);

    static readonly EffectHandler[] Effects =
    [
        static (_, _) => { },
        static (ps, t) => ps.AddBuffs(t),
        static (ps, _) => RecoverTowers(ps.EP1 / 100f, 0),
        static (ps, _) => RecoverTowers(0f, ps.EP1),
        static (ps, t) => ps.KillTarget(t),
        // The hero's revive count is not kept yet: adding to it waits for the player kind.
        static (_, _) => { },
        static (ps, _) => ps.RemoveBuff(),
        static (ps, _) => { if (ps.passiveSkillComponent is { } c) c.addSummonCount += ps.EP1; },
        // The battle's pet is not known yet: the pet effects do nothing, as without a pet.
        static (_, _) => { },
        static (_, _) => { },
        static (ps, _) => { if (ps.passiveSkillComponent is { } c) c.reducePetReviveT += ps.EP1; },
        static (_, _) => { },
    ];

    int EP1 => passiveSkillCfg?.EffectParam1 ?? 0;

    int EP2 => passiveSkillCfg?.EffectParam2 ?? 0;

    /// <summary>The first buff on the owner, the second on a living target; each holder is its own caster.</summary>
    void AddBuffs(ICharacter? target)
    {
        if (BuffMgr.Instance is not { } buffs) return;
        if (EP1 > 0) buffs.TryAddBuff(Owner, EP1);
        if (EP2 > 0) buffs.TryAddBuff(target, EP2);
    }

    void RemoveBuff()
    {
        if (EP1 > 0) BuffMgr.Instance?.TryRemoveBuff(Owner, EP1);
    }

    /// <summary>Every living tower, the crystal included, gains a share of its maximum health or some points.</summary>
    static void RecoverTowers(float ratio, int value)
    {
        if (CharacterMgr.Instance is not { } characters) return;
        var towers = characters.GetAllTowersList();
        for (int i = 0; i < towers.Count; i++)
        {
            if (towers[i].IsDead) continue;
            if (ratio != 0f) towers[i].AddHPRatio(ratio);
            else towers[i].AddHPValue(value);
        }
    }

    void KillTarget(ICharacter? target)
    {
        if (target is null || target.IsDead) return;
        target.Dead();
        passiveSkillComponent?.OnPassiveSkillEvent(EPSTriggerType.KillTarget, target, 0);
    }
}
