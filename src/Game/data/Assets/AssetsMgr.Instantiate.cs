/*
 * Turns a template location into a scene object, either over later callbacks or within the call.
 * The short overloads fill in zero position, identity rotation or no parent and end in the one
 * full overload of their form. Both full forms load through LoadAssetAsync with caching off, so
 * each instance has a handle of its own. On success they meet in Finish, which ties that handle to
 * the instance; on a failed load or instantiation they release it themselves.
 */
using System.Numerics;
using Engine;
using Platform.Assets;

public partial class AssetsMgr
{
    public TaskCompletionSource<SceneObject?> InstantiateAsync(string location, Action<SceneObject>? callback = null) =>
        InstantiateAsync(location, Vector3.Zero, Quaternion.Identity, null, callback);

    public TaskCompletionSource<SceneObject?> InstantiateAsync(string location, Transform? parent, Action<SceneObject>? callback = null) =>
        InstantiateAsync(location, Vector3.Zero, Quaternion.Identity, parent, callback);

    public TaskCompletionSource<SceneObject?> InstantiateAsync(string location, Vector3 position, Quaternion rotation, Action<SceneObject>? callback = null) =>
        InstantiateAsync(location, position, rotation, null, callback);

    /// <summary>
    /// Instantiates a template on a later frame with a handle of its own, which the instance's
    /// <see cref="AutoReleaseInstance"/> releases when it is destroyed. The source completes with the instance,
    /// or with null when the template does not load (the callback is then not called).
    /// </summary>
    public TaskCompletionSource<SceneObject?> InstantiateAsync(string location, Vector3 position, Quaternion rotation, Transform? parent, Action<SceneObject>? callback = null)
    {
        // The caller gets the source itself and could complete it first; TrySetResult then returns
        // false where SetResult would throw.
        var source = new TaskCompletionSource<SceneObject?>();
        var handle = LoadAssetAsync<Document>(location, null, true);
        // Null here means an empty location or no default package, so there is no handle to
        // release.
        if (handle is null)
        {
            source.TrySetResult(null);
            return source;
        }
        handle.Completed += h =>
        {
            if (h.Status != OperationStatus.Succeeded)
            {
                Log.Error("LoadAssetAsync Error: " + h.Error);
                h.Release();
                source.TrySetResult(null);
                return;
            }
            // The handle must stay unreleased while this second operation runs; from here either
            // its failure branch or Finish settles who releases it.
            var operation = h.InstantiateAsync(position, rotation, parent);
            operation.Completed += op =>
            {
                var instance = op.Result;
                if (op.Status != OperationStatus.Succeeded || instance is null)
                {
                    Log.Error("InstantiateAsync Error: " + op.Error);
                    h.Release();
                    source.TrySetResult(null);
                    return;
                }
                // Finish runs the caller's callback, which may throw. The finally still completes
                // the source with the instance, so an awaiting caller is not left hanging, and the
                // exception travels on.
                try
                {
                    Finish(instance, h, callback);
                }
                finally
                {
                    source.TrySetResult(instance);
                }
            };
        };
        return source;
    }

    public SceneObject? InstantiateSync(string location, Action<SceneObject>? callback = null) =>
        InstantiateSync(location, Vector3.Zero, Quaternion.Identity, null, callback);

    public SceneObject? InstantiateSync(string location, Transform? parent, Action<SceneObject>? callback = null) =>
        InstantiateSync(location, Vector3.Zero, Quaternion.Identity, parent, callback);

    public SceneObject? InstantiateSync(string location, Vector3 position, Quaternion rotation, Action<SceneObject>? callback = null) =>
        InstantiateSync(location, position, rotation, null, callback);

    /// <summary>
    /// Instantiates a template now, with a handle of its own (as the asynchronous form), so destroying the
    /// instance releases only that handle. Null when the template does not load.
    /// </summary>
    public SceneObject? InstantiateSync(string location, Vector3 position, Quaternion rotation, Transform? parent, Action<SceneObject>? callback = null)
    {
        var handle = LoadAssetAsync<Document>(location, null, true);
        if (handle is null) return null;
        // The load was started asynchronously, so it is forced to finish before Status is read.
        handle.WaitForAsyncComplete();
        if (handle.Status != OperationStatus.Succeeded)
        {
            Log.Error("LoadAssetAsync Error: " + handle.Error);
            handle.Release();
            return null;
        }
        var instance = handle.InstantiateSync(position, rotation, parent);
        if (instance is null)
        {
            handle.Release();
            return null;
        }
        // An exception from the callback reaches the caller here, and the instance is then not
        // returned.
        Finish(instance, handle, callback);
        return instance;
    }

    /// <summary>
    /// The handle is attached before the callback runs, so a throwing callback still leaves it tied
    /// to the instance's lifetime. The name is cleaned first too: "Door(Clone)" reaches the
    /// callback as "Door".
    /// </summary>
    static void Finish(SceneObject instance, AssetHandle handle, Action<SceneObject>? callback)
    {
        instance.Name = instance.Name.Replace("(Clone)", string.Empty);
        AutoReleaseInstance.AutoRelease(instance, handle);
        callback?.Invoke(instance);
    }
}
