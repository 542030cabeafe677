using Engine;
using FastCollections;

/// <summary>
/// A locked stack of idle items. Allocate makes an item when none is cached; a return to a full cache doubles
/// the limit with a warning; a duplicate return of a shared object is refused with an error. Every operation
/// takes the pool's lock: the path-finding worker gives items back from its own thread.
/// </summary>
public sealed class ObjectPool<T>
{
    public const int DefaultInitCount = 0;
    public const int DefaultMaxCount = 32;

    private static readonly bool s_isValueType = typeof(T).IsValueType;

    private readonly Lock lockObject = new();
    private FastStack<T>? mCacheStack;
    private Func<T>? mFactoryFunc;

    public ObjectPool(int initSize = DefaultInitCount, int cacheMaxCount = DefaultMaxCount)
        : this(null, initSize, cacheMaxCount)
    {
    }

    /// <summary>A pool that makes its items with createFunc (null: T's parameterless constructor).</summary>
    public ObjectPool(Func<T>? createFunc, int initSize = DefaultInitCount, int cacheMaxCount = DefaultMaxCount)
    {
        mFactoryFunc = createFunc;
        CacheMaxCount = cacheMaxCount;
        mCacheStack = new FastStack<T>(cacheMaxCount);
        PreCreate(initSize);
    }

    /// <summary>The cache limit; it only ever doubles.</summary>
    public int CacheMaxCount { get; private set; }

    public bool IsValueType => s_isValueType;

    /// <summary>Items cached now.</summary>
    internal int CachedCount
    {
        get
        {
            lock (lockObject) return mCacheStack?.Count ?? 0;
        }
    }

    /// <summary>The most recently returned item, or a new one when none is cached.</summary>
    public T Allocate()
    {
        lock (lockObject)
        {
            var stack = mCacheStack;
            if (stack is null || stack.Count <= 0) return CreateItem();
            return stack.Pop();
        }
    }

    /// <summary>
    /// Gives an item back. notCheckContains skips the duplicate test when the caller knows the item is not cached.
    /// </summary>
    public void Recycle(T item, bool notCheckContains = false)
    {
        lock (lockObject)
        {
            var stack = mCacheStack;
            if (stack is null) return;
            int n = stack.Count;
            if (n >= CacheMaxCount)
            {
                CacheMaxCount *= 2;
                Log.Warning(string.Format("Cache expand: {0}   {1}", CacheMaxCount, typeof(T).ToString()));
            }
            if (n >= CacheMaxCount) return;
            if (s_isValueType || notCheckContains || !stack.Contains(item))
            {
                stack.Push(item);
                return;
            }
            Log.Error("Pool Has Item: " + (item?.ToString() ?? "") + "   " + typeof(T).ToString());
        }
    }

    public bool Contains(T item)
    {
        lock (lockObject) return mCacheStack is { } stack && stack.Contains(item);
    }

    public bool IsFull()
    {
        lock (lockObject) return (mCacheStack?.Count ?? 0) >= CacheMaxCount;
    }

    public bool IsEmpty()
    {
        lock (lockObject) return (mCacheStack?.Count ?? 0) <= 0;
    }

    /// <summary>Makes initSize items into the cache.</summary>
    public void PreCreate(int initSize)
    {
        for (int i = 0; i < initSize; i++) Recycle(CreateItem(), false);
    }

    public T CreateItem() => mFactoryFunc is { } factory ? factory() : Activator.CreateInstance<T>();

    /// <summary>Drops the cache and the factory; the pool is not used afterwards.</summary>
    public void ReleasePool()
    {
        lock (lockObject)
        {
            mCacheStack?.Clear();
            mCacheStack = null;
            mFactoryFunc = null;
        }
    }
}
