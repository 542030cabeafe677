/*
 * Computes a shield amount from the holder's attack on entry, keeps it in tempNum and adds it;
 * exit subtracts that stored amount when the restore flag is set.
 */
namespace Buffs;

/// <summary>Adds a shield of the holder's attack times a ratio on entry; optionally takes it back on exit.</summary>
public sealed class ChangeShieldValByAtV : IBuffAction
{
    float mAttackVPer;
    bool mIsExitRestore;
    float tempNum;

    protected override bool OnAdded() =>
        BuffArgs.TryFloat(Arg1, out mAttackVPer) && BuffArgs.TryFlag(Arg2, out mIsExitRestore);

    protected override void OnEnter()
    {
        var holder = GetHolderCharacter();
        if (holder is null) return;
        // Fixed here so exit takes back what entry added even if attack has changed since: attack
        // 200 at ratio 0.5 adds 100 and later removes 100.
        tempNum = holder.Attr[AttrHash.AttackVal] * mAttackVPer;
        AttrHelper.DoChangeAttr(holder, AttrHash.ShieldVal, AttrChangeType.Add, tempNum, false);
    }

    protected override void OnExit()
    {
        if (!mIsExitRestore || tempNum == 0f) return;
        var holder = GetHolderCharacter();
        if (holder is not null) AttrHelper.DoChangeAttr(holder, AttrHash.ShieldVal, AttrChangeType.Add, -tempNum, false);
    }

    protected override void OnReset()
    {
        // Entry without a holder leaves tempNum untouched, so a reused action must start from 0.
        tempNum = 0f;
    }
}
