using Engine;
using NLua;

/// <summary>
/// The persistent script host, a component on the scene object "LuaMgr" kept across scene loads: builds the one Lua
/// environment when it is created, loads the entry module and binds its entry points, drives the scripts every frame,
/// forwards pause and quit, collects script garbage on request and carries every named game event from compiled code
/// to the scripts' "OnFireLuaGameEvent". The environment is released when the component is destroyed.
/// Script errors are not caught here: they stop the calling operation and reach its caller with the Lua traceback.
/// </summary>
public sealed class LuaMgr : Component
{
    public const string ObjectName = "LuaMgr";

    public const string EntryModule = "Core/LuaApp";

    /// <summary>The least engine game time between two script updates.</summary>
    public const float updateTime = 0.1f;

    /// <summary>Reads the bytes of a text asset by location; the asset manager is plugged in here.</summary>
    internal static Func<string, byte[]?> ScriptBytesSource { get => GameContext.Current.Local<ScriptSource>().Read; set => GameContext.Current.Local<ScriptSource>().Read = value; }

    /// <summary>Where the game's script modules are read from.</summary>
    sealed class ScriptSource
    {
        public Func<string, byte[]?> Read = static _ => null;
    }

    public static LuaMgr? Instance { get => GameContext.Current.Get<LuaMgr>(); private set => GameContext.Current.Set(value); }

    /// <summary>Makes <paramref name="type"/> a script global under <paramref name="globalName"/> (default: the type's
    /// name) in environments built from now on; registering a global name again replaces the earlier type.
    /// Script-visible types are registered before <see cref="Create"/>.</summary>
    public static void RegisterScriptType(Type type, string? globalName = null) => LuaScriptTypes.Register(type, globalName);

    /// <summary>The registered script types with their global names, in registration order.</summary>
    public static IReadOnlyList<(string GlobalName, Type Type)> ScriptTypes => LuaScriptTypes.All;

    private LuaEnv? mEnv;
    private LuaModuleSearcher? mSearcher;

    public LuaTable? LuaG { get; private set; }
    private LuaTable? mLuaLoaded;
    private LuaTable? mLuaPreload;

    private LuaScriptFunction? mUpdateFunc;
    private LuaScriptFunction? mOnExitGame;
    private LuaScriptFunction? mOnApplicationQuit;
    private LuaScriptFunction? mOnApplicationPause;
    private LuaScriptFunction? mOnFireGameEvent;
    private LuaScriptFunction? mFuncGC;

    private float lastUpdateTime;
    private int seenDestroyGeneration = -1;

    /// <summary>The environment, for other parts that make tables or wrap functions in it; null once released.</summary>
    public LuaEnv? Env => mEnv;

    /// <summary>Makes the persistent object "LuaMgr" with the host, whose environment is built at once; false when a
    /// host already exists, or when its environment could not be built (the error is logged, the object removed).</summary>
    public static bool Create()
    {
        if (Alive(Instance)) return false;
        var sceneObject = new SceneObject(ObjectName);
        sceneObject.KeepAcrossScenes();
        var host = sceneObject.AddComponent<LuaMgr>();
        if (ReferenceEquals(Instance, host)) return true;
        Destroy(sceneObject);
        return false;
    }

    protected override void Awake()
    {
        Instance = this;
        try
        {
            BuildEnvironment();
        }
        catch
        {
            Release();
            throw;
        }
    }

    private void BuildEnvironment()
    {
        mEnv = new LuaEnv();
        InitLuaExt();
        Platform.Lua.LuaNativeModules.Register(mEnv.State);
        LuaG = (LuaTable)mEnv.Lua["_G"];
        mLuaLoaded = (LuaTable)mEnv.Lua.GetTable("package.loaded");
        mLuaPreload = (LuaTable)mEnv.Lua.GetTable("package.preload");
        mSearcher = new LuaModuleSearcher(CustomLoader);
        LuaScriptTypes.ImportAll(mEnv);
        LuaSandbox.Apply(mEnv, mSearcher);
    }

    /// <summary>Creates the global table <c>LuaExt</c> with the raw function <c>SendRpc</c>.</summary>
    public bool InitLuaExt()
    {
        var state = RequireEnv().State;
        int top = state.GetTop();
        state.NewTable();
        Platform.Lua.LuaStack.PushString(state, "SendRpc");
        state.PushCFunction(LuaExt.SendRpc);
        state.RawSet(-3);
        state.SetGlobal("LuaExt");
        state.SetTop(top);
        return true;
    }

    /// <summary>The module loader: the bytes of the text asset "LuaScripts/" + name, or null when there is none.</summary>
    public byte[]? CustomLoader(string name) => ScriptBytesSource(LuaModuleSearcher.Folder + name);

    /// <summary>Loads the entry module, runs its "StartUp" and binds the entry points.</summary>
    public void StartUpLua()
    {
        Log.Info("InitLuaApp start");
        using (var app = LoadLua(EntryModule))
        {
            if (app != null)
            {
                using (var startUp = FieldFunction(app, "StartUp")) startUp?.Call();
                mOnFireGameEvent = GlobalFunction("OnFireLuaGameEvent");
                mOnExitGame = FieldFunction(app, "OnExitGame");
                mUpdateFunc = FieldFunction(app, "Update");
                mOnApplicationPause = FieldFunction(app, "OnApplicationPause");
                mOnApplicationQuit = FieldFunction(app, "OnApplicationQuit");
                mFuncGC = GlobalFunction("LuaGC");
            }
        }
        Log.Info("InitLuaApp end");
    }

