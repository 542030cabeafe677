namespace Orvel;

/// <summary>Stacks of spare objects kept per tag. Takes no lock.</summary>
public class ObjectPool<T> where T : notnull
{
    private const int StackCapacity = 32;

    private readonly Dictionary<T, Stack<object>> objStackDict;
    private readonly int primeSize;

    public ObjectPool(int prime = 32)
    {
        primeSize = prime;
        objStackDict = new Dictionary<T, Stack<object>>(Math.Max(0, primeSize));
    }

    public int Count(T tag) => objStackDict.TryGetValue(tag, out var stack) ? stack.Count : 0;

    /// <summary>Puts the item on top of the tag's stack; null is ignored, duplicates are not checked.</summary>
    public void Push(T tag, object? item)
    {
        if (item is null)
            return;
        if (!objStackDict.TryGetValue(tag, out var stack))
        {
            stack = new Stack<object>(StackCapacity);
            objStackDict.Add(tag, stack);
        }
        stack.Push(item);
    }

    /// <summary>Stores the item under its own tag, marks it as pooled and tells it.</summary>
    public void Push(IPoolItem<T>? poolItem)
    {
        if (poolItem is null)
            return;
        Push(poolItem.poolTag, (object)poolItem);
        poolItem.inPool = true;
        poolItem.OnPushPool();
    }

    /// <summary>The top object of the tag's stack, or null.</summary>
    public object? Pop(T tag)
    {
        if (!objStackDict.TryGetValue(tag, out var stack) || !stack.TryPop(out var item))
            return null;
        return Popped(item);
    }

    /// <summary>The top object as a TItem; when it is of another type, null, and the object stays stored.</summary>
    public TItem? Pop<TItem>(T tag) where TItem : class
    {
        if (!objStackDict.TryGetValue(tag, out var stack) || !stack.TryPeek(out var top) || top is not TItem)
            return null;
        return (TItem)Popped(stack.Pop());
    }

    /// <summary>Drops every stack without telling the objects.</summary>
    public void Clear() => objStackDict.Clear();

    private static object Popped(object item)
    {
        if (item is IPoolItem<T> poolItem)
        {
            poolItem.inPool = false;
            poolItem.OnPopPool();
        }
        return item;
    }
}
