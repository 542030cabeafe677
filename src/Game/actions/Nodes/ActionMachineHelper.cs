using System.Reflection;

namespace Orvel.AM;

/// <summary>
/// The registry behind the machines: one handler per action config class, the node pool, and the machine and
/// state configs loaded through the installed loader, kept by the game. Main thread only.
/// </summary>
public static class ActionMachineHelper
{
    public const string ClipExt = ".FBX";

    /// <summary>The game's node ids, loader, handlers, config caches and node pool.</summary>
    private sealed class State
    {
        public int NodeUID;
        public Func<string, MachineConfig?>? Loader;
        public readonly Dictionary<Type, IActionHandler> ActionHandlers = [];
        public readonly Dictionary<string, MachineConfig> MachineConfigs = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Dictionary<string, StateConfig>> StateConfigs = new(StringComparer.Ordinal);
        public readonly Stack<ActionNode> ActionNodePool = new();
    }

    private static State Current => GameContext.Current.Local<State>();

    public static int NodeUID
    {
        get => Current.NodeUID;
        private set => Current.NodeUID = value;
    }

    private static Func<string, MachineConfig?>? loader
    {
        get => Current.Loader;
        set => Current.Loader = value;
    }

    private static Dictionary<Type, IActionHandler> actionHandlerDict => Current.ActionHandlers;
    private static Dictionary<string, MachineConfig> machineConfigDict => Current.MachineConfigs;
    private static Dictionary<string, Dictionary<string, StateConfig>> stateConfigDict => Current.StateConfigs;
    private static Stack<ActionNode> actionNodePool => Current.ActionNodePool;

    public static IReadOnlyDictionary<string, MachineConfig> loadedConfig => machineConfigDict;

    /// <summary>Installs the loader that gives a machine config by name.</summary>
    public static void Init(Func<string, MachineConfig?>? loader) => Current.Loader = loader;

    /// <summary>Empties the machine-config cache when a battle's loader goes; the state configs found stay.</summary>
    public static void ClearLoadedConfig() => machineConfigDict.Clear();

    public static MachineConfig GetMachineConfig(string configName)
    {
        if (machineConfigDict.TryGetValue(configName, out var cached))
            return cached;
        var config = loader?.Invoke(configName)
            ?? throw new RuntimeException("状态机配置 " + configName + " 未找到");
        machineConfigDict[configName] = config;
        return config;
    }

    public static StateConfig GetStateConfig(string configName, string stateName)
    {
        if (!stateConfigDict.TryGetValue(configName, out var states))
        {
            // Sized for the whole config: the states found later are added without growing the cache.
            states = new Dictionary<string, StateConfig>(GetMachineConfig(configName).states.Count, StringComparer.Ordinal);
            stateConfigDict.Add(configName, states);
        }
        else if (states.TryGetValue(stateName, out var cached))
        {
            return cached;
        }
        foreach (var state in GetMachineConfig(configName).states)
        {
            if (string.Equals(state.stateName, stateName, StringComparison.Ordinal))
            {
                states[stateName] = state;
                return state;
            }
        }
        throw new RuntimeException("状态机配置 " + configName + " 中的 " + stateName + " 未找到");
    }

    /// <summary>The one handler of a config class, made on first ask from the class's <see cref="ActionConfigAttribute"/>.</summary>
    public static IActionHandler GetActionHandler(Type configClass)
    {
        if (actionHandlerDict.TryGetValue(configClass, out var cached))
            return cached;
        var attribute = configClass.GetCustomAttribute<ActionConfigAttribute>(inherit: true)
            ?? throw new RuntimeException("{0} carries no ActionConfigAttribute naming its handler", configClass.FullName);
        var handlerType = attribute.handlerType;
        if (handlerType is null || handlerType.IsAbstract || handlerType.GetConstructor(Type.EmptyTypes) is null)
            throw new RuntimeException("{0} (the handler of {1}) has no parameterless constructor",
                handlerType?.FullName, configClass.FullName);
        if (Activator.CreateInstance(handlerType) is not IActionHandler handler)
            throw new RuntimeException("{0} 类型未继承 {1} 接口", handlerType.FullName, nameof(IActionHandler));
        actionHandlerDict[configClass] = handler;
        return handler;
    }

    /// <summary>A pooled node, or a new one with the next uid (the first is 1).</summary>
    public static ActionNode CreateActionNode()
    {
        if (actionNodePool.TryPop(out var node))
            return node;
        NodeUID += 1;
        return new ActionNode(NodeUID);
    }

    public static void RecycleActionNode(ActionNode node)
    {
        node.Reset();
        actionNodePool.Push(node);
    }

    /// <summary>Back to the start: no loader, no caches, no pooled nodes, uids from 1 again.</summary>
    internal static void ResetForTests()
    {
        loader = null;
        NodeUID = 0;
        actionHandlerDict.Clear();
        machineConfigDict.Clear();
        stateConfigDict.Clear();
        actionNodePool.Clear();
    }
}
