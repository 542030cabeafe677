using Engine;
using Nodes;

namespace Buffs;

/// <summary>
/// Every live buff of a battle, per holder in creation order: admits new buffs under their row's stacking rule,
/// ticks them once per logic step and unlinks ended ones at the end of its step.
/// </summary>
public sealed partial class BuffMgr : SingletonNode<BuffMgr>, Nodes.IUpdateLogic
{
    const int _firstAllocateBuffID = -1000;

    /// <summary>The game's buff id counter: ids stay unique across its battles.</summary>
    sealed class BuffIds
    {
        public int Current = _firstAllocateBuffID;
    }

    static ref int _curAllocateBuffID => ref GameContext.Current.Local<BuffIds>().Current;

    Dictionary<int, List<Buff>> mBuffDict = null!;
    BuffPool mBuffPool = null!;
    public BuffActionPool BuffActionPool = null!;
    readonly List<Buff> mGetBuffsCacheList = new(8);
    readonly List<int> mWaitDeleteHolderBuffs = new(8);
    readonly List<List<Buff>> tempUpdateList = new(256);

    /// <summary>The last value any raise-only attribute action of this battle applied.</summary>
    public float lastChangeNum;

    readonly List<int> mHolderWalk = new(256);
    readonly Stack<List<Buff>> mSpareLists = new();
    readonly Stack<List<Buff>> mRemoveScratch = new();

    public override void Ctor()
    {
        base.Ctor();
        mBuffDict = new Dictionary<int, List<Buff>>(256);
        mBuffPool = new BuffPool();
        BuffActionPool = new BuffActionPool();
    }

    /// <summary>The next buff id, counting down from -1001; after the smallest int it restarts at -11000.</summary>
    public static int AllocateBuffID()
    {
        if (_curAllocateBuffID == int.MinValue)
        {
            _curAllocateBuffID = _firstAllocateBuffID - 10000;
            Log.Error("AllocateBuffID maximum value reached");
        }
        return --_curAllocateBuffID;
    }

    /// <summary>Sets the id counter; the next id handed out is one below.</summary>
    internal static void SetBuffIDCounterForTests(int current) => _curAllocateBuffID = current;

    public void UpdateLogic(float deltaTime)
    {
        tempUpdateList.Clear();
        foreach (var list in mBuffDict.Values) tempUpdateList.Add(list);
        for (int l = 0; l < tempUpdateList.Count; l++)
        {
            var list = tempUpdateList[l];
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var buff = list[i];
                if (!buff.IsDestroy) buff.UpdateLogic(deltaTime);
            }
        }
        tempUpdateList.Clear();
        ClearDestroyBuffs();
    }

    void ClearDestroyBuffs()
    {
        mHolderWalk.Clear();
        foreach (int holder in mBuffDict.Keys) mHolderWalk.Add(holder);
        for (int h = 0; h < mHolderWalk.Count; h++)
        {
            if (!mBuffDict.TryGetValue(mHolderWalk[h], out var list)) continue;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (i >= list.Count) continue;
                var buff = list[i];
                if (!buff.IsDestroy) continue;
                list.RemoveAt(i);
                buff.Reset();
                mBuffPool.Recycle(buff);
            }
            if (list.Count == 0) mWaitDeleteHolderBuffs.Add(mHolderWalk[h]);
        }
        for (int i = 0; i < mWaitDeleteHolderBuffs.Count; i++)
        {
            int holder = mWaitDeleteHolderBuffs[i];
            if (mBuffDict.TryGetValue(holder, out var list) && list.Count == 0)
            {
                mBuffDict.Remove(holder);
                mSpareLists.Push(list);
            }
        }
        mWaitDeleteHolderBuffs.Clear();
        mHolderWalk.Clear();
    }

    public override void Destroy()
    {
        mBuffDict?.Clear();
        base.Destroy();
    }
}
