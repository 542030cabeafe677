/// <summary>The view of a running action that the hit sequence takes.</summary>
public interface IActionNode
{
    bool isUpdating { get; }

    int updateCnt { get; }

    object? data { get; }
}

/// <summary>The base of every handler's per-node data; cleared before it returns to its pool.</summary>
public abstract class IActionData
{
    public abstract void Reset();
}
