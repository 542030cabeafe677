using Engine;
using Platform.Assets;

public partial class AssetsMgr
{
    /// <summary>Loads a scene replacing every loaded one, activated on load, priority 100; scene handles are not cached.</summary>
    public SceneHandle? LoadSceneAsync(string location, Action<SceneHandle>? callback = null) =>
        StartScene(location, LoadSceneMode.Single, true, callback);

    public SceneHandle? LoadAdditiveSceneAsync(string location, bool activateOnLoad, Action<SceneHandle>? callback = null) =>
        StartScene(location, LoadSceneMode.Additive, activateOnLoad, callback);

    SceneHandle? StartScene(string location, LoadSceneMode mode, bool activateOnLoad, Action<SceneHandle>? callback)
    {
        if (GetDefaultPackage() is not { } package) return null;
        var handle = package.LoadSceneAsync(GetLocation(location), mode, activateOnLoad, 100);
        if (callback is not null) handle.Completed += callback;
        return handle;
    }

    /// <summary>Loads a raw file; the callback gets the handle when done. Raw-file handles are not cached.</summary>
    public RawFileHandle? LoadRawFileAsync(string location, Action<RawFileHandle>? callback)
    {
        var handle = GetDefaultPackage()?.LoadRawFileAsync(GetLocation(location));
        if (handle is not null && callback is not null) handle.Completed += callback;
        return handle;
    }

    /// <summary>Loads a raw file; the callback gets its checked local path ("" when it failed).</summary>
    public RawFileHandle? GetRawFileCachePathAsync(string location, Action<string>? callback)
    {
        var handle = GetDefaultPackage()?.LoadRawFileAsync(GetLocation(location));
        if (handle is not null && callback is not null) handle.Completed += h => callback(h.GetRawFilePath() ?? string.Empty);
        return handle;
    }

    /// <summary>The task the start-up awaits: completed by the content update that this starts on the new scene object "HotUpdate".</summary>
    public TaskCompletionSource<bool>? HotUpdateTask;

    public Task<bool> CheckHotUpdate()
    {
        HotUpdateTask = new TaskCompletionSource<bool>();
        new SceneObject("HotUpdate").AddComponent<HotUpdate>();
        return HotUpdateTask.Task;
    }
}
