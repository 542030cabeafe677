using System.Numerics;
using Engine;
using Engine.Mathematics;
using Nodes;

namespace Bullets;

/// <summary>
/// The battle's bullets: turns a request into a placed, oriented bullet with a pooled bare view object and body
/// volumes, lists the bullets by node id and removes one at once when its own step asks.
/// </summary>
public sealed partial class BulletMgr : SingletonNode<BulletMgr>
{
    public const string CacheParentName = "BulletCachePool";
    public const string ConfigNullMessage = "Bullet CreateBullet config is null";
    public const string RecycleNullMessage = "RecycleBulletGo go is null";

    /// <summary>Config ids whose frame step threw in this battle, logged once each.</summary>
    internal readonly HashSet<int> FaultLogged = [];

    /// <summary>Effect rows with short offsets this battle has warned about, named once each.</summary>
    internal readonly HashSet<int> ShortRowsWarned = [];

    /// <summary>Removed bullets waiting to be used again, with their components; battle-long.</summary>
    readonly Stack<Bullet> mFreeBullets = new();
    int mBulletsMade;

    /// <summary>Each pooled view object's name parts, read when its name is.</summary>
    readonly Dictionary<SceneObject, BulletGoName> mGoNames = new(ReferenceEqualityComparer.Instance);

    public ObjectPool<SceneObject>? mBulletGoPool;
    public SceneObject? mBulletGoCacheParent;
    public MapList<int, Bullet>? mBulletList;

    public override void Ctor()
    {
        base.Ctor();
        mBulletList = new MapList<int, Bullet>();
        mBulletGoPool = new ObjectPool<SceneObject>(static () => new SceneObject(), 0, 32);
    }

    public override void Destroy()
    {
        base.Destroy();
        if (mBulletGoCacheParent is { } holder) Engine.Object.Destroy(holder);
        mBulletGoCacheParent = null;
        mBulletList?.Clear();
        mBulletGoPool?.ReleasePool();
        mFreeBullets.Clear();
        mBulletsMade = 0;
        mGoNames.Clear();
        FaultLogged.Clear();
        ShortRowsWarned.Clear();
    }

    public Bullet? GetBullet(int playingID) =>
        mBulletList is not null && mBulletList.TryGetValue(playingID, out var bullet) ? bullet : null;

    /// <summary>A new list of the listed bullets of the caster, those marked for removal too.</summary>
    public List<Bullet> GetBulletsByCasterEntityID(int casterEntity)
    {
        var result = new List<Bullet>();
        if (mBulletList is null) return result;
        var bullets = mBulletList.AsList();
        for (int i = 0; i < bullets.Count; i++)
        {
            if (bullets[i].CasterNodeID == casterEntity) result.Add(bullets[i]);
        }
        return result;
    }

    /// <summary>A new list of the live bullets whose caster still exists and is of another camp; camp 0 gives none.</summary>
    public List<Bullet> GetEnemyBullets(int campType)
    {
        var result = new List<Bullet>();
        GetEnemyBullets(campType, result);
        return result;
    }

    /// <summary>The same bullets appended to the caller's list.</summary>
    public void GetEnemyBullets(int campType, List<Bullet> result)
    {
        if (campType == 0 || mBulletList is null) return;
        var bullets = mBulletList.AsList();
        for (int i = 0; i < bullets.Count; i++)
        {
            var bullet = bullets[i];
            if (bullet.IsForceDestroy || bullet.IsDestroy || bullet.GetCaster() is not { } caster) continue;
            if (caster.CampType != campType) result.Add(bullet);
        }
    }

    /// <summary>Whether the bullet is still listed; a bullet leaving through <see cref="DestroyBullet"/> is not.</summary>
    internal bool IsListed(Bullet bullet) => GetBullet(bullet.NodeID) == bullet;

    /// <summary>The hard destroy, run only by the bullet's own step; a second call does nothing.</summary>
    public void DestroyBullet(Bullet bullet)
    {
        if (bullet.IsDestroy) return;
        bullet.LeftPenetrateCount = 0;
        bullet.IsForceDestroy = true;
        mBulletList?.Remove(bullet.NodeID);
        EffectEmitter.StopEffect(bullet.EffectPlayingID, false, 0);
        RecycleBulletGo(bullet.sceneObject);
        bullet.RemoveSceneObject();
        RemoveChild(bullet);
        // At a teardown the bullet goes with the manager; one whose destroy broke off is not used again.
        if (!Game.IsDestroy && bullet.CanReuse) mFreeBullets.Push(bullet);
    }

    /// <summary>Removed bullets waiting for reuse.</summary>
    internal int FreeBulletCount => mFreeBullets.Count;

    SceneObject AllocateBulletGo(Bullet bullet)
    {
        var go = mBulletGoPool!.Allocate();
        if (!mGoNames.TryGetValue(go, out var name))
        {
            name = new BulletGoName();
            mGoNames.Add(go, name);
        }
        name.Set(bullet.BulletConfigID, bullet.NodeID, bullet.CasterNodeID);
        go.SetNameSource(name);
        go.Transform.SetParent(null, false);
        go.SetActive(true);
        return go;
    }

    void RecycleBulletGo(SceneObject? go)
    {
        if (!Engine.Object.Alive(go))
        {
            Log.Error(RecycleNullMessage);
            return;
        }
        if (!Engine.Object.Alive(mBulletGoCacheParent))
        {
            mBulletGoCacheParent = new SceneObject(CacheParentName);
            mBulletGoCacheParent.SetActive(false);
        }
        // Inactive before the move: a parent change of live body volumes would make physics match every collider with its body again.
        go.SetActive(false);
        go.Transform.SetParent(mBulletGoCacheParent.Transform, false);
        mBulletGoPool?.Recycle(go);
    }
}

/// <summary>"Bullet_{config}_{node}_{caster}", built only when the view object's name is read.</summary>
sealed class BulletGoName : INameSource
{
    int mConfigID;
    int mNodeID;
    int mCasterNodeID;

    public void Set(int configID, int nodeID, int casterNodeID)
    {
        mConfigID = configID;
        mNodeID = nodeID;
        mCasterNodeID = casterNodeID;
    }

    public string BuildName() => "Bullet_" + mConfigID + "_" + mNodeID + "_" + mCasterNodeID;
}
