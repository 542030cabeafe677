/*
 * Parses its four arguments in OnAdded, applies the change in OnEnter and, if configured, reverses
 * it in OnExit using the amount kept in tempNum.
 */
namespace Buffs;

/// <summary>Changes one attribute on entry, by value or by percent of its current value; optionally takes it back on exit.</summary>
public sealed class ChangeAttr : IBuffAction
{
    AttrHash mAttrHash;
    bool mIsPercent;
    float mChangeNum;
    bool mIsExitRestore;
    float tempNum;

    protected override bool OnAdded() =>
        AttrArgs.TryAttr(Arg1, out mAttrHash)
        && BuffArgs.TryFlag(Arg2, out mIsPercent)
        && BuffArgs.TryFloat(Arg3, out mChangeNum)
        && BuffArgs.TryFlag(Arg4, out mIsExitRestore);

    protected override void OnEnter()
    {
        var holder = GetHolderCharacter();
        if (holder is null || holder.IsDead) return;
        // With percent on, 0.2 of a current 500 gives 100. Storing the amount lets exit take back
        // exactly that, even if the attribute has changed since.
        tempNum = mIsPercent ? holder.Attr[mAttrHash] * mChangeNum : mChangeNum;
        AttrHelper.DoChangeAttr(holder, mAttrHash, AttrChangeType.Add, tempNum, mIsExitRestore);
    }

    protected override void OnExit()
    {
        var holder = GetHolderCharacter();
        if (AttrArgs.SkipsOnDeath(holder)) return;
        // tempNum stays zero when entry was skipped for a dead holder, leaving nothing to reverse.
        if (mIsExitRestore && tempNum != 0f)
            AttrHelper.DoChangeAttr(holder, mAttrHash, AttrChangeType.Add, -tempNum, true);
    }

    protected override void OnReset()
    {
        tempNum = 0f;
    }
}
