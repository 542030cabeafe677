/*
 * Lets a flying bullet fire child bullets on a hit count, on a rhythm of updates or as followers,
 * and lets it gain penetrations. Each action is a set of numbers, a config class whose attribute
 * names the handler, and a handler that reads the numbers through config. What must be remembered
 * between calls sits in the node's Data, which Reset returns to its starting state. Children are
 * made by BulletMgr.CreateBullet with the parent bullet as their source.
 */
using System.Numerics;
using Orvel.AM;

namespace Bullets.BD;

public sealed class PlayBulletConditionBaseConfig : ConditionConfigBase
{
    /// <summary>The child config; 0 or less fires nothing.</summary>
    public int BulletID;
    /// <summary>
    /// Flags, each tested by itself in TryFire: Flying with End fires one child now and registers
    /// one for the end.
    /// </summary>
    public TriggerTiming TriggerTiming = TriggerTiming.Flying;
    public int RequireHitTargetCount;
    public CompareType compareType = CompareType.None;
}

[BulletConfig(typeof(PlayBulletCondition))]
public sealed class PlayBulletConditionConfig : BulletConditionActionConfig<PlayBulletConditionBaseConfig>
{
}

/// <summary>Children once the bullet has struck enough characters, at most once per entry.</summary>
public sealed class PlayBulletCondition : BulletConditionActionHandler<PlayBulletCondition.Data, PlayBulletConditionBaseConfig>
{
    public sealed class Data : IBulletActionData
    {
        /// <summary>
        /// Set by the first firing and cleared by Reset, which keeps TryFire from repeating on
        /// later updates.
        /// </summary>
        public bool mIsAdd;

        public override void Reset() => mIsAdd = false;
    }

    public override void OnEnter(BulletActionNode node) => TryFire(node);

    public override void OnUpdate(BulletActionNode node, float deltaTime) => TryFire(node);

    void TryFire(BulletActionNode node)
    {
        var sub = config!;
        var data = (Data)node.data!;
        var bullet = node.bullet!;
        if (sub.BulletID <= 0 || data.mIsAdd || !CompareUtility.Compare(bullet.HitTargetCount, sub.RequireHitTargetCount, sub.compareType))
            return;
        // Set before the work below, so a child that CreateBullet could not make is not tried
        // again.
        data.mIsAdd = true;
        var timing = sub.TriggerTiming;
        // This bit creates the child at once; the three below only register the id on the bullet
        // under their timing.
        if ((timing & TriggerTiming.Flying) != 0) BulletMgr.Instance?.CreateBullet(bullet.CasterNodeID, bullet, sub.BulletID);
        if ((timing & TriggerTiming.Attack) != 0) bullet.AddBullet(TriggerTiming.Attack, sub.BulletID);
        if ((timing & TriggerTiming.End) != 0) bullet.AddBullet(TriggerTiming.End, sub.BulletID);
        if ((timing & TriggerTiming.HitWallGround) != 0) bullet.AddBullet(TriggerTiming.HitWallGround, sub.BulletID);
    }

    /// <summary>An end registration stays and fires when the bullet ends.</summary>
    public override void OnExit(BulletActionNode node)
    {
        // The removals run whether or not TryFire ever registered, since neither mIsAdd nor the
        // timing bits are looked at.
        if (config!.BulletID <= 0) return;
        node.bullet!.RemoveBullet(TriggerTiming.Attack, config.BulletID);
        node.bullet.RemoveBullet(TriggerTiming.HitWallGround, config.BulletID);
    }
}

public sealed class PlayBulletFlyingConditionBaseConfig : ConditionConfigBase
{
    public int BulletID;

    /// <summary>Updates between children.</summary>
    public int GapFrame;
}

[BulletConfig(typeof(PlayBulletFlyingCondition))]
public sealed class PlayBulletFlyingConditionConfig : BulletConditionActionConfig<PlayBulletFlyingConditionBaseConfig>
{
}

/// <summary>A child every <c>GapFrame</c> updates, the first at the gap-th update.</summary>
public sealed class PlayBulletFlyingCondition : BulletConditionActionHandler<PlayBulletFlyingCondition.Data, PlayBulletFlyingConditionBaseConfig>
{
    public sealed class Data : IBulletActionData
    {
        public int updateFrame;

        public override void Reset() => updateFrame = 0;
    }

