namespace Orvel;

/// <summary>Which step hook a condition handler runs for each selected sub-config.</summary>
public enum ConditionStep
{
    Update,
    FixedUpdate,
    LateFixedUpdate,
}

/// <summary>What a condition handler gives <see cref="ConditionSelections{T, K}"/> to run its sub-configs over a node.</summary>
public interface IConditionHooks<TNode, K>
{
    /// <summary>Fills selection with the node's passing sub-configs.</summary>
    void Select(TNode node, List<K> selection);

    void OnEnter(TNode node);

    void OnStep(TNode node, ConditionStep step, float deltaTime, float timeScale);

    void OnExit(TNode node);
}

/// <summary>
/// What a condition handler keeps per running node, under the node's uid: the sub-configs selected at entry and one
/// data object for each, in selection order. Both lists are pooled; a node that enters again before its exit is a fault.
/// Runs a handler's hooks once per selected sub-config, with <see cref="Current"/> the sub-config and the node's data
/// its data object.
/// </summary>
public sealed class ConditionSelections<T, K> where T : IActionData where K : class
{
    readonly global::ObjectPool<T> mDataPool;

    /// <summary>The data objects come from and go back to the handler's pool.</summary>
    public ConditionSelections(global::ObjectPool<T> dataPool)
    {
        mDataPool = dataPool;
    }

    /// <summary>The sub-config whose hook is running.</summary>
    public K? Current { get; private set; }

    /// <summary>One data object per selected sub-config, in selection order.</summary>
    public readonly Dictionary<int, List<T>> mDatasDict = [];

    /// <summary>The selected sub-configs.</summary>
    public readonly Dictionary<int, List<K>> mSelectConditionsDict = [];

    readonly Stack<List<T>> mDataListPool = new();
    readonly Stack<List<K>> mSelectListPool = new();

    /// <summary>Selects a node's sub-configs at entry and runs each one's enter hook with a fresh data object.</summary>
    public void Enter<TNode>(TNode node, IConditionHooks<TNode, K> hooks) where TNode : IActionNodeData
    {
        var (datas, selection) = Begin(node.uid, node);
        hooks.Select(node, selection);
        for (int i = 0; i < selection.Count; i++)
        {
            var data = mDataPool.Allocate();
            datas.Add(data);
            Point(node, data, selection[i]);
            hooks.OnEnter(node);
        }
    }

    /// <summary>One step hook for each selected sub-config in order, with its data object.</summary>
    public void Step<TNode>(TNode node, IConditionHooks<TNode, K> hooks, ConditionStep step, float deltaTime, float timeScale)
        where TNode : IActionNodeData
    {
        if (!TryGet(node.uid, out var datas, out var selection))
            return;
        for (int i = 0; i < selection.Count; i++)
        {
            Point(node, datas[i], selection[i]);
            hooks.OnStep(node, step, deltaTime, timeScale);
        }
    }

    /// <summary>
    /// Runs the exit hooks, reselecting first when asked; false when the node holds nothing. A sub-config selected
    /// at exit past the entered ones gets a fresh data object for its hook; entered data objects no exit-time
    /// sub-config takes go back to the pool without a hook.
    /// </summary>
    public bool Exit<TNode>(TNode node, IConditionHooks<TNode, K> hooks, bool reselect) where TNode : IActionNodeData
    {
        if (!TryEnd(node.uid, out var datas, out var selection))
            return false;
        if (reselect)
            hooks.Select(node, selection);
        for (int i = 0; i < selection.Count; i++)
        {
            var data = i < datas.Count ? datas[i] : mDataPool.Allocate();
            Point(node, data, selection[i]);
            hooks.OnExit(node);
            Release(data);
        }
        for (int i = selection.Count; i < datas.Count; i++)
            Release(datas[i]);
        Return(datas, selection);
        return true;
    }

    void Point<TNode>(TNode node, T data, K config) where TNode : IActionNodeData
    {
        node.data = data;
        Current = config;
    }

    void Release(T data)
    {
        data.Reset();
        mDataPool.Recycle(data);
    }

    /// <summary>Empty lists for a node that enters; throws when the node already holds lists (a lost exit).</summary>
    public (List<T> Datas, List<K> Selection) Begin(int uid, object node)
    {
        if (mDatasDict.ContainsKey(uid))
            throw new RuntimeException("{0} entered again before its exit", node);
        var datas = mDataListPool.TryPop(out var freeDatas) ? freeDatas : new List<T>();
        var selection = mSelectListPool.TryPop(out var freeSelection) ? freeSelection : new List<K>();
        mDatasDict.Add(uid, datas);
        mSelectConditionsDict.Add(uid, selection);
        return (datas, selection);
    }

    /// <summary>The lists of a node that has entered and not yet exited.</summary>
    public bool TryGet(int uid, out List<T> datas, out List<K> selection)
    {
        selection = null!;
        return mDatasDict.TryGetValue(uid, out datas!) && mSelectConditionsDict.TryGetValue(uid, out selection!);
    }

    /// <summary>Takes a node's lists out at its exit; false when it holds none.</summary>
    public bool TryEnd(int uid, out List<T> datas, out List<K> selection)
    {
        bool entered = mDatasDict.Remove(uid, out datas!);
        entered &= mSelectConditionsDict.Remove(uid, out selection!);
        return entered && datas is not null && selection is not null;
    }

    /// <summary>Clears lists taken by <see cref="TryEnd"/> and pools them again.</summary>
    public void Return(List<T> datas, List<K> selection)
    {
        datas.Clear();
        selection.Clear();
        mDataListPool.Push(datas);
        mSelectListPool.Push(selection);
    }
}
