using Orvel.AM;

/// <summary>A window config holding sub-configs in priority order, each chosen by its own checker list.</summary>
public class ConditionHoldFrames<T> : HoldFrames where T : ConditionConfigBase
{
    /// <summary>Select every passing sub-config instead of the first.</summary>
    public bool MultiSelect;

    public List<T> ConditionSelector = [];

    /// <summary>Select again at exit and run the exit hooks for that selection.</summary>
    public virtual bool ConditionCheckOnExit { get; set; }

    /// <summary>Empties selectCondition, then appends the passing sub-configs in order: the first only unless <see cref="MultiSelect"/>.</summary>
    public void ConditionSelect(ActionNode node, List<T> selectCondition)
    {
        selectCondition.Clear();
        var selector = ConditionSelector;
        for (int i = 0; i < selector.Count; i++)
        {
            if (!selector[i].ConditionCheck(node))
                continue;
            selectCondition.Add(selector[i]);
            if (!MultiSelect)
                return;
        }
    }
}
