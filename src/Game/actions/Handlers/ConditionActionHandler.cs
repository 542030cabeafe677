using Orvel;
using Orvel.AM;

/// <summary>
/// A handler whose hooks run once per selected sub-config of a <see cref="ConditionHoldFrames{K}"/>, each with its
/// own data object; <see cref="config"/> is the sub-config of the running hook. No hook is gated by the config's
/// active flag.
/// </summary>
public abstract class ConditionActionHandler<T, K> : BaseActionHandler<T> where T : IActionData, new() where K : ConditionConfigBase
{
    readonly ConditionSelections<T, K> mSelections = new();

    protected Dictionary<int, List<T>> mDatasDict => mSelections.mDatasDict;
    protected Dictionary<int, List<K>> mSelectConditionsDict => mSelections.mSelectConditionsDict;

    protected K? config;

    protected ConditionActionHandler(int minitSize, int cacheMaxCount) : base(minitSize, cacheMaxCount)
    {
    }

    public override void Enter(ActionNode node)
    {
        // The machine exits an updating node before it enters it again, so lists under the uid mean a lost exit.
        var (datas, selection) = mSelections.Begin(node.uid, node);
        var holder = (ConditionHoldFrames<K>)node.config!;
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

    public override void Update(ActionNode node, float deltaTime, float timeScale) => Run(node, Hook.Update, deltaTime, timeScale);

    public override void FixedUpdate(ActionNode node, float fixedDeltaTime, float timeScale) =>
        Run(node, Hook.FixedUpdate, fixedDeltaTime, timeScale);

    public override void LateFixedUpdate(ActionNode node, float fixedDeltaTime, float timeScale) =>
        Run(node, Hook.LateFixedUpdate, fixedDeltaTime, timeScale);

    enum Hook
    {
        Update,
        FixedUpdate,
        LateFixedUpdate,
    }

    /// <summary>One step hook for each selected sub-config in order, with its data object.</summary>
    void Run(ActionNode node, Hook hook, float deltaTime, float timeScale)
    {
        if (!mSelections.TryGet(node.uid, out var datas, out var selection))
            return;
        for (int i = 0; i < selection.Count; i++)
        {
            node.data = datas[i];
            config = selection[i];
            switch (hook)
            {
                case Hook.Update:
                    OnUpdate(node, deltaTime, timeScale);
                    break;
                case Hook.FixedUpdate:
                    OnFixedUpdate(node, deltaTime, timeScale);
                    break;
                default:
                    OnLateFixedUpdate(node, deltaTime, timeScale);
                    break;
            }
        }
    }

    /// <summary>
    /// Runs the exit hooks, reselecting first when <see cref="ConditionHoldFrames{K}.ConditionCheckOnExit"/> is set.
    /// A sub-config selected at exit past the entered ones gets a fresh data object for its hook; entered data
    /// objects no exit-time sub-config takes go back to the pool without a hook.
    /// </summary>
    public override void Exit(ActionNode node)
    {
        var holder = (ConditionHoldFrames<K>)node.config!;
        if (!mSelections.TryEnd(node.uid, out var datas, out var selection))
            return;
        if (holder.ConditionCheckOnExit)
            holder.ConditionSelect(node, selection);
        for (int i = 0; i < selection.Count; i++)
        {
            var data = i < datas.Count ? datas[i] : mDataPool.Allocate();
            node.data = data;
            config = selection[i];
            OnExit(node);
            Release(data);
        }
        for (int i = selection.Count; i < datas.Count; i++)
            Release(datas[i]);
        node.data = null;
        mSelections.Return(datas, selection);
    }

    void Release(T data)
    {
        data.Reset();
        mDataPool.Recycle(data);
    }
}
