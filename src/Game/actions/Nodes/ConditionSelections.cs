namespace Orvel;

/// <summary>
/// What a condition handler keeps per running node, under the node's uid: the sub-configs selected at entry and one
/// data object for each, in selection order. Both lists are pooled; a node that enters again before its exit is a fault.
/// </summary>
public sealed class ConditionSelections<T, K>
{
    /// <summary>One data object per selected sub-config, in selection order.</summary>
    public readonly Dictionary<int, List<T>> mDatasDict = [];

    /// <summary>The selected sub-configs.</summary>
    public readonly Dictionary<int, List<K>> mSelectConditionsDict = [];

    readonly Stack<List<T>> mDataListPool = new();
    readonly Stack<List<K>> mSelectListPool = new();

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
