namespace Orvel;

/// <summary>One process-wide pool of lists of T that hands out empty lists. Used from one thread.</summary>
public static class ListPool<T>
{
    private static readonly SimpleObjectPool<List<T>> _pool = new(OnPush);

    /// <summary>An empty list: a stored one or a new one.</summary>
    public static List<T> Pop() => _pool.Pop();

    /// <summary>Empties the list and stores it; null is ignored.</summary>
    public static void Push(List<T>? list)
    {
        if (list is not null)
            _pool.Push(list);
    }

    public static void Clear() => _pool.Clear();

    private static void OnPush(List<T> list) => list.Clear();
}
