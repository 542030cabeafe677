using Engine;

namespace Platform.Assets;

/// <summary>
/// One asset package: set up in a play mode, then loads by package location through its manifest, and in host
/// mode brings itself up to date from the content server. Main thread only.
/// </summary>
public sealed class AssetPackage
{
    readonly Dictionary<string, AssetProvider> _providers = new(StringComparer.Ordinal);

    internal AssetPackage(string packageName)
    {
        PackageName = packageName;
    }

    public string PackageName { get; }

    /// <summary>The folder under the built-in files that holds this package.</summary>
    public string BuiltinFolderName => "Packages/" + PackageName;

    public OperationStatus InitializeStatus { get; private set; }

    internal PlayMode? Mode { get; private set; }

    internal bool IsDestroyed { get; private set; }

    internal int ProviderCount => _providers.Count;

    // ---- set-up ----

    public InitializationOperation InitializeAsync(InitializeParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var operation = new InitializationOperation(this, parameters);
        if (InitializeStatus != OperationStatus.None) operation.Refuse("The package " + PackageName + " is already initialised");
        else InitializeStatus = OperationStatus.Processing;
        operation.Start();
        return operation;
    }

    internal void CompleteInitialize(PlayMode mode, bool succeeded)
    {
        Mode = mode;
        InitializeStatus = succeeded ? OperationStatus.Succeeded : OperationStatus.Failed;
    }

    /// <summary>The active manifest's version; "" before set-up or when there is no manifest yet.</summary>
    public string GetPackageVersion() => Mode?.Manifest.PackageVersion ?? string.Empty;

    // ---- lookups ----

    public AssetInfo GetAssetInfo(string? location)
    {
        location ??= string.Empty;
        if (Mode is null) return new AssetInfo(location, null, "The package " + PackageName + " is not initialised");
        var asset = Mode.Manifest.FindAsset(location);
        return new AssetInfo(location, asset, asset is null ? "The location is not in the package: " + location : string.Empty);
    }

    /// <summary>The infos of every asset whose bundle carries the tag, in manifest order.</summary>
    public AssetInfo[] GetAssetInfos(string tag)
    {
        if (Mode is null) return [];
        var manifest = Mode.Manifest;
        var infos = new List<AssetInfo>();
        foreach (var asset in manifest.Assets)
        {
            if (manifest.FindBundle(asset.BundleName) is { } bundle && bundle.HasTag(tag)) infos.Add(new AssetInfo(asset.Location, asset, string.Empty));
        }
        return infos.ToArray();
    }

    public bool CheckLocationValid(string? location) => Mode?.Manifest.FindAsset(location) is not null;

    // ---- loads ----

    public AssetHandle LoadAssetAsync<T>(string location) where T : class => LoadAssetAsync(location, typeof(T));

    public AssetHandle LoadAssetAsync(string location, Type assetType)
    {
        var handle = NewAssetHandle(location, assetType);
        handle.Start();
        return handle;
    }

    public AssetHandle LoadAssetAsync(AssetInfo info, Type assetType) => LoadAssetAsync(info.Location, assetType);

    /// <summary>A load completed before it returns.</summary>
    public AssetHandle LoadAssetSync<T>(string location) where T : class => LoadAssetSync(location, typeof(T));

    public AssetHandle LoadAssetSync(string location, Type assetType)
    {
        var handle = NewAssetHandle(location, assetType);
        handle.RunNow();
        return handle;
    }

    /// <summary>Loads the scene at a package location through the engine's scene loads; priority and activateOnLoad are kept on the handle.</summary>
    public SceneHandle LoadSceneAsync(string location, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
    {
        location ??= string.Empty;
        var asset = Mode?.Manifest.FindAsset(location);
        string error = asset is null ? MissingError(location) : asset.Kind != AssetKindRegistry.Scene ? "Not a scene: " + location : string.Empty;
        var handle = new SceneHandle(this, error.Length == 0 ? asset : null, location, error, mode, activateOnLoad, priority);
        handle.Start();
        return handle;
    }

    public RawFileHandle LoadRawFileAsync(string location)
    {
        var asset = Mode?.Manifest.FindAsset(location);
        var handle = new RawFileHandle(this, asset, location, asset is null ? MissingError(location) : string.Empty);
        handle.Start();
        return handle;
    }

    AssetHandle NewAssetHandle(string? location, Type assetType)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        location ??= string.Empty;
        var asset = Mode?.Manifest.FindAsset(location);
        if (asset is null) return new AssetHandle(this, null, assetType, location, MissingError(location));
        if (!_providers.TryGetValue(location, out var provider) || provider.Asset != asset)
        {
            provider = new AssetProvider(asset);
            _providers[location] = provider;
        }
        return new AssetHandle(this, provider, assetType, location, string.Empty);
    }

    string MissingError(string location) =>
        Mode is null ? "The package " + PackageName + " is not initialised" : "The location is not in the package: " + location;

    // ---- unloading ----

    /// <summary>Unloads every asset that no live handle holds, and the bundles no loaded asset needs.</summary>
    public void UnloadUnusedAssets()
    {
        List<string>? drop = null;
        foreach (var (location, provider) in _providers)
        {
            if (provider.RefCount <= 0) (drop ??= new()).Add(location);
        }
        if (drop is not null)
        {
            foreach (var location in drop)
            {
                _providers[location].Destroyed = true;
                _providers.Remove(location);
            }
        }
        Mode?.ReleaseBundles(BundleInUse);
    }

    bool BundleInUse(string bundleName)
    {
        foreach (var provider in _providers.Values)
        {
            if (provider.Asset.BundleName == bundleName && !provider.Loaded) return true;
        }
        return false;
    }

    /// <summary>Unloads everything: every handle of this package becomes invalid.</summary>
    public void ForceUnloadAllAssets()
    {
        foreach (var provider in _providers.Values) provider.Destroyed = true;
        _providers.Clear();
        Mode?.ReleaseAllBundles();
    }

    internal void Destroy()
    {
        ForceUnloadAllAssets();
        IsDestroyed = true;
        Mode = null;
    }

    // ---- update path ----

    /// <summary>Asks the content server for the current package version (host mode); other modes answer the manifest's.</summary>
    public RequestPackageVersionOperation RequestPackageVersionAsync(bool appendTimeTicks = true, int timeout = 60)
    {
        var operation = new RequestPackageVersionOperation(this, appendTimeTicks, timeout);
        operation.Start();
        return operation;
    }

    /// <summary>Makes the manifest of a version the active one, fetched and checked when the package does not hold it.</summary>
    public UpdatePackageManifestOperation UpdatePackageManifestAsync(string packageVersion, bool savePackageVersion = true, int timeout = 60)
    {
        var operation = new UpdatePackageManifestOperation(this, packageVersion, savePackageVersion, timeout);
        operation.Start();
        return operation;
    }

    /// <summary>Deletes cached stored files that the active manifest no longer lists.</summary>
    public ClearUnusedCacheFilesOperation ClearUnusedCacheFilesAsync()
    {
        var operation = new ClearUnusedCacheFilesOperation(this);
        operation.Start();
        return operation;
    }

    /// <summary>A downloader of every stored file of the active manifest that the package does not hold; it starts on <see cref="ResourceDownloader.BeginDownload"/>.</summary>
    public ResourceDownloader CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, int timeout = 60)
    {
        var files = Mode is HostMode host ? host.MissingFiles() : new List<PackageBundle>();
        return new ResourceDownloader(this, files, downloadingMaxNumber, failedTryAgain, timeout);
    }

    public override string ToString() => PackageName;
}
