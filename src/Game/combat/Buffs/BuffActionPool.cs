namespace Buffs;

/// <summary>Idle buff actions, one stack per full class name, without limit.</summary>
public sealed class BuffActionPool
{
    readonly DictionarySafe<string, Stack<IBuffAction>> mPool = new();

    /// <summary>A pooled action of that full name, or null.</summary>
    public IBuffAction? Allocate(string fullName)
    {
        var stack = mPool[fullName];
        return stack is { Count: > 0 } ? stack.Pop() : null;
    }

    public void Recycle(IBuffAction buffAction)
    {
        var stack = mPool[buffAction.FullName];
        if (stack is null)
        {
            stack = new Stack<IBuffAction>();
            mPool[buffAction.FullName] = stack;
        }
        stack.Push(buffAction);
    }

    /// <summary>Actions waiting under that name.</summary>
    internal int CountOf(string fullName) => mPool[fullName]?.Count ?? 0;
}
