/*
 * Runs one rewarded-video request at a time as a state machine held in a single struct. Init must
 * come first: it creates the component, wires the SDK events and starts the SDK. PlayRewardVideoAd
 * fills the slot, and SDK events then move its status from Loading through Ready and Playing to
 * Result. The event handlers only record the outcome; Update later frees the slot and calls the
 * requester. CacheVideAd loads through the same SDK but leaves the slot untouched.
 */
using Engine;
using Platform.Sdk.Ads;

/// <summary>
/// Rewarded-video ads: one request at a time, followed through the SDK's events and handed to the requester from
/// the per-frame update on the main thread. Lives on the persistent object "AdsMgr" made by <see cref="Init"/>.
/// </summary>
public sealed class AdsMgr : Component
{
    public const string ObjectName = "AdsMgr";

    /// <summary>
    /// Stored in the current game context rather than in a static field, so the manager belongs to
    /// the running game.
    /// </summary>
    public static AdsMgr? Instance { get => GameContext.Current.Get<AdsMgr>(); private set => GameContext.Current.Set(value); }

    private IRewardedVideoAds? sdk;
    private string appId = string.Empty;
    private string userId = string.Empty;
    private bool inited;
    private bool initFailed;
    /// <summary>
    /// Starts as the default struct, whose adUnitId is null, so before the first request no event
    /// matches it, even one without a unit id.
    /// </summary>
    private AdsItemData activeAdsItem;

    /// <summary>When set, the SDK's ordinary events are logged too.</summary>
    public bool showLog;

    internal AdsItemData ActiveItem => activeAdsItem;

    internal bool Inited => inited;

    internal string AppId => appId;

    /// <summary>Makes the manager and starts the SDK's initialisation with the application id; false when one exists.</summary>
    public static bool Init(string appId)
    {
        if (Engine.Object.Alive(Instance)) return false;
        var obj = new SceneObject(ObjectName);
        obj.KeepAcrossScenes();
        var mgr = obj.AddComponent<AdsMgr>();
        Instance = mgr;
        mgr.appId = appId ?? string.Empty;
        var sdk = ServiceSdks.CreateAds();
        mgr.sdk = sdk;
        // Handlers are attached before Initialize, so a completion raised during that call is not
        // missed.
        sdk.AdEvent += mgr.OnAdEvent;
        sdk.InitFinished += mgr.OnInitFinish;
        sdk.Initialize(mgr.appId);
        return true;
    }

    /// <summary>Starts a request: shows a ready video at once, else asks for one; false while a request is active.</summary>
    public bool PlayRewardVideoAd(string adUnitId, string sceneId, Action<string, EPlayAdsResult>? callBack)
    {
        // A request still in Result also blocks a new one until Update delivers it. Requests made
        // before initialisation finishes are accepted.
        if (activeAdsItem.status != EPlayAdsStatus.None || initFailed || sdk == null) return false;
        adUnitId ??= string.Empty;
        activeAdsItem.adUnitId = adUnitId;
        activeAdsItem.sceneId = sceneId ?? string.Empty;
        activeAdsItem.callBack = callBack;
        activeAdsItem.status = EPlayAdsStatus.Loading;
        // Clears the previous outcome; a leftover Success would make OnAdEvent ignore this
        // request's Closed event.
        activeAdsItem.callBackResult = EPlayAdsResult.None;
        if (sdk.IsReady(adUnitId))
        {
            // The status is set before Show, so an event raised inside that call finds the slot up
            // to date.
            activeAdsItem.status = EPlayAdsStatus.Ready;
            sdk.Show(adUnitId, activeAdsItem.sceneId);
        }
        else
        {
            RequestLoad(adUnitId);
        }
        return true;
    }

    /// <summary>Pre-loads a video without using the request slot; false while a request is active.</summary>
    public bool CacheVideAd(string adUnitId)
    {
        if (activeAdsItem.status != EPlayAdsStatus.None || initFailed || sdk == null) return false;
        adUnitId ??= string.Empty;
        if (!sdk.IsReady(adUnitId)) RequestLoad(adUnitId);
        // True also when the video was ready and no load was needed.
        return true;
    }

    public void SetUserId(string userId) => this.userId = userId ?? string.Empty;

    /// <summary>
    /// The user id travels with each load, so a change affects later loads only. Both callers have
    /// checked that sdk is not null.
    /// </summary>
    private void RequestLoad(string adUnitId) => sdk!.Load(new RewardedVideoLoadRequest(adUnitId, userId, SimpleListener: false));

