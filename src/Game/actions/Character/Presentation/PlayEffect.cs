using Orvel.AM;

namespace Character
{
    /// <summary>
    /// Works out the placement of the effect row on the caster at entry and keeps the playing id of the effect for
    /// the end, where a row that follows the action is stopped and a detaching view-follower is let go.
    /// </summary>
    public sealed class PlayEffect : BaseActionHandler<PlayEffect.Data>
    {
        public sealed class Data : IActionData
        {
            /// <summary>This entry's effect; 0 for none.</summary>
            public int playingID;

            /// <summary>The placement worked out at entry.</summary>
            public EffectPlacement placement;

            public override void Reset()
            {
                playingID = 0;
                placement = default;
            }
        }

        public PlayEffect() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var config = (PlayEffectConfig)node.config!;
            if (CfgReader.GetPlayEffectData(config.EffectID) is not { } row || ActionCaster.Of(node) is not { } caster) return;
            ((Data)node.data!).placement = EffectPlacement.Of(node, caster, row, config.ExAttrList, config.IsPlayOnGround, turnGroundOffset: true);
        }

        /// <summary>What the end of the action does to the entry's effect: a row that follows the action stops it, before any detach.</summary>
        public static EffectEnd EndOf(CfgPlayEffectData? row, bool detachOnActionEnd, int playingID)
        {
            if (row is null || playingID <= 0) return EffectEnd.None;
            if (row.IsFollowActionEnd) return EffectEnd.Stop;
            return detachOnActionEnd && row.IsFollowView ? EffectEnd.Detach : EffectEnd.None;
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }
}

namespace Character
{
    public enum EffectEnd
    {
        None,
        Stop,
        Detach,
    }
}

namespace Character.BD
{
    /// <summary>The effect of each selected sub-config, its ground offset unturned.</summary>
    public sealed class PlayEffectCondition : ConditionActionHandler<PlayEffect.Data, PlayEffectConditionBaseConfig>
    {
        public PlayEffectCondition() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var sub = config!;
            if (CfgReader.GetPlayEffectData(sub.EffectID) is not { } row || ActionCaster.Of(node) is not { } caster) return;
            ((PlayEffect.Data)node.data!).placement = EffectPlacement.Of(node, caster, row, sub.ExAttrList, sub.IsPlayOnGround, turnGroundOffset: false);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }
}
