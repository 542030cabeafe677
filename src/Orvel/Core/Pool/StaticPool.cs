namespace Orvel;

/// <summary>One process-wide pool per T. Its callbacks are read at each push and pop. Used from one thread.</summary>
public static class StaticPool<T> where T : new()
{
    private static readonly SimpleObjectPool<T> _pool = new(obj => onPush?.Invoke(obj), obj => onPop?.Invoke(obj));

    public static Action<T>? onPush { get; set; }

    public static Action<T>? onPop { get; set; }

    public static T Pop() => _pool.Pop();

    public static void Push(T obj) => _pool.Push(obj);

    public static void Clear() => _pool.Clear();
}
