/*
 * Turns elapsed time into whole healing ticks on the holder and, through DotArea, on nearby
 * teammates. OnAdded validates the arguments and prepares two factor keys from the tag, OnEnter
 * captures the attack, and UpdateLogic runs the ticks, each ending in DoRecover. The key strings
 * are shared by the actions on one thread through per-thread dictionaries.
 */
namespace Buffs;

/// <summary>
/// Healing over time: every perSecond seconds the holder, and within recoverRange its teammates, gain the caster's
/// attack at entry times the ratio, rounded up; on the main player scaled by the battle's recover factors.
/// </summary>
public sealed class DotRecover : IBuffAction, IUpdateLogic
{
    /// <summary>
    /// ThreadStatic gives each thread its own dictionary, so no lock is needed. It is created
    /// through the property because a field initializer would run for one thread only.
    /// </summary>
    [ThreadStatic] static Dictionary<int, string>? t_recoverKeys;
    static Dictionary<int, string> s_recoverKeys => t_recoverKeys ??= new Dictionary<int, string>();
    [ThreadStatic] static Dictionary<int, string>? t_flRecoverKeys;
    static Dictionary<int, string> s_flRecoverKeys => t_flRecoverKeys ??= new Dictionary<int, string>();

    float perSecond;
    float hprFromAttackRatio;
    float recoverRange;
    int recoverTag;
    float passedTime;
    float attackVal;
    string mRecoverKey = "";
    string mFLRecoverKey = "";

    protected override bool OnAdded()
    {
        // Zero, negative and NaN periods are refused, since the loop in UpdateLogic needs each
        // subtraction to make progress.
        if (!BuffArgs.TryFloat(Arg1, out perSecond) || !(perSecond > 0f)) return false;
        if (!BuffArgs.TryFloat(Arg2, out hprFromAttackRatio)) return false;
        if (!BuffArgs.TryFloat(Arg3, out recoverRange)) return false;
        if (!BuffArgs.TryInt(Arg4, out recoverTag)) return false;
        // Tag 3 gives "HPRecover3" here and "FLHPRecover3" below. Each string is built once per
        // thread and tag, then reused on later adds.
        mRecoverKey = RecoverKey(s_recoverKeys, "HPRecover", recoverTag);
        mFLRecoverKey = RecoverKey(s_flRecoverKeys, "FLHPRecover", recoverTag);
        return true;
    }

    static string RecoverKey(Dictionary<int, string> keys, string prefix, int tag)
    {
        if (!keys.TryGetValue(tag, out var key))
        {
            key = prefix + tag.ToString(System.Globalization.CultureInfo.InvariantCulture);
            keys.Add(tag, key);
        }
        return key;
    }

    protected override void OnEnter()
    {
        passedTime = 0f;
        var caster = GetCasterCharacter() ?? GetSourceCharacter();
        // Captured once, so later changes to the caster's attack, or its disappearance, do not
        // alter the running heal.
        attackVal = caster is null ? 0f : caster.Attr[AttrHash.AttackVal];
    }

    public void UpdateLogic(float deltaTime)
    {
        var holder = GetHolderCharacter();
        if (holder is null) return;
        // Clamped at 0 so a negative attack or ratio cannot turn the heal into damage.
        float heal = MathF.Max(0f, attackVal * hprFromAttackRatio);
        passedTime += deltaTime;
        // Catches up on a long step and keeps the rest: with a period of 1 and 2.3 seconds
        // gathered, two heals run and 0.3 carries over.
        while (passedTime >= perSecond)
        {
            passedTime -= perSecond;
            DoRecover(heal, holder);
            if (recoverRange > 0f) DotArea.Each(holder, recoverRange, heal, this);
            // The heal may have led to this action ending, in which case no further tick may run.
            if (IsEnd) return;
        }
    }

    internal void DoRecover(float heal, ICharacter target)
    {
        if (target.IsDead) return;
        // Rounding comes before the main player's factors, so 10.2 becomes 11 first and the scaled
        // result is not rounded again here.
        float amount = MathF.Ceiling(heal);
        // The level-scaled factor joins here once the battle's level scaling exists.
        if (target.IsMainPlayer())
        {
            BattleDataHelper.ApplyCommonValueMul(mRecoverKey, ref amount);
            BattleDataHelper.ApplyFLValueMul(mFLRecoverKey, ref amount);
        }
        AttrHelper.DoChangeAttr(target, AttrHash.HPCur, AttrChangeType.Add, amount, false);
        HitPoint.RaiseFloatWord(false, true, target, amount);
    }

    protected override void OnExit()
    {
        attackVal = 0f;
    }

    protected override void OnReset()
    {
        passedTime = 0f;
        attackVal = 0f;
    }
}
