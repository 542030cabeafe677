/*
 * Runs independent tests over each state of a parsed machine config and its actions, so one state
 * can log several warnings, and leaves the config unchanged for the loader to return.
 */
using Engine;
using Orvel.AM;

/// <summary>Authoring faults of a machine config that still load: each is logged as a warning naming location and state.</summary>
public static class MachineConfigCheck
{
    public static void Warn(MachineConfig config, string location)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var state in config.states)
        {
            // Add returns false for a name already seen, so three states sharing a name log two
            // warnings.
            if (!seen.Add(state.stateName))
                Warning(location, state, "the name is used again; the first state of that name is played");
            if (!state.enableLoop && string.IsNullOrEmpty(state.nextStateName))
                Warning(location, state, "it does not loop and has no nextStateName");
            // Both names form one pattern, so the loop test guards either of them.
            if (!state.enableLoop && state.stateName is ActionAniStr.DeadGround or ActionAniStr.DeadFlyFallEnd)
                Warning(location, state, "a death state must loop");
            foreach (var action in state.actions)
            {
                // Frames count from 0: with 10 frames, 0-9 passes while 3-10 and 6-5 warn.
                if (action is IHoldFrames { } window && window.EnableBeginEnd()
                    && (window.GetBeginFrame() < 0 || window.GetEndFrame() >= state.frames.Count || window.GetBeginFrame() > window.GetEndFrame()))
                    Warning(location, state, action.GetType().Name + " window " + window.GetBeginFrame() + "-" + window.GetEndFrame()
                        + " lies outside the state's " + state.frames.Count + " frames");
            }
        }
    }

    static void Warning(string location, StateConfig state, string fault) =>
        Log.Warning("Machine config \"" + location + "\" state \"" + state.stateName + "\": " + fault);
}
