using System.Numerics;
using Engine;

namespace Bullets;

[BulletConfig(typeof(BulletWallGroundCheck))]
public sealed class BulletWallGroundCheckConfig : IBulletActionConfig
{
}

/// <summary>
/// Ends the bullet when its body shapes touch ground or wall: the wall-and-ground timing fires first, then the
/// bullet is put back on the surface along its last step.
/// </summary>
public sealed class BulletWallGroundCheck : BaseBulletActionHandler<BulletWallGroundCheck.Data>
{
    /// <summary>Shared by every use; valid during one update only.</summary>
    readonly RaycastHit[] mHits = new RaycastHit[2];

    public sealed class Data : IBulletActionData
    {
        /// <summary>The position after the last tick without contact.</summary>
        public Vector3 lastPosition;

        public override void Reset() => lastPosition = Vector3.Zero;
    }

    public override void OnEnter(BulletActionNode node) => ((Data)node.data!).lastPosition = node.bullet!.Position;

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var data = (Data)node.data!;
        var bullet = node.bullet!;
        var p = bullet.Position;
        var ranges = bullet.GetBodyRanges();
        var exParams = new HitCheckExParam(bullet.AttackRangeOffset, bullet.AttackRangeScale, bullet.BodyScale);
        if (ranges is null || !WallGroundCheck.CastRanges(p, bullet.Rotation, ranges, exParams))
        {
            data.lastPosition = p;
            return;
        }
        bullet.PlayBullets(TriggerTiming.HitWallGround);
        bullet.PlaySound(TriggerTiming.HitWallGround);
        bullet.PlayEffects(TriggerTiming.HitWallGround);
        var step = p - data.lastPosition;
        float length = step.Length();
        if (length > 0f && Physics.RaycastNonAlloc(data.lastPosition, step / length, mHits, length, HitChecker.GroundWallMask) > 0)
            bullet.Position = mHits[0].Point;
        bullet.DestroyBullet();
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}
