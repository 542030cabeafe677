using Engine;
using Orvel.AM;

namespace Character;

/// <summary>
/// On entry, draws one id by weight and, when it is above 0, announces a drop of it at a random point of the ring
/// between 0.4 x range and range around the caster.
/// </summary>
public sealed class GenerateItem : BaseActionHandler<GenerateItem.Data>
{
    public const string ShortWeightsMessage = "GenerateItem: {0} item ids but {1} weights; the ids past the weights are left out";

    /// <summary>Reused by every entry; a logic step runs one at a time.</summary>
    [ThreadStatic] static WeightDataList<int>? t_weights;
    static WeightDataList<int> s_weights => t_weights ??= new();

    public sealed class Data : IActionData
    {
        public override void Reset()
        {
        }
    }

    public GenerateItem() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node)
    {
        var config = (GenerateItemConfig)node.config!;
        var ids = config.ItemIDs;
        if (ids is not { Count: > 0 } || ActionCaster.Of(node) is not { } caster) return;
        var weights = config.ItemWeights ?? [];
        if (weights.Count < ids.Count)
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, ShortWeightsMessage, ids.Count, weights.Count));
        var list = s_weights;
        list.weightList.Clear();
        int pairs = Math.Min(ids.Count, weights.Count);
        for (int i = 0; i < pairs; i++) list.AddWeight(weights[i], ids[i]);
        list.UpdateTotalWeight();
        int id = list.RandomKey(false);
        list.weightList.Clear();
        var position = OmbrelAPI.GetRandomCirclePos(caster.Position, config.Range);
        if (id > 0) EventMgr.Instance.Dispatch(EventDefine.BuffGenerateItem, new DropItem(id, 1, position));
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }
}
