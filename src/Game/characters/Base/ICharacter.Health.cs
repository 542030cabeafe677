/// <summary>The one road by which health and shields change, and the base death road.</summary>
public partial class ICharacter
{
    /// <summary>Share of the configured maximum health that <see cref="ChangeHPMax"/> never goes below.</summary>
    const float HPMaxFloorRatio = 0.1f;

    /// <summary>
    /// Changes health, the shield taking damage first; the side effects run with changeValue whatever happened.
    /// True when the character is left at 0 health.
    /// </summary>
    public virtual bool ChangeHP(float changeValue)
    {
        var attr = Attr;
        if (!IsDead || attr[AttrHash.HPCur] > 0f) ApplyHPChange(attr, changeValue);
        ChangeHpOtherRet(changeValue);
        if (attr[AttrHash.HPCur] > 0f) return false;
        attr.SetAttr(AttrHash.HPCur, 0f);
        Dead();
        return true;
    }

    static void ApplyHPChange(Attr attr, float changeValue)
    {
        float shield = attr[AttrHash.ShieldVal];
        float delta = changeValue;
        if (changeValue < 0f && shield > 0f)
        {
            if (shield >= -changeValue)
            {
                attr.ChangeAttr(AttrHash.ShieldVal, changeValue, false);
                return;
            }
            attr.SetAttr(AttrHash.ShieldVal, 0f);
            delta = shield + changeValue;
        }
        float cur = attr[AttrHash.HPCur];
        float max = attr[AttrHash.HPMax];
        if (cur + delta > max) delta = max - cur;
        if (cur + delta < 0f) delta = -cur;
        attr.ChangeAttr(AttrHash.HPCur, delta, false);
        attr.SetAttr(AttrHash.HPPct, Ratio(attr[AttrHash.HPCur], max));
    }

    /// <summary>What every health change tells the rest of the battle: the random-event checks of the hero and the crystal, the base-attacked warning, the towers' and followers' passive triggers.</summary>
    public virtual void ChangeHpOtherRet(float changeValue)
    {
        if (this is Player)
            DispatchRandomEventCheck(RandomEventType.PLAYER_HP);
        else if (this is Tower { IsCrystal: true })
            DispatchRandomEventCheck(RandomEventType.CRYSTAL_HP);
        if (this is Tower hitTower && changeValue < 0f && UIPlayWarning.Instance is { } warning && Engine.Object.Alive(warning))
            warning.showWaringEffect(hitTower);
        if (this is Tower tower)
            PassiveSkillComponent.OnGlobalPassiveSkillEvent(tower.IsCrystal ? EPSTriggerType.CrystalHP : EPSTriggerType.TowerHP, this, 0);
        else if (this is Follower)
            PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.FollowerHp, this, 0);
    }

    static void DispatchRandomEventCheck(RandomEventType type) =>
        EventMgr.Instance.Dispatch(EventDefine.DoRandomEvent, type, 0, 0);

    /// <summary>
    /// Changes the maximum health, never below a tenth of the kind's configured maximum; the current health is
    /// scaled with it or capped by it. No shield, no side effects, no death test.
    /// </summary>
    public virtual void ChangeHPMax(float changeValue, bool isHPCurScaled)
    {
        var attr = Attr;
        float cur = attr[AttrHash.HPCur];
        if (IsDead && cur <= 0f) return;
        float max = attr[AttrHash.HPMax];
        float newMax = MathF.Max(max + changeValue, ConfiguredHPMax() * HPMaxFloorRatio);
        float hp = isHPCurScaled && max != 0f ? cur * newMax / max : cur;
        hp = MathF.Min(hp, newMax);
        attr.SetAttr(AttrHash.HPCur, hp);
        attr.SetAttr(AttrHash.HPMax, newMax);
        attr.SetAttr(AttrHash.HPPct, Ratio(hp, newMax));
    }

    /// <summary>The kind's configured maximum health: the hero's row, the templates of enemies and followers; 0 otherwise or without a row.</summary>
    float ConfiguredHPMax() => this switch
    {
        Player player when CfgReader.CfgPlayer is not null => CfgReader.GetPlayer_HPMax(player.PlayerConfigID),
        Enemy enemy when CfgReader.CfgEnemyTemplate is not null => CfgReader.GetEnemyTemplate_HPMax(enemy.AttrID),
        Follower follower when CfgReader.CfgFollowerTemplate is not null => CfgReader.GetFollowerTemplate_HPMax(follower.AttrID),
        _ => 0f,
    };

    /// <summary>part / whole; 0 for a whole of 0, so a character without maximum health stores no NaN.</summary>
    static float Ratio(float part, float whole) => whole != 0f ? part / whole : 0f;

    /// <summary>Once per life: stops the movement, raises <c>onDeadBefore</c>, then (unless a handler killed it) marks it dead and raises <c>onDead</c>.</summary>
    public override void Dead()
    {
        if (IsDead) return;
        movement?.StopMove();
        onDeadBefore?.Invoke(NodeID);
        if (IsDead) return;
        IsDead = true;
        onDead?.Invoke(NodeID);
        passiveSkillComponent?.OnPassiveSkillEvent(EPSTriggerType.Dead, null, 0);
    }

    public void FullHP() => ChangeHP(Attr[AttrHash.HPMax]);

    /// <summary>Adds ratio of the maximum to the current health in whole numbers, within [0, max]; no shield, no death test.</summary>
    public void AddHPRatio(float ratio)
    {
        int max = Attr.GetAttrInt(AttrHash.HPMax);
        int cur = Attr.GetAttrInt(AttrHash.HPCur);
        Attr.SetAttr(AttrHash.HPCur, ClampHP((int)((float)max * ratio) + cur, max));
    }

    /// <summary>Adds value to the current health in whole numbers, within [0, max]; no shield, no death test.</summary>
    public void AddHPValue(int value)
    {
        int max = Attr.GetAttrInt(AttrHash.HPMax);
        Attr.SetAttr(AttrHash.HPCur, ClampHP(value + Attr.GetAttrInt(AttrHash.HPCur), max));
    }

    /// <summary>hp within [0, max], the lower end tested first, so a maximum below 0 gives 0 or that maximum instead of throwing.</summary>
    static int ClampHP(int hp, int max) => hp < 0 ? 0 : Math.Min(hp, max);
}
