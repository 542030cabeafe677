/*
 * Clears hostile bullets around the carrying bullet: each update asks BulletMgr for the other
 * camps' bullets, measures each one's distance and destroys those in range.
 */
using System.Numerics;

namespace Bullets;

[BulletConfig(typeof(DestroyBulletInRange))]
public sealed class DestroyBulletInRangeConfig : IBulletActionConfig
{
    public float destroyRange = 2f;
}

/// <summary>Every tick, soft-destroys the other camps' bullets closer than the range.</summary>
public sealed class DestroyBulletInRange : BaseBulletActionHandler<DestroyBulletInRange.Data>
{
    public sealed class Data : IBulletActionData
    {
        public override void Reset()
        {
        }
    }

    /// <summary>
    /// Scratch list shared by the nodes this handler serves; OnUpdate empties it after use, so no
    /// bullets are held between ticks.
    /// </summary>
    readonly List<Bullet> mEnemyBullets = [];

    public override void OnEnter(BulletActionNode node)
    {
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        if (BulletMgr.Instance is not { } mgr) return;
        var bullet = node.bullet!;
        float range = ((DestroyBulletInRangeConfig)node.config!).destroyRange;
        var others = mEnemyBullets;
        mgr.GetEnemyBullets(bullet.GetCampType(), others);
        for (int i = 0; i < others.Count; i++)
        {
            var other = others[i];
            // Bullets already marked as ending are passed over, so they are not destroyed a second
            // time.
            if (other.IsForceDestroy || other.IsDestroy) continue;
            // Height counts, and the limit is exclusive: at range 2, a bullet exactly 2 away
            // survives.
            if (Vector3.Distance(other.Position, bullet.Position) < range) other.DestroyBullet();
        }
        others.Clear();
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}
