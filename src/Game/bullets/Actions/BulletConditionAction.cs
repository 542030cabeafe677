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
public abstract class BulletConditionActionHandler<T, K> : BaseBulletActionHandler<T>, IConditionHooks<BulletActionNode, K>
    where T : IBulletActionData, new() where K : ConditionConfigBase
{
    readonly ConditionSelections<T, K> mSelections;

    protected Dictionary<int, List<T>> mDatasDict => mSelections.mDatasDict;
    protected Dictionary<int, List<K>> mSelectConditionsDict => mSelections.mSelectConditionsDict;

    protected K? config => mSelections.Current;

    protected BulletConditionActionHandler() : this(DataPoolSize, DataPoolSize)
    {
    }

    protected BulletConditionActionHandler(int minitSize, int cacheMaxCount) : base(minitSize, cacheMaxCount)
    {
        mSelections = new ConditionSelections<T, K>(mDataPool);
    }

    // The node exits an updating node before it enters it again, so lists under the uid mean a lost exit.
    public override void Enter(BulletActionNode node) => mSelections.Enter(node, this);

    public override void Update(BulletActionNode node, float deltaTime) =>
        mSelections.Step(node, this, ConditionStep.Update, deltaTime, 1f);

    public override void Exit(BulletActionNode node) => mSelections.Exit(node, this, reselect: false);

    void IConditionHooks<BulletActionNode, K>.Select(BulletActionNode node, List<K> selection) =>
        ((BulletConditionActionConfig<K>)node.config!).ConditionSelect(node, selection);

    void IConditionHooks<BulletActionNode, K>.OnStep(BulletActionNode node, ConditionStep step, float deltaTime, float timeScale) =>
        OnUpdate(node, deltaTime);
}
