/*
 * Hands out copies of one template and takes them back for reuse. Allocate draws from the object
 * pool, whose factory is CreateInstance; Recycle parks an instance under the cache parent, or
 * destroys it when the pool is full. Pools made without a live parent share one hidden parent per
 * game context.
 */
using System.Numerics;
using Engine;

/// <summary>
/// A synchronous pool of instances of a loaded template document, on the core object pool. Idle instances wait
/// inactive under a cache parent of this class's own.
/// </summary>
public class InstancePool
{
    const int mDefaultMaxCount = 5;
    internal const string HiddenParentName = "[InstancePool]";

    /// <summary>The game's hidden parent of pools made without one.</summary>
    sealed class DefaultParent
    {
        public SceneObject? Parent;
    }

    static SceneObject? mDefaultCacheParent
    {
        get => GameContext.Current.Local<DefaultParent>().Parent;
        set => GameContext.Current.Local<DefaultParent>().Parent = value;
    }

    readonly ObjectPool<SceneObject> mObjectPool;
    readonly SceneObject mCacheParent;
    readonly Document mTemplate;

    public InstancePool(Document template, SceneObject? cacheParent, int initSize = 0, int cacheMaxCount = mDefaultMaxCount)
    {
        ArgumentNullException.ThrowIfNull(template);
        mTemplate = template;
        if (!Engine.Object.Alive(cacheParent))
        {
            // A default parent that was destroyed fails the Alive test as well, so it is replaced
            // here.
            if (!Engine.Object.Alive(mDefaultCacheParent)) mDefaultCacheParent = new SceneObject(HiddenParentName);
            cacheParent = mDefaultCacheParent;
        }
        mCacheParent = cacheParent;
        if (mCacheParent.ActiveSelf) mCacheParent.SetActive(false);
        // Created last, because CreateInstance reads mTemplate and mCacheParent, which must be set
        // before the pool can call it.
        mObjectPool = new ObjectPool<SceneObject>(CreateInstance, initSize, cacheMaxCount);
    }

    public bool IsEmpty() => mObjectPool.IsEmpty();

    /// <summary>A live idle instance (destroyed ones are dropped), or a new one; activated.</summary>
    public SceneObject Allocate()
    {
        SceneObject item;
        // An idle instance may have been destroyed while it waited, so dead ones are discarded
        // until a live one comes. A template that cannot be instantiated ends the loop, since
        // CreateInstance throws instead of returning null.
        do item = mObjectPool.Allocate();
        while (!Engine.Object.Alive(item));
        item.SetActive(true);
        return item;
    }

    public SceneObject Allocate(Transform? parent)
    {
        var item = Allocate();
        var t = item.Transform;
        t.SetParent(parent, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        return item;
    }

    public SceneObject Allocate(Transform? parent, Vector3? pos, Vector3? scale = null, Quaternion? rotation = null)
    {
        // This call has already reset the local transform, so a null argument means zero position,
        // unit scale or identity rotation.
        var item = Allocate(parent);
        var t = item.Transform;
        if (pos is { } p) t.LocalPosition = p;
        if (scale is { } s) t.LocalScale = s;
        if (rotation is { } r) t.LocalRotation = r;
        return item;
    }

    public void Recycle(SceneObject? go)
    {
        if (go is null) return;
        if (mObjectPool.IsFull())
        {
            Engine.Object.Destroy(go);
            return;
        }
        go.Transform.SetParent(mCacheParent.Transform, true);
        go.SetActive(false);
        mObjectPool.Recycle(go, false);
    }

    SceneObject CreateInstance()
    {
        var copy = Engine.Object.Instantiate(mTemplate, mCacheParent.Transform, false)
            ?? throw new InvalidOperationException("The template " + mTemplate.Name + " cannot be instantiated");
        var t = copy.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        copy.SetActive(false);
        return copy;
    }
}
