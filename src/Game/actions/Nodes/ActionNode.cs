namespace Orvel.AM;

/// <summary>One action config running in one machine: binds the config to its handler and carries the per-node state.</summary>
public sealed class ActionNode : IActionNode
{
    public IActionMachine? actionMachine;
    public int beginFrameIndex = -1;
    public object? config;
    public IActionHandler? handler;
    public object? data { get; set; }
    public bool isUpdating { get; set; }
    public int updateCnt { get; set; }
    public bool isFixedUpdated;
    public bool isLateFixedUpdated;

    internal ActionNode(int uid)
    {
        this.uid = uid;
    }

    /// <summary>Given when the object is first made and kept through pooling.</summary>
    public int uid { get; }

    /// <summary>Enters the action. A node still updating (a window that begins again before it ends) exits first.</summary>
    public void InvokeEnter()
    {
        if (isUpdating)
            InvokeExit();
        updateCnt = 0;
        isUpdating = true;
        handler!.Enter(this);
    }

    public void InvokeUpdate(float deltaTime, float timeScale)
    {
        if (!isUpdating)
            return;
        handler!.Update(this, deltaTime, timeScale);
        updateCnt += 1;
    }

    public void InvokeExit()
    {
        handler!.Exit(this);
        isUpdating = false;
    }

    public void InvokeFixedUpdate(float fixedDeltaTime, float timeScale)
    {
        if (!isUpdating || isFixedUpdated)
            return;
        handler!.FixedUpdate(this, fixedDeltaTime, timeScale);
        isFixedUpdated = true;
    }

    public void InvokeLateFixedUpdate(float fixedDeltaTime, float timeScale)
    {
        if (!isUpdating || isLateFixedUpdated)
            return;
        handler!.LateFixedUpdate(this, fixedDeltaTime, timeScale);
        isLateFixedUpdated = true;
    }

    public void FrameReset()
    {
        isFixedUpdated = false;
        isLateFixedUpdated = false;
    }

    /// <summary>Clears everything but the uid before the node returns to the pool.</summary>
    public void Reset()
    {
        actionMachine = null;
        config = null;
        handler = null;
        data = null;
        beginFrameIndex = -1;
        isUpdating = false;
        updateCnt = 0;
        isFixedUpdated = false;
        isLateFixedUpdated = false;
    }

    public override string ToString() => string.Format("动作节点：{0}-{1}-{2}-{3}",
        actionMachine?.configName, actionMachine?.stateName, config?.GetType().Name, actionMachine?.GetStateFrameIndex());
}
