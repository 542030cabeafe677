using Buffs;
using Orvel.AM;

namespace Character
{
    /// <summary>On entry, adds the buff to the caster (mask Self) or to every character of the masked camps in range.</summary>
    public sealed class AddBuffRange : BaseActionHandler<AddBuffRange.Data>
    {
        public sealed class Data : IActionData
        {
            public override void Reset()
            {
            }
        }

        public AddBuffRange() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var config = (AddBuffRangeConfig)node.config!;
            if (config.BuffID <= 0 || ActionCaster.Of(node) is not { } caster || BuffMgr.Instance is not { } buffs) return;
            int id = caster.NodeID;
            if (config.campMask == (int)CampMask.Self)
            {
                buffs.AddBuff(config.BuffID, true, id, id, id, id);
                return;
            }
            var targets = CharacterSearcher.AllocCharacterList();
            CharacterSearcher.GetTargetsInRange(caster, CampHelper.GetCampTypeByMask(caster.CampType, config.campMask), 0f, config.Range, targets);
            for (int i = 0; i < targets.Count; i++)
                buffs.AddBuff(config.BuffID, true, id, id, id, targets[i].NodeID);
            CharacterSearcher.RecycleCharacterList(targets);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }

    /// <summary>On entry, adds the buff group to the caster.</summary>
    public sealed class AddBuffToSelf : BaseActionHandler<AddBuffToSelf.Data>
    {
        public sealed class Data : IActionData
        {
            public override void Reset()
            {
            }
        }

        public AddBuffToSelf() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node) => AddGroup(ActionCaster.Of(node), ((AddBuffToSelfConfig)node.config!).BuffGroupID);

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }

        /// <summary>The group on the caster with the caster in every role; nothing for a group id of 0 or less.</summary>
        internal static void AddGroup(ICharacter? caster, int groupID)
        {
            if (groupID <= 0 || caster is null || BuffMgr.Instance is not { } buffs) return;
            int id = caster.NodeID;
            buffs.AddBuffGroup(new AddBuffParams { topCasterNodeID = id, sourceNodeID = id, casterNodeID = id, holderNodeID = id, groupID = groupID }, false);
        }
    }
}

namespace Character.BD
{
    /// <summary>Adds each selected sub-config's group to the caster on entry, or, with AddOnStateExit, the groups selected at exit.</summary>
    public sealed class AddBuffToSelfCondition : ConditionActionHandler<AddBuffToSelf.Data, AddBuffToSelfConditionBaseConfig>
    {
        public AddBuffToSelfCondition() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            if (((AddBuffToSelfConditionConfig)node.config!).AddOnStateExit) return;
            AddBuffToSelf.AddGroup(ActionCaster.Of(node), config!.BuffGroupID);
        }

        public override void OnExit(ActionNode node)
        {
            if (((AddBuffToSelfConditionConfig)node.config!).ConditionCheckOnExit)
                AddBuffToSelf.AddGroup(ActionCaster.Of(node), config!.BuffGroupID);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }
}
