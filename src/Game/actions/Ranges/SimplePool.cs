namespace Orvel.AM.Ranges;

/// <summary>An unbounded stack of spare shapes; it neither limits nor resets what it receives. Main thread only.</summary>
public sealed class SimplePool<T> where T : new()
{
    public Stack<T>? mPool;

    /// <summary>The top spare object, or a new T with its defaults.</summary>
    public T Allocate() => mPool is { Count: > 0 } pool ? pool.Pop() : new T();

    public void Recycle(T obj)
    {
        mPool ??= new Stack<T>();
        mPool.Push(obj);
    }
}
