/// <summary>The view of a running action that the hit sequence takes.</summary>
public interface IActionNode
{
    bool isUpdating { get; }

    int updateCnt { get; }

    object? data { get; }
}

/// <summary>A node as its handler's per-use state sees it: the uid it is kept under and its data object.</summary>
public interface IActionNodeData : IActionNode
{
    int uid { get; }

    new object? data { get; set; }
}

/// <summary>The base of every handler's per-node data; cleared before it returns to its pool.</summary>
public abstract class IActionData
{
    public abstract void Reset();
}
