using Orvel.AM;

namespace Character
{
    /// <summary>Changes one attribute of the caster on entry and adds the recorded difference back at exit.</summary>
    public sealed class ChangeSelfAttr : BaseActionHandler<ChangeSelfAttr.Data>
    {
        public sealed class Data : IActionData
        {
            /// <summary>Per attribute: value before the change minus value after it.</summary>
            public readonly Dictionary<AttrHash, float> ResetAttrDict = [];

            public override void Reset() => ResetAttrDict.Clear();
        }

        public ChangeSelfAttr() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node) => Apply(node, (IChangeSelfAttr)node.config!);

        public override void OnExit(ActionNode node) => Undo(node, (IChangeSelfAttr)node.config!);

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }

        internal static void Apply(ActionNode node, IChangeSelfAttr change)
        {
            if (ActionCaster.Of(node) is not { } caster) return;
            float before = caster.Attr[change.AttrName];
            AttrHelper.DoChangeAttr(caster, change.AttrName, change.AttrChangeType, change.Value, false);
            ((Data)node.data!).ResetAttrDict[change.AttrName] = before - caster.Attr[change.AttrName];
        }

        /// <summary>An Add of each recorded difference, so changes others made meanwhile stay.</summary>
        internal static void Undo(ActionNode node, IChangeSelfAttr change)
        {
            if (change.IsNotReset || ActionCaster.Of(node) is not { } caster) return;
            foreach (var (attr, difference) in ((Data)node.data!).ResetAttrDict)
                AttrHelper.DoChangeAttr(caster, attr, AttrChangeType.Add, difference, false);
        }
    }

    /// <summary>Adds (or removes) a layer of each listed status on entry and does the opposite at exit.</summary>
    public sealed class ChangeSelfStatus : BaseActionHandler<ChangeSelfStatus.Data>
    {
        public sealed class Data : IActionData
        {
            public override void Reset()
            {
            }
        }

        public ChangeSelfStatus() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var change = (IChangeSelfStatus)node.config!;
            Change(node, change.Status, change.IsAdd);
        }

        public override void OnExit(ActionNode node)
        {
            var change = (IChangeSelfStatus)node.config!;
            if (change.IsFollowActionEnd) Change(node, change.Status, !change.IsAdd);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }

        internal static void Change(ActionNode node, List<StatusHash>? statuses, bool add)
        {
            if (statuses is not { Count: > 0 } || ActionCaster.Of(node)?.Status is not { } status) return;
            for (int i = 0; i < statuses.Count; i++)
            {
                if (add) status.AddStatus(statuses[i], false);
                else status.RemoveStatus(statuses[i]);
            }
        }
    }

    /// <summary>
    /// Sets the caster's defence level for the window; exit sets it to 1, the floor of the effective level. Lasting
    /// raises go through the extra defence level, which this action leaves alone.
    /// </summary>
    public sealed class ChangeDefenseLevel : BaseActionHandler<ChangeDefenseLevel.Data>
    {
        public const float ExitLevel = 1f;

        public sealed class Data : IActionData
        {
            public override void Reset()
            {
            }
        }

        public ChangeDefenseLevel() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            if (ActionCaster.Of(node) is not { } caster) return;
            caster.Attr.SetAttr(AttrHash.DefenseLevel, ((ChangeDefenseLevelConfig)node.config!).DefenseLevel);
        }

        public override void OnExit(ActionNode node) => ActionCaster.Of(node)?.Attr.SetAttr(AttrHash.DefenseLevel, ExitLevel);

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }
}

namespace Character.BD
{
    /// <summary>The attribute change of each selected sub-config, each with its own record.</summary>
    public sealed class ChangeSelfAttrCondition : ConditionActionHandler<ChangeSelfAttr.Data, ChangeSelfAttrConditionBasicConfig>
    {
        public ChangeSelfAttrCondition() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node) => ChangeSelfAttr.Apply(node, config!);

        public override void OnExit(ActionNode node) => ChangeSelfAttr.Undo(node, config!);

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }

    /// <summary>The status change of each selected sub-config.</summary>
    public sealed class ChangeSelfStatusCondition : ConditionActionHandler<ChangeSelfStatus.Data, ChangeSelfStatusConditionBasicConfig>
    {
        public ChangeSelfStatusCondition() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node) => ChangeSelfStatus.Change(node, config!.Status, config.IsAdd);

        public override void OnExit(ActionNode node)
        {
            if (config!.IsFollowActionEnd) ChangeSelfStatus.Change(node, config.Status, !config.IsAdd);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }
}
