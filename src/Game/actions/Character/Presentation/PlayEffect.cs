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
            if (EffectEmitter.Row(config.EffectID) is not { } row || ActionCaster.Of(node) is not { } caster) return;
            var data = (Data)node.data!;
            data.placement = EffectPlacement.Of(node, caster, row, config.ExAttrList, config.IsPlayOnGround, turnGroundOffset: true);
            data.playingID = Play(config.EffectID, caster, data.placement);
        }

        public override void OnExit(ActionNode node)
        {
            var config = (PlayEffectConfig)node.config!;
            if (node.data is not Data data) return;
            LockTimeScale(data.playingID);
            switch (EndOf(EffectEmitter.Row(config.EffectID), config.IsDetachOnActionEnd, data.playingID))
            {
                case EffectEnd.Stop:
                    EffectEmitter.StopEffect(data.playingID, false, 0);
                    break;
                case EffectEnd.Detach:
                    EffectEmitter.EffectDetachFollow(data.playingID);
                    break;
            }
        }

        /// <summary>An arrived instance follows the character's speed from 1 until the action's state changes.</summary>
        static readonly Action<Effect> s_allowTimeScale = static effect =>
        {
            effect.CanSetTimeScale = true;
            effect.SetTimeScale(1f);
        };

        /// <summary>The row on the caster at the worked-out placement; the playing id, 0 when nothing played.</summary>
        internal static int Play(int effectID, ICharacter caster, EffectPlacement placement) =>
            EffectEmitter.PlayEffect(effectID, caster.NodeID, caster, placement.offset, placement.scale, placement.position, null, 0, null, false, false, s_allowTimeScale).playingID;

        /// <summary>The state changed: a still playing instance keeps the speed it has.</summary>
        internal static void LockTimeScale(int playingID)
        {
            if (playingID > 0 && EffectMgr.Instance?.GetPlayingEffect(playingID) is { } effect) effect.CanSetTimeScale = false;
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
            if (EffectEmitter.Row(sub.EffectID) is not { } row || ActionCaster.Of(node) is not { } caster) return;
            var data = (PlayEffect.Data)node.data!;
            data.placement = EffectPlacement.Of(node, caster, row, sub.ExAttrList, sub.IsPlayOnGround, turnGroundOffset: false);
            data.playingID = PlayEffect.Play(sub.EffectID, caster, data.placement);
        }

        /// <summary>Stops the sub-config's effect when its row follows the action; it never detaches.</summary>
        public override void OnExit(ActionNode node)
        {
            if (config is null || node.data is not PlayEffect.Data data) return;
            PlayEffect.LockTimeScale(data.playingID);
            if (PlayEffect.EndOf(EffectEmitter.Row(config.EffectID), false, data.playingID) == EffectEnd.Stop) EffectEmitter.StopEffect(data.playingID, false, 0);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }
}
