namespace Orvel.AM;

/// <summary>The authored description of one action machine, shared read-only by every character naming it.</summary>
public sealed class MachineConfig
{
    public string firstStateName = string.Empty;
    public List<StateConfig> states = [];

    /// <summary>Authoring groups; not read at run time.</summary>
    public List<string> stateGroups = [];

    /// <summary>Actions of every state, stepped by the machine's global frame counter.</summary>
    [ActionConfigTypes]
    public List<object> globalActions = [];
}

/// <summary>An authoring record of an effect synchronised with frames; not read at run time.</summary>
public sealed class SyncEffectData
{
    public int startFrame;
    public int endFrame;
    public string path = string.Empty;
    public System.Numerics.Vector3 offset = System.Numerics.Vector3.Zero;
    public System.Numerics.Vector3 rotate = System.Numerics.Vector3.Zero;
    public System.Numerics.Vector3 scale = System.Numerics.Vector3.One;
    public string followPath = string.Empty;
}
