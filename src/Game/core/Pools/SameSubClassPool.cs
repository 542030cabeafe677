/// <summary>One pool per concrete subclass of T, keyed by the subclass's type.</summary>
public sealed class SameSubClassPool<T> where T : class
{
    private const int mDefaultMaxCount = 20;

    private readonly Dictionary<Type, ObjectPool<T>> mObjectPoolDict = new();
    private readonly int mInitSize;
    private readonly int mCacheMaxCount;

    public SameSubClassPool(int initSize = mDefaultMaxCount, int cacheMaxCount = mDefaultMaxCount)
    {
        mInitSize = initSize;
        mCacheMaxCount = cacheMaxCount;
    }

    /// <summary>An S from its pool; the first request of S makes the pool with its initial items.</summary>
    public S Allocate<S>() where S : class, T, new()
    {
        if (!mObjectPoolDict.TryGetValue(typeof(S), out var pool))
        {
            pool = new ObjectPool<T>(static () => new S(), mInitSize, mCacheMaxCount);
            mObjectPoolDict.Add(typeof(S), pool);
        }
        return (S)pool.Allocate();
    }

    /// <summary>Gives an item back to the pool of its own class; an item of a class never allocated is dropped.</summary>
    public void Recycle(T item)
    {
        if (item is null) return;
        if (mObjectPoolDict.TryGetValue(item.GetType(), out var pool)) pool.Recycle(item, false);
    }

    public bool IsEmpty<S>() where S : T
        => !mObjectPoolDict.TryGetValue(typeof(S), out var pool) || pool.IsEmpty();
}
