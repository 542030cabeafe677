using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Bullets.BD;

public sealed class BulletBonuceBaseConfig : ConditionConfigBase
{
    /// <summary>Bounces allowed; the next contact ends the bullet.</summary>
    public int BonuceCount = 3;

    /// <summary>Random yaw added to each bounce, degrees either way.</summary>
    public float BonuceAngleOffset = 30f;

    /// <summary>An integer layer mask the ray may hit.</summary>
    public int CheckLayerMask = BulletBounce.WallMask;

    /// <summary>Ray length.</summary>
    public float CheckDistance = 1f;
}

[BulletConfig(typeof(BulletBonuceCondition))]
public sealed class BulletBonuceConditionConfig : BulletConditionActionConfig<BulletBonuceBaseConfig>
{
}

/// <summary>The shared turn of both bounces: reflect, spread about world up, face the new heading at once.</summary>
public static class BulletBounce
{
    public static readonly int WallMask = LayerMask.GetMask("Wall");

    /// <summary>The forward reflected about the normal and turned by a random yaw within the offset.</summary>
    public static Vector3 Reflect(Vector3 forward, Vector3 normal, float angleOffset)
    {
        var reflected = Vectors.Reflect(forward, normal);
        return Vector3.Transform(reflected, Rotations.AngleAxis(PureAPI.GetRandom(-angleOffset, angleOffset), Vectors.Up));
    }

    /// <summary>The bullet and its view both take the heading's look rotation; the view does not ease into it.</summary>
    public static void Face(Bullet bullet, BulletMoveViewComponent? view, Vector3 heading)
    {
        var rotation = Rotations.LookRotation(heading);
        bullet.Rotation = rotation;
        view?.SetTransformRotation(rotation);
    }
}

/// <summary>Bounces off what a short ray from the bullet's ground point finds ahead; the contact after the last bounce ends it.</summary>
public sealed class BulletBonuceCondition : BulletConditionActionHandler<BulletBonuceCondition.Data, BulletBonuceBaseConfig>
{
    public sealed class Data : IBulletActionData
    {
        public int curBounceCount;
        public Vector3 reflectAngle;
        public BulletMoveViewComponent? bulletMoveViewComponent;

        public override void Reset()
        {
            curBounceCount = 0;
            reflectAngle = Vector3.Zero;
            bulletMoveViewComponent = null;
        }
    }

    public override void OnEnter(BulletActionNode node) => ((Data)node.data!).bulletMoveViewComponent = node.bullet!.mMoveViewComponent;

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var sub = config!;
        var data = (Data)node.data!;
        var bullet = node.bullet!;
        var p = bullet.Position;
        if (!Physics.Raycast(new Vector3(p.X, 0f, p.Z), bullet.Forward, out var hit, sub.CheckDistance, sub.CheckLayerMask)) return;
        data.curBounceCount += 1;
        if (data.curBounceCount > sub.BonuceCount)
        {
            bullet.DestroyBullet();
            return;
        }
        data.reflectAngle = BulletBounce.Reflect(bullet.Forward, hit.Normal, sub.BonuceAngleOffset);
        BulletBounce.Face(bullet, data.bulletMoveViewComponent, data.reflectAngle);
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}

[BulletConfig(typeof(BulletBonuceScreen))]
public sealed class BulletBonuceScreenConfig : IBulletActionConfig
{
    public int BonuceCount = 3;
    public float BonuceAngleOffset = 30f;
}

/// <summary>
/// Bounces off the edges of the visible ground: each edge reflects once until another edge is touched, with the
/// ball sound at the caster.
/// </summary>
public sealed class BulletBonuceScreen : BaseBulletActionHandler<BulletBonuceScreen.Data>
{
    public const string BounceSound = "Sound/Battle/Skill/Other/104017-Ball-02";

    public sealed class Data : IBulletActionData
    {
        public int curBounceCount;
        public Vector3 reflectAngle;
        public BulletMoveViewComponent? bulletMoveViewComponent;

        /// <summary>The normal of the edge last bounced off.</summary>
        public Vector3 lastNDir;

        public override void Reset()
        {
            curBounceCount = 0;
            reflectAngle = Vector3.Zero;
            bulletMoveViewComponent = null;
            lastNDir = Vector3.Zero;
        }
    }

    public override void OnEnter(BulletActionNode node) => ((Data)node.data!).bulletMoveViewComponent = node.bullet!.mMoveViewComponent;

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var bullet = node.bullet!;
        if (bullet.GetCaster() is not { } caster) return;
        var data = (Data)node.data!;
        var config = (BulletBonuceScreenConfig)node.config!;
        if (!EdgeNormal(bullet.Position, OmbrelAPI.GetScreenRTWorldPos(), OmbrelAPI.GetScreenLBWorldPos(), data.lastNDir, out var n)) return;
        data.lastNDir = n;
        data.curBounceCount += 1;
        if (data.curBounceCount > config.BonuceCount)
        {
            bullet.DestroyBullet();
            return;
        }
        data.reflectAngle = BulletBounce.Reflect(bullet.Forward, n, config.BonuceAngleOffset);
        BulletBounce.Face(bullet, data.bulletMoveViewComponent, data.reflectAngle);
        AudioManager.Instance?.Play3DSound(BounceSound, caster.Position, true);
    }

    /// <summary>The inward normal of the first edge the point is beyond, skipping the edge last bounced off.</summary>
    public static bool EdgeNormal(Vector3 p, Vector3 rt, Vector3 lb, Vector3 lastNDir, out Vector3 n)
    {
        if (p.X >= rt.X && !Vectors.Approximately(lastNDir, -Vector3.UnitX)) n = -Vector3.UnitX;
        else if (p.X <= lb.X && !Vectors.Approximately(lastNDir, Vector3.UnitX)) n = Vector3.UnitX;
        else if (p.Z >= rt.Z && !Vectors.Approximately(lastNDir, -Vector3.UnitZ)) n = -Vector3.UnitZ;
        else if (p.Z <= lb.Z && !Vectors.Approximately(lastNDir, Vector3.UnitZ)) n = Vector3.UnitZ;
        else
        {
            n = Vector3.Zero;
            return false;
        }
        return true;
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}
