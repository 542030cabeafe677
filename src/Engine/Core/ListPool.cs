/*
 * Keeps emptied lists on a stack per thread; a caller must drop its reference once it calls
 * Return.
 */
namespace Engine;

/// <summary>Reusable scratch lists for tree walks.</summary>
internal static class ListPool<T>
{
    [ThreadStatic]
    static Stack<List<T>>? t_free;

    internal static List<T> Rent() => t_free is { Count: > 0 } free ? free.Pop() : new List<T>(32);

    internal static void Return(List<T> list)
    {
        list.Clear();
        (t_free ??= new Stack<List<T>>()).Push(list);
    }
}
