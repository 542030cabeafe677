/*
 * Switches a host-mode package to a given version. OnStart looks for a usable manifest in the
 * cache and the built-in folder, and starts a download only when neither has one. OnUpdate
 * branches on _request: null leads to UseLocal, otherwise the downloaded bytes are parsed, saved
 * and activated in that order. A package in another mode can only confirm the version it already
 * has.
 */
namespace Platform.Assets;

/// <summary>
/// Makes one version's manifest the active one. It comes from the cache, the built-in package, or the content
/// server; whatever its source, its signature and rules are checked before it is saved or used, and a failure
/// leaves the active manifest and the cache as they were.
/// </summary>
public sealed class UpdatePackageManifestOperation : AsyncOperation<UpdatePackageManifestOperation>
{
    readonly AssetPackage _package;
    readonly string _version;
    readonly bool _saveVersion;
    readonly int _timeout;
    Task<byte[]>? _request;

    internal UpdatePackageManifestOperation(AssetPackage package, string version, bool saveVersion, int timeout)
    {
        _package = package;
        // Null becomes the empty string, which OnUpdate accepts as "keep the current version"
        // outside host mode.
        _version = version ?? string.Empty;
        _saveVersion = saveVersion;
        _timeout = timeout;
    }

    protected override void OnStart()
    {
        // Each of these cases needs no request; OnUpdate tests them again and gives the result or
        // the error.
        if (_package.Mode is not HostMode host || !PlainName.IsValid(_version) || _version == host.Manifest.PackageVersion) return;
        // The loaded manifest is dropped: the question here is whether a download is needed, and
        // UseLocal loads it again.
        if (ManifestStore.Load(host.CacheFolder, host.PackageName, _version, host.PublicKey, out _) is not null) return;
        if (ManifestStore.Load(host.BuiltinFolder, host.PackageName, _version, host.PublicKey, out _) is not null) return;
        var name = PackageFileNames.ManifestFile(host.PackageName, _version);
        var timeout = AssetPackageSystem.Timeout(_timeout);
        _request = Task.Run(() => FetchAsync(host, name, timeout));
    }

    static async Task<byte[]> FetchAsync(HostMode host, string name, TimeSpan timeout)
    {
        ContentTransportException? failure = null;
        foreach (var server in RequestPackageVersionOperation.Servers(host))
        {
            try
            {
                // The bytes are returned unparsed; OnUpdate checks them against the package name,
                // version and public key.
                return await host.Transport.GetBytesAsync(ContentTransport.Join(server, name), SignedManifest.MaxFileSize, timeout).ConfigureAwait(false);
            }
            catch (ContentTransportException e)
            {
                failure = e;
            }
        }
        throw failure ?? new ContentTransportException("No content server address is set");
    }

    internal override bool UpdatesInStartFrame => true;

    internal override bool WaitsOnWorker => _request is { IsCompleted: false };

    protected override void OnUpdate()
    {
        var mode = _package.Mode;
        if (mode is null)
        {
            Finish(false, "The package " + _package.PackageName + " is not initialised");
            return;
        }
        if (mode is not HostMode host)
        {
            // With version 1.2 active, a request for "" or "1.2" succeeds and "1.3" fails.
            bool same = _version.Length == 0 || _version == mode.Manifest.PackageVersion;
            Finish(same, same ? null : "The package " + _package.PackageName + " has no content server to update from");
            return;
        }
        if (!PlainName.IsValid(_version))
        {
            Finish(false, "Bad package version: " + _version);
            return;
        }
        if (_request is null)
        {
            UseLocal(host);
            return;
        }
        if (!_request.IsCompleted) return;
        if (!_request.IsCompletedSuccessfully)
        {
            Finish(false, _request.Exception?.InnerException?.Message ?? "The manifest request failed");
            return;
        }
        var file = _request.Result;
        // Parsing comes before saving, so bytes that fail the checks never reach the cache.
        var manifest = ManifestStore.Parse(file, host.PackageName, _version, host.PublicKey, out var error);
        if (manifest is null)
        {
            Finish(false, error);
            return;
        }
        try
        {
            // The manifest is written before the version, so the saved version does not name a
            // manifest that failed to save.
            host.SaveManifest(_version, file);
            if (_saveVersion) host.SaveVersion(_version);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finish(false, "Cannot save the manifest: " + e.Message);
            return;
        }
        // Activated last, so a failed save leaves the previous manifest in use.
        host.Activate(manifest);
        Finish(true);
    }

    void UseLocal(HostMode host)
    {
        if (_version == host.Manifest.PackageVersion)
        {
            // Nothing has to be loaded or activated; the version may still need to be recorded.
            if (_saveVersion) SaveVersion(host, _version);
            Finish(true);
            return;
        }
        // The cache is asked first and the built-in folder only when that gives null. The reasons
        // are discarded, hence the general message below.
        var manifest = ManifestStore.Load(host.CacheFolder, host.PackageName, _version, host.PublicKey, out _)
            ?? ManifestStore.Load(host.BuiltinFolder, host.PackageName, _version, host.PublicKey, out _);
        if (manifest is null)
        {
            Finish(false, "No manifest of version " + _version);
            return;
        }
        if (_saveVersion) SaveVersion(host, _version);
        host.Activate(manifest);
        Finish(true);
    }

    /// <summary>
    /// On the local path a failed save is only a warning, because the manifest is already on disk
    /// and can be used. After a download the same failure ends the operation.
    /// </summary>
    static void SaveVersion(HostMode host, string version)
    {
        try
        {
            host.SaveVersion(version);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("Cannot save the package version: " + e.Message);
        }
    }
}
