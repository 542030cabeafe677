using System.Numerics;

namespace Bullets.BD;

[BulletConfig(typeof(TrackRepeatedLock))]
public sealed class TrackRepeatedLockConfig : IBulletActionConfig
{
    /// <summary>Units per second.</summary>
    public float Speed;

    /// <summary>Seconds flown past the target before turning back.</summary>
    public float OverTime;
    public BulletFindTargetType FindType = BulletFindTargetType.Nearest;
    public float FindRange;
    public float MinRange;

    /// <summary>Home point relative to the caster; x and z used.</summary>
    public Vector3 Offset;
}

/// <summary>
/// Back and forth through one target until it dies: at it, on past it for <c>OverTime</c>, back at it. Without a
/// living target it flies home to the caster, searching each tick, and rides with the caster once there.
/// </summary>
public sealed class TrackRepeatedLock : BaseBulletActionHandler<TrackRepeatedLock.Data>
{
    static readonly BulletSearchMessages Messages = new(
        "子弹TrackRepeatedLock标签，FindRange不允许小于MinRange    BulletID：",
        "子弹TrackRepeatedLock标签，FindRange不允许小于等于0    BulletID：");

    public sealed class Data : IBulletActionData
    {
        public HeldTarget target;
        public bool isFirst = true;
        public bool isBack;

        /// <summary>Seconds flown past the target.</summary>
        public float passTime;

        public override void Reset()
        {
            target.Clear();
            isFirst = true;
            isBack = false;
            passTime = 0f;
        }
    }

    public override void OnEnter(BulletActionNode node) => SearchNextTarget(node, (TrackRepeatedLockConfig)node.config!, (Data)node.data!);

    static void SearchNextTarget(BulletActionNode node, TrackRepeatedLockConfig config, Data data)
    {
        var bullet = node.bullet!;
        var found = BulletTargetSearch.Search(bullet, config.FindType, config.FindRange, config.MinRange, Messages, out var point);
        if (config.FindType is BulletFindTargetType.Nearest or BulletFindTargetType.RangeRandomTarget) data.target.Hold(found);
        if (point is { } ground) bullet.AutoFindTargetPos = ground;
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var config = (TrackRepeatedLockConfig)node.config!;
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        float step = BulletSteer.StepLength(bullet, config.Speed, deltaTime);
        if (data.target.ReadLiving() is not { } target)
        {
            GoHome(node, config, data, step, deltaTime);
            return;
        }
        if (bullet.FollowNodeID != 0) bullet.FollowNodeID = 0;
        if (data.isFirst || data.isBack)
        {
            if (OmbrelAPI.DistanceXZ(bullet.Position, target.Position) <= step)
            {
                if (data.isFirst) data.isFirst = false;
                else data.isBack = false;
            }
            BulletSteer.FaceLevel(bullet, target.Position);
            BulletSteer.ForwardStep(bullet, config.Speed, deltaTime);
            return;
        }
        data.passTime += deltaTime;
        if (data.passTime >= config.OverTime)
        {
            data.isBack = true;
            data.passTime = 0f;
        }
        BulletSteer.ForwardStep(bullet, config.Speed, deltaTime);
    }

    /// <summary>Riding with someone: search again in place. Else toward the home point; once there, ride with the caster.</summary>
    static void GoHome(BulletActionNode node, TrackRepeatedLockConfig config, Data data, float step, float deltaTime)
    {
        var bullet = node.bullet!;
        if (bullet.FollowNodeID != 0)
        {
            data.Reset();
            SearchNextTarget(node, config, data);
            return;
        }
        // With no caster there is no home to fly to.
        if (bullet.GetCaster() is not { } caster)
        {
            bullet.DestroyBullet();
            return;
        }
        var home = caster.Position + new Vector3(config.Offset.X, 0f, config.Offset.Z);
        if (OmbrelAPI.DistanceXZ(bullet.Position, home) <= step)
        {
            bullet.FollowNodeID = caster.NodeID;
            return;
        }
        BulletSteer.FaceLevel(bullet, home);
        BulletSteer.ForwardStep(bullet, config.Speed, deltaTime);
        data.Reset();
        SearchNextTarget(node, config, data);
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}
