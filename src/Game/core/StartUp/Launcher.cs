using System.Collections;
using Engine;
using Platform.Assets;
using Platform.Sdk.Analytics;
using RPC;

/// <summary>
/// The first scene's component: when it is created it brings the application up as one asynchronous road (asset
/// package, frame pacing, culture, platform managers, content update, the persistent managers, the SDKs) and hands
/// over to <see cref="App.StartUp"/>. A later launcher destroys its own object. A step that throws ends the road:
/// the error is logged with its stack and shown on the update screen with a quit button.
/// </summary>
public sealed class Launcher : Component
{
    public const string HotUpdateCanvasResource = "HotUpdateCanvas";
    public const string LaunchCountKey = "LaunchCount";
    public const string DeviceEvent = "device";
    public const string NewDeviceEvent = "new_device";
    public const string StartUpErrorText = "Start-up failed: ";

    const int PhoneFrameRate = 60;
    const int DesktopFrameRate = 120;
    const string DefaultCulture = "en-US";
    const int AllAutoTrackEvents = (int)AutoTrackEvents.All;

    /// <summary>How to start; a setting of the first scene.</summary>
    public LaunchMode LaunchMode = LaunchMode.Normal;

    /// <summary>The asset package's play mode; the start-up sets it to <see cref="AssetPlayMode.Host"/>.</summary>
    public AssetPlayMode PlayMode;

    /// <summary>The player config of the free-roam run; a setting of the first scene.</summary>
    public int OnePayerRun_PlayerConfigID = 1;

    /// <summary>Whether this game has begun its start-up road: a second launcher of the same game steps aside.</summary>
    sealed class Started
    {
        public bool Value;
    }

    static bool mHasInited
    {
        get => GameContext.Current.Local<Started>().Value;
        set => GameContext.Current.Local<Started>().Value = value;
    }

    /// <summary>The start-up road; complete once it ended (normally or by a failing step).</summary>
    internal Task? StartUpTask { get; private set; }

    /// <summary>The failure that ended the road, or null.</summary>
    internal Exception? StartUpError { get; private set; }

    protected override void Awake() => StartUpTask = StartUpRoutine();

    async Task StartUpRoutine()
    {
        if (mHasInited)
        {
            Destroy(SceneObject);
            return;
        }
        mHasInited = true;
        try
        {
            await RunStartUp();
        }
        catch (Exception e)
        {
            StartUpError = e;
            Log.Exception(e);
            ShowStartUpError(e);
        }
    }

    async Task RunStartUp()
    {
        Log.Info("Launcher start AssetsMgr.Create");
        AssetsMgr.Create();
        Log.Info("Launcher end AssetsMgr.Create");

        SetFramePacing();
        Application.SetDefaultCulture(DefaultCulture);

        MobileNotificationsMgr.Instance.Create();
        EventSystemMgr.Instance.Create();

        App.Instance.LaunchMode = LaunchMode;

        var assets = AssetsMgr.Instance ?? throw new InvalidOperationException("The asset manager was not created");
        PlayMode = AssetPlayMode.Host;
        assets.PlayMode = AssetPlayMode.Host;

        Log.Info("Launcher start InitAssetsSetting");
        await assets.InitAssetsSetting();
        Log.Info("Launcher end InitAssetsSetting");

        if (LaunchMode == LaunchMode.Normal)
        {
            Log.Info("Launcher LaunchMode.Normal");
            InstantiateUpdateScreen();
            HotUpdateCanvas.Instance?.SetProgress(0.9f, "Ready for update...", true);
            // The update screen reports its own failures; its result is not looked at.
            await assets.CheckHotUpdate();
        }
        HotUpdateCanvas.Instance?.SetProgress(0.1f, "Loading...", true);

        Log.Info("Launcher start InitGame");
        InitGame();

        Log.Info("Launcher start GameStart");
        GameStart();
    }

    /// <summary>Frame pacing by platform: phones 60 frames per second in the foreground only; the Windows editor and player 120, running in the background.</summary>
    static void SetFramePacing()
    {
        switch (Application.Platform)
        {
            case RuntimePlatform.Android:
            case RuntimePlatform.IPhonePlayer:
                Time.TargetFrameRate = PhoneFrameRate;
                Time.VSyncCount = 0;
                Time.RunInBackground = false;
                break;
            case RuntimePlatform.WindowsEditor:
            case RuntimePlatform.WindowsPlayer:
                Time.TargetFrameRate = DesktopFrameRate;
                Time.VSyncCount = 0;
                Time.RunInBackground = true;
                break;
        }
    }

    /// <summary>Creates the persistent managers in their order, then starts the SDKs.</summary>
    public void InitGame()
    {
        GameScriptTypes.Register();
        GameConfigTypes.Register();
        RpcChannelMgr.Create();
        LuaMgr.Create();
        SceneCtlMgr.Create();
        UIManager.Create();
        AudioManager.Create();
        _ = Language.Instance;
        _ = MobileNotificationsMgr.Instance;
        InitThirdsCollection();
    }

