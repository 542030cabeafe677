using Engine;
using KeraLua;
using NLua;

/// <summary>
/// Ties a scene object to a script instance: the class module named by <see cref="luaClassFile"/> makes the
/// instance through its "create", and the object's lifecycle is forwarded to the instance's hooks ("OnAwake",
/// "OnStart", "OnUpdate", "OnEnable", "OnDisable", "OnDestroy"), each only when the instance has it.
/// </summary>
public class LuaBehaviour : Component
{
    /// <summary>The Lua module of the class.</summary>
    public string luaClassFile = string.Empty;

    /// <summary>A free parameter the scripts read.</summary>
    public string strParam = string.Empty;

    LuaTable? luaObj;
    LuaScriptFunction? onAwake;
    LuaScriptFunction? onStart;
    LuaScriptFunction? onUpdate;
    LuaScriptFunction? onDestroy;
    LuaScriptFunction? setData;
    LuaScriptFunction? onEnable;
    LuaScriptFunction? onDisable;
    readonly List<object?> tempParamsList = new(8);

    /// <summary>The instance as the one argument of the lifecycle hooks, kept so a per-frame call makes no array.</summary>
    readonly object?[] selfArgument = new object?[1];

    bool inited;

    public bool IsInited() => inited;

    /// <summary>The script instance; null until <see cref="Init"/> succeeds.</summary>
    public LuaTable? GetLuaObject() => luaObj;

    /// <summary>Makes the script instance once; false when it was made already or making it failed.</summary>
    public bool Init()
    {
        if (inited) return false;
        if (string.IsNullOrEmpty(luaClassFile))
        {
            Log.Error("LuaBehaviour Init error, luaClassname is empty");
            return false;
        }
        var lua = LuaMgr.Instance;
        if (!TryLoadClass(lua, out var luaClass)) return false;
        if (lua?.Env is not { IsDisposed: false } env || luaClass is null)
        {
            Log.Error("LuaBehaviour Init, lua class is nil, luaClassFile:" + luaClassFile);
            return false;
        }
        using (luaClass)
        {
            using var create = ScriptMembers.Function(env, luaClass, "create");
            if (create is null)
            {
                Log.Error("LuaBehaviour Init, Create function is nil, luaClassFile:" + luaClassFile);
                return false;
            }
            var (count, instance) = ScriptMembers.CallForFirst(env, create);
            if (count == 0)
            {
                Log.Error("LuaBehaviour call Create function error, return is nil 1, luaClassFile:" + luaClassFile);
                return false;
            }
            if (instance is not LuaTable table)
            {
                (instance as IDisposable)?.Dispose();
                Log.Error("LuaBehaviour call Create function error, return is nil 2, luaClassFile:" + luaClassFile);
                return false;
            }
            luaObj = table;
            selfArgument[0] = table;
        }
        onAwake = ScriptMembers.Function(env, luaObj, "OnAwake");
        onStart = ScriptMembers.Function(env, luaObj, "OnStart");
        onUpdate = ScriptMembers.Function(env, luaObj, "OnUpdate");
        onDestroy = ScriptMembers.Function(env, luaObj, "OnDestroy");
        setData = ScriptMembers.Function(env, luaObj, "SetData");
        onEnable = ScriptMembers.Function(env, luaObj, "OnEnable");
        onDisable = ScriptMembers.Function(env, luaObj, "OnDisable");
        inited = true;
        return true;
    }

    /// <summary>
    /// The class module (null when there is no host or the module yields nothing); false when loading or compiling
    /// the module raised a script error, which is logged as the error it is (chunk, line and message).
    /// </summary>
    bool TryLoadClass(LuaMgr? lua, out LuaTable? luaClass)
    {
        luaClass = null;
        if (lua is null) return true;
        try
        {
            luaClass = lua.LoadLua(luaClassFile);
            return true;
        }
        catch (LuaCallException e) when (lua.CustomLoader(luaClassFile) is null || LuaMgr.IsNotATable(e))
        {
            // No such module, or one that gives no table: there is no class.
            return true;
        }
        catch (LuaCallException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>Calls the instance's "SetData"(instance, arguments...).</summary>
    public void SetData(params object?[]? args)
    {
        tempParamsList.Clear();
        tempParamsList.Add(luaObj);
        if (args is not null) tempParamsList.AddRange(args);
        if (setData is null) return;
        setData.Call(tempParamsList.ToArray());
    }

    protected override void Awake()
    {
        Init();
        onAwake?.Call(luaObj, Transform);
    }

    protected override void OnEnable() => onEnable?.Call(selfArgument);

    protected override void Start() => onStart?.Call(selfArgument);

    protected override void Update() => onUpdate?.Call(selfArgument);

    protected override void OnDisable() => onDisable?.Call(selfArgument);

    protected override void OnDestroy()
    {
        try
        {
            onDestroy?.Call(selfArgument);
        }
        finally
        {
            Release();
        }
    }

    void Release()
    {
        foreach (var hook in new[] { onAwake, onStart, onUpdate, onDestroy, setData, onEnable, onDisable }) hook?.Dispose();
        onAwake = onStart = onUpdate = onDestroy = setData = onEnable = onDisable = null;
        luaObj?.Dispose();
        luaObj = null;
        selfArgument[0] = null;
    }
}
