using Engine;

namespace Platform.Assets;

/// <summary>
/// The handle of a scene load through the engine's scene loads, which read the scene document from the package.
/// It completes in step 5 of a later frame, once the scene is built.
/// </summary>
public sealed class SceneHandle : HandleBase<SceneHandle>
{
    readonly LoadSceneMode _mode;
    SceneLoad? _load;

    internal SceneHandle(AssetPackage package, PackageAsset? asset, string location, string error, LoadSceneMode mode, bool activateOnLoad, int priority)
        : base(package, asset, location, error)
    {
        _mode = mode;
        ActivateOnLoad = activateOnLoad;
        Priority = priority;
    }

    public LoadSceneMode Mode => _mode;

    /// <summary>Kept for the caller; the engine builds a scene as soon as its document is read.</summary>
    public bool ActivateOnLoad { get; }

    /// <summary>Kept for the caller; the engine loads scenes in the order asked.</summary>
    public int Priority { get; }

    /// <summary>The loaded scene once succeeded.</summary>
    public Scene? Scene => IsValid && Status == OperationStatus.Succeeded ? _load?.Scene : null;

    protected override void OnStart()
    {
        if (Asset is null) return;
        _load = Scenes.LoadAsync(Location, _mode);
    }

    protected override void OnUpdate()
    {
        if (_load is null)
        {
            Finish(false, PendingError);
            return;
        }
        Progress = _load.Progress;
        if (!_load.IsDone) return;
        Finish(_load.Succeeded, _load.Error);
    }

    /// <summary>Scene loads cannot be completed inside a frame; waiting is refused.</summary>
    protected override void OnWaitForAsyncComplete() => Log.Warning("A scene load completes on a later frame; it cannot be waited for: " + Location);
}
