namespace Orvel.AM;

/// <summary>The hooks a node calls on its handler when it enters and exits.</summary>
public interface INodeHandler<TNode>
{
    void Enter(TNode node);

    void Exit(TNode node);
}

/// <summary>
/// One action config running for one owner (a machine, a bullet): binds the config to its handler and carries the
/// per-node state. <typeparamref name="TNode"/> is the node type its handler takes.
/// </summary>
public abstract class ActionNodeBase<TNode, THandler> : IActionNodeData
    where TNode : ActionNodeBase<TNode, THandler>
    where THandler : class, INodeHandler<TNode>
{
    public int beginFrameIndex = -1;
    public object? config;
    public THandler? handler;
    public object? data { get; set; }
    public bool isUpdating { get; set; }
    public int updateCnt { get; set; }

    protected ActionNodeBase(int uid)
    {
        this.uid = uid;
    }

    /// <summary>Given when the object is first made and kept through pooling.</summary>
    public int uid { get; }

    /// <summary>Enters the action; a node still updating (a window that begins again before it ends) exits first.</summary>
    public void InvokeEnter()
    {
        if (isUpdating)
            InvokeExit();
        updateCnt = 0;
        isUpdating = true;
        handler!.Enter((TNode)this);
    }

    /// <summary>Exits the action; a node that is not updating has nothing to exit.</summary>
    public void InvokeExit()
    {
        if (!isUpdating)
            return;
        handler!.Exit((TNode)this);
        isUpdating = false;
    }

    /// <summary>Clears everything but the uid before the node returns to the pool.</summary>
    public virtual void Reset()
    {
        config = null;
        handler = null;
        data = null;
        beginFrameIndex = -1;
        isUpdating = false;
        updateCnt = 0;
    }
}
