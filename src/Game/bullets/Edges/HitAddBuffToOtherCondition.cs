using Character.Conditions;

namespace Bullets.BD;

public sealed class HitAddBuffToOtherConditionBaseConfig : ConditionConfigBase
{
    public int BuffGroupID;

    /// <summary>Listen to the before-hit event, ahead of the damage, instead of the hit event.</summary>
    public bool IsBefore;

    /// <summary>All must pass on the hit character; empty passes.</summary>
    [ConditionTypes]
    public List<IItem>? targetConditions;
}

[BulletConfig(typeof(HitAddBuffToOtherCondition))]
public sealed class HitAddBuffToOtherConditionConfig : BulletConditionActionConfig<HitAddBuffToOtherConditionBaseConfig>
{
}

/// <summary>A buff group from the caster, through the bullet, on each character it hits that passes the sub-config's checkers.</summary>
public sealed class HitAddBuffToOtherCondition : BulletConditionActionHandler<HitAddBuffToOtherCondition.Data, HitAddBuffToOtherConditionBaseConfig>
{
    public sealed class Data : IBulletActionData
    {
        public ICharacter.OnHitTargetDelegate? onHitTarget;

        /// <summary>What the callback reads; set at Enter, cleared with it.</summary>
        internal Bullet? bullet;
        internal int casterNodeID;
        internal HitAddBuffToOtherConditionBaseConfig? config;

        /// <summary>Made once per data object, so entering subscribes without allocating.</summary>
        internal readonly ICharacter.OnHitTargetDelegate callback;

        public Data()
        {
            callback = OnHit;
        }

        void OnHit(OnHitData hit)
        {
            if (bullet is not { } source || config is not { } sub || hit.BeHitter is not { } target) return;
            if (!Character.Condition.Checker(sub.targetConditions, target)) return;
            if (sub.BuffGroupID <= 0) return;
            Buffs.BuffMgr.Instance?.AddBuffGroup(new AddBuffParams
            {
                topCasterNodeID = casterNodeID,
                casterNodeID = casterNodeID,
                sourceNodeID = source.NodeID,
                holderNodeID = target.NodeID,
                groupID = sub.BuffGroupID,
            }, false);
        }

        public override void Reset()
        {
            onHitTarget = null;
            bullet = null;
            config = null;
            casterNodeID = 0;
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
        var data = (Data)node.data!;
        var bullet = node.bullet!;
        data.bullet = bullet;
        data.casterNodeID = bullet.GetCaster()?.NodeID ?? 0;
        data.config = config;
        data.onHitTarget = data.callback;
        if (config!.IsBefore) bullet.onHitBefore += data.onHitTarget;
        else bullet.onHitTarget += data.onHitTarget;
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
    }

    public override void OnExit(BulletActionNode node)
    {
        var data = (Data)node.data!;
        if (data.onHitTarget is null || data.bullet is not { } bullet) return;
        if (config!.IsBefore) bullet.onHitBefore -= data.onHitTarget;
        else bullet.onHitTarget -= data.onHitTarget;
    }
}
