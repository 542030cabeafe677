/*
 * Runs as a polled state machine: OnStart arms it, the first OnUpdate starts the loads, and
 * updates then return early until every handle is done and the results can be gathered. The
 * handles stay held after success and failure alike, so the owner calls ReleaseHandle once the
 * assets are no longer needed.
 */
using Engine;
using Platform.Assets;

/// <summary>Loads every asset whose bundle carries a tag, each through an uncached handle, and checks they are all of type T.</summary>
public sealed class LoadAssetsByTagOperation<T> : GameAsyncOperation where T : class
{
    enum ESteps
    {
        None = 0,
        LoadAssets = 1,
        CheckResult = 2,
        Done = 3,
    }

    readonly string _tag;
    readonly List<AssetHandle> _handles = new();
    ESteps _steps = ESteps.None;

    public LoadAssetsByTagOperation(string tag)
    {
        _tag = tag;
    }

    public List<T>? AssetObjects { get; private set; }

    protected override void OnStart() => _steps = ESteps.LoadAssets;

    protected override void OnUpdate()
    {
        if (_steps is ESteps.None or ESteps.Done) return;
        if (_steps == ESteps.LoadAssets)
        {
            if (AssetPackageSystem.DefaultPackage is { } package)
            {
                foreach (var info in package.GetAssetInfos(_tag)) _handles.Add(package.LoadAssetAsync(info, typeof(object)));
            }
            _steps = ESteps.CheckResult;
        }
        // Progress is the index of the first unfinished handle over the count: with four handles
        // and the third pending, i is 2 and progress is 0.5, even if the fourth is done. With no
        // handles the loop is skipped and the operation succeeds with an empty list.
        for (int i = 0; i < _handles.Count; i++)
        {
            if (_handles[i].IsDone) continue;
            SetProgress((float)i / _handles.Count);
            return;
        }
        AssetObjects = new List<T>();
        foreach (var handle in _handles)
        {
            if (handle.Status != OperationStatus.Succeeded)
            {
                Log.Error(handle.Error);
                End(false, handle.Error);
                return;
            }
            if (handle.AssetObject is not T asset)
            {
                var error = "资源类型转换失败：" + ((handle.AssetObject as Engine.Object)?.Name ?? handle.AssetObject?.ToString());
                Log.Error(error);
                End(false, error);
                return;
            }
            AssetObjects.Add(asset);
        }
        End(true, string.Empty);
    }

    void End(bool succeeded, string error)
    {
        // A failure midway drops the assets gathered so far, leaving an empty list and not a
        // partial one.
        if (!succeeded) AssetObjects?.Clear();
        _steps = ESteps.Done;
        Complete(succeeded, error);
    }

    /// <summary>Releases every handle and forgets them.</summary>
    public void ReleaseHandle()
    {
        foreach (var handle in _handles) handle.Release();
        _handles.Clear();
    }
}
