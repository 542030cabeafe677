/*
 * Drives a batch of downloads from OnUpdate, which collects finished tasks, starts queued files up
 * to the parallel limit, sums the bytes and finishes once nothing is queued or running. RunAsync
 * handles one file on a worker, including its retries, and reports back through its task and
 * FileDownload.Received. The queue, lists and counters are not touched by RunAsync and so have no
 * lock. A file that fails does not stop the others; it makes the operation fail at the end.
 */
using Engine;

namespace Platform.Assets;

/// <summary>
/// Downloads the stored files the package is missing, a limited number at once, each retried a number of times.
/// A file goes to a temporary file in the cache folder, is checked by size and SHA-256 and only then moved into
/// place. Progress, errors and completion are reported on the main thread in step 5.
/// </summary>
public sealed class ResourceDownloader : AsyncOperation<ResourceDownloader>
{
    /// <summary>Test hook: the pause before a retry, of the current host's packages.</summary>
    internal static TimeSpan RetryDelay { get => AssetPackageSystem.RetryDelay; set => AssetPackageSystem.RetryDelay = value; }

    readonly AssetPackage _package;
    /// <summary>
    /// Kept by reference and summed once in the constructor, so changing the list afterwards would
    /// put TotalDownloadBytes out of step.
    /// </summary>
    readonly List<PackageBundle> _files;
    readonly int _maxParallel;
    readonly int _retries;
    readonly int _timeout;
    /// <summary>
    /// Read once at construction; a later change of the shared setting does not reach this
    /// downloader.
    /// </summary>
    readonly TimeSpan _retryDelay = RetryDelay;
    readonly Queue<PackageBundle> _queue = new();
    readonly List<FileDownload> _running = new();
    readonly List<string> _failed = new();
    long _finishedBytes;
    /// <summary>
    /// No real count is -1, so the first update reports progress even when it stands at zero.
    /// </summary>
    int _reportedCount = -1;
    long _reportedBytes = -1;
    string _firstError = string.Empty;

    internal ResourceDownloader(AssetPackage package, List<PackageBundle> files, int maxParallel, int retries, int timeout)
    {
        _package = package;
        _files = files;
        // With a limit of 0 the queue would never drain and the operation would never finish.
        _maxParallel = Math.Max(1, maxParallel);
        // A negative value would leave RunAsync without a single attempt and without an error to
        // throw.
        _retries = Math.Max(0, retries);
        _timeout = timeout;
        foreach (var f in files) TotalDownloadBytes += f.FileSize;
    }

    public int TotalDownloadCount => _files.Count;

    public long TotalDownloadBytes { get; }

    public int CurrentDownloadCount { get; private set; }

    public long CurrentDownloadBytes { get; private set; }

    /// <summary>(total count, current count, total bytes, current bytes), after each change.</summary>
    public Action<int, int, long, long>? DownloadProgress { get; set; }

    /// <summary>(file name, error) for each file that still fails after its retries.</summary>
    public Action<string, string>? DownloadError { get; set; }

    /// <summary>The stored file names to download, in order.</summary>
    public IReadOnlyList<string> FileNames => _files.ConvertAll(static f => f.FileName);

    /// <summary>Starts the downloads; a second call does nothing.</summary>
    public void BeginDownload()
    {
        if (Status != OperationStatus.None) return;
        // The queue is filled before Start because an update may run in the same frame, and an
        // empty queue there would finish as a success.
        foreach (var f in _files) _queue.Enqueue(f);
        Start();
    }

    internal override bool UpdatesInStartFrame => true;

    internal override bool WaitsOnWorker => _running.Exists(static d => !d.Task.IsCompleted);

