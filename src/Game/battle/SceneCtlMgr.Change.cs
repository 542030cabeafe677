using System.Collections;
using System.Globalization;
using Engine;
using Platform.Assets;

public delegate void LoadedNewSceneDelegate(ISceneCtl sceneCtl);

/// <summary>The scene change: installs a controller, loads its scene through the asset manager, reports the
/// loading progress to the scripts and drives the controller's hooks every frame.</summary>
public sealed partial class SceneCtlMgr
{
    public const string ScenePathFmt = "Scenes/{0}";

    ISceneCtl? mCurSceneCtl;
    readonly string mScenePathFmt = ScenePathFmt;
    SceneHandle? mSceneHandle;
    string mCurSceneName = string.Empty;
    bool mIsBegin;
    bool mIsBeginLoading;
    float mLoadingStartTime;
    float lastLoadingProgress;
    Routine? mLoadRoutine;

    /// <summary>Listeners told when the new scene has loaded, before the controller's <see cref="ISceneCtl.SceneBegin"/>.</summary>
    public event LoadedNewSceneDelegate? LoadedNewSceneCallback;

    public int CurSceneID { get; set; }

    public int CurStageID { get; set; }

    public int CurSceneAssetID { get; set; }

    /// <summary>Cleared by every change of controller.</summary>
    public bool IsCurRoguelike { get; set; }

    /// <summary>The name of the last scene whose load was started.</summary>
    public string CurSceneName => mCurSceneName;

    /// <summary>The load's progress while its handle is valid, else 1.</summary>
    public float LoadingProgress => mSceneHandle is { IsValid: true } handle ? handle.Progress : 1f;

    /// <summary>The current controller's scene was loaded by its change (not taken over as the active one).</summary>
    public bool LoadsItsScene { get; private set; }

    /// <summary>The loader's message when the last scene load failed, else empty.</summary>
    public string LoadError => mSceneHandle is { IsValid: true, Status: OperationStatus.Failed } handle ? handle.Error : string.Empty;

    public bool IsLoadingDone => mSceneHandle is not { IsValid: true } handle || handle.IsDone;

    public float LoadingProgressPercentage => MathF.Round(LoadingProgress * 100f, 2);

    public float GetLoadingProgress() => LoadingProgress;

    public ISceneCtl? GetCurSceneCtl() => mCurSceneCtl;

    /// <summary>The current controller when it is a <typeparamref name="T"/>, else null.</summary>
    public T? GetCurSceneCtl<T>() where T : ISceneCtl => mCurSceneCtl as T;

    /// <summary>The name of the scene the engine has active now.</summary>
    public string GetCurSceneName() => Scenes.ActiveSceneName;

    public string GetScenePath(string sceneName) => string.Format(CultureInfo.InvariantCulture, mScenePathFmt, sceneName);

    /// <summary>
    /// Ends the current controller and installs <paramref name="sceneCtl"/>; unless <paramref name="notLoadScene"/>,
    /// its scene is loaded (the listeners hear of it first). With notLoadScene the active scene becomes the controller's.
    /// </summary>
    public void ChangeScene(ISceneCtl? sceneCtl, bool notLoadScene, string? sceneName, object[]? openArgs)
    {
        if (sceneCtl is null)
        {
            Log.Error("sceneCtl is nill.");
            return;
        }
        if (!string.IsNullOrEmpty(sceneName)) sceneCtl.SceneName = sceneName;
        if (!notLoadScene)
        {
            if (string.IsNullOrWhiteSpace(sceneCtl.SceneName))
            {
                Log.Error("sceneCtl SceneName is error: " + sceneCtl.SceneName);
                return;
            }
            InvokeChangeNewScene(sceneCtl);
        }
        if (mCurSceneCtl is { } previous)
        {
            previous.RemoveListener();
            previous.SceneEnd();
        }
        Time.TimeScale = 1f;
        mCurSceneCtl = sceneCtl;
        sceneCtl.OpenArgs = openArgs ?? Array.Empty<object>();
        mIsBegin = false;
        mIsBeginLoading = false;
        lastLoadingProgress = 0f;
        IsCurRoguelike = false;
        LoadsItsScene = !notLoadScene;
        // A load still reporting for the controller just ended stops here; the new one reports alone.
        StopLoadRoutine();
        if (notLoadScene)
        {
            sceneCtl.SceneName = Scenes.ActiveSceneName;
            return;
        }
        mLoadRoutine = StartRoutine(LoadSceneRoutine(sceneCtl.SceneName));
    }

    IEnumerator LoadSceneRoutine(string sceneName)
    {
        mLoadingStartTime = Time.RealtimeSinceStartup;
        StartLoad(sceneName);
        ReportProgress();
        yield return null;
        while (!mIsBegin)
        {
            ReportProgress();
            yield return null;
        }
        mLoadRoutine = null;
    }

    void StartLoad(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            Log.Error("loadSceneName is empty.");
            return;
        }
        string location = GetScenePath(sceneName);
        if (AssetsMgr.Instance is not { } assets)
        {
            Log.Error("LoadSceneAsync without an asset manager: " + location);
            return;
        }
        mSceneHandle = assets.LoadSceneAsync(location, static _ => { });
        mCurSceneName = sceneName;
    }

    void ReportProgress() => LuaMgr.Instance?.OnFireGameEvent("LoadingUpdate", NextLoadingReport(LoadingProgress, ref lastLoadingProgress));

    /// <summary>The value sent for a load at <paramref name="progress"/>: at most 0.001 above it, so a stalled load
    /// still moves from one report to the next (the addition does not accumulate); 1 is sent as 0.95.</summary>
    internal static float NextLoadingReport(float progress, ref float lastProgress)
    {
        if (progress - lastProgress < 0.001f) progress += 0.001f;
        lastProgress = progress;
        return progress < 1f ? progress : 0.95f;
    }

    void StopLoadRoutine()
    {
        if (mLoadRoutine is null) return;
        StopRoutine(mLoadRoutine);
        mLoadRoutine = null;
    }

    protected override void Update()
    {
        if (mCurSceneCtl is not { } ctl) return;
        if (!mIsBegin)
        {
            if (!mIsBeginLoading)
            {
                mIsBeginLoading = true;
                ctl.AddListener();
                ctl.LoadBegin();
            }
            if (!IsLoadingDone) return;
            mIsBegin = true;
            ctl.LoadComplete();
            LoadedNewSceneCallback?.Invoke(ctl);
            ctl.SceneBegin();
            float seconds = Time.RealtimeSinceStartup - mLoadingStartTime;
            Log.Info("Load Scene done, time:" + seconds.ToString(CultureInfo.InvariantCulture));
        }
        ctl.Update(Time.DeltaTime);
    }
}
