/*
 * Passes the parsed key, amount and flag to BattleDataHelper on entry. On exit the negated amount
 * goes out under the same key, so 5 is answered by -5, but only if the flag is set and the amount
 * is not zero.
 */
namespace Buffs;

/// <summary>Changes one named attribute of the running battle; optionally takes it back on exit.</summary>
public sealed class ChangeBattleAttr : IBuffAction
{
    string mAttrKey = "";
    double mChangeNum;
    bool mIsExitRestore;

    protected override bool OnAdded()
    {
        mAttrKey = Arg1 ?? "";
        return mAttrKey.Length > 0
            && BuffArgs.TryDouble(Arg2, out mChangeNum)
            && BuffArgs.TryFlag(Arg3, out mIsExitRestore);
    }

    protected override void OnEnter() => BattleDataHelper.SetBattleAttr(mAttrKey, mChangeNum, mIsExitRestore);

    protected override void OnExit()
    {
        if (mIsExitRestore && mChangeNum != 0d) BattleDataHelper.SetBattleAttr(mAttrKey, -mChangeNum, true);
    }

    protected override void OnReset()
    {
    }
}
