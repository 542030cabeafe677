namespace Buffs;

/// <summary>On entry ends every buff of one row on the holder; the carrying buff is not linked yet and stays.</summary>
public sealed class RemoveBuff : IBuffAction
{
    int buffID;

    protected override bool OnAdded() => BuffArgs.TryInt(Arg1, out buffID);

    protected override void OnEnter() => BuffMgr?.RemoveBuffs(HolderEntityID, buffID);

    protected override void OnExit()
    {
    }

    protected override void OnReset()
    {
    }
}
