namespace Buffs;

/// <summary>Ending buffs and looking them up; the lists answered belong to the manager.</summary>
public sealed partial class BuffMgr
{
    /// <summary>Ends the buff now: its actions exit; it stays linked until the end of the next step.</summary>
    public void RemoveBuff(Buff buff)
    {
        if (buff.IsDestroy) return;
        buff.IsDestroy = true;
        buff.Exit();
    }

    public void RemoveSourceBuff(int holderNodeID, int sourceNodeID)
    {
        if (!mBuffDict.TryGetValue(holderNodeID, out var list)) return;
        var scratch = TakeScratch();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].SourceNodeID == sourceNodeID) scratch.Add(list[i]);
        }
        RemoveAll(scratch);
    }

    public bool TryRemoveBuff(ICharacter? target, int buffID)
    {
        if (target is null || target.IsDead) return false;
        RemoveBuffs(target.NodeID, buffID);
        return true;
    }

    /// <summary>Ends every buff of that row on the holder.</summary>
    public void RemoveBuffs(int holderNodeID, int buffConfigID)
    {
        var found = GetBuffs(holderNodeID, buffConfigID);
        if (found.Count == 0) return;
        var scratch = TakeScratch();
        scratch.AddRange(found);
        RemoveAll(scratch);
    }

    // Ending a buff runs its exits, which may look buffs up again; the ended set is copied out first.
    List<Buff> TakeScratch() => mRemoveScratch.Count > 0 ? mRemoveScratch.Pop() : new List<Buff>(8);

    void RemoveAll(List<Buff> scratch)
    {
        for (int i = 0; i < scratch.Count; i++) RemoveBuff(scratch[i]);
        scratch.Clear();
        mRemoveScratch.Push(scratch);
    }

    public List<Buff> GetBuffs(int holderNodeID, int buffConfigID, int casterNodeID)
    {
        mGetBuffsCacheList.Clear();
        if (!mBuffDict.TryGetValue(holderNodeID, out var list)) return mGetBuffsCacheList;
        for (int i = 0; i < list.Count; i++)
        {
            var buff = list[i];
            if (buff.BuffConfigID == buffConfigID && buff.CasterNodeID == casterNodeID) mGetBuffsCacheList.Add(buff);
        }
        return mGetBuffsCacheList;
    }

    public List<Buff> GetBuffs(int holderNodeID, int buffConfigID)
    {
        mGetBuffsCacheList.Clear();
        if (!mBuffDict.TryGetValue(holderNodeID, out var list)) return mGetBuffsCacheList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].BuffConfigID == buffConfigID) mGetBuffsCacheList.Add(list[i]);
        }
        return mGetBuffsCacheList;
    }

    public List<Buff> GetBuffSourceIndependent(int holderNodeID, int buffID, int casterNodeID) =>
        CfgReader.GetBuff_IsSourceIndependent(buffID)
            ? GetBuffs(holderNodeID, buffID, casterNodeID)
            : GetBuffs(holderNodeID, buffID);

    /// <summary>Every action of the holder's buffs (ended ones not yet unlinked included) that is a T; null when none.</summary>
    public List<T>? GetBuffActionsByInterface<T>(int holderNodeID) where T : class
    {
        if (!mBuffDict.TryGetValue(holderNodeID, out var list)) return null;
        List<T>? result = null;
        for (int i = 0; i < list.Count; i++)
        {
            var actions = list[i].BuffActions;
            for (int a = 0; a < actions.Count; a++)
            {
                if (actions[a] is T match) (result ??= new List<T>()).Add(match);
            }
        }
        return result;
    }

    /// <summary>A pooled action of that full class name, else a new one.</summary>
    public IBuffAction? GetBuffAction(string className) =>
        BuffActionPool.Allocate(className) ?? BuffActionTypes.Create(className);

    /// <summary>The holder's linked buffs, or none.</summary>
    internal List<Buff>? GetHolderBuffs(int holderNodeID) => mBuffDict.GetValueOrDefault(holderNodeID);
}
