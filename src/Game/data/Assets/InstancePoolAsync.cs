using System.Numerics;
using Engine;
using Platform.Assets;

/// <summary>
/// A pool of instances of one template path. Cached instances wait inactive under a cache parent and are handed
/// out at once; new ones are made asynchronously from the pool's own uncached template handle, kept until <see cref="Clear"/>.
/// </summary>
public class InstancePoolAsync
{
    public const int DefaultMaxCount = 0;
    public const int DefaultMaxCacheCount = 20;

    internal const string HiddenParentName = "[InstancePoolAsync]";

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

    readonly Stack<SceneObject> mCacheList = new();
    readonly string mTemplatePath;
    SceneObject? mCacheParent;
    AssetHandle? mTemplateHandle;
    readonly Action<SceneObject> mCacheMade;
    int mOut;

    public InstancePoolAsync(string templatePath, SceneObject? cacheParent, int initSize = DefaultMaxCount, int cacheMaxCount = DefaultMaxCacheCount)
    {
        if (!Engine.Object.Alive(cacheParent))
        {
            if (!Engine.Object.Alive(mDefaultCacheParent)) mDefaultCacheParent = new SceneObject(HiddenParentName);
            cacheParent = mDefaultCacheParent;
        }
        mCacheParent = cacheParent;
        mCacheMade = CacheMade;
        if (cacheParent.ActiveSelf) cacheParent.SetActive(false);
        CacheMaxCount = cacheMaxCount;
        mTemplatePath = templatePath ?? string.Empty;
        PreCreate(initSize);
    }

    public int CacheMaxCount { get; set; }

    /// <summary>Entries in the cache, destroyed ones included.</summary>
    internal int CacheCount => mCacheList.Count;

    /// <summary>
    /// The most instances handed out and not given back at once: how many a cache that destroys none needs so
    /// that no instance is made after the first ones. An instance destroyed while out stays counted, as one made
    /// for it would be.
    /// </summary>
    public int HighWater { get; private set; }

    /// <summary>Instances made so far (asked of the template), warm-up included.</summary>
    public int MadeCount { get; private set; }

    internal SceneObject? CacheParent => mCacheParent;

    internal AssetHandle? TemplateHandle => mTemplateHandle;

    /// <summary>Makes initSize instances; each enters the cache when it is ready (or is destroyed when the cache is full by then).</summary>
    public void PreCreate(int initSize)
    {
        for (int i = 0; i < initSize; i++) CreateInstance(Vector3.Zero, Quaternion.Identity, mCacheMade);
    }

    /// <summary>An instance made ahead goes to the cache without ever counting as handed out.</summary>
    void CacheMade(SceneObject item)
    {
        mOut++;
        Recycle(item);
    }

    void HandOut()
    {
        if (++mOut > HighWater) HighWater = mOut;
    }

    /// <summary>Starts the template load once.</summary>
    public void PreloadAsset()
    {
        if (mTemplateHandle is not null) return;
        if (string.IsNullOrEmpty(mTemplatePath))
        {
            Log.Error("InstancePoolAsync PreloadAsset: the template path is empty");
            return;
        }
        LoadTemplate();
    }

    public void Allocate(Action<SceneObject>? callback) => Allocate(Vector3.Zero, Quaternion.Identity, callback);

    /// <summary>A cached instance at once, inside the call; else a new one on a later frame.</summary>
    public void Allocate(Vector3 position, Quaternion rotation, Action<SceneObject>? callback) => Allocate(position, rotation, callback, null);

    /// <summary>As the other overload; failed runs instead of callback when no instance can be made (empty path, no manager, failed load).</summary>
    public void Allocate(Vector3 position, Quaternion rotation, Action<SceneObject>? callback, Action? failed)
    {
        while (mCacheList.Count > 0)
        {
            var item = mCacheList.Pop();
            if (!Engine.Object.Alive(item)) continue;
            var t = item.Transform;
            t.SetParent(null, true);
            t.Position = position;
            t.Rotation = rotation;
            item.SetActive(true);
            HandOut();
            callback?.Invoke(item);
            return;
        }
        CreateInstance(position, rotation, callback, failed);
    }

    /// <summary>Back into the cache, inactive under the cache parent; destroyed when the cache is full.</summary>
    public void Recycle(SceneObject? item)
    {
        if (item is null) return;
        if (mOut > 0) mOut--;
        if (mCacheList.Count >= CacheMaxCount)
        {
            Engine.Object.Destroy(item);
            return;
        }
        item.Transform.SetParent(Engine.Object.Alive(mCacheParent) ? mCacheParent.Transform : null, true);
        item.SetActive(false);
        if (mCacheList.Contains(item))
        {
            Log.Error("Pool Has Item: " + item.Name + " (" + nameof(SceneObject) + ")");
            return;
        }
        mCacheList.Push(item);
    }

    /// <summary>Destroys the cached instances, forgets the cache parents and releases the template handle.</summary>
    public void Clear()
    {
        int count = mCacheList.Count;
        for (int i = 0; i < count; i++) Engine.Object.Destroy(mCacheList.Pop());
        mCacheList.Clear();
        mCacheParent = null;
        mDefaultCacheParent = null;
        if (mTemplateHandle is not null)
        {
            ReleaseHandle(mTemplateHandle);
            mTemplateHandle = null;
        }
    }

    public bool IsEmpty() => mCacheList.Count <= 0;

    public bool IsFull() => mCacheList.Count >= CacheMaxCount;

    public bool Contains(SceneObject item) => mCacheList.Contains(item);

    void CreateInstance(Vector3 position, Quaternion rotation, Action<SceneObject>? callback, Action? failed = null)
    {
        var handle = mTemplateHandle ?? LoadTemplate();
        if (handle is null)
        {
            failed?.Invoke();
            return;
        }
        MadeCount++;
        handle.Completed += h =>
        {
            if (h.Status != OperationStatus.Succeeded)
            {
                ForgetFailedTemplate(h);
                failed?.Invoke();
                return;
            }
            var operation = h.InstantiateAsync(position, rotation, null);
            operation.Completed += op =>
            {
                if (op.Status != OperationStatus.Succeeded || op.Result is not { } instance)
                {
                    failed?.Invoke();
                    return;
                }
                instance.Name = instance.Name.Replace("(Clone)", string.Empty);
                instance.Transform.LocalScale = Vector3.One;
                if (!ReferenceEquals(callback, mCacheMade)) HandOut();
                callback?.Invoke(instance);
            };
        };
    }

    AssetHandle? LoadTemplate()
    {
        if (string.IsNullOrEmpty(mTemplatePath) || AssetsMgr.Instance is not { } manager) return null;
        mTemplateHandle = manager.LoadAssetAsync<Document>(mTemplatePath, null, true);
        return mTemplateHandle;
    }

    /// <summary>A template that failed is logged once, released and forgotten, so a later request loads it again.</summary>
    void ForgetFailedTemplate(AssetHandle failed)
    {
        if (!ReferenceEquals(mTemplateHandle, failed)) return;
        Log.Error("InstancePoolAsync template failed to load: " + mTemplatePath + " (" + failed.Error + ")");
        mTemplateHandle = null;
        ReleaseHandle(failed);
    }

    static void ReleaseHandle(AssetHandle handle)
    {
        if (AssetsMgr.Instance is { } manager) manager.Release(handle);
        else handle.Release();
    }
}
