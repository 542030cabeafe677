/*
 * Runs the package's update path end to end against a loopback HTTP server that serves the test
 * world's folder. The constructor builds version 1 and installs it as built-in content, so a test
 * begins with a working package and publishes whatever newer, damaged or forged content it needs.
 * The usual order is version request, manifest update, then a new downloader with BeginDownload,
 * because the downloader's list follows from the manifest in use. Run steps the world until an
 * operation is done, and Text loads an asset to show which build's content the package really
 * serves.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using ContentBuilder;
using Engine;
using Platform.Assets;

namespace Platform.Tests.Assets;

public sealed class UpdatePathTests : IDisposable
{
    readonly AssetWorld world = new();
    readonly LoopbackServer server;
    readonly LogCapture log = new();

    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own world and server.
    /// The Lua script written here is the same in both builds, which is how the download tests can
    /// tell that unchanged files are left out.
    /// </summary>
    public UpdatePathTests()
    {
        server = new LoopbackServer(world.Root);
        world.Write("Configs/Enemy.json", "{\"v\": 1}");
        world.Write("LuaScripts/Core/LuaApp.lua", "return 'same'");
        world.Build(1);
        world.InstallBuiltIn(1);
    }

    public void Dispose()
    {
        log.Dispose();
        server.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Url(2) gives the base address plus "out2/server/release/PC/1.0.0/". The closing slash
    /// matters because file names are appended straight to it.
    /// </summary>
    string Url(int build) => server.BaseUrl + "out" + build + "/server/release/PC/" + AssetWorld.BaseVersion + "/";

    /// <summary>A second build that changes one folder and adds another.</summary>
    BuildResult BuildVersion2()
    {
        // Configs changes and UI/Texts is new while LuaScripts stays as it was, so moving from
        // build 1 to build 2 needs exactly two bundles.
        world.Write("Configs/Enemy.json", "{\"v\": 2}");
        world.Write("UI/Texts/Hello.txt", "hello");
        return world.Build(2);
    }

    /// <summary>
    /// Returns the same operation so a call can be chained into an assertion. A failed operation is
    /// also done and comes back without an exception, so callers that care must check Status
    /// themselves.
    /// </summary>
    T Run<T>(T op) where T : AsyncOperationBase
    {
        world.RunUntil(() => op.IsDone);
        return op;
    }

    /// <summary>
    /// Asserts success with the operation's own error as the failure message. Tests that expect the
    /// version request to fail call RequestPackageVersionAsync directly instead.
    /// </summary>
    string Version(AssetPackage package)
    {
        var op = Run(package.RequestPackageVersionAsync());
        Assert.True(op.Status == OperationStatus.Succeeded, op.Error);
        return op.PackageVersion;
    }

    /// <summary>
    /// A load that yields no asset becomes the text "&lt;missing&gt;", so tests can assert a
    /// refused load with a plain string comparison.
    /// </summary>
    string Text(AssetPackage package, string location) => package.LoadAssetSync<TextAsset>(location).GetAssetObject<TextAsset>()?.Text ?? "<missing>";

    /// <summary>
    /// Server and built-in content are both build 1, so the manifest update succeeds while nothing
    /// it lists is absent.
    /// </summary>
    [Fact]
    public void A_current_package_finds_nothing_to_download()
    {
        var package = world.Init(world.HostMode(Url(1)));
        var version = Version(package);

        Assert.Equal(world.LastBuild!.Manifest.PackageVersion, version);
        Assert.Equal(OperationStatus.Succeeded, Run(package.UpdatePackageManifestAsync(version)).Status);
        var downloader = package.CreateResourceDownloader(10, 3);
        Assert.Equal(0, downloader.TotalDownloadCount);
        Assert.Equal(0, downloader.TotalDownloadBytes);
        // Only the start of the request is compared, since the test does not fix the value after
        // "?t=".
        Assert.Contains(server.Requests, r => r.StartsWith("/out1/server/release/PC/1.0.0/PackageManifest_TavixDefault.version?t=", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same package instance must serve the new content as soon as the download ends; starting
    /// over from the saved files has its own test below.
    /// </summary>
    [Fact]
    public void A_new_version_downloads_its_missing_files_with_progress_and_is_used_after_a_restart()
    {
        var v2 = BuildVersion2();
        var package = world.Init(world.HostMode(Url(2)));
        // Pins the starting point to the built-in text. Having loaded it here, the later check
        // also proves that the old text is not handed out again after the update.
        Assert.Equal("{\"v\": 1}", Text(package, "GameRes/Configs/Enemy"));

        var version = Version(package);
        Assert.Equal(v2.Manifest.PackageVersion, version);
        Assert.Equal(OperationStatus.Succeeded, Run(package.UpdatePackageManifestAsync(version)).Status);
        Assert.Equal(version, package.GetPackageVersion());
        // The manifest and version are already saved at this point, before any bundle has been
        // downloaded.
        Assert.True(File.Exists(Path.Combine(world.CacheFolder, PackageFileNames.ManifestFile("TavixDefault", version))));
        Assert.Equal(version, File.ReadAllText(Path.Combine(world.CacheFolder, PackageFileNames.VersionFile("TavixDefault"))));

        var downloader = package.CreateResourceDownloader(10, 3);
        var expected = new[] { v2.Manifest.FindBundle("Configs")!, v2.Manifest.FindBundle("UI/Texts")! };
        // Both sides are sorted because the order of the downloader's files is not part of what is
        // tested.
        Assert.Equal(expected.Select(b => b.FileName).Order(), downloader.FileNames.Order());
        Assert.Equal(expected.Sum(b => b.FileSize), downloader.TotalDownloadBytes);

        // Each report holds total count, finished count, total bytes and finished bytes, in that
        // order. The callbacks are set before BeginDownload so that no report is missed.
        var reports = new List<(int, int, long, long)>();
        downloader.DownloadProgress = (tc, cc, tb, cb) => reports.Add((tc, cc, tb, cb));
        downloader.DownloadError = (name, error) => Assert.Fail(name + ": " + error);
        downloader.BeginDownload();
        Run(downloader);

        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
        Assert.Equal((2, 2, downloader.TotalDownloadBytes, downloader.TotalDownloadBytes), reports[^1]);
        // Compares each report with the one before it. Equal values are allowed, as bytes can
        // advance while the count of finished files stands still, but neither figure may go back.
        for (int i = 1; i < reports.Count; i++)
        {
            Assert.True(reports[i].Item2 >= reports[i - 1].Item2 && reports[i].Item4 >= reports[i - 1].Item4);
        }
        // A fresh downloader is needed to ask again what is missing.
        Assert.Equal(0, package.CreateResourceDownloader(10, 3).TotalDownloadCount);
        Assert.Equal("{\"v\": 2}", Text(package, "GameRes/Configs/Enemy"));
        Assert.Equal("hello", Text(package, "GameRes/UI/Texts/Hello"));
        Assert.Empty(Directory.EnumerateFiles(world.CacheFilesFolder, "*.tmp"));
    }

    [Fact]
    public void Clearing_unused_cache_files_deletes_only_unlisted_files_in_the_cache_folder()
    {
        BuildVersion2();
        var package = world.Init(world.HostMode(Url(2)));
        Run(package.UpdatePackageManifestAsync(Version(package)));
        var downloader = package.CreateResourceDownloader(10, 3);
        downloader.BeginDownload();
        Run(downloader);
        // Taken before the stray files are planted, so it holds just what the clean-up has to
        // leave in place.
        var kept = Directory.GetFiles(world.CacheFilesFolder).Select(Path.GetFileName).Order().ToArray();
        File.WriteAllText(Path.Combine(world.CacheFilesFolder, "Old_0123.bundle"), "old");
        File.WriteAllText(Path.Combine(world.CacheFilesFolder, "Configs_x.bundle.tmp"), "partial");
        // Has the same name as a planted stray file but lies outside the cache folder, so deleting
        // by name alone would be caught.
        var outside = Path.Combine(world.DataPath, "Old_0123.bundle");
        File.WriteAllText(outside, "not the package's");

        var clear = Run(package.ClearUnusedCacheFilesAsync());

        // The two are the bundle no manifest lists and the partial .tmp file.
        Assert.Equal(2, clear.DeletedCount);
        Assert.Equal(kept, Directory.GetFiles(world.CacheFilesFolder).Select(Path.GetFileName).Order().ToArray());
        Assert.True(File.Exists(outside));
        Assert.True(File.Exists(Path.Combine(world.CacheFolder, PackageFileNames.VersionFile("TavixDefault"))));
    }

    [Fact]
    public void After_a_restart_the_saved_version_and_its_downloaded_files_are_used()
    {
        var v2 = BuildVersion2();
        var package = world.Init(world.HostMode(Url(2)));
        Run(package.UpdatePackageManifestAsync(Version(package)));
        var downloader = package.CreateResourceDownloader(10, 3);
        downloader.BeginDownload();
        Run(downloader);
        // Destroy followed by Initialize stands in for a restart: the package is set up again
        // while the cache on disk remains.
        AssetPackageSystem.Destroy();
        AssetPackageSystem.Initialize();

        // Nothing can be fetched from this address, so the version and the text below have to come
        // from the disk.
        var again = world.Init(world.HostMode("http://127.0.0.1:1/unreachable/"));
        Assert.Equal(v2.Manifest.PackageVersion, again.GetPackageVersion());
        Assert.Equal("hello", Text(again, "GameRes/UI/Texts/Hello"));
    }

    [Theory]
    [InlineData(LoopbackServer.Fault.Corrupt)]
    [InlineData(LoopbackServer.Fault.Truncate)]
    [InlineData(LoopbackServer.Fault.NotFound)]
    [InlineData(LoopbackServer.Fault.ServerError)]
    public void A_file_that_fails_after_its_retries_is_reported_once_and_never_placed(LoopbackServer.Fault fault)
    {
        var v2 = BuildVersion2();
        var package = world.Init(world.HostMode(Url(2)));
        Run(package.UpdatePackageManifestAsync(Version(package)));
        var bad = v2.Manifest.FindBundle("Configs")!.FileName;
        var good = v2.Manifest.FindBundle("UI/Texts")!.FileName;
        // The fault is set for the Configs bundle alone, leaving the UI/Texts bundle to show that
        // one bad file does not stop the other.
        server.Faults[bad] = fault;

        var errors = new List<string>();
        var downloader = package.CreateResourceDownloader(10, 3);
        downloader.DownloadError = (name, _) => errors.Add(name);
        downloader.BeginDownload();
        Run(downloader);

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Equal([bad], errors);
        // One first try plus the 3 retries given to the downloader makes 4 requests, yet the error
        // callback above ran once, not once per try.
        Assert.Equal(4, server.CountRequests(bad));
        Assert.Equal(1, downloader.CurrentDownloadCount);
        Assert.False(File.Exists(Path.Combine(world.CacheFilesFolder, bad)));
        Assert.False(File.Exists(Path.Combine(world.CacheFilesFolder, bad + ".tmp")));
        Assert.True(File.Exists(Path.Combine(world.CacheFilesFolder, good)));
        // The new manifest is already in use, so the load does not fall back to the built-in
        // version 1 text.
        Assert.Equal("<missing>", Text(package, "GameRes/Configs/Enemy"));
    }

    [Fact]
    public void A_file_that_fails_once_succeeds_on_a_retry()
    {
        var v2 = BuildVersion2();
        var target = v2.Manifest.FindBundle("Configs")!.FileName;
        // With 2 failures, tries 1 and 2 throw and try 3 gets through, which is within the first
        // try plus 3 retries allowed below.
        var handler = new FlakyHandler(target, failures: 2);
        var package = world.Init(world.HostMode(Url(2), handler));
        Run(package.UpdatePackageManifestAsync(Version(package)));

        var downloader = package.CreateResourceDownloader(10, 3);
        downloader.BeginDownload();
        Run(downloader);

        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
        Assert.Equal(3, handler.Attempts);
        Assert.Equal("{\"v\": 2}", Text(package, "GameRes/Configs/Enemy"));
    }

    [Fact]
    public void A_forged_manifest_signature_is_refused_and_nothing_is_saved_or_changed()
    {
        var v2 = BuildVersion2();
        var version = v2.Manifest.PackageVersion;
        var manifestPath = Path.Combine(world.ServerFolder(2), PackageFileNames.ManifestFile("TavixDefault", version));
        // A fresh key gives a well-formed signature over the unchanged manifest, so only the key
        // is wrong. The version file is left alone, which lets the version request succeed and the
        // failure fall on the manifest step.
        using (var forger = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        {
            File.WriteAllBytes(manifestPath, SignedManifest.Sign(ManifestJson.Write(v2.Manifest), forger));
        }
        var package = world.Init(world.HostMode(Url(2)));
        var before = package.GetPackageVersion();

        var update = Run(package.UpdatePackageManifestAsync(Version(package)));

        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.Equal("The manifest signature does not match", update.Error);
        Assert.Equal(before, package.GetPackageVersion());
        // Holds when the cache folder is absent or empty, so neither a manifest nor a version file
        // may have been written.
        Assert.False(Directory.Exists(world.CacheFolder) && Directory.EnumerateFileSystemEntries(world.CacheFolder).Any());
        Assert.Equal("{\"v\": 1}", Text(package, "GameRes/Configs/Enemy"));
    }

    [Theory]
    [InlineData("../escape.bundle")]
    [InlineData("sub/inner.bundle")]
    public void A_signed_manifest_naming_a_file_outside_the_cache_is_refused(string fileName)
    {
        // Signed with the real key: the signature holds, the name does not.
        var evil = new PackageManifest("TavixDefault", "evil", "GameRes",
            [new PackageBundle { BundleName = "Configs", FileName = fileName, FileSize = 1, FileHash = new string('0', 64), IsEncrypted = true }],
            [new PackageAsset { Location = "GameRes/Configs/Enemy", AssetPath = "Configs/Enemy.json", Kind = "Text", BundleName = "Configs" }]);
        var folder = Path.Combine(world.Root, "evil");
        Directory.CreateDirectory(folder);
        // Opens the key store under the world's own KeysRoot, so the signature check passes and
        // the file name check is what has to refuse the manifest.
        using (var keys = KeyStore.LoadOrCreate(world.KeysRoot))
        {
            File.WriteAllBytes(Path.Combine(folder, PackageFileNames.ManifestFile("TavixDefault", "evil")), SignedManifest.Sign(ManifestJson.Write(evil), keys.SigningKey));
        }
        File.WriteAllText(Path.Combine(folder, PackageFileNames.VersionFile("TavixDefault")), "evil");
        var package = world.Init(world.HostMode(server.BaseUrl + "evil/"));

        var update = Run(package.UpdatePackageManifestAsync(Version(package)));

        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.Equal("Unsafe file name in the manifest: " + fileName, update.Error);
        // Build 2 is never made in this test, so LastBuild is the installed version 1, which must
        // stay in use.
        Assert.Equal(world.LastBuild!.Manifest.PackageVersion, package.GetPackageVersion());
        Assert.Equal(0, package.CreateResourceDownloader(10, 3).TotalDownloadCount);
    }

    /// <summary>
    /// Covers climbing out of the folder, a name with a separator, and an empty name.
    /// </summary>
    [Theory]
    [InlineData("../../etc")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_version_that_is_no_plain_name_is_refused(string served)
    {
        var folder = Path.Combine(world.Root, "odd");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PackageFileNames.VersionFile("TavixDefault")), served);
        var package = world.Init(world.HostMode(server.BaseUrl + "odd/"));

        var op = Run(package.RequestPackageVersionAsync());

        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.Equal("The server's version is not a plain version name", op.Error);
        Assert.Equal("", op.PackageVersion);
        // Passing the same string straight to the manifest step must fail too, without the version
        // request having screened it.
        Assert.Equal(OperationStatus.Failed, Run(package.UpdatePackageManifestAsync(served)).Status);
    }

    [Fact]
    public void Requests_that_hang_give_up_after_the_time_out()
    {
        // The override is 200 ms while the call below asks for 60, so the hanging request can end
        // without holding up the test run.
        AssetPackageSystem.TimeoutOverride = TimeSpan.FromMilliseconds(200);
        server.Faults[PackageFileNames.VersionFile("TavixDefault")] = LoopbackServer.Fault.Hang;
        var package = world.Init(world.HostMode(Url(1)));

        var op = Run(package.RequestPackageVersionAsync(timeout: 60));

        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.StartsWith("Timed out: ", op.Error);
    }

    [Fact]
    public void A_file_address_serves_the_update_as_http_does()
    {
        BuildVersion2();
        // The added separator makes the address end in a slash, as Url does, so file names land
        // inside the folder.
        var fileUrl = new Uri(world.ServerFolder(2) + Path.DirectorySeparatorChar).AbsoluteUri;
        var package = world.Init(world.HostMode(fileUrl));

        Run(package.UpdatePackageManifestAsync(Version(package)));
        var downloader = package.CreateResourceDownloader(10, 3);
        downloader.BeginDownload();
        Run(downloader);

        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
        Assert.Equal("hello", Text(package, "GameRes/UI/Texts/Hello"));
    }

    [Fact]
    public void A_damaged_cached_file_is_refused_and_dropped_so_it_downloads_again()
    {
        var v2 = BuildVersion2();
        var package = world.Init(world.HostMode(Url(2)));
        Run(package.UpdatePackageManifestAsync(Version(package)));
        var downloader = package.CreateResourceDownloader(10, 3);
        downloader.BeginDownload();
        Run(downloader);
        package.ForceUnloadAllAssets();
        // With all assets unloaded first, the load below has to go back to this file.
        var cached = Path.Combine(world.CacheFilesFolder, v2.Manifest.FindBundle("UI/Texts")!.FileName);
        var bytes = File.ReadAllBytes(cached);
        // Flips one bit of the last byte. The length stays the same, so a check on size alone
        // would not notice the damage.
        bytes[^1] ^= 1;
        File.WriteAllBytes(cached, bytes);

        Assert.Equal("<missing>", Text(package, "GameRes/UI/Texts/Hello"));
        Assert.False(File.Exists(cached));
        // Just the dropped file is missing again; the Configs bundle is still cached.
        Assert.Equal(1, package.CreateResourceDownloader(10, 3).TotalDownloadCount);
    }

    /// <summary>An HTTP handler in memory that fails the first requests for one file, then serves the loopback server.</summary>
    sealed class FlakyHandler(string fileName, int failures) : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Counts requests for the chosen file only, and is raised with Interlocked because
        /// downloads may overlap.
        /// </summary>
        int _attempts;

        public int Attempts => _attempts;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // AbsolutePath leaves out any query. The path test comes first, so requests for other
            // files never raise the counter; with failures at 2, counts 1 and 2 throw and count 3
            // is passed on.
            if (request.RequestUri!.AbsolutePath.EndsWith("/" + fileName, StringComparison.Ordinal) && Interlocked.Increment(ref _attempts) <= failures)
            {
                throw new HttpRequestException("injected connection reset");
            }
            return base.SendAsync(request, cancellationToken);
        }
    }
}
