namespace Orvel.AM;

public sealed partial class ActionMachine
{
    private const float OnceDeltaTime = 0.001f;

    /// <summary>The spare list of <see cref="DoStateOnce"/>; a nested call finds none and takes its own.</summary>
    private List<ActionNode>? mOnceNodes = [];

    /// <summary>
    /// Runs a state's actions once each (enter, update, exit). For the current state without replay its own
    /// nodes run and no callback fires; otherwise temporary nodes run, then the do-state-once callbacks fire.
    /// </summary>
    public void DoStateOnce(string? stateName, bool isReplay = false)
    {
        if (string.IsNullOrEmpty(stateName))
            return;
        if (!isReplay && string.Equals(stateName, cacheStateName, StringComparison.Ordinal))
        {
            for (int i = 0; i < actionNodes.Count; i++)
                RunOnce(actionNodes[i]);
            return;
        }
        var state = ActionMachineHelper.GetStateConfig(configName, stateName);
        var nodes = mOnceNodes ?? [];
        mOnceNodes = null;
        try
        {
            BuildNodes(state.actions, nodes, frameIndex);
            for (int i = 0; i < nodes.Count; i++)
                RunOnce(nodes[i]);
        }
        finally
        {
            foreach (var node in nodes)
                ActionMachineHelper.RecycleActionNode(node);
            nodes.Clear();
            mOnceNodes = nodes;
        }
        onDoStateOnceCallBack?.Invoke(stateName);
        if (onDoStateOnceCallBackOnce is { } once)
        {
            once(stateName);
            onDoStateOnceCallBackOnce = null;
        }
    }

    /// <summary>Every updating node exits, every node returns to the pool, ranges and modifiers are dropped; the callbacks stay.</summary>
    public void Destroy()
    {
        DisposeNodes(actionNodes);
        DisposeNodes(globalActionNodes);
        GiveBack(mAttackRanges);
        GiveBack(mBodyRanges);
        mAttackRangeModifyItems.Clear();
        mBodyRangeModifyItems.Clear();
    }

    private static void RunOnce(ActionNode node)
    {
        node.InvokeEnter();
        node.InvokeUpdate(OnceDeltaTime, 1f);
        node.InvokeExit();
    }

    /// <summary>
    /// The node rule: a window node enters at its begin frame and exits at its end frame (skipped after the
    /// first pass when it does not loop); a windowless node enters once at its begin frame; a node without a
    /// window config enters at its first update. Each then takes its update step while updating.
    /// </summary>
    private void UpdateNodes(List<ActionNode> nodes, float deltaTime, int index, float timeScale)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.config is IHoldFrames hold)
            {
                if (hold.EnableBeginEnd())
                {
                    if (!hold.EnableLoop() && GetStateLoopCnt() > 0)
                        continue;
                    if (hold.GetBeginFrame() == index)
                        node.InvokeEnter();
                    Step(node, deltaTime, timeScale);
                    if (hold.GetEndFrame() == index && node.isUpdating)
                        node.InvokeExit();
                    continue;
                }
                if (hold.GetBeginFrame() == index && node.updateCnt == 0)
                    node.InvokeEnter();
            }
            else if (node.updateCnt == 0)
            {
                node.InvokeEnter();
            }
            Step(node, deltaTime, timeScale);
        }
    }

    private static void Step(ActionNode node, float deltaTime, float timeScale)
    {
        node.InvokeFixedUpdate(deltaTime, timeScale);
        node.InvokeUpdate(deltaTime, timeScale);
        node.InvokeLateFixedUpdate(deltaTime, timeScale);
    }

    private void BuildNodes(List<object> configs, List<ActionNode> nodes, int beginFrameIndex)
    {
        foreach (var config in configs)
        {
            var handler = ActionMachineHelper.GetActionHandler(config.GetType());
            var node = ActionMachineHelper.CreateActionNode();
            node.actionMachine = this;
            node.config = config;
            node.handler = handler;
            node.beginFrameIndex = beginFrameIndex;
            nodes.Add(node);
        }
    }

    private static void DisposeNodes(List<ActionNode> nodes)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].isUpdating)
                nodes[i].InvokeExit();
        }
        foreach (var node in nodes)
            ActionMachineHelper.RecycleActionNode(node);
        nodes.Clear();
    }
}
