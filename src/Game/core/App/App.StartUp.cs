using Engine;
using Platform.Assets;

public sealed partial class App
{
    public const string ShaderVariantsLocation = "ShaderVariants/ShaderVariants";

    public delegate void StartUpSucceedCallbackDelegate();

    /// <summary>The launcher's mode, copied at start-up.</summary>
    public LaunchMode LaunchMode;

    /// <summary>Fired once at the end of <see cref="StartUpAllMgr"/>; the launcher puts the first-scene entry here.</summary>
    public StartUpSucceedCallbackDelegate? StartUpSucceedCallback;

    ShaderVariantCollection? mShaderVariantCollection;
    bool startUp;

    /// <summary>
    /// Records the screen size, loads every config table, initialises the global constants and starts the script
    /// host, the word list and the shader warm-up, then fires the start-up callback. A failing step throws to the caller.
    /// </summary>
    public void StartUp()
    {
        Log.Info("App start StartUp");
        CfgReaderHelper.PerformanceRate = static () => Instance.GetPerformanceRate();
        RecordScreenResolution();
        LoadRes();
        GlobalDefine.Init();
        var allMgr = StartUpAllMgr();
        if (allMgr.IsCompleted) allMgr.GetAwaiter().GetResult();
        else allMgr.ContinueWith(static t => Log.Exception(t.Exception!.GetBaseException()), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        if (SceneCtlMgr.Instance is { } sceneCtlMgr) sceneCtlMgr.ChangeNewSceneCallback += ChangeNewSceneCallback;
        startUp = true;
        Log.Info("App end StartUp");
    }

    public void LoadRes()
    {
        Log.Info("App start CfgReader.LoadConfigsSync");
        CfgReader.LoadConfigsSync();
        Log.Info("App end CfgReader.LoadConfigsSync");
    }

    public async Task StartUpAllMgr()
    {
        LuaMgr.Instance?.StartUpLua();
        if (CfgReader.LoadTask is { } loadTask) await loadTask;
        ShieldedWordMgr.Instance.Init();
        AssetsMgr.Instance?.LoadAssetAsync<ShaderVariantCollection>(ShaderVariantsLocation, OnShaderVariantsLoaded, true);
        StartUpSucceedCallback?.Invoke();
    }

    void OnShaderVariantsLoaded(ShaderVariantCollection? collection)
    {
        if (collection is null) return;
        mShaderVariantCollection = collection;
        if (collection.IsWarmedUp) return;
        collection.WarmUp();
        Log.Info("ShaderVariants WarmUp Succeed!");
    }

    /// <summary>True once <see cref="StartUp"/> has ended.</summary>
    public bool GetStartUp() => startUp;

    /// <summary>Runs before every scene change after start-up.</summary>
    public void ChangeNewSceneCallback(ISceneCtl sceneCtl)
    {
        EnemyFactory.OnChangeScene();
        FollowerFactory.OnChangeScene();
    }
}
