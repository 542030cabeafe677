using System.Globalization;
using Engine;
using Platform.Assets;

/// <summary>
/// The content update at start-up, run once when the component starts: version request, manifest update and
/// clean-up, then the download of every missing file with progress, sizes and speed on the update screen.
/// It completes <see cref="AssetsMgr.HotUpdateTask"/>; a download that fails leaves it open behind the error dialog.
/// </summary>
public class HotUpdate : Component
{
    public const int DownloadingMaxNumber = 10;
    public const int FailedTryAgain = 3;
    public const int TimeoutSeconds = 60;

    const float BytesPerMB = 1048576f;

    /// <summary>The network text of the download summary; the desktop build has no mobile network to name.</summary>
    const string NetworkText = "";

    /// <summary>Set when a download starts.</summary>
    /// <summary>Whether this game's content update has finished.</summary>
    sealed class Updated
    {
        public bool Value;
    }

    public static bool IsHotUpdated
    {
        get => GameContext.Current.Local<Updated>().Value;
        set => GameContext.Current.Local<Updated>().Value = value;
    }

    HotUpdateCanvas? mHotUpdateCanvas;
    ResourceDownloader? mDownloader;
    float mLastDownloadTime;
    long mLastDownloadSize;
    readonly List<float> mAllDownloadSpeed = new();
    float mDownloadTimer;
    float mDownSpeed;
    string mDownSpeedStr = "0";
    bool mManifestFailed;
    bool mErrorShown;

    /// <summary>The speed shown on screen, in MB/s with two decimals; "0" until the first refresh.</summary>
    public string DownSpeedStr => mDownSpeedStr;

    public float DownSpeed => mDownSpeed;

    protected override void Start() => _ = Run();

