using Orvel;

namespace Bullets;

/// <summary>An action config holding several sub-configs, each run when its own checkers pass.</summary>
public abstract class BulletConditionActionConfig<T> : IBulletActionConfig where T : ConditionConfigBase
{
    /// <summary>Run every sub-config whose checkers pass, not only the first.</summary>
    public bool MultiSelect;

    /// <summary>The sub-configs in priority order.</summary>
    public List<T> ConditionSelector = [];

    /// <summary>Fills selected with the sub-configs whose checkers pass on the node's bullet, the first only unless <see cref="MultiSelect"/>.</summary>
    public void ConditionSelect(BulletActionNode node, List<T> selected)
    {
        selected.Clear();
        for (int i = 0; i < ConditionSelector.Count; i++)
        {
            var sub = ConditionSelector[i];
            if (sub is null || !sub.ConditionCheck(node))
                continue;
            selected.Add(sub);
            if (!MultiSelect)
                return;
        }
    }
}

/// <summary>
/// A handler whose hooks run once per selected sub-config, each with its own data object; <see cref="config"/> is
/// the sub-config of the running hook. The selection is made once per entry.
/// </summary>
public abstract class BulletConditionActionHandler<T, K> : BaseBulletActionHandler<T> where T : IBulletActionData, new() where K : ConditionConfigBase
{
    protected readonly Dictionary<int, List<T>> mDatasDict = [];
    protected readonly Dictionary<int, List<K>> mSelectConditionsDict = [];

    readonly Stack<List<T>> mDataListPool = new();
    readonly Stack<List<K>> mSelectListPool = new();

    protected K? config;

    protected BulletConditionActionHandler() : this(DataPoolSize, DataPoolSize)
    {
    }

    protected BulletConditionActionHandler(int minitSize, int cacheMaxCount) : base(minitSize, cacheMaxCount)
    {
    }

    public override void Enter(BulletActionNode node)
    {
        // The node exits an updating node before it enters it again, so lists under the uid mean a lost exit.
        if (mDatasDict.ContainsKey(node.uid))
            throw new RuntimeException("{0} entered again before its exit", node);
        var holder = (BulletConditionActionConfig<K>)node.config!;
        var datas = mDataListPool.TryPop(out var freeDatas) ? freeDatas : new List<T>();
        var selection = mSelectListPool.TryPop(out var freeSelection) ? freeSelection : new List<K>();
        mDatasDict.Add(node.uid, datas);
        mSelectConditionsDict.Add(node.uid, selection);
        holder.ConditionSelect(node, selection);
        for (int i = 0; i < selection.Count; i++)
        {
            var data = mDataPool.Allocate();
            datas.Add(data);
            node.data = data;
            config = selection[i];
            OnEnter(node);
        }
    }

    public override void Update(BulletActionNode node, float deltaTime)
    {
        if (!mDatasDict.TryGetValue(node.uid, out var datas) || !mSelectConditionsDict.TryGetValue(node.uid, out var selection))
            return;
        for (int i = 0; i < selection.Count; i++)
        {
            node.data = datas[i];
            config = selection[i];
            OnUpdate(node, deltaTime);
        }
    }

    public override void Exit(BulletActionNode node)
    {
        bool entered = mDatasDict.Remove(node.uid, out var datas);
        entered &= mSelectConditionsDict.Remove(node.uid, out var selection);
        if (!entered || datas is null || selection is null)
            return;
        for (int i = 0; i < selection.Count; i++)
        {
            var data = datas[i];
            node.data = data;
            config = selection[i];
            OnExit(node);
            data.Reset();
            mDataPool.Recycle(data);
        }
        datas.Clear();
        selection.Clear();
        mDataListPool.Push(datas);
        mSelectListPool.Push(selection);
    }
}
