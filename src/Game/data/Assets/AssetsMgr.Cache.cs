using Engine;
using Platform.Assets;

public partial class AssetsMgr
{
    /// <summary>
    /// Loads an asset: the location's cached handle (started when missing), or with isNotCache a fresh handle
    /// the caller owns and releases. The callback gets the asset as T, or null when missing or of another type.
    /// </summary>
    public AssetHandle? LoadAssetAsync<T>(string location, Action<T?>? callback = null, bool isNotCache = false) where T : class
    {
        if (string.IsNullOrEmpty(location))
        {
            Log.Error("LoadAssetAsync location is null: " + location);
            return null;
        }
        return LoadChecked(location, callback, isNotCache);
    }

    /// <summary>The cached load of a location like <see cref="LoadAssetAsync{T}"/>, with its own error text.</summary>
    public AssetHandle? PreLoadAssetAsync<T>(string location, Action<T?>? callback) where T : class
    {
        if (string.IsNullOrEmpty(location))
        {
            Log.Error("PreLoadAssetAsync location is null: " + location);
            return null;
        }
        return LoadChecked(location, callback, false);
    }

    AssetHandle? LoadChecked<T>(string location, Action<T?>? callback, bool isNotCache) where T : class
    {
        if (GetDefaultPackage() is not { } package) return null;
        AssetHandle handle;
        if (isNotCache)
        {
            handle = package.LoadAssetAsync<T>(GetLocation(location));
        }
        else if (GetCacheHandle(location) is { } cached)
        {
            handle = cached;
        }
        else
        {
            handle = package.LoadAssetAsync<T>(GetLocation(location));
            CacheHandle(location, handle);
        }
        if (callback is null) return handle;
        // A finished handle answers at once, as its completion event would, without a closure for the event.
        if (handle.IsDone) RunCallback(callback, handle);
        else AnswerOnCompletion(handle, callback);
        return handle;
    }

    // Apart from the caller, so the closure is made only for a handle still loading, not on every request.
    static void AnswerOnCompletion<T>(AssetHandle handle, Action<T?> callback) where T : class =>
        handle.Completed += h => callback(h.AssetObject as T);

    static void RunCallback<T>(Action<T?> callback, AssetHandle handle) where T : class
    {
        try
        {
            callback(handle.AssetObject as T);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>The location's cached handle, loaded now when it is not finished.</summary>
    public AssetHandle? LoadAssetSync<T>(string location) where T : class
    {
        if (string.IsNullOrEmpty(location))
        {
            Log.Error("LoadAssetAsync location is null: " + location);
            return null;
        }
        var handle = GetCacheHandle(location);
        if (handle is null)
        {
            // A new cached load, completed before it returns.
            if (GetDefaultPackage() is not { } package) return null;
            handle = package.LoadAssetSync<T>(GetLocation(location));
            CacheHandle(location, handle);
            return handle;
        }
        if (!handle.IsDone) handle.WaitForAsyncComplete();
        return handle;
    }

    /// <summary>Records a handle under a location in both directions, unless either is already recorded.</summary>
    public void CacheHandle(string location, AssetHandle? handle)
    {
        if (handle is null)
        {
            Log.Error("Handle is null: " + location);
            return;
        }
        if (GetCacheHandle(location) is not null)
        {
            Log.Info("LocationHandle has exit: " + location);
            return;
        }
        mLocationHandleDict[location] = handle;
        if (mHandleLocationDict.ContainsKey(handle))
        {
            Log.Info("HandleLocation has exit: " + location);
            return;
        }
        mHandleLocationDict[handle] = location;
    }

    /// <summary>
    /// The cached handle of a location. A handle that became invalid without <see cref="Release"/> (released
    /// directly, or ended by a force-unload) is dropped from the cache and not answered.
    /// </summary>
    public AssetHandle? GetCacheHandle(string location)
    {
        if (!mLocationHandleDict.TryGetValue(location, out var handle)) return null;
        if (handle.IsValid) return handle;
        mLocationHandleDict.Remove(location);
        if (mHandleLocationDict.TryGetValue(handle, out var recorded) && recorded == location) mHandleLocationDict.Remove(handle);
        return null;
    }

    /// <summary>The locations whose cached handles are still live, in no set order; for checks that a scene let go of what it took.</summary>
    public List<string> HeldLocations()
    {
        var held = new List<string>();
        foreach (var (location, handle) in mLocationHandleDict)
        {
            if (handle.IsValid) held.Add(location);
        }
        return held;
    }

    /// <summary>Drops the handle's cache entries and releases it; the next load of its location starts anew.</summary>
    public void Release(AssetHandle? handle)
    {
        if (handle is null) return;
        if (mHandleLocationDict.Remove(handle, out var location)) mLocationHandleDict.Remove(location);
        handle.Release();
    }

    /// <summary>The text of a text asset, "" when there is none; a handle this call made is released before it returns.</summary>
    public string LoadStrSync(string location)
    {
        bool wasCached = !string.IsNullOrEmpty(location) && GetCacheHandle(location) is not null;
        var handle = LoadAssetSync<TextAsset>(location);
        var text = handle?.AssetObject is TextAsset asset ? asset.Text : string.Empty;
        if (handle is not null && !wasCached) Release(handle);
        return text;
    }

    /// <summary>The bytes of a text asset, null when there is none; a handle this call made is released before it returns.</summary>
    public byte[]? LoadBytesSync(string location)
    {
        bool wasCached = !string.IsNullOrEmpty(location) && GetCacheHandle(location) is not null;
        var handle = LoadAssetSync<TextAsset>(location);
        var bytes = handle?.AssetObject is TextAsset asset ? asset.Bytes : null;
        if (handle is not null && !wasCached) Release(handle);
        return bytes;
    }

    /// <summary>The word list's load: an uncached text load whose handle is released once its bytes are handed on.</summary>
    static void LoadBytesAsync(string location, Action<byte[]?> done)
    {
        var handle = Instance?.LoadAssetAsync<TextAsset>(location, null, true);
        if (handle is null)
        {
            done(null);
            return;
        }
        handle.Completed += h =>
        {
            var bytes = h.GetAssetObject<TextAsset>()?.Bytes;
            h.Release();
            done(bytes);
        };
    }
}
