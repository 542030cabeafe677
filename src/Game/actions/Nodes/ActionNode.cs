/*
 * Adds the per-step calls to the enter and exit pairing of its base. The update, fixed and late
 * hooks reach the handler only between InvokeEnter and InvokeExit. The fixed and late hooks also
 * run at most once until FrameReset, however often they are invoked.
 */
namespace Orvel.AM;

/// <summary>One action config running in one machine, with the fixed-step hooks the machine adds.</summary>
public sealed class ActionNode : ActionNodeBase<ActionNode, IActionHandler>
{
    public IActionMachine? actionMachine;
    public bool isFixedUpdated;
    public bool isLateFixedUpdated;

    internal ActionNode(int uid) : base(uid)
    {
    }

    public void InvokeUpdate(float deltaTime, float timeScale)
    {
        if (!isUpdating)
            return;
        handler!.Update(this, deltaTime, timeScale);
        // Counted after the call, so the handler sees 0 during its first update after entering.
        updateCnt += 1;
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

    public override void Reset()
    {
        base.Reset();
        actionMachine = null;
        isFixedUpdated = false;
        isLateFixedUpdated = false;
    }

    /// <summary>
    /// A recycled node has no machine or config; the null checks let it still print, with those
    /// fields empty.
    /// </summary>
    public override string ToString() => string.Format("动作节点：{0}-{1}-{2}-{3}",
        actionMachine?.configName, actionMachine?.stateName, config?.GetType().Name, actionMachine?.GetStateFrameIndex());
}
