namespace Buffs;

/// <summary>
/// Raises one attribute up to a target value that only ever rises within a battle: each application adds the
/// difference to the highest value applied before (the manager's lastChangeNum). Nothing is taken back.
/// </summary>
public sealed class ChangeAttrOnlyAdd : IBuffAction
{
    AttrHash mAttrHash;
    bool mIsPercent;
    float mChangeNum;

    protected override bool OnAdded() =>
        AttrArgs.TryAttr(Arg1, out mAttrHash)
        && BuffArgs.TryFlag(Arg2, out mIsPercent)
        && BuffArgs.TryFloat(Arg3, out mChangeNum);

    protected override void OnEnter()
    {
        var holder = GetHolderCharacter();
        var mgr = BuffMgr;
        if (AttrArgs.SkipsOnDeath(holder) || mgr is null) return;
        float last = mgr.lastChangeNum;
        if (mChangeNum <= last) return;
        float amount = mChangeNum - last;
        if (mIsPercent)
        {
            float value = holder!.Attr[mAttrHash];
            float baseValue = last == 0f ? value : value / (last + 1f);
            amount = baseValue * (mChangeNum - last);
        }
        AttrHelper.DoChangeAttr(holder, mAttrHash, AttrChangeType.Add, amount, false);
        mgr.lastChangeNum = mChangeNum;
    }

    protected override void OnExit()
    {
    }

    protected override void OnReset()
    {
        mChangeNum = 0f;
    }
}
