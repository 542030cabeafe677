/*
 * Routes requests to add a buff through AddBuff, which checks the config row, the holder, the
 * stacking rule and the immune tags in that order. A request that passes them all takes a pooled
 * buff, initialises it and links it under its holder in mBuffDict, where UpdateLogic ticks it. The
 * stacking check may instead spend the request on buffs already there.
 */
using Engine;

namespace Buffs;

/// <summary>Admitting buffs: groups, single rows, the stacking rule and the immune-tag check.</summary>
public sealed partial class BuffMgr
{
    public void AddBuffGroup(AddBuffParams param, bool isLocalBuff)
    {
        // A positive group id takes its list from the config table; otherwise the caller's own
        // buffIDs are used.
        var ids = param.groupID > 0 ? CfgReader.GetBuffGroup_Buffs(param.groupID) : param.buffIDs;
        if (ids is null)
        {
            Log.Info("BuffGroup is null: " + param.groupID);
            return;
        }
        for (int i = 0; i < ids.Count; i++)
            AddBuff(ids[i], isLocalBuff, param.topCasterNodeID, param.sourceNodeID, param.casterNodeID, param.holderNodeID);
    }

    public void AddBuff(int buffConfigID, bool isLocalBuff, int topCasterNodeID, int sourceNodeID, int casterNodeID, int holderNodeID)
    {
        if (CfgReader.GetBuffData(buffConfigID) is null)
        {
            Log.Error("Add buff error, buff config is null, buffConfigID:" + buffConfigID);
            return;
        }
        var holder = Game.GetNode<IActor>(holderNodeID);
        if (holder is null || holder.IsDead) return;
        // This check has effects: it adds layers or refreshes timers on live buffs, so it must run
        // once per request. It comes before the tag check, which a merged request therefore never
        // reaches.
        if (!CheckBuffLayer(buffConfigID, casterNodeID, holderNodeID)) return;
        if (!CheckAddBuff(holderNodeID, buffConfigID)) return;

        var buff = mBuffPool.Allocate();
        buff.Init(buffConfigID, AllocateBuffID(), isLocalBuff, topCasterNodeID, sourceNodeID, casterNodeID, holderNodeID, 0f, null, 1f);
        AddBuffToMgr(buff);
    }

    void AddBuffToMgr(Buff buff)
    {
        if (!mBuffDict.TryGetValue(buff.HolderNodeID, out var list))
        {
            list = mSpareLists.Count > 0 ? mSpareLists.Pop() : new List<Buff>(4);
            mBuffDict.Add(buff.HolderNodeID, list);
        }
        // Appending keeps creation order. UpdateLogic fixes the count before it walks a list, so a
        // buff added to the list being walked first ticks in the next step.
        list.Add(buff);
    }

    /// <summary>
    /// True when a new instance is to be made; otherwise the request went into the existing ones or was refused.
    /// Buffs that have ended but are still linked are not counted: they never run again.
    /// </summary>
    bool CheckBuffLayer(int buffConfigID, int casterNodeID, int holderNodeID)
    {
        // This is the manager's shared cache list, cleared by the next GetBuffs call, so it must
        // not be kept.
        var existing = GetBuffSourceIndependent(holderNodeID, buffConfigID, casterNodeID);
        var addType = CfgReader.GetBuff_AddType(buffConfigID);
        bool any = false;
        for (int i = 0; i < existing.Count; i++)
        {
            var buff = existing[i];
            if (buff.IsDestroy) continue;
            any = true;
            switch (addType)
            {
                case BuffAddType.Stack_RefreshTime:
                    buff.RefreshAllLayerTimer();
                    buff.AddCurLayer();
                    break;
                case BuffAddType.Stack_SingleTime:
                case BuffAddType.Stack_PopFirstTime:
                    buff.AddCurLayer();
                    break;
                case BuffAddType.Single_NonStack_Cover:
                    buff.RefreshAllLayerTimer();
                    break;
            }
        }
        if (!any) return true;
        // Relies on the numeric order of BuffAddType: with a live instance present, types inside
        // this range make no second one, while types outside it still do.
        return addType < BuffAddType.Stack_RefreshTime || addType > BuffAddType.Stack_PopFirstTime;
    }

    bool CheckAddBuff(int holderNodeID, int buffConfigID)
    {
        var tag = CfgReader.GetBuff_Tag(buffConfigID);
        if (string.IsNullOrEmpty(tag)) return true;
        var immune = GetBuffActionsByInterface<IImmuneTag>(holderNodeID);
        if (immune is null) return true;
        for (int i = 0; i < immune.Count; i++)
        {
            if (immune[i].IsImmune(tag)) return false;
        }
        return true;
    }

    /// <summary>
    /// The target stands as its own caster and source. True means only that the target was alive;
    /// AddBuff may still have merged or refused the buff.
    /// </summary>
    public bool TryAddBuff(ICharacter? target, int buffID)
    {
        if (target is null || target.IsDead) return false;
        int id = target.NodeID;
        AddBuff(buffID, true, id, id, id, id);
        return true;
    }

    public bool TryAddBuff(ICharacter? caster, ICharacter? target, int buffID)
    {
        if (target is null || target.IsDead) return false;
        int casterID = caster?.NodeID ?? 0;
        AddBuff(buffID, true, casterID, casterID, casterID, target.NodeID);
        return true;
    }
}
