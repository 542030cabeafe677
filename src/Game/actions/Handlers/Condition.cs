using Character.Conditions;
using Engine;
using Orvel.AM;

namespace Character;

/// <summary>The state-transition action, and the checker-list tests every condition-selected config uses.</summary>
public sealed class Condition : BaseActionHandler<Condition.Data>
{
    public const string DelayWithoutWindowMessage = "使用延迟调用delayInvoke，必须启用区间enableBeginEnd: ";

    public sealed class Data : IActionData
    {
        /// <summary>The checkers passed once since the node entered.</summary>
        public bool canDelayCast;

        public override void Reset() => canDelayCast = false;
    }

    public Condition() : base(DataPoolSize, DataPoolSize)
    {
    }

    /// <summary>True for no checkers; otherwise each in order, false at the first that fails.</summary>
    public static bool Checker(List<IItem>? checkers, ActionNode node)
    {
        if (checkers is null)
            return true;
        for (int i = 0; i < checkers.Count; i++)
        {
            if (!checkers[i].Execute(node))
                return false;
        }
        return true;
    }

    /// <summary>The bullet form: the checkers test the bullet's caster.</summary>
    public static bool Checker(List<IItem>? checkers, Bullets.BulletActionNode node)
    {
        if (checkers is null)
            return true;
        for (int i = 0; i < checkers.Count; i++)
        {
            if (!checkers[i].Execute(node))
                return false;
        }
        return true;
    }

    public static bool Checker(List<IItem>? checkers, ICharacter character)
    {
        if (checkers is null)
            return true;
        for (int i = 0; i < checkers.Count; i++)
        {
            if (!checkers[i].Execute(character))
                return false;
        }
        return true;
    }

    public override void OnEnter(ActionNode node)
    {
        ((Data)node.data!).canDelayCast = false;
        var config = (ConditionConfig)node.config!;
        if (config.DelayInvoke && !config.enableBeginEnd)
            Log.Error(DelayWithoutWindowMessage + node);
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }

    /// <summary>
    /// Requests the state when the checkers pass; with a delay the pass is latched and the request waits for the
    /// window's end frame or the force frame. A refused request is simply made again next update.
    /// </summary>
    public override void OnFixedUpdate(ActionNode node, float deltaTime, float timeScale)
    {
        var config = (ConditionConfig)node.config!;
        if (config.DelayInvoke)
        {
            var data = (Data)node.data!;
            if (!data.canDelayCast)
            {
                if (!Checker(config.Checker, node))
                    return;
                data.canDelayCast = true;
            }
            int frame = node.actionMachine!.GetStateFrameIndex();
            if (frame != config.endFrame && frame < config.ForceFrameIndex)
                return;
        }
        else if (!Checker(config.Checker, node))
        {
            return;
        }
        node.actionMachine!.ChangeState(config.StateName, config.Priority, -1, 0f, config.CoverAnimFadeTime, config.IsReplay);
    }
}
