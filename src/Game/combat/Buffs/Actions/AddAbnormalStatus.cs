/*
 * Parses the status from Arg1 when the buff is added, then adds it to the holder on entry and
 * removes it on exit; without a holder character, both steps do nothing.
 */
using Engine;

namespace Buffs;

/// <summary>One more layer of a counted status while the buff runs.</summary>
public sealed class AddAbnormalStatus : IBuffAction
{
    StatusHash mStatusHash;

    protected override bool OnAdded()
    {
        if (BuffArgs.TryEnum(Arg1, out mStatusHash)) return true;
        Log.Info("Convert StatusHash Error: " + Arg1);
        return false;
    }

    protected override void OnEnter() => GetHolderCharacter()?.Status.AddStatus(mStatusHash, false);

    protected override void OnExit() => GetHolderCharacter()?.Status.RemoveStatus(mStatusHash);

    protected override void OnReset()
    {
    }
}
