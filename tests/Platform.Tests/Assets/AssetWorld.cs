/*
 * Takes a test from raw content to a loaded package: Write adds files, Build packs them,
 * InstallBuiltIn copies the result to where the host looks, and Init creates the package and steps
 * frames until it is ready. The key settings come from build 1, so that build must exist before
 * offline or host parameters are made. The package system, its timeout and the retry delay are
 * static, so worlds alive at the same time would share them, and Dispose has to put them back.
 */
using System.Text;
using ContentBuilder;
using Engine;
using Engine.Backends.Headless;
using Platform.Assets;

namespace Platform.Tests.Assets;

/// <summary>
/// One test's world: a temporary folder with a content folder, a keys folder, build outputs, the host's built-in
/// folder and data folder; a headless host on a manual clock with the package system attached.
/// </summary>
public sealed class AssetWorld : IDisposable
{
    public const string BaseVersion = "1.0.0";
    public const string PackageName = "TavixDefault";

    public AssetWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "velmora-assets", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentRoot);
        Directory.CreateDirectory(BuiltinRoot);
        Directory.CreateDirectory(DataPath);
        Clock = new ManualClock();
        Host = new EngineHost(new EngineHostOptions
        {
            PersistentDataPath = DataPath,
            BuiltInResourcesPath = BuiltinRoot,
            Clock = Clock,
            Backend = new HeadlessBackend(),
        });
        AssetPackageSystem.Initialize();
        // With no delay, retries follow at once. The 10 s timeout lies below RunUntil's default
        // limit of 20 s, so a stalled operation can report its own error before the wait gives up.
        ResourceDownloader.RetryDelay = TimeSpan.Zero;
        AssetPackageSystem.TimeoutOverride = TimeSpan.FromSeconds(10);
    }

    public string Root { get; }
    public string ContentRoot => Path.Combine(Root, "content");
    public string BuiltinRoot => Path.Combine(Root, "builtin");
    public string DataPath => Path.Combine(Root, "data");
    public string KeysRoot => Path.Combine(Root, "keys");
    public string BuiltinPackageFolder => Path.Combine(BuiltinRoot, "Packages", PackageName);
    public string CacheFolder => Path.Combine(DataPath, "AssetCache", PackageName);
    public string CacheFilesFolder => Path.Combine(CacheFolder, "Files");

    public EngineHost Host { get; }
    public ManualClock Clock { get; }
    /// <summary>
    /// Null until Build has been called; afterwards it holds the result of the latest build.
    /// </summary>
    public BuildResult? LastBuild { get; private set; }

    /// <summary>
    /// Each build number has its own folder, such as out2 for build 2, so a test can keep an old
    /// and a new version side by side.
    /// </summary>
    public string Output(int build) => Path.Combine(Root, "out" + build);

    public string ServerFolder(int build) => Path.Combine(Output(build), "server", "release", "PC", BaseVersion);

    public void Write(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file, so a test can change an
    /// asset between two builds by writing it again.
    /// </summary>
    public void Write(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Builds the content folder into output number build (same keys every time).</summary>
    public BuildResult Build(int build = 1, string? packageVersion = null)
    {
        LastBuild = ContentBuild.Run(new BuilderOptions
        {
            ContentRoot = ContentRoot,
            BuiltinRoot = BuiltinRoot,
            OutputRoot = Output(build),
            KeysRoot = KeysRoot,
            BaseVersion = BaseVersion,
            PackageVersion = packageVersion,
        });
        return LastBuild;
    }

    /// <summary>Copies a build's package folder into the host's built-in folder, as the executable ships it.</summary>
    public void InstallBuiltIn(int build = 1)
    {
        Directory.CreateDirectory(BuiltinPackageFolder);
        // Copies the files directly in the package folder and overwrites those with the same name.
        // Files left by an earlier install under other names stay where they are.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Output(build), "package")))
        {
            File.Copy(file, Path.Combine(BuiltinPackageFolder, Path.GetFileName(file)), true);
        }
    }

    public string Setting(string key)
    {
        // Reads output 1 whichever build came last. That also serves later builds, because they
        // all use the same keys folder. Without build 1 the read throws, as it does for an absent
        // key.
        var overlay = File.ReadAllText(Path.Combine(Output(1), "Settings", "settings.overlay.json"));
        using var json = System.Text.Json.JsonDocument.Parse(overlay);
        return json.RootElement.GetProperty(key).GetString()!;
    }

    public string PublicKey => Setting("ManifestPublicKey");

    public BundleDecryption Decryption => new(BundleCipher.ImportKey(Setting("BundleCipherKey"))!);

    public OfflinePlayModeParameters Offline() => new() { DecryptionServices = Decryption, ManifestPublicKey = PublicKey };

    /// <summary>
    /// Both server addresses are the same, so falling back leads to the same place. A test can pass
    /// its own handler to answer the requests itself.
    /// </summary>
    public HostPlayModeParameters HostMode(string server, HttpMessageHandler? handler = null) => new()
    {
        DecryptionServices = Decryption,
        ManifestPublicKey = PublicKey,
        BuiltinQueryServices = new FolderQuery(BuiltinPackageFolder),
        DefaultHostServer = server,
        FallbackHostServer = server,
        HttpHandler = handler,
    };

    /// <summary>
    /// Points straight at the content folder, so this mode needs neither a build nor keys.
    /// </summary>
    public EditorSimulateModeParameters Loose() => new() { ContentRoot = ContentRoot };

    /// <summary>Makes the default package and sets it up, stepping frames until done.</summary>
    public AssetPackage Init(InitializeParameters parameters)
    {
        var package = AssetPackageSystem.CreatePackage(PackageName);
        AssetPackageSystem.SetDefaultPackage(package);
        var op = package.InitializeAsync(parameters);
        RunUntil(() => op.IsDone);
        // The operation can finish by failing, so its status is checked separately, with its own
        // error as the message.
        Assert.True(op.Status == OperationStatus.Succeeded, op.Error);
        return package;
    }

    public void Frame() => Host.Step(1f / 60f);

    /// <summary>Steps frames until condition holds; fails after a real-time limit (work may run on other threads).</summary>
    public void RunUntil(Func<bool> condition, double seconds = 20)
    {
        // Uses real time because the host's clock is manual and says nothing about how long other
        // threads have worked.
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        // The condition is tested before the first step, so one that already holds costs no frame.
        while (!condition())
        {
            if (DateTime.UtcNow > limit) Assert.Fail("The condition did not hold within " + seconds + " s");
            Frame();
            // Gives background work a chance to run between frames.
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        // The package system is torn down while its host still exists. The static settings are
        // then reset, so that the next test does not inherit a zero retry delay or the short
        // timeout.
        AssetPackageSystem.Destroy();
        AssetPackageSystem.TimeoutOverride = null;
        ResourceDownloader.RetryDelay = TimeSpan.FromMilliseconds(500);
        Host.Dispose();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The built-in file query over a folder.</summary>
    public sealed class FolderQuery(string folder) : IBuiltinQueryServices
    {
        /// <summary>
        /// A name that does not resolve inside the folder gives null, which counts as not found.
        /// </summary>
        public bool Query(string fileName) => PlainName.ResolveInside(folder, fileName) is { } path && File.Exists(path);
    }
}
