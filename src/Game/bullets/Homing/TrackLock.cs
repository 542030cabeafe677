using System.Numerics;

namespace Bullets;

[BulletConfig(typeof(TrackLock))]
public sealed class TrackLockConfig : IBulletActionConfig
{
    /// <summary>Units per second.</summary>
    public float Speed;

    /// <summary>Re-read the bullet's locked target every tick instead of the one taken at entry.</summary>
    public bool IsDynamicTrack;

    /// <summary>Aim at the body centre instead of the feet.</summary>
    public bool CenterPos;
}

/// <summary>
/// A flight at the bullet's locked enemy, turning only on the ground plane. Within one step of a living target it
/// lands on it; a dead target's bullet flies on and ends where it would reach it.
/// </summary>
public sealed class TrackLock : BaseBulletActionHandler<TrackLock.Data>
{
    /// <summary>The lock value meaning none. Node ids are negative, so only this one is "no lock".</summary>
    public const int NoLock = -1;

    public sealed class Data : IBulletActionData
    {
        public int targetEntityID = NoLock;

        public override void Reset() => targetEntityID = NoLock;
    }

    public override void OnEnter(BulletActionNode node)
    {
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        data.targetEntityID = NoLock;
        if (bullet.SingleLockTargetNodeID != NoLock)
        {
            data.targetEntityID = bullet.SingleLockTargetNodeID;
            return;
        }
        if (bullet.GetCaster() is not { } caster || CharacterMgr.Instance?.FindFirstEnemy(caster, (int)CampMask.Enemy) is not { } first) return;
        data.targetEntityID = first.NodeID;
        bullet.SingleLockTargetNodeID = first.NodeID;
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var config = (TrackLockConfig)node.config!;
        var bullet = node.bullet!;
        int id = config.IsDynamicTrack ? bullet.SingleLockTargetNodeID : ((Data)node.data!).targetEntityID;
        if (id == NoLock) return;
        if (id == 0 || Game.GetNode<ICharacter>(id) is not { } target)
        {
            BulletSteer.ForwardStep(bullet, config.Speed, deltaTime);
            return;
        }
        var goal = config.CenterPos ? target.CenterPosition : target.Position;
        float d = Vector3.Distance(bullet.Position, goal);
        float step = BulletSteer.StepLength(bullet, config.Speed, deltaTime);
        if (!target.IsDead)
        {
            if (d < step)
            {
                bullet.Position = goal;
                return;
            }
            BulletSteer.FaceLevel(bullet, goal);
            BulletSteer.ForwardStep(bullet, config.Speed, deltaTime);
            return;
        }
        if (d < step)
        {
            bullet.DestroyBullet();
            return;
        }
        BulletSteer.ForwardStep(bullet, config.Speed, deltaTime);
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}

[BulletConfig(typeof(TrackLockMainPlayer))]
public sealed class TrackLockMainPlayerConfig : IBulletActionConfig
{
    public float Speed = 2f;

    /// <summary>3D distance to the hero that ends the bullet.</summary>
    public float DestroyDis = 3f;

    public bool IsCenterPos = true;
}

/// <summary>A flight at the hero that ends near it, or at once when there is no living hero.</summary>
public sealed class TrackLockMainPlayer : BaseBulletActionHandler<TrackLockMainPlayer.Data>
{
    public sealed class Data : IBulletActionData
    {
        public override void Reset()
        {
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var config = (TrackLockMainPlayerConfig)node.config!;
        var bullet = node.bullet!;
        var hero = CharacterMgr.MainPlayer;
        if (hero is null || hero.IsDead)
        {
            bullet.DestroyBullet();
            return;
        }
        var goal = config.IsCenterPos ? hero.CenterPosition : hero.Position;
        if (Vector3.Distance(bullet.Position, goal) < config.DestroyDis)
        {
            bullet.DestroyBullet();
            return;
        }
        BulletSteer.FaceLevel(bullet, goal);
        BulletSteer.ForwardStep(bullet, config.Speed, deltaTime);
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}
