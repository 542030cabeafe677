/*
 * Connects condition-selected settings to the BulletFiring routines for skill-option shots,
 * following bullets, single and range locks, gatling spheres and hedgehog rings. Each handler
 * reads its config and passes the values on, together with the node's data where the routine keeps
 * state between entry and update. The data types are those of the plain actions, which lets both
 * forms call the same routines. None of these handlers overrides OnExit, so they add no clean-up
 * of fired bullets when the action ends.
 */
using System.Numerics;
using Orvel.AM;

namespace Character.BD
{
    public class PlayBulletBySkillOptConditionBaseConfig : ConditionConfigBase
    {
        public int BulletID;
        public int PlayGapFrame;
        public bool RandomPosInInnerArea;
        /// <summary>
        /// Handed over at entry only; the update call receives the data object but not this id.
        /// </summary>
        public int SkillID;
    }

    [ActionConfig(typeof(PlayBulletBySkillOptCondition))]
    public class PlayBulletBySkillOptConditionConfig : ConditionHoldFrames<PlayBulletBySkillOptConditionBaseConfig>
    {
    }

    public class PlayBulletFollowTargetConditionBasicConfig : ConditionConfigBase
    {
        public int BulletID;
        /// <summary>
        /// When unset, one bullet follows the caster, and Range and TargetCount are not used.
        /// </summary>
        public bool IsSearchEnemyToFollow;
        public float Range;
        /// <summary>
        /// An upper limit: 3 with two enemies in range gives two bullets. Left at 0, a search fires
        /// nothing.
        /// </summary>
        public int TargetCount;
    }

    [ActionConfig(typeof(PlayBulletFollowTargetCondition))]
    public class PlayBulletFollowTargetConditionConfig : ConditionHoldFrames<PlayBulletFollowTargetConditionBasicConfig>
    {
    }

    public class PlayBulletSingleLockConditionBasicConfig : ConditionConfigBase
    {
        public float Range;

        /// <summary>Set: the nearest enemy; unset: a random one in range.</summary>
        public bool IsRandom;

        public int BulletID;
        /// <summary>
        /// Read during updates, whereas Range and IsRandom are read at entry.
        /// </summary>
        public int DelayFrameCnt;
    }

    [ActionConfig(typeof(PlayBulletSingleLockCondition))]
    public class PlayBulletSingleLockConditionConfig : ConditionHoldFrames<PlayBulletSingleLockConditionBasicConfig>
    {
    }

    public class PlayBulletRangeLockConditionBasicConfig : ConditionConfigBase
    {
        public float Range;
        public int BulletID;
        /// <summary>
        /// Matched exactly against the update count, so 12 fires at count 12 and not on the updates
        /// after it.
        /// </summary>
        public int DelayFrameCnt;
    }

    [ActionConfig(typeof(PlayBulletRangeLockCondition))]
    public class PlayBulletRangeLockConditionConfig : ConditionHoldFrames<PlayBulletRangeLockConditionBasicConfig>
    {
    }

    public class PlayGatlingBulletsConditionBasicConfig : ConditionConfigBase
    {
        public int BulletID;
        /// <summary>
        /// Goes to the entry call only, so a value changed while the action runs is not passed to
        /// later shots.
        /// </summary>
        public Vector3 CenterOffset;
        public float Radius;
        public int PlayGapFrame;
        public int PerShotBulletCount = 1;
    }

    [ActionConfig(typeof(PlayGatlingBulletsCondition))]
    public class PlayGatlingBulletsConditionConfig : ConditionHoldFrames<PlayGatlingBulletsConditionBasicConfig>
    {
    }

    public class PlayHedgehogBulletsConditionBasicConfig : ConditionConfigBase
    {
        public int BulletID;

        /// <summary>Only x and z are used.</summary>
        public Vector3 CenterOffset;

        public float Radius;
        public int PlayGapFrame;
        /// <summary>
        /// BulletFiring.Hedgehog spaces a ring in whole degrees: 7 bullets stand 51 degrees apart,
        /// which leaves 54 between the last and the first. Zero or less fires nothing.
        /// </summary>
        public int PerShotBulletCount = 1;
    }

    [ActionConfig(typeof(PlayHedgehogBulletsCondition))]
    public class PlayHedgehogBulletsConditionConfig : ConditionHoldFrames<PlayHedgehogBulletsConditionBasicConfig>
    {
    }