    /// <summary>Starts app metrics, analytics (with the "device" event) and ads, and counts the launch.</summary>
    public void InitThirdsCollection()
    {
        var settings = GameSettings.Current;
        STCore.MetricsInit();
        AnalyticsMgr.Init(settings.AnalyticsAppId, settings.AnalyticsReceiverUrl, false);
        AnalyticsMgr.EnableAutoTrack(AllAutoTrackEvents);
        var device = Application.Device;
        AnalyticsMgr.Track(DeviceEvent, new Dictionary<string, object>
        {
            ["device_model"] = device.Model,
            ["processor_count"] = device.ProcessorCount,
            ["processor_frequency"] = device.ProcessorFrequencyMHz,
            ["processor_type"] = device.ProcessorType,
            ["system_memory_size"] = device.SystemMemoryMB,
            ["graphics_device_name"] = device.GraphicsDeviceName,
            ["graphics_memory_size"] = device.GraphicsMemoryMB,
            ["device_level"] = App.Instance.GetPerformanceRate(),
        });
        int launchCount = Prefs.GetInt(LaunchCountKey, 0);
        if (launchCount == 0) OnFirstLaunch();
        Prefs.SetInt(LaunchCountKey, launchCount + 1);
        AdsMgr.Init(settings.AdAppId);
    }

    /// <summary>The first launch's events: the SDK's own install event, then "new_device" with the device id.</summary>
    public void OnFirstLaunch()
    {
        AnalyticsMgr.Track(AnalyticsSdk.InstallEvent, null);
        AnalyticsMgr.Track(NewDeviceEvent, new Dictionary<string, object>
        {
            ["#device_id"] = STCore.GetDeviceUniqueIdentifier(),
        });
    }

    /// <summary>Puts the first-scene entry of the mode into the start-up callback and starts the application.</summary>
    public void GameStart()
    {
        var app = App.Instance;
        switch (LaunchMode)
        {
            case LaunchMode.Normal:
            case LaunchMode.LocalTest:
                app.StartUpSucceedCallback += StartUpLoginScene;
                break;
            case LaunchMode.OnePlayerRun:
                app.StartUpSucceedCallback += StartUpOnePlayerRunScene;
                break;
        }
        app.StartUp();
    }

    /// <summary>The first-scene entry of <see cref="LaunchMode.Normal"/> and <see cref="LaunchMode.LocalTest"/>: the login scene.</summary>
    public static void StartUpLoginScene()
    {
        App.Instance.StartUpSucceedCallback -= StartUpLoginScene;
        Log.Info("Launcher StartUpLoginScene!!!");
        World.EnterLogin();
    }

    /// <summary>The first-scene entry of <see cref="LaunchMode.OnePlayerRun"/>: free roam from the launcher's position.</summary>
    public void StartUpOnePlayerRunScene()
    {
        App.Instance.StartUpSucceedCallback -= StartUpOnePlayerRunScene;
        World.EnterOnePlayerRunScene(Transform.Position, OnePayerRun_PlayerConfigID);
    }

    /// <summary>Waits one second of scaled time; nothing starts it.</summary>
    public IEnumerator Test()
    {
        yield return new WaitForSeconds(1f);
    }

    static void InstantiateUpdateScreen()
    {
        if (BuiltInResources.LoadDocument(HotUpdateCanvasResource) is { } document) Instantiate(document);
        if (HotUpdateCanvas.Instance is { } canvas) UpdateScreenCreated?.Invoke(canvas);
    }

    /// <summary>Test hook: the update screen the start-up made, before it shows anything.</summary>
    internal static Action<HotUpdateCanvas>? UpdateScreenCreated;

    /// <summary>
    /// The update screen shows the failure with its one button, which quits. A screen made for it here is told
    /// on the next frame, once it has started (starting hides its dialog).
    /// </summary>
    void ShowStartUpError(Exception e)
    {
        string message = StartUpErrorText + e.Message;
        try
        {
            if (Alive(HotUpdateCanvas.Instance))
            {
                HotUpdateCanvas.Instance!.Error(message);
                return;
            }
            InstantiateUpdateScreen();
            if (SceneObject.IsAlive) StartRoutine(ShowErrorNextFrame(message));
        }
        catch (Exception shown)
        {
            Log.Exception(shown);
        }
    }

    static IEnumerator ShowErrorNextFrame(string message)
    {
        yield return null;
        HotUpdateCanvas.Instance?.Error(message);
    }

    /// <summary>Lets the next launcher run; for tests only.</summary>
    internal static void ResetForTests()
    {
        mHasInited = false;
        UpdateScreenCreated = null;
    }
}
