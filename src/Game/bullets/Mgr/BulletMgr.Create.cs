using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Bullets;

public sealed partial class BulletMgr
{
    public Bullet? CreateBullet(int casterNodeID, ITransform sourceTrans, int bulletConfigID) =>
        CreateBullet(casterNodeID, sourceTrans, bulletConfigID, Vector3.Zero, false, 0, null, null);

    /// <summary>
    /// A placed bullet, listed and attached, or null (logged) when its config cannot be had. transPos and
    /// transRotation stand in for the source's pose; offset is a world shift of the start.
    /// </summary>
    public Bullet? CreateBullet(int casterNodeID, ITransform sourceTrans, int bulletConfigID, Vector3 offset, bool forbidInherit,
        int followNodeID, Vector3? transPos, Quaternion? transRotation)
    {
        var config = BulletHelper.GetMachineConfig(bulletConfigID);
        if (config is null)
        {
            Log.Error(ConfigNullMessage);
            return null;
        }
        var bullet = TakeBullet();
        bullet.Init(casterNodeID, bulletConfigID, followNodeID);
        mBulletList!.Add(bullet.NodeID, bullet);

        var sourcePoint = transPos ?? StartPoint(bullet, sourceTrans);
        var sourceRotation = transRotation ?? sourceTrans.Rotation;
        var start = offset + sourcePoint + Vector3.Transform(config.Offset, sourceRotation);
        bullet.StartPos = start;
        bullet.Position = start;
        var euler = Rotations.ToEuler(bullet.Rotation) + Rotations.ToEuler(sourceRotation);
        var rotation = Rotations.Euler(euler);
        bullet.StartRotation = rotation;
        bullet.Rotation = rotation;
        bullet.LastPos = start;

        var go = AllocateBulletGo(bullet);
        var colliders = go.GetComponentInChildren<BodyColliders>(includeInactive: true) ?? BodyColliders.Create(go);
        colliders.mBodyRangeMask = BodyColliders.BulletLayer;
        colliders.UpdateNodeID(bullet.NodeID);
        bullet.SetSceneObject(go);
        float assistSize = BattleDataHelper.GetAssistPlayerBulletSizes(bulletConfigID);
        go.Transform.Position = bullet.Position;
        go.Transform.LocalScale = assistSize * bullet.LocalScale * bullet.BodyScale;
        go.Transform.Rotation = bullet.Rotation;

        var colliderComponent = bullet.AttachBodyColliders();
        colliderComponent.SetBodyColliders(colliders);
        bullet.mBodyColliderComponent = colliderComponent;
        bullet.mMoveViewComponent = bullet.AttachMoveView();
        CreateBulletEffect(bullet, assistSize);

        AddChild(bullet);
        return bullet;
    }

    /// <summary>
    /// A removed bullet made new under a fresh node id, else a new one; the reuse stack grows with the new ones, so
    /// a removal never has to grow it.
    /// </summary>
    Bullet TakeBullet()
    {
        while (mFreeBullets.TryPop(out var bullet))
        {
            if (bullet.ReuseAsNew(Game.AllocateNodeID)) return bullet;
        }
        mFreeBullets.EnsureCapacity(++mBulletsMade);
        return new Bullet();
    }

    /// <summary>The travelling effect at the bullet's pose plus the effect row's offset and rotation, following the bullet.</summary>
    static void CreateBulletEffect(Bullet bullet, float assistSize)
    {
        if (bullet.EffectID <= 0) return;
        var rotation = bullet.Rotation;
        var position = bullet.Position + Vector3.Transform(bullet.EffectOffset, rotation);
        var effectRotation = rotation * Rotations.Euler(bullet.EffectRotate);
        bullet.mEffectRequestNodeID = bullet.NodeID;
        EffectEmitter.PlayEffect(bullet.EffectID, bullet.NodeID, bullet, Vector3.Zero, assistSize, position, effectRotation, 0, null, false, false, bullet.OnTravelEffectReady);
    }

    /// <summary>The caster view's child at the config's start path, else the source's position.</summary>
    static Vector3 StartPoint(Bullet bullet, ITransform sourceTrans)
    {
        if (!string.IsNullOrEmpty(bullet.StartPath) && bullet.GetCaster()?.transform is { } view && view.Find(bullet.StartPath) is { } point)
            return point.Position;
        return sourceTrans.Position;
    }
}
