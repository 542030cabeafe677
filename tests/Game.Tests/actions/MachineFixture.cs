using Orvel.AM;
using Orvel.AM.Ranges;

namespace Game.Tests.Actions;

/// <summary>What a recording handler saw, in order: "id:enter@frame", "id:update@frame", ...</summary>
public sealed class ActionJournal
{
    public readonly List<string> Lines = [];

    public void Clear() => Lines.Clear();

    public string[] Of(string id) => Lines.Where(l => l.StartsWith(id + ":", StringComparison.Ordinal)).ToArray();
}

public sealed class RecordData : IActionData
{
    public int resets;
    public int value;

    public override void Reset()
    {
        resets++;
        value = 0;
    }
}

/// <summary>A window action that writes every hook into its journal with the machine's state frame index.</summary>
[ActionConfig(typeof(RecordHandler))]
public class RecordConfig : HoldFrames
{
    public string id = "a";
    public ActionJournal? journal;
    public Action<ActionNode>? onEnter;
    public Action<ActionNode>? onUpdate;
}

/// <summary>The same handler through a derived config class.</summary>
public sealed class DerivedRecordConfig : RecordConfig
{
}

/// <summary>An action that is no window config: it runs for the whole state.</summary>
[ActionConfig(typeof(PlainHandler))]
public sealed class PlainConfig
{
    public string id = "p";
    public ActionJournal? journal;
}

public sealed class RecordHandler : BaseActionHandler<RecordData>
{
    public RecordHandler() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node)
    {
        Write(node, "enter");
        ((RecordConfig)node.config!).onEnter?.Invoke(node);
    }

    public override void OnExit(ActionNode node) => Write(node, "exit");

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
        Write(node, "update");
        ((RecordConfig)node.config!).onUpdate?.Invoke(node);
    }

    public override void OnFixedUpdate(ActionNode node, float deltaTime, float timeScale) => Write(node, "fixed");

    public override void OnLateFixedUpdate(ActionNode node, float deltaTime, float timeScale) => Write(node, "late");

    private static void Write(ActionNode node, string hook)
    {
        var config = (RecordConfig)node.config!;
        config.journal?.Lines.Add(config.id + ":" + hook + "@" + node.actionMachine!.GetStateFrameIndex());
    }
}

public sealed class PlainHandler : BaseActionHandler<RecordData>
{
    public override void OnEnter(ActionNode node) => Write(node, "enter");

    public override void OnExit(ActionNode node) => Write(node, "exit");

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale) => Write(node, "update");

    private static void Write(ActionNode node, string hook)
    {
        var config = (PlainConfig)node.config!;
        config.journal?.Lines.Add(config.id + ":" + hook + "@" + node.actionMachine!.GetStateFrameIndex());
    }
}

/// <summary>Machine configs served by name from a loader installed in the registry; the registry starts clean.</summary>
public sealed class MachineFixture : IDisposable
{
    public readonly Dictionary<string, MachineConfig> Configs = [];
    public readonly ActionJournal Journal = new();
    public int LoaderCalls;

    public MachineFixture()
    {
        ActionMachineHelper.ResetForTests();
        ActionMachineHelper.Init(name =>
        {
            LoaderCalls++;
            return Configs.GetValueOrDefault(name);
        });
    }

    public static StateConfig State(string name, int frames, bool loop = false, string next = "", params object[] actions)
    {
        var state = new StateConfig { stateName = name, enableLoop = loop, nextStateName = next, animNames = [name + "Anim"] };
        for (int i = 0; i < frames; i++)
            state.frames.Add(new FrameConfig());
        state.actions.AddRange(actions);
        return state;
    }

    public RecordConfig Window(string id, int begin, int end, bool loop = true, bool window = true) =>
        new() { id = id, beginFrame = begin, endFrame = end, enableLoop = loop, enableBeginEnd = window, journal = Journal };

    /// <summary>A machine on a config of these states (the first is the first state), initialised.</summary>
    public ActionMachine Machine(params StateConfig[] states) => Machine([], states);

    public ActionMachine Machine(List<object> globalActions, params StateConfig[] states) => Owned(this, globalActions, states);

    /// <summary>A machine owned by controller on a config of these states, initialised.</summary>
    public ActionMachine Owned(object controller, List<object> globalActions, params StateConfig[] states)
    {
        var machine = new ActionMachine();
        machine.Initialize(Add(globalActions, states), controller);
        return machine;
    }

    /// <summary>Registers a config of these states under a new name and gives the name.</summary>
    public string Add(List<object> globalActions, params StateConfig[] states)
    {
        string name = "M" + Configs.Count;
        Configs[name] = new MachineConfig { firstStateName = states[0].stateName, states = [.. states], globalActions = globalActions };
        return name;
    }

    public static RangeConfig Range(IItem item) => new() { value = item };

    public void Dispose() => ActionMachineHelper.ResetForTests();
}
