using System.Reflection;
using Engine;
using Orvel;
using Platform.Assets;

namespace Bullets;

/// <summary>
/// The bullet configs, read once per id and kept by the game, the handler of each action class and the
/// action-node pool. A file that does not read or whose config cannot be played is refused until
/// <see cref="ClearHandles"/>; a missing file is tried again on every request. Main thread only.
/// </summary>
public static class BulletHelper
{
    public const string ConfigNotFound = "状态机配置 {0} 未找到";
    public const string TextAssetNull = "BulletHelper LoadBulletDataConfig textAsset is null";

    /// <summary>The game's node ids, handlers, pool, configs read from its content, their handles and the refused ids.</summary>
    sealed class State
    {
        public int NodeUID;
        public readonly Stack<BulletActionNode> ActionNodePool = new();
        public readonly Dictionary<Type, IBulletActionHandler> ActionHandlers = [];
        public readonly Dictionary<int, BulletConfig> Configs = [];
        public readonly List<AssetHandle> Handles = [];
        public readonly HashSet<int> Refused = [];
    }

    static State Current => GameContext.Current.Local<State>();

    public static int NodeUID
    {
        get => Current.NodeUID;
        private set => Current.NodeUID = value;
    }

    static Stack<BulletActionNode> actionNodePool => Current.ActionNodePool;
    static Dictionary<Type, IBulletActionHandler> actionHandlerDict => Current.ActionHandlers;
    static Dictionary<int, BulletConfig> bulletDataDict => Current.Configs;
    static List<AssetHandle> mHandles => Current.Handles;
    static HashSet<int> mRefused => Current.Refused;

    public static IReadOnlyDictionary<int, BulletConfig> loadedConfig => bulletDataDict;

    /// <summary>The cached config, read on first use; null (logged) when it cannot be had.</summary>
    public static BulletConfig? GetMachineConfig(int bulletID)
    {
        if (bulletDataDict.TryGetValue(bulletID, out var cached))
            return cached;
        var config = mRefused.Contains(bulletID) ? null : LoadBulletDataConfig(bulletID);
        if (config is null)
        {
            Log.Error(string.Format(ConfigNotFound, bulletID));
            return null;
        }
        return AddMachineConfig(bulletID, config);
    }

    /// <summary>Reads the file of the id and gives its config; a fault is logged and refuses the id until <see cref="ClearHandles"/>.</summary>
    public static BulletConfig? LoadBulletDataConfig(int bulletID)
    {
        string location = BulletConfigDocument.LocationOf(bulletID);
        var handle = AssetsMgr.Instance?.LoadAssetSync<TextAsset>(location);
        if (handle is not null && !mHandles.Contains(handle))
            mHandles.Add(handle);
        if (handle?.AssetObject is not TextAsset text)
        {
            Log.Error(TextAssetNull);
            return null;
        }
        try
        {
            var map = BulletConfigDocument.Read(text.Text, location);
            if (!map.TryGetValue(bulletID, out var config) || config is null)
                return Refuse(bulletID, location + " holds no config " + bulletID);
            if (BulletConfigDocument.Check(config, location) is { } fault)
                return Refuse(bulletID, "Bullet config " + bulletID + " in " + location + ": " + fault);
            return config;
        }
        catch (RuntimeException e)
        {
            return Refuse(bulletID, e.Message);
        }
    }

    static BulletConfig? Refuse(int bulletID, string message)
    {
        Log.Error(message);
        mRefused.Add(bulletID);
        return null;
    }

    /// <summary>Caches the config when the id has none yet; answers the given config.</summary>
    public static BulletConfig AddMachineConfig(int bulletID, BulletConfig config)
    {
        bulletDataDict.TryAdd(bulletID, config);
        return config;
    }

    /// <summary>Releases the config files' handles; parsed configs stay, refused ids may be read again.</summary>
    public static void ClearHandles()
    {
        var assets = AssetsMgr.Instance;
        for (int i = 0; i < mHandles.Count; i++)
        {
            if (assets is not null) assets.Release(mHandles[i]);
            else mHandles[i].Release();
        }
        mHandles.Clear();
        mRefused.Clear();
    }

    /// <summary>The one handler of an action config class, made on first ask from its <see cref="BulletConfigAttribute"/>.</summary>
    public static IBulletActionHandler GetActionHandler(Type type)
    {
        if (actionHandlerDict.TryGetValue(type, out var cached))
            return cached;
        var attribute = type.GetCustomAttribute<BulletConfigAttribute>(inherit: true)
            ?? throw new RuntimeException("{0} carries no BulletConfigAttribute naming its handler", type.FullName);
        var handlerType = attribute.handlerType;
        if (handlerType is null || handlerType.IsAbstract || handlerType.GetConstructor(Type.EmptyTypes) is null)
            throw new RuntimeException("{0} (the handler of {1}) has no parameterless constructor", handlerType?.FullName, type.FullName);
        if (Activator.CreateInstance(handlerType) is not IBulletActionHandler handler)
            throw new RuntimeException("{0} 类型未继承 {1} 接口", handlerType.FullName, nameof(IBulletActionHandler));
        actionHandlerDict[type] = handler;
        return handler;
    }

    /// <summary>A pooled node, or a new one with the next uid (the first is 1).</summary>
    public static BulletActionNode CreateActionNode()
    {
        if (actionNodePool.TryPop(out var node))
            return node;
        NodeUID += 1;
        return new BulletActionNode(NodeUID);
    }

    public static void RecycleActionNode(BulletActionNode node)
    {
        node.Reset();
        actionNodePool.Push(node);
    }

    /// <summary>Back to the start: no configs, handlers, handles or pooled nodes; uids from 1 again.</summary>
    internal static void ResetForTests()
    {
        NodeUID = 0;
        actionNodePool.Clear();
        actionHandlerDict.Clear();
        bulletDataDict.Clear();
        mHandles.Clear();
        mRefused.Clear();
    }
}

/// <summary>The classes a bullet config file may tag: every concrete bullet action config of the game.</summary>
public static class BulletConfigTypes
{
    public static void Register() => DataUtility.RegisterTypes(Taggable(typeof(BulletConfigTypes).Assembly));

    internal static Type[] Taggable(Assembly assembly) =>
        assembly.GetTypes().Where(static t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters
            && typeof(IBulletActionConfig).IsAssignableFrom(t) && t.GetCustomAttribute<BulletConfigAttribute>(inherit: true) is not null).ToArray();
}
