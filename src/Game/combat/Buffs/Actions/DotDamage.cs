/*
 * Turns elapsed time into whole damage ticks on the holder and, through DotArea, on nearby
 * teammates. OnAdded validates the arguments, OnEnter captures the attack and the hit row's ratio,
 * and UpdateLogic runs the ticks, each ending in DoDamage. Without a hit row the action stays idle
 * until it is reset.
 */
using System.Globalization;
using Engine;

namespace Buffs;

/// <summary>
/// Damage over time: every perSecond seconds the holder, and within damageRange its teammates, lose the caster's
/// attack at entry times the hit row's first damage ratio, rounded up.
/// </summary>
public sealed class DotDamage : IBuffAction, IUpdateLogic
{
    int hitID;
    float perSecond;
    float decreaseHpMaxRatio;
    float damageRange;
    float casterAttackVal;
    float passedTime;
    float damageRatio;
    bool mIsIdle;

    protected override bool OnAdded()
    {
        if (!BuffArgs.TryInt(Arg1, out hitID)) return false;
        // The negated comparison also refuses NaN. A period of 0 must not pass, because the loop
        // in UpdateLogic subtracts it and would never finish.
        if (!BuffArgs.TryFloat(Arg2, out perSecond) || !(perSecond > 0f)) return false;
        if (!BuffArgs.TryFloat(Arg3, out decreaseHpMaxRatio)) return false;
        return BuffArgs.TryFloat(Arg4, out damageRange);
    }

    protected override void OnEnter()
    {
        var row = CfgReader.GetHitPointData(hitID);
        mIsIdle = row is null;
        if (row is null) return;
        passedTime = 0f;
        // The source stands in when the caster cannot be found; with neither, the attack counts as
        // 0.
        var caster = GetCasterCharacter() ?? GetSourceCharacter();
        casterAttackVal = caster is null ? 0f : caster.Attr[AttrHash.AttackVal];
        damageRatio = row.DamageRatio1;
    }

    public void UpdateLogic(float deltaTime)
    {
        if (mIsIdle) return;
        // The tick keeps its own reference: a killing tick exits this action, and its area part still goes out.
        var holder = GetHolderCharacter();
        if (holder is null) return;
        float damage = casterAttackVal * damageRatio;
        passedTime += deltaTime;
        // One long step can hold several ticks, and the rest carries over: with a period of 0.5
        // and 1.2 seconds gathered, two ticks run and 0.2 remains.
        while (passedTime >= perSecond)
        {
            passedTime -= perSecond;
            DoDamage(damage, holder);
            if (damageRange > 0f) DotArea.Each(holder, damageRange, damage, this);
            // A tick can end this action by killing the holder, and the ticks still due are then
            // dropped.
            if (IsEnd) return;
        }
    }

    internal void DoDamage(float damage, ICharacter target)
    {
        if (target.IsDead) return;
        float amount = MathF.Ceiling(damage);
        AttrHelper.DoChangeAttr(target, AttrHash.HPCur, AttrChangeType.Add, -amount, false);
        HitPoint.RaiseFloatWord(false, false, target, amount);
        // A positive ratio also lowers the maximum by a share of the rounded amount: damage 12.3
        // becomes 13, and ratio 0.1 then takes 1.3 off HPMax.
        if (decreaseHpMaxRatio <= 0f) return;
        float loss = amount * decreaseHpMaxRatio;
        AttrHelper.DoChangeAttr(target, AttrHash.HPMax, AttrChangeType.Add, -loss, false);
        Log.Info(target.NodeID + " HPMax -" + loss.ToString(CultureInfo.InvariantCulture) + ", Current HPMax: "
            + target.Attr[AttrHash.HPMax].ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnExit()
    {
        casterAttackVal = 0f;
    }

    protected override void OnReset()
    {
        mIsIdle = false;
        passedTime = 0f;
        casterAttackVal = 0f;
    }
}
