using Orvel;
using Orvel.AM;

/// <summary>
/// A handler whose hooks run once per selected sub-config of a <see cref="ConditionHoldFrames{K}"/>, each with its
/// own data object; <see cref="config"/> is the sub-config of the running hook. No hook is gated by the config's
/// active flag. The exit hooks run for a fresh selection when <see cref="ConditionHoldFrames{K}.ConditionCheckOnExit"/> is set.
/// </summary>
public abstract class ConditionActionHandler<T, K> : BaseActionHandler<T>, IConditionHooks<ActionNode, K>
    where T : IActionData, new() where K : ConditionConfigBase
{
    readonly ConditionSelections<T, K> mSelections;

    protected Dictionary<int, List<T>> mDatasDict => mSelections.mDatasDict;
    protected Dictionary<int, List<K>> mSelectConditionsDict => mSelections.mSelectConditionsDict;

    protected K? config => mSelections.Current;

    protected ConditionActionHandler(int minitSize, int cacheMaxCount) : base(minitSize, cacheMaxCount)
    {
        mSelections = new ConditionSelections<T, K>(mDataPool);
    }

    // The machine exits an updating node before it enters it again, so lists under the uid mean a lost exit.
    public override void Enter(ActionNode node) => mSelections.Enter(node, this);

    public override void Update(ActionNode node, float deltaTime, float timeScale) =>
        mSelections.Step(node, this, ConditionStep.Update, deltaTime, timeScale);

    public override void FixedUpdate(ActionNode node, float fixedDeltaTime, float timeScale) =>
        mSelections.Step(node, this, ConditionStep.FixedUpdate, fixedDeltaTime, timeScale);

    public override void LateFixedUpdate(ActionNode node, float fixedDeltaTime, float timeScale) =>
        mSelections.Step(node, this, ConditionStep.LateFixedUpdate, fixedDeltaTime, timeScale);

    public override void Exit(ActionNode node)
    {
        var holder = (ConditionHoldFrames<K>)node.config!;
        if (mSelections.Exit(node, this, holder.ConditionCheckOnExit))
            node.data = null;
    }

    void IConditionHooks<ActionNode, K>.Select(ActionNode node, List<K> selection) =>
        ((ConditionHoldFrames<K>)node.config!).ConditionSelect(node, selection);

    void IConditionHooks<ActionNode, K>.OnStep(ActionNode node, ConditionStep step, float deltaTime, float timeScale)
    {
        if (step == ConditionStep.Update)
            OnUpdate(node, deltaTime, timeScale);
        else if (step == ConditionStep.FixedUpdate)
            OnFixedUpdate(node, deltaTime, timeScale);
        else
            OnLateFixedUpdate(node, deltaTime, timeScale);
    }
}
