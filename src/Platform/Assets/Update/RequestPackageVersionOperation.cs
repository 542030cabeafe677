/*
 * Fetches the version on a worker task and publishes it from OnUpdate, which polls the task
 * instead of blocking. FetchAsync walks the addresses from Servers in order and returns the first
 * answer that parses as a version. A package that is not in host mode starts no request and
 * answers with the version it already has.
 */
namespace Platform.Assets;

/// <summary>
/// Asks the content server for the package's current version: the version file, optionally with a time-stamp
/// query so no cache answers, within a time-out; the fallback server is asked when the default one fails.
/// </summary>
public sealed class RequestPackageVersionOperation : AsyncOperation<RequestPackageVersionOperation>
{
    const int MaxVersionFileSize = 1024;

    readonly AssetPackage _package;
    readonly bool _appendTimeTicks;
    readonly int _timeout;
    Task<string>? _request;

    internal RequestPackageVersionOperation(AssetPackage package, bool appendTimeTicks, int timeout)
    {
        _package = package;
        _appendTimeTicks = appendTimeTicks;
        _timeout = timeout;
    }

    /// <summary>The version the server named, once succeeded; "" otherwise.</summary>
    public string PackageVersion { get; private set; } = string.Empty;

    protected override void OnStart()
    {
        // Leaves _request null; OnUpdate then tells an uninitialised package from one that has no
        // server.
        if (_package.Mode is not HostMode host) return;
        var name = PackageFileNames.VersionFile(_package.PackageName);
        // The tick count makes the URL differ between requests, so a cache keyed by URL finds no
        // stored answer.
        var query = _appendTimeTicks ? "?t=" + DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty;
        var timeout = AssetPackageSystem.Timeout(_timeout);
        _request = Task.Run(() => FetchAsync(host, name, query, timeout));
    }

    static async Task<string> FetchAsync(HostMode host, string name, string query, TimeSpan timeout)
    {
        ContentTransportException? failure = null;
        foreach (var server in Servers(host))
        {
            var url = ContentTransport.Join(server, name);
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !ContentTransport.IsSupported(url))
            {
                failure = new ContentTransportException("Unsupported content server address: " + server);
                continue;
            }
            try
            {
                // A file address names a path on disk, so the query is added for http(s) only.
                var bytes = await host.Transport.GetBytesAsync(uri.IsFile ? url : url + query, MaxVersionFileSize, timeout).ConfigureAwait(false);
                // The throw lands in the catch below, so a malformed version also moves on to the
                // next server.
                return ManifestStore.ParseVersion(bytes) ?? throw new ContentTransportException("The server's version is not a plain version name");
            }
            catch (ContentTransportException e)
            {
                failure = e;
            }
        }
        // failure holds the last server's error; it is null only when Servers yielded nothing.
        throw failure ?? new ContentTransportException("No content server address is set");
    }

    /// <summary>
    /// Also used for manifests and bundles, so the default server comes first there too. The same
    /// address set twice is yielded once; the comparison is of exact text, so a trailing slash
    /// makes it a second server.
    /// </summary>
    internal static IEnumerable<string> Servers(HostMode host)
    {
        if (host.DefaultServer.Length > 0) yield return host.DefaultServer;
        if (host.FallbackServer.Length > 0 && host.FallbackServer != host.DefaultServer) yield return host.FallbackServer;
    }

    internal override bool UpdatesInStartFrame => true;

    internal override bool WaitsOnWorker => _request is { IsCompleted: false };

    protected override void OnUpdate()
    {
        if (_package.Mode is null)
        {
            Finish(false, "The package " + _package.PackageName + " is not initialised");
            return;
        }
        if (_request is null)
        {
            PackageVersion = _package.GetPackageVersion();
            Finish(true);
            return;
        }
        if (!_request.IsCompleted) return;
        if (_request.IsCompletedSuccessfully)
        {
            PackageVersion = _request.Result;
            Finish(true);
            return;
        }
        // A task's Exception is an AggregateException, so the useful message is on the inner one.
        // A cancelled task has no exception and gets the fixed text.
        Finish(false, _request.Exception?.InnerException?.Message ?? "The version request failed");
    }
}