    protected override void OnUpdate()
    {
        if (_package.Mode is not HostMode host)
        {
            // Outside host mode an empty list still succeeds, as there is nothing to fetch.
            Finish(_files.Count == 0, _files.Count == 0 ? null : "The package " + _package.PackageName + " cannot download");
            return;
        }
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var d = _running[i];
            if (!d.Task.IsCompleted) continue;
            _running.RemoveAt(i);
            if (d.Task.IsCompletedSuccessfully)
            {
                CurrentDownloadCount++;
                // The file leaves _running here, so its full size takes the place of its Received
                // count in the sum below.
                _finishedBytes += d.Bundle.FileSize;
                continue;
            }
            var error = d.Task.Exception?.InnerException?.Message ?? "The download failed";
            // Keeps the first failure collected, for the final message; later ones are told
            // through DownloadError alone.
            if (_failed.Count == 0) _firstError = d.Bundle.FileName + ": " + error;
            _failed.Add(d.Bundle.FileName);
            Report(d.Bundle.FileName, error);
        }
        while (_running.Count < _maxParallel && _queue.Count > 0)
        {
            var bundle = _queue.Dequeue();
            // Declared inside the loop, so each task's closure holds its own download.
            var d = new FileDownload(bundle);
            int attempts = 1 + _retries;
            var timeout = AssetPackageSystem.Timeout(_timeout);
            var retryDelay = _retryDelay;
            d.Task = Task.Run(() => RunAsync(host, d, attempts, timeout, retryDelay));
            _running.Add(d);
        }
        long bytes = _finishedBytes;
        foreach (var d in _running) bytes += Math.Min(Volatile.Read(ref d.Received), d.Bundle.FileSize);
        // A retry resets Received to 0 and a failed file drops out of the sum. If 600 bytes had
        // arrived, the figure stays at 600 until the sum passes it, so progress does not run
        // backwards.
        CurrentDownloadBytes = Math.Max(CurrentDownloadBytes, bytes);
        // A total of zero bytes counts as complete and avoids a division by zero.
        Progress = TotalDownloadBytes > 0 ? (float)((double)CurrentDownloadBytes / TotalDownloadBytes) : 1f;
        if (CurrentDownloadCount != _reportedCount || CurrentDownloadBytes != _reportedBytes)
        {
            _reportedCount = CurrentDownloadCount;
            _reportedBytes = CurrentDownloadBytes;
            // A handler that throws is logged, so it cannot stop the remaining downloads or the
            // finish below.
            try
            {
                DownloadProgress?.Invoke(TotalDownloadCount, CurrentDownloadCount, TotalDownloadBytes, CurrentDownloadBytes);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        if (_queue.Count > 0 || _running.Count > 0) return;
        if (_failed.Count == 0) Finish(true);
        else Finish(false, "Failed to download " + _failed.Count + " files, first " + _firstError);
    }

    void Report(string fileName, string error)
    {
        try
        {
            DownloadError?.Invoke(fileName, error);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    static async Task RunAsync(HostMode host, FileDownload d, int attempts, TimeSpan timeout, TimeSpan retryDelay)
    {
        var name = d.Bundle.FileName;
        // A name without a cache path fails before the retry loop, since another attempt could not
        // change that.
        var final = host.CachedFilePath(name) ?? throw new ContentTransportException("Unsafe file name " + name);
        var temp = host.CachedFilePath(name + HostMode.TempSuffix) ?? throw new ContentTransportException("Unsafe file name " + name);
        Directory.CreateDirectory(host.FilesFolder);
        var servers = RequestPackageVersionOperation.Servers(host).ToArray();
        if (servers.Length == 0) throw new ContentTransportException("No content server address is set");
        Exception? last = null;
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            if (attempt > 0 && retryDelay > TimeSpan.Zero) await Task.Delay(retryDelay).ConfigureAwait(false);
            // DownloadAsync starts again from the first byte, so the count does too.
            Volatile.Write(ref d.Received, 0);
            // Attempts alternate between servers: with two servers and three retries the order is
            // default, fallback, default, fallback. With no retries only the first server is
            // asked.
            var url = ContentTransport.Join(servers[attempt % servers.Length], name);
            try
            {
                await host.Transport.DownloadAsync(url, temp, d.Bundle.FileSize, d.Bundle.FileHash, n => Volatile.Write(ref d.Received, n), timeout).ConfigureAwait(false);
                // Reached only after size and hash have matched, so a partial download is not
                // moved to the final name.
                File.Move(temp, final, overwrite: true);
                return;
            }
            catch (Exception e) when (e is ContentTransportException or IOException or UnauthorizedAccessException)
            {
                // These errors are worth another attempt; other exceptions leave the loop at once
                // and fail the file.
                last = e;
            }
        }
        // The constructor's clamp gives at least one attempt, so last is set when the loop runs
        // out.
        throw last!;
    }

    sealed class FileDownload(PackageBundle bundle)
    {
        public readonly PackageBundle Bundle = bundle;
        /// <summary>
        /// Written by the worker and read by OnUpdate. It is a field, not a property, because
        /// Volatile needs a reference to it.
        /// </summary>
        public long Received;
        public Task Task = Task.CompletedTask;
    }
}