    public override void OnEnter(BulletActionNode node)
    {
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var data = (Data)node.data!;
        data.updateFrame += 1;
        // With a gap of 3, updates 1 and 2 return here and update 3 fires and restarts the count,
        // giving children at 3, 6 and 9. A gap of 1 or less fires on every update.
        if (data.updateFrame < config!.GapFrame) return;
        data.updateFrame = 0;
        var bullet = node.bullet!;
        BulletMgr.Instance?.CreateBullet(bullet.CasterNodeID, bullet, config.BulletID, Vector3.Zero, true, 0, null, null);
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}

public sealed class PlayBulletFollowTargetConditionBaseConfig : ConditionConfigBase
{
    public int BulletID;

    /// <summary>False: one child following this bullet; true: children on enemies in range.</summary>
    public bool IsSearchEnemyToFollow;
    public float Range;
    /// <summary>
    /// Upper limit of children per volley when searching; the single follower of the other case
    /// ignores it.
    /// </summary>
    public int TargetCount;

    /// <summary>Updates between volleys; 0 or less fires nothing.</summary>
    public int PlayGapFrame;
}

[BulletConfig(typeof(PlayBulletFollowTargetCondition))]
public sealed class PlayBulletFollowTargetConditionConfig : BulletConditionActionConfig<PlayBulletFollowTargetConditionBaseConfig>
{
}

/// <summary>
/// Followers of the bullet or of enemies near it, at entry and on the rhythm of the gap (so twice in the entry step).
/// With the caster gone nothing fires.
/// </summary>
public sealed class PlayBulletFollowTargetCondition : BulletConditionActionHandler<PlayBulletFollowTargetCondition.Data, PlayBulletFollowTargetConditionBaseConfig>
{
    public sealed class Data : IBulletActionData
    {
        public override void Reset()
        {
        }
    }

    public override void OnEnter(BulletActionNode node) => Fire(node, config!);

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        // The sign test must stay first, as a gap of 0 would make the remainder throw. A gap of 4
        // fires whenever the node's update count is a multiple of 4, 0 included.
        if (config!.PlayGapFrame > 0 && node.updateCnt % config.PlayGapFrame == 0) Fire(node, config);
    }

    public override void OnExit(BulletActionNode node)
    {
    }

    static void Fire(BulletActionNode node, PlayBulletFollowTargetConditionBaseConfig sub)
    {
        // The gap is tested here too because OnEnter calls without looking at it.
        if (sub.BulletID <= 0 || sub.PlayGapFrame <= 0 || BulletMgr.Instance is not { } mgr) return;
        var bullet = node.bullet!;
        if (bullet.GetCaster() is not { } caster) return;
        if (!sub.IsSearchEnemyToFollow)
        {
            mgr.CreateBullet(caster.NodeID, bullet, sub.BulletID, Vector3.Zero, false, bullet.NodeID, null, null);
            return;
        }
        // A borrowed list, handed back after the loop; a return added in between would skip that.
        var candidates = CharacterSearcher.AllocCharacterList();
        int camp = CampHelper.GetCampTypeByMask(caster.CampType, (int)CampMask.Enemy);
        CharacterSearcher.GetTargetsInRange(bullet.Position, camp, 0f, sub.Range, candidates);
        // Each pick leaves the list, so a TargetCount of 5 with 3 enemies in range makes 3
        // children, one on each, and stops.
        for (int i = 0; i < sub.TargetCount && candidates.Count > 0; i++)
        {
            int pick = PureAPI.GetRandom(candidates.Count);
            var target = candidates[pick];
            // The target's position and rotation replace the parent's, so the child starts at the
            // enemy it follows, shifted by its own config's Offset turned to the enemy's rotation.
            mgr.CreateBullet(caster.NodeID, bullet, sub.BulletID, Vector3.Zero, false, target.NodeID, target.Position, target.Rotation);
            candidates.RemoveAt(pick);
        }
        CharacterSearcher.RecycleCharacterList(candidates);
    }
}

public sealed class AddLeftPenetrateCountConditionBaseConfig : ConditionConfigBase
{
    public int AddCount;
}

[BulletConfig(typeof(AddLeftPenetrateCountCondition))]
public sealed class AddLeftPenetrateCountConditionConfig : BulletConditionActionConfig<AddLeftPenetrateCountConditionBaseConfig>
{
}

/// <summary>More penetrations at entry.</summary>
public sealed class AddLeftPenetrateCountCondition : BulletConditionActionHandler<AddLeftPenetrateCountCondition.Data, AddLeftPenetrateCountConditionBaseConfig>
{
    public sealed class Data : IBulletActionData
    {
        public override void Reset()
        {
        }
    }

    /// <summary>
    /// Runs once per entry and OnExit takes nothing back, so entering again adds the count again.
    /// </summary>
    public override void OnEnter(BulletActionNode node) => node.bullet!.AddLeftPenetrateCount(config!.AddCount);

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}
