/*
 * Routes preload, allocate and recycle calls to the pool of the given template path. GetPool makes
 * a missing pool under the shared cache parent, whereas CreatePool lets the caller choose the
 * parent and sizes. Paths compare ordinally, so a difference in case gives a separate pool.
 */
using Engine;

/// <summary>One <see cref="InstancePoolAsync"/> per template path, made on first use with initial size 0 and cache limit 20.</summary>
public class InstanceDictPoolAsync
{
    readonly Dictionary<string, InstancePoolAsync> mDictPool = new(StringComparer.Ordinal);
    readonly SceneObject? mCacheParent;

    public InstanceDictPoolAsync(SceneObject? cacheParent)
    {
        mCacheParent = cacheParent;
    }

    internal int PoolCount => mDictPool.Count;

    internal InstancePoolAsync? PoolOf(string path) => mDictPool.GetValueOrDefault(path);

    public InstancePoolAsync CreatePool(string path, SceneObject? cacheParent, int initSize, int cacheMaxCount)
    {
        // The first request for a path decides: an existing pool is returned as it is, and the
        // parent and sizes passed here are ignored.
        if (!mDictPool.TryGetValue(path, out var pool))
        {
            pool = new InstancePoolAsync(path, cacheParent, initSize, cacheMaxCount);
            mDictPool.Add(path, pool);
        }
        return pool;
    }

    public void PreloadAsset(string path) => GetPool(path).PreloadAsset();

    public void Allocate(string path, Action<SceneObject>? callback) => GetPool(path).Allocate(callback);

    public void Recycle(string path, SceneObject? instance) => GetPool(path).Recycle(instance);

    public bool IsEmpty(string path) => !mDictPool.TryGetValue(path, out var pool) || pool.IsEmpty();

    public void Clear()
    {
        // Each pool is cleared before it is dropped, because it owns cached instances and a
        // template handle that its Clear gives back.
        foreach (var pool in mDictPool.Values) pool.Clear();
        mDictPool.Clear();
    }

    InstancePoolAsync GetPool(string path)
    {
        if (!mDictPool.TryGetValue(path, out var pool))
        {
            pool = new InstancePoolAsync(path, mCacheParent, InstancePoolAsync.DefaultMaxCount, InstancePoolAsync.DefaultMaxCacheCount);
            mDictPool.Add(path, pool);
        }
        return pool;
    }
}
