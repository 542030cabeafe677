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
        static (ps, _) => { if (CharacterMgr.MainPlayer is { } player) player.reviveCount += ps.EP1; },
        static (ps, _) => ps.RemoveBuff(),
        static (ps, _) => { if (ps.passiveSkillComponent is { } c) c.addSummonCount += ps.EP1; },
        static (ps, _) => AttrHelper.DoChangeAttr(BattlePet(), (AttrHash)ps.EP1, AttrChangeType.Add, ps.EP3, false),
        static (ps, _) => ps.RaisePetAttr(),
        static (ps, _) => { if (ps.passiveSkillComponent is { } c) c.reducePetReviveT += ps.EP1; },
        static (ps, _) => ps.SacrificePet(),
    ];

    int EP1 => passiveSkillCfg?.EffectParam1 ?? 0;

    int EP2 => passiveSkillCfg?.EffectParam2 ?? 0;

    float EP3 => passiveSkillCfg?.EffectParam3 ?? 0f;

    /// <summary>The battle's pet: the registered follower that is a pet; none without one.</summary>
    static Follower? BattlePet()
    {
        if (CharacterMgr.Instance is not { } characters) return null;
        var followers = characters.GetAllFollowerList();
        for (int i = 0; i < followers.Count; i++)
        {
            if (followers[i].isPet) return followers[i];
        }
        return null;
    }

    /// <summary>The pet's attribute grows by its current value times the second parameter in percent.</summary>
    void RaisePetAttr()
    {
        if (BattlePet() is not { } pet) return;
        var attr = (AttrHash)EP1;
        AttrHelper.DoChangeAttr(pet, attr, AttrChangeType.Add, pet.Attr[attr] * EP2 / 100f, false);
    }

    /// <summary>A living pet dies; a living main player then heals by the pet's attack times the first parameter in percent.</summary>
    void SacrificePet()
    {
        if (BattlePet() is not { IsDead: false } pet) return;
        float attack = pet.Attr[AttrHash.AttackVal];
        pet.Dead();
        if (CharacterMgr.MainPlayer is { IsDead: false } player)
            AttrHelper.DoChangeAttr(player, AttrHash.HPCur, AttrChangeType.Add, attack * EP1 / 100f, false);
    }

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