    protected override void Update()
    {
        // A result waits here until initialisation has ended, in success or failure.
        if (activeAdsItem.status != EPlayAdsStatus.Result || !(inited || initFailed)) return;
        // Freed before the callback, so the callback itself can start the next request.
        activeAdsItem.status = EPlayAdsStatus.None;
        activeAdsItem.callBack?.Invoke(activeAdsItem.adUnitId, activeAdsItem.callBackResult);
    }

    protected override void OnDestroy()
    {
        if (sdk != null)
        {
            sdk.AdEvent -= OnAdEvent;
            sdk.InitFinished -= OnInitFinish;
        }
        // Clears the reference only if it still points to this object, leaving a newer manager in
        // place.
        if (Instance == this) Instance = null;
    }

    private void OnInitFinish(bool success)
    {
        Log.Info("AdsMgr OnInitFinish:" + (success ? "True" : "False"));
        inited = success;
        initFailed = !success;
        // Without an ad service nothing will ever answer a waiting request: it ends as a load failure.
        if (initFailed && activeAdsItem.status is EPlayAdsStatus.Loading or EPlayAdsStatus.Ready or EPlayAdsStatus.Playing)
            Finish(EPlayAdsResult.LoadFail);
    }

    private void OnAdEvent(RewardedVideoEvent e)
    {
        string unit = e.AdUnitId ?? string.Empty;
        bool isUnit = unit == activeAdsItem.adUnitId;
        switch (e.Kind)
        {
            case RewardedVideoEventKind.Loaded:
                LogOrdinary("AdsMgr OnLoaded adunit:" + unit);
                // Only a waiting request triggers Show; a preload finishing while the status is
                // None is just logged.
                if (isUnit && activeAdsItem.status == EPlayAdsStatus.Loading)
                {
                    activeAdsItem.status = EPlayAdsStatus.Ready;
                    sdk?.Show(activeAdsItem.adUnitId, activeAdsItem.sceneId);
                }
                break;
            case RewardedVideoEventKind.LoadFailed:
                Log.Error("AdsMgr OnLoadFailed adunit:" + unit + "; error: " + Json(e.Error));
                if (isUnit && activeAdsItem.status == EPlayAdsStatus.Loading) Finish(EPlayAdsResult.LoadFail);
                break;
            case RewardedVideoEventKind.ShowFailed:
                Log.Error("AdsMgr OnShowFailed adunit:" + unit + "; adInfo: " + Json(e.Info) + "; error: " + Json(e.Error));
                if (isUnit) Finish(EPlayAdsResult.ShowFail);
                break;
            case RewardedVideoEventKind.PlayStarted:
                LogOrdinary("AdsMgr OnPlayStart adunit:" + unit);
                if (isUnit) activeAdsItem.status = EPlayAdsStatus.Playing;
                break;
            case RewardedVideoEventKind.Rewarded:
                LogOrdinary("AdsMgr OnReward adunit:" + unit);
                if (isUnit) Finish(EPlayAdsResult.Success);
                break;
            case RewardedVideoEventKind.Closed:
                LogOrdinary("AdsMgr OnClosed adunit:" + unit);
                // Rewarded followed by Closed stays Success, because callBackResult survives
                // delivery until the next request; Closed without a reward ends as Close.
                if (isUnit && activeAdsItem.callBackResult != EPlayAdsResult.Success) Finish(EPlayAdsResult.Close);
                break;
            // Logged only: the request keeps its status and waits for a later event.
            case RewardedVideoEventKind.OneLayerLoadFailed:
                Log.Error("AdsMgr OnOneLayerLoadFailed adunit:" + unit + "; adInfo: " + Json(e.Info) + "; error: " + Json(e.Error));
                break;
            default:
                LogOrdinary("AdsMgr On" + e.Kind + " adunit:" + unit);
                break;
        }
    }

    private void Finish(EPlayAdsResult result)
    {
        activeAdsItem.status = EPlayAdsStatus.Result;
        activeAdsItem.callBackResult = result;
    }

    private void LogOrdinary(string message)
    {
        if (showLog) Log.Info(message);
    }

    private static string Json(AdError? error) => error?.ToJson() ?? "null";

    private static string Json(AdInfo? info) => info?.ToJson() ?? "null";

    internal static void ResetForTests()
    {
        if (Engine.Object.Alive(Instance)) Engine.Object.Destroy(Instance.SceneObject);
        Instance = null;
    }
}