    public sealed class PlayBulletBySkillOptCondition
        : ConditionActionHandler<PlayBulletBySkillOpt.Data, PlayBulletBySkillOptConditionBaseConfig>
    {
        public PlayBulletBySkillOptCondition() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var c = config!;
            // The cast relies on node.data being the type named as this handler's first type
            // argument.
            BulletFiring.SkillOptEnter(node, (PlayBulletBySkillOpt.Data)node.data!, c.BulletID, c.PlayGapFrame, c.RandomPosInInnerArea, c.SkillID);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var c = config!;
            BulletFiring.SkillOptUpdate(node, (PlayBulletBySkillOpt.Data)node.data!, c.BulletID, c.PlayGapFrame, c.RandomPosInInnerArea);
        }
    }

    public sealed class PlayBulletFollowTargetCondition
        : ConditionActionHandler<PlayBulletFollowTarget.Data, PlayBulletFollowTargetConditionBasicConfig>
    {
        public PlayBulletFollowTargetCondition() : base(DataPoolSize, DataPoolSize)
        {
        }

        /// <summary>
        /// All bullets are created here, so enemies that come into range later get none.
        /// FollowTarget removes each chosen enemy from its list, so no enemy is picked twice, and
        /// it ignores a bullet id of zero or less.
        /// </summary>
        public override void OnEnter(ActionNode node)
        {
            var c = config!;
            if (BulletFiring.Caster(node) is { } caster)
                BulletFiring.FollowTarget(caster, c.BulletID, c.IsSearchEnemyToFollow, c.Range, c.TargetCount);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }

    public sealed class PlayBulletSingleLockCondition
        : ConditionActionHandler<PlayBulletSingleLock.Data, PlayBulletSingleLockConditionBasicConfig>
    {
        public PlayBulletSingleLockCondition() : base(DataPoolSize, DataPoolSize)
        {
        }

        /// <summary>
        /// Entry and update pass the same data object, which is the only link between the choice
        /// made here and the delayed shot.
        /// </summary>
        public override void OnEnter(ActionNode node) =>
            BulletFiring.SingleLockEnter(node, (PlayBulletSingleLock.Data)node.data!, config!.Range, config.IsRandom);

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale) =>
            BulletFiring.SingleLockUpdate(node, (PlayBulletSingleLock.Data)node.data!, config!.BulletID, config.DelayFrameCnt);
    }

    public sealed class PlayBulletRangeLockCondition
        : ConditionActionHandler<PlayBulletRangeLock.Data, PlayBulletRangeLockConditionBasicConfig>
    {
        public PlayBulletRangeLockCondition() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var c = config!;
            // Enemies are searched for when the delay is reached, not at entry: one that walks
            // into range during the wait is locked, and one that leaves is not. A controller that
            // is not a character fires nothing.
            if (node.updateCnt == c.DelayFrameCnt && BulletFiring.Caster(node) is { } caster)
                BulletFiring.RangeLock(caster, c.Range, c.BulletID);
        }
    }

    public sealed class PlayGatlingBulletsCondition
        : ConditionActionHandler<PlayGatlingBullets.Data, PlayGatlingBulletsConditionBasicConfig>
    {
        public PlayGatlingBulletsCondition() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var c = config!;
            BulletFiring.GatlingEnter(node, (PlayGatlingBullets.Data)node.data!, c.BulletID, c.CenterOffset, c.Radius, c.PlayGapFrame, c.PerShotBulletCount);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var c = config!;
            // CenterOffset is absent here, so the update depends on the data object that
            // GatlingEnter was given and must follow an entry.
            BulletFiring.GatlingUpdate(node, (PlayGatlingBullets.Data)node.data!, c.BulletID, c.Radius, c.PlayGapFrame, c.PerShotBulletCount);
        }
    }

    public sealed class PlayHedgehogBulletsCondition
        : ConditionActionHandler<PlayHedgehogBullets.Data, PlayHedgehogBulletsConditionBasicConfig>
    {
        public PlayHedgehogBulletsCondition() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var c = config!;
            // The flag tells the shared hook which call this is: true for entry, false for update.
            // No data object is passed, so both calls supply the full settings, including the
            // offset.
            BulletFiring.HedgehogHook(node, true, c.BulletID, c.CenterOffset, c.Radius, c.PlayGapFrame, c.PerShotBulletCount);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var c = config!;
            // Reads the settings afresh on each update, so a changed radius or offset reaches the
            // next call.
            BulletFiring.HedgehogHook(node, false, c.BulletID, c.CenterOffset, c.Radius, c.PlayGapFrame, c.PerShotBulletCount);
        }
    }
}
