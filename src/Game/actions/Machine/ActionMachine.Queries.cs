namespace Orvel.AM;

public sealed partial class ActionMachine
{
    public float PrevStateDuration(string stateName) =>
        mPrevStateDuration is not null && mPrevStateDuration.TryGetValue(stateName, out float duration) ? duration : 0f;

    public MachineConfig GetMachineConfig() => cacheMConfig ??= ActionMachineHelper.GetMachineConfig(configName);

    public bool HasState(string? stateName)
    {
        foreach (var state in GetMachineConfig().states)
        {
            if (string.Equals(state.stateName, stateName, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>The named state through the registry, or for no name the current one, fetched again only after a switch.</summary>
    public StateConfig? GetStateConfig(string? stateName = null)
    {
        if (!string.IsNullOrEmpty(stateName))
            return ActionMachineHelper.GetStateConfig(configName, stateName);
        if (isCacheSConfigDirty)
        {
            cacheSConfig = cacheStateName.Length > 0 ? ActionMachineHelper.GetStateConfig(configName, cacheStateName) : null;
            isCacheSConfigDirty = false;
        }
        return cacheSConfig;
    }

    /// <summary>The named (or current) state's animation name at the machine's animation index.</summary>
    public string GetAnimName(string? stateName = null) => GetStateConfig(stateName)?.GetAnimName(animIndex) ?? string.Empty;

    public List<ActionNode> GetActionNode() => actionNodes;

    /// <summary>Frames played in the current state, minus one; a looping state's index wraps. -1 before its first frame.</summary>
    public int GetStateFrameIndex()
    {
        var state = GetStateConfig();
        int d = frameIndex - stateBeginFrameIndex;
        if (state is null)
            return d;
        int count = state.frames.Count;
        return d + 1 > count && state.enableLoop && count > 0 ? d % count : d;
    }

    public bool IsReachLastFrame()
    {
        int count = GetStateConfig()?.frames.Count ?? 0;
        return frameIndex - stateBeginFrameIndex >= count;
    }

    public FrameConfig? GetStateFrame()
    {
        var state = GetStateConfig();
        int index = GetStateFrameIndex();
        return state is not null && index >= 0 && index < state.frames.Count ? state.frames[index] : null;
    }

    /// <summary>Completed passes of a looping state; 0 for any other.</summary>
    public int GetStateLoopCnt()
    {
        var state = GetStateConfig();
        if (state is null || !state.enableLoop || state.frames.Count == 0)
            return 0;
        int count = state.frames.Count;
        int d = frameIndex - stateBeginFrameIndex;
        return d + 1 > count ? d / count : 0;
    }
}