    /// <summary><c>require</c> of the module: its table, or null when it yields nil; any other result is an error.</summary>
    public LuaTable? LoadLua(string name)
    {
        var env = RequireEnv();
        // Lua's require stops a name at a NUL byte, so such names are refused here already.
        if (!ScriptModuleName.IsPlain(name)) throw new LuaCallException(LuaModuleSearcher.InvalidNameMessage(name));
        var state = env.State;
        int top = env.BeginCall();
        try
        {
            state.GetGlobal("require");
            env.Push(name);
            env.Invoke(top, 1, 1);
            return state.Type(top + 2) switch
            {
                KeraLua.LuaType.Table => (LuaTable?)env.ToObject(top + 2),
                KeraLua.LuaType.Nil => null,
                var other => throw new LuaCallException("module '" + name + "' gave a " + state.TypeName(other) + NotATable),
            };
        }
        finally
        {
            env.EndCall(top);
        }
    }

    const string NotATable = ", not a table";

    /// <summary>True when <see cref="LoadLua"/> failed because the module ran but gave no table.</summary>
    internal static bool IsNotATable(LuaCallException e) => e.InnerException is null && e.Message.EndsWith(NotATable, StringComparison.Ordinal);

    /// <summary>The loaded panel module "UI/name/name", or null.</summary>
    public LuaTable? GetLoadedLua(string name) => mLuaLoaded?[PanelModuleKey(name)] as LuaTable;

    /// <summary>Forgets the panel module "UI/name/name" so that its next load runs the file again.</summary>
    public void UnloadLoadedLua(string name)
    {
        string key = PanelModuleKey(name);
        if (mLuaLoaded != null) mLuaLoaded[key] = null;
        if (mLuaPreload != null) mLuaPreload[key] = null;
    }

    private static string PanelModuleKey(string name) => "UI/" + name + "/" + name;

    /// <summary>Sends a named game event with its values to "OnFireLuaGameEvent"; nothing while it is unbound.</summary>
    public void OnFireGameEvent(string eventName, params object?[]? args) => mOnFireGameEvent?.CallWithName(eventName, args);

    /// <summary>Releases what native code no longer holds, runs a full collection, then calls "LuaGC".</summary>
    public void GC()
    {
        if (mEnv is not { IsDisposed: false } env) return;
        env.Tick();
        ReleaseDestroyedObjects(env);
        env.State.GarbageCollector(KeraLua.LuaGC.Collect, 0);
        mFuncGC?.Invoke();
    }

    /// <summary>Calls the entry module's "OnExitGame".</summary>
    public void OnExitGame() => mOnExitGame?.Call();

    /// <summary>Per-frame step: the script "Update" at most every <see cref="updateTime"/> of game time, then the tick
    /// and the release of destroyed objects the scripts still name.</summary>
    protected override void Update()
    {
        if (mUpdateFunc != null)
        {
            float now = Time.ScaledTime;
            if (now - lastUpdateTime >= updateTime)
            {
                lastUpdateTime = now;
                mUpdateFunc.Call();
            }
        }
        if (mEnv is { IsDisposed: false } env)
        {
            env.Tick();
            ReleaseDestroyedObjects(env);
        }
    }

    /// <summary>Lets the scripts' object table go of destroyed objects, when anything was destroyed since the last look.</summary>
    private void ReleaseDestroyedObjects(LuaEnv env)
    {
        int generation = EngineHost.Current?.DestroyGeneration ?? 0;
        if (generation == seenDestroyGeneration) return;
        seenDestroyGeneration = generation;
        env.Objects.ReleaseDestroyed();
    }

    /// <summary>The application went to the background (true) or came back (false): the scripts hear it first, then
    /// the reminders are scheduled or cancelled.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        mOnApplicationPause?.Call(paused ? 1 : 0);
        MobileNotificationsMgr.Instance.ApplicationPause(paused);
    }

    protected override void OnApplicationQuit() => mOnApplicationQuit?.Call();

    protected override void OnDestroy() => Release();

    /// <summary>Releases every bound function and held table, then the environment (a failure is a warning).</summary>
    private void Release()
    {
        foreach (var function in new[] { mUpdateFunc, mOnExitGame, mOnApplicationQuit, mOnApplicationPause, mOnFireGameEvent, mFuncGC })
            function?.Dispose();
        mUpdateFunc = mOnExitGame = mOnApplicationQuit = mOnApplicationPause = mOnFireGameEvent = mFuncGC = null;
        LuaG?.Dispose();
        mLuaLoaded?.Dispose();
        mLuaPreload?.Dispose();
        LuaG = mLuaLoaded = mLuaPreload = null;
        try
        {
            mEnv?.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
        mEnv = null;
        mSearcher = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    internal static void ResetForTests()
    {
        if (Instance is { } host)
        {
            host.Release();
            if (Alive(host)) Destroy(host.SceneObject);
        }
        Instance = null;
        ScriptBytesSource = _ => null;
    }

    private LuaEnv RequireEnv() => mEnv is { IsDisposed: false } env ? env : throw new InvalidOperationException("The script host has no environment.");

    private LuaScriptFunction? FieldFunction(LuaTable table, string name)
    {
        var env = RequireEnv();
        var state = env.State;
        int top = state.GetTop();
        env.Lua.Push(table);
        env.Push(name);
        state.RawGet(-2);
        var function = LuaScriptFunction.FromStack(env, -1);
        state.SetTop(top);
        return function;
    }

    private LuaScriptFunction? GlobalFunction(string name)
    {
        var env = RequireEnv();
        var state = env.State;
        int top = state.GetTop();
        state.PushGlobalTable();
        env.Push(name);
        state.RawGet(-2);
        var function = LuaScriptFunction.FromStack(env, -1);
        state.SetTop(top);
        return function;
    }
}