    async Task Run()
    {
        try
        {
            mHotUpdateCanvas = HotUpdateCanvas.Instance;
            await UpdateStaticVersion();
            if (AssetsMgr.Instance is { PlayMode: AssetPlayMode.Host } && string.IsNullOrEmpty(App.PackageVersion))
            {
                Log.Error("HotUpdate UpdateStaticVersion fail");
                AssetsMgr.Instance?.HotUpdateTask?.TrySetResult(false);
                return;
            }
            await UpdateManifest();
            var downloadTask = new TaskCompletionSource<bool>();
            CreateDownloader(downloadTask);
            if (!await downloadTask.Task) return;
            Log.Info("Files download complete！");
            // A manifest that could not be updated leaves the package as it was: the update did not succeed.
            AssetsMgr.Instance?.HotUpdateTask?.TrySetResult(!mManifestFailed);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Asks the content server for the package version; <see cref="App.PackageVersion"/> becomes it, or "" on failure.</summary>
    public async Task UpdateStaticVersion()
    {
        SetProgress(0.5f, "Checking for updates...", false);
        var package = AssetsMgr.Instance?.GetDefaultPackage();
        if (package is null)
        {
            App.PackageVersion = string.Empty;
            return;
        }
        package.ForceUnloadAllAssets();
        var operation = package.RequestPackageVersionAsync(true, TimeoutSeconds);
        await operation;
        if (operation.Status == OperationStatus.Succeeded)
        {
            Log.Info("UpdateStaticVersion succeed: " + operation.PackageVersion);
            App.PackageVersion = operation.PackageVersion;
        }
        else
        {
            App.PackageVersion = string.Empty;
        }
    }

    /// <summary>Updates the manifest to <see cref="App.PackageVersion"/>, saving the version; on success removes cached files it no longer lists.</summary>
    public async Task UpdateManifest()
    {
        SetProgress(0.8f, "Checking for updates..", false);
        var package = AssetsMgr.Instance?.GetDefaultPackage();
        if (package is null)
        {
            mManifestFailed = true;
            Log.Error("UpdateManifest fail: no asset package");
            return;
        }
        var operation = package.UpdatePackageManifestAsync(App.PackageVersion, true, TimeoutSeconds);
        await operation;
        if (operation.Status == OperationStatus.Succeeded)
        {
            Log.Info("UpdateManifest succeed");
            await package.ClearUnusedCacheFilesAsync();
            return;
        }
        mManifestFailed = true;
        Log.Error("UpdateManifest fail: " + operation.Error);
    }

    public void CreateDownloader(TaskCompletionSource<bool> downloadTask)
    {
        Log.Info("CreateDownloader");
        var package = AssetsMgr.Instance?.GetDefaultPackage();
        if (package is null)
        {
            downloadTask.TrySetResult(false);
            return;
        }
        mDownloader = package.CreateResourceDownloader(DownloadingMaxNumber, FailedTryAgain, TimeoutSeconds);
        int count = mDownloader.TotalDownloadCount;
        if (count == 0)
        {
            Log.Info("No resource were found to download");
            SetProgress(1f, "Check update completion", true);
            downloadTask.TrySetResult(true);
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Found {0}resources to download", count));
        string sizeText = SizeText(mDownloader.TotalDownloadBytes);
        SetProgress(0f, "Preparing download resources", true);
        string summary = string.Format(CultureInfo.InvariantCulture, "{0},Download Total files: {1}, size: {2}MB", NetworkText, count, sizeText);
        Log.Info(summary);
        if (Alive(mHotUpdateCanvas)) mHotUpdateCanvas.SetDownloadText(summary);
        IsHotUpdated = true;
        DownloadWebFiles(downloadTask);
    }

    /// <summary>Bytes in MB with one decimal, at least 0.1.</summary>
    public static string SizeText(long bytes) => Math.Max(bytes / BytesPerMB, 0.1f).ToString("F1", CultureInfo.InvariantCulture);

    public void DownloadWebFiles(TaskCompletionSource<bool> downloadTask)
    {
        var downloader = mDownloader;
        if (downloader is null)
        {
            downloadTask.TrySetResult(false);
            return;
        }
        downloader.DownloadProgress = OnDownloadProgressCallback;
        downloader.DownloadError = OnDownloadErrorCallback;
        StartSpeedClock();
        downloader.Completed += d =>
        {
            if (d.Status == OperationStatus.Succeeded)
            {
                Log.Info("Download Files succeed");
                SetProgress(1f, "Download files complete!", true);
                downloadTask.TrySetResult(true);
            }
            else
            {
                downloadTask.TrySetResult(false);
            }
        };
        downloader.BeginDownload();
    }

    /// <summary>The speed samples count from here: no bytes at the real time now.</summary>
    internal void StartSpeedClock()
    {
        mLastDownloadSize = 0;
        mLastDownloadTime = Time.RealtimeSinceStartup;
    }

    public void OnDownloadProgressCallback(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes)
    {
        string current = (currentDownloadBytes / BytesPerMB).ToString("F1", CultureInfo.InvariantCulture);
        string total = (totalDownloadBytes / BytesPerMB).ToString("F1", CultureInfo.InvariantCulture);
        float now = Time.RealtimeSinceStartup;
        float elapsed = now - mLastDownloadTime;
        // A report with no time since the last one gives no speed; its bytes count toward the next sample.
        if (elapsed > 0f)
        {
            mAllDownloadSpeed.Add((currentDownloadBytes - mLastDownloadSize) / elapsed / BytesPerMB);
            mLastDownloadSize = currentDownloadBytes;
            mLastDownloadTime = now;
        }
        float progress = totalDownloadBytes > 0 ? (float)currentDownloadBytes / totalDownloadBytes : 1f;
        SetProgress(progress, "Downloading... (" + current + "MB/" + total + "MB)  speed: (" + mDownSpeedStr + "MB/S)", false);
    }

    public void OnDownloadErrorCallback(string fileName, string error)
    {
        Log.Error("Failed to download " + fileName + ": " + error);
        if (mErrorShown) return;
        mErrorShown = true;
        if (Alive(mHotUpdateCanvas)) mHotUpdateCanvas.Error("Failed to download files");
    }

    protected override void Update()
    {
        int count = mAllDownloadSpeed.Count;
        if (count == 0) return;
        mDownloadTimer += Time.DeltaTime;
        if (mDownloadTimer < 1f) return;
        mDownloadTimer -= 1f;
        float sum = 0f;
        for (int i = 0; i < count; i++) sum += mAllDownloadSpeed[i];
        mDownSpeed = sum / count;
        mDownSpeedStr = mDownSpeed.ToString("F2", CultureInfo.InvariantCulture);
        mAllDownloadSpeed.Clear();
    }

    void SetProgress(float progress, string msg, bool forceUpdate)
    {
        if (Alive(mHotUpdateCanvas)) mHotUpdateCanvas.SetProgress(progress, msg, forceUpdate);
    }

    /// <summary>Test hook: forgets the class-wide flag.</summary>
    internal static void ResetForTests() => IsHotUpdated = false;
}
