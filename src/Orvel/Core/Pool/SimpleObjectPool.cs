namespace Orvel;

/// <summary>One stack of spare objects that makes a new one when empty. Takes no lock.</summary>
public class SimpleObjectPool<T> where T : new()
{
    private readonly Stack<T> _pool = new();
    private readonly Action<T>? _onPush;
    private readonly Action<T>? _onPop;

    public SimpleObjectPool(Action<T>? onPush = null, Action<T>? onPop = null)
    {
        _onPush = onPush;
        _onPop = onPop;
    }

    /// <summary>Stores the object as it is (nothing is checked), then calls the push callback.</summary>
    public void Push(T obj)
    {
        _pool.Push(obj);
        _onPush?.Invoke(obj);
    }

    public T Pop()
    {
        if (!_pool.TryPop(out var obj))
            obj = new T();
        _onPop?.Invoke(obj);
        return obj;
    }

    public void Clear() => _pool.Clear();
}
