using Orvel.AM;

namespace Character.BD;

/// <summary>The attack action run once per selected sub-config, each with its own hit data and range choice.</summary>
public sealed class AttackCondition : ConditionActionHandler<Attack.Data, AttackConditionBasicConfig>
{
    public AttackCondition() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node) =>
        Attack.Begin(node, (Attack.Data)node.data!, config!.HitID, config.AttackRangeIndexSelect);

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale) =>
        Attack.UpdateAction(node, deltaTime, (Attack.Data)node.data!);
}
