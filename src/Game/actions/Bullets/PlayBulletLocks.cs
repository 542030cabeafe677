/*
 * Fires bullets tied to characters instead of to an aimed point: following, locked on one enemy,
 * locked on a whole range, or dropped on a target. The four handlers differ mainly in timing: once
 * at entry, on every update after a delay, on one single update, or by a gap. Only the single lock
 * carries state from entry to update, namely the id of the enemy it chose; the others pass just
 * the caster and config values to BulletFiring at the moment they fire. Each of them fires nothing
 * when the node yields no caster.
 */
using Orvel.AM;

namespace Character
{
    /// <summary>A bullet following the caster, or bullets on random enemies in range following them.</summary>
    [ActionConfig(typeof(PlayBulletFollowTarget))]
    public class PlayBulletFollowTargetConfig : HoldFrames
    {
        public int BulletID;
        public bool IsSearchEnemyToFollow;
        public float Range;
        public int TargetCount;
    }

    public sealed class PlayBulletFollowTarget : BaseActionHandler<PlayBulletFollowTarget.Data>
    {
        public sealed class Data : IActionData
        {
            public override void Reset()
            {
            }
        }

        public PlayBulletFollowTarget() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var c = (PlayBulletFollowTargetConfig)node.config!;
            if (BulletFiring.Caster(node) is { } caster)
                BulletFiring.FollowTarget(caster, c.BulletID, c.IsSearchEnemyToFollow, c.Range, c.TargetCount);
        }

        /// <summary>
        /// Nothing repeats here; the one call at entry is the whole action.
        /// </summary>
        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }

    /// <summary>Bullets locked on one enemy chosen at entry, on every update from DelayFrameCnt on.</summary>
    [ActionConfig(typeof(PlayBulletSingleLock))]
    public class PlayBulletSingleLockConfig : HoldFrames
    {
        public float Range;

        /// <summary>Set: the nearest enemy; unset: a random one in range.</summary>
        public bool IsRandom;

        public int BulletID;
        public int DelayFrameCnt;
    }

    public sealed class PlayBulletSingleLock : BaseActionHandler<PlayBulletSingleLock.Data>
    {
        public sealed class Data : IActionData
        {
            /// <summary>
            /// Holds -1 only until SingleLockEnter runs, which replaces it with 0 or the chosen
            /// enemy's id.
            /// </summary>
            public int targetEntityID = -1;

            public override void Reset() => targetEntityID = -1;
        }

        public PlayBulletSingleLock() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var c = (PlayBulletSingleLockConfig)node.config!;
            BulletFiring.SingleLockEnter(node, (Data)node.data!, c.Range, c.IsRandom);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var c = (PlayBulletSingleLockConfig)node.config!;
            BulletFiring.SingleLockUpdate(node, (Data)node.data!, c.BulletID, c.DelayFrameCnt);
        }
    }

    /// <summary>On the update DelayFrameCnt, one locked bullet on every enemy in range.</summary>
    [ActionConfig(typeof(PlayBulletRangeLock))]
    public class PlayBulletRangeLockConfig : HoldFrames
    {
        public float Range;
        public int BulletID;
        public int DelayFrameCnt;
    }

    public sealed class PlayBulletRangeLock : BaseActionHandler<PlayBulletRangeLock.Data>
    {
        public sealed class Data : IActionData
        {
            public override void Reset()
            {
            }
        }

        public PlayBulletRangeLock() : base(DataPoolSize, DataPoolSize)
        {
        }

        /// <summary>
        /// There is no entry hook, so this update is the only place that can fire.
        /// </summary>
        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var c = (PlayBulletRangeLockConfig)node.config!;
            // The test is for equality, so the volley comes once per run: with DelayFrameCnt 3 it
            // fires at count 3 and not at 4. An action that ends before that count fires nothing.
            if (node.updateCnt == c.DelayFrameCnt && BulletFiring.Caster(node) is { } caster)
                BulletFiring.RangeLock(caster, c.Range, c.BulletID);
        }
    }

    /// <summary>An enemy's shot placed on its target with a random ground offset.</summary>
    [ActionConfig(typeof(EnemyPlayBulletOnTarget))]
    public class EnemyPlayBulletOnTargetConfig : HoldFrames
    {
        public int BulletID;
        public int PlayGapFrame;
        public float RandomRange;
    }

    public sealed class EnemyPlayBulletOnTarget : BaseActionHandler<EnemyPlayBulletOnTarget.Data>
    {
        public sealed class Data : IActionData
        {
            public override void Reset()
            {
            }
        }

        public EnemyPlayBulletOnTarget() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var c = (EnemyPlayBulletOnTargetConfig)node.config!;
            // Takes the single shot of a config without an interval; a positive gap leaves the
            // firing to OnUpdate.
            if (c.BulletID > 0 && c.PlayGapFrame <= 0 && BulletFiring.Caster(node) is { } caster)
                BulletFiring.OnTarget(caster, c.BulletID, c.RandomRange);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var c = (EnemyPlayBulletOnTargetConfig)node.config!;
            // IsShot is asked before Caster, so the owner is looked up only on updates that fire.
            // No target is kept between shots; each call passes only the caster, the bullet and
            // the random range.
            if (c.BulletID > 0 && BulletFiring.IsShot(c.PlayGapFrame, node.updateCnt) && BulletFiring.Caster(node) is { } caster)
                BulletFiring.OnTarget(caster, c.BulletID, c.RandomRange);
        }
    }

    public static partial class BulletFiring
    {
        public static void SingleLockEnter(ActionNode node, PlayBulletSingleLock.Data data, float range, bool nearest)
        {
            // Written before the caster test, so a missing caster leaves 0 here and not the -1 of
            // Reset.
            data.targetEntityID = 0;
            // The choice is made once. Later updates use this id without picking again, even if
            // another enemy comes closer.
            if (Caster(node) is { } caster)
                data.targetEntityID = PickSingleLock(caster, range, nearest);
        }

        public static void SingleLockUpdate(ActionNode node, PlayBulletSingleLock.Data data, int bulletID, int delayFrameCnt)
        {
            // The delay is a lower bound, not a single moment: with delayFrameCnt 3, counts below
            // 3 are skipped, while 3, 4, 5 and so on each fire until the action ends.
            if (node.updateCnt < delayFrameCnt || bulletID <= 0 || Caster(node) is not { } caster) return;
            FireLocked(caster, bulletID, data.targetEntityID);
        }
    }
}
