/// <summary>One pool per path text, made on first use of the path.</summary>
public sealed class ObjectDictPool<T>
{
    private readonly Dictionary<string, ObjectPool<T>> mDictPool = new(StringComparer.Ordinal);

    public T Allocate(string path) => GetPool(path).Allocate();

    public void Recycle(string path, T t) => GetPool(path).Recycle(t, false);

    private ObjectPool<T> GetPool(string path)
    {
        path ??= string.Empty;
        if (!mDictPool.TryGetValue(path, out var pool))
        {
            pool = new ObjectPool<T>(0, ObjectPool<T>.DefaultMaxCount);
            mDictPool.Add(path, pool);
        }
        return pool;
    }
}
