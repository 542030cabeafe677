using Character.Conditions;
using Orvel.AM;

/// <summary>The base of every sub-config chosen by its own checker list.</summary>
public class ConditionConfigBase
{
    [ConditionTypes]
    public List<IItem>? conditions;

    public bool ConditionCheck(ActionNode node) => Character.Condition.Checker(conditions, node);

    public bool ConditionCheck(Bullets.BulletActionNode node) => Character.Condition.Checker(conditions, node);
}
