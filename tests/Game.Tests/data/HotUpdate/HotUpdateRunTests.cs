/*
 * Runs the whole update, from the version request to the downloads, against a loopback server. The
 * constructor builds content version 1, and a test may add version 2. Start then installs package
 * 1 with the address of a chosen build, makes the screen and begins CheckHotUpdate. Tests pump
 * frames until the returned task ends, or until an expected error is logged, and compare the
 * recorded progress, the log and the content that can be loaded afterwards.
 */
using System.Security.Cryptography;
using Engine;
using Platform.Assets;
using Platform.Tests.Assets;

namespace Game.Tests.Data.HotUpdates;

using Data.Assets;

public sealed class HotUpdateRunTests : IDisposable
{
    readonly GameAssetWorld world = new();
    readonly LoopbackServer server;
    readonly LogCapture log = new();

    public HotUpdateRunTests()
    {
        // Serves the world's root folder, so each build's output is reachable under its own "out"
        // folder.
        server = new LoopbackServer(world.Root);
        world.Write("Configs/Enemy.json", "{\"v\": 1}");
        world.Write("LuaScripts/Core/LuaApp.lua", "return {}");
        world.Build(1);
    }

    public void Dispose()
    {
        // The server goes before the world, since it serves files out of the world's folder.
        log.Dispose();
        server.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The build need not exist: tests pass 9, which is not built, to get an address with nothing
    /// behind it.
    /// </summary>
    string ServerBase(int build) => server.BaseUrl + "out" + build + "/server/";

    void BuildVersion2()
    {
        // One file changes and one is new while the Lua script stays as it was, which is why later
        // tests expect exactly two downloads. Call this before Start, so that the server has the
        // content when the update asks for it.
        world.Write("Configs/Enemy.json", "{\"v\": 2}");
        world.Write("UI/Texts/Hello.txt", "hello");
        world.Build(2);
    }

    (UpdateScreen Screen, Task<bool> Task) Start(AssetPlayMode mode, int serverBuild)
    {
        world.Install(1, ServerBase(serverBuild));
        var mgr = world.CreateManager(mode);
        // The screen is made before the update starts so that it records each step from the first.
        var screen = new UpdateScreen(world.BuiltinRoot);
        // Becomes the first recorded value, which is why the expected lists below begin with 0.9.
        screen.Canvas.SetProgress(0.9f, "Ready for update...", true);
        return (screen, mgr.CheckHotUpdate());
    }

    IReadOnlyList<string> Infos => log.Messages(LogType.Log);

    [Fact]
    public void A_current_package_goes_through_the_checks_to_completion()
    {
        var (screen, task) = Start(AssetPlayMode.Host, 1);
        Assert.NotNull(SceneObject.Find("HotUpdate")!.GetComponent<HotUpdate>());
        world.RunUntil(() => task.IsCompleted);

        Assert.True(GameAssetWorld.Result(task));
        Assert.Equal([0.9f, 0.5f, 0.8f, 1f], screen.Values);
        Assert.Equal(("Checking for updates...", false), (screen.Progress[1].Message, screen.Progress[1].Forced));
        Assert.Equal(("Checking for updates..", false), (screen.Progress[2].Message, screen.Progress[2].Forced));
        Assert.Equal(("Check update completion", true), (screen.Progress[3].Message, screen.Progress[3].Forced));
        var version = world.LastBuild!.Manifest.PackageVersion;
        Assert.Equal(version, App.PackageVersion);
        Assert.Contains("HotUpdate URL: " + ServerBase(1) + "release/PC/1.0.0", Infos);
        var expected = new[] { "UpdateStaticVersion succeed: " + version, "UpdateManifest succeed", "CreateDownloader", "No resource were found to download", "Files download complete！" };
        // Keeps only the messages in the expected list, so other log lines don't matter, but the
        // order does and a repeated message would fail.
        Assert.Equal(expected, Infos.Where(expected.Contains));
        Assert.False(HotUpdate.IsHotUpdated);
        Assert.Empty(log.Messages(LogType.Error));
    }

    [Fact]
    public void New_content_downloads_with_rising_progress_and_a_summary()
    {
        BuildVersion2();
        var (screen, task) = Start(AssetPlayMode.Host, 2);
        // The files arrive in real time on the loopback server; frames of no game time meanwhile, so the speed
        // (refreshed once a second of game time) reads its start value however long a loaded machine takes.
        world.RunUntil(() => task.IsCompleted, frameSeconds: 0f);

        Assert.True(GameAssetWorld.Result(task));
        Assert.True(HotUpdate.IsHotUpdated);
        Assert.Equal([0.9f, 0.5f, 0.8f, 0f], screen.Values.Take(4));
        Assert.Equal(("Preparing download resources", true), (screen.Progress[3].Message, screen.Progress[3].Forced));
        Assert.Equal((1f, "Download files complete!", true), screen.Progress[^1]);
        // Drops the four values checked above (0.9, 0.5, 0.8, 0) and the closing message, leaving
        // only the reports made during the download.
        var downloading = screen.Progress.Skip(4).SkipLast(1).ToList();
        Assert.NotEmpty(downloading);
        // The content is only a few bytes, so the total rounds to 0.0MB here, while the summary
        // below says 0.1MB because its size text has a floor of a tenth.
        Assert.All(downloading, p => Assert.Matches(@"^Downloading\.\.\. \(\d+\.\dMB/0\.0MB\)  speed: \(0MB/S\)$", p.Message));
        Assert.Equal(1f, downloading[^1].Value);
        Assert.Contains("Found 2resources to download", Infos);
        Assert.Contains(",Download Total files: 2, size: 0.1MB", Infos);
        Assert.Equal(",Download Total files: 2, size: 0.1MB", screen.Canvas.DownLoadText);
        Assert.Contains("Download Files succeed", Infos);
        // Reads the changed file through the manager, which shows that the new content is in use
        // and not merely stored.
        Assert.Equal("{\"v\": 2}", AssetsMgr.Instance!.LoadStrSync("Configs/Enemy"));
    }

    /// <param name="frames">The frame the run starts in and one for each step that waits on another thread: the version request, then the manifest's fetch and the downloads.</param>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    public void The_update_waits_a_frame_only_for_the_steps_that_wait_on_other_threads(int serverBuild, int frames)
    {
        if (serverBuild == 2) BuildVersion2();
        var (_, task) = Start(AssetPlayMode.Host, serverBuild);

        int taken = PackageFrames.Until(() => world.Frame(), () => task.IsCompleted);

        Assert.True(GameAssetWorld.Result(task));
        // An upper limit: with build 2, the starting frame plus the version, manifest and download
        // waits make 4. Any further wait for a frame inside the update would go past it.
        Assert.InRange(taken, 1, frames);
    }

    [Fact]
    public void Files_that_fail_after_their_retries_show_one_dialog_and_the_start_up_waits()
    {
        BuildVersion2();
        // Makes every bundle of version 2 answer "not found", so both downloads fail. The run is
        // then awaited by its two logged errors, because the task stays open.
        foreach (var bundle in world.LastBuild!.Manifest.Bundles) server.Faults[bundle.FileName] = LoopbackServer.Fault.NotFound;
        var (screen, task) = Start(AssetPlayMode.Host, 2);
        world.RunUntil(() => log.Messages(LogType.Error).Count(m => m.StartsWith("Failed to download ", StringComparison.Ordinal)) == 2);
        // Extra frames give a second dialog or a late completion the chance to appear before the
        // checks.
        world.Frames(5);

        Assert.False(task.IsCompleted);
        Assert.Equal(["Failed to download files"], screen.Dialogs);
        Assert.True(screen.Canvas.TipsVisible);
        Assert.True(screen.Canvas.TipsOKBtn.Visible);
        Assert.False(screen.Canvas.TipsCancelBtn.Visible);
        Assert.DoesNotContain("Files download complete！", Infos);

        screen.Canvas.TipsOKBtn.Click();
        Assert.True(world.Host.QuitRequested);
    }

    [Fact]
    public void No_version_in_host_mode_ends_the_update_as_failed()
    {
        var (screen, task) = Start(AssetPlayMode.Host, 9);
        world.RunUntil(() => task.IsCompleted);

        Assert.False(GameAssetWorld.Result(task));
        Assert.Equal("", App.PackageVersion);
        Assert.Equal(["HotUpdate UpdateStaticVersion fail"], log.Messages(LogType.Error));
        // The run stops at the version step, so the 0.8 of the manifest step is not reached.
        Assert.Equal([0.9f, 0.5f], screen.Values);
    }

    [Fact]
    public void A_manifest_that_fails_its_check_goes_on_to_the_downloader_and_ends_as_failed()
    {
        BuildVersion2();
        var v2 = world.LastBuild!.Manifest;
        // Signs the genuine manifest with a freshly made key and puts it over the server's copy.
        // The content is unchanged, so only the signature check can refuse it. This has to happen
        // after the build and before Start.
        using (var forger = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        {
            var path = Path.Combine(world.ServerRoot(2), "release", "PC", GameAssetWorld.BaseVersion, PackageFileNames.ManifestFile("TavixDefault", v2.PackageVersion));
            File.WriteAllBytes(path, SignedManifest.Sign(ManifestJson.Write(v2), forger));
        }
        var (screen, task) = Start(AssetPlayMode.Host, 2);
        world.RunUntil(() => task.IsCompleted);

        Assert.False(GameAssetWorld.Result(task));
        Assert.Equal(["UpdateManifest fail: The manifest signature does not match"], log.Messages(LogType.Error));
        // With the new manifest refused, version 1 stays in force and nothing is left to download.
        // The run still goes through that step, but its result is false and the old content loads.
        Assert.Contains("No resource were found to download", Infos);
        Assert.Equal("{\"v\": 1}", AssetsMgr.Instance!.LoadStrSync("Configs/Enemy"));
    }

    [Theory]
    [InlineData(AssetPlayMode.EditorSimulate)]
    [InlineData(AssetPlayMode.Offline)]
    public void Without_a_content_server_the_update_completes_with_what_the_package_has(AssetPlayMode mode)
    {
        // The address leads to the unbuilt version 9, so success shows that these modes don't
        // depend on the server.
        var (screen, task) = Start(mode, 9);
        world.RunUntil(() => task.IsCompleted);

        Assert.True(GameAssetWorld.Result(task));
        Assert.Equal([0.9f, 0.5f, 0.8f, 1f], screen.Values);
        Assert.Contains("UpdateManifest succeed", Infos);
    }

    [Fact]
    public void The_settings_the_builder_writes_point_the_update_at_its_local_server()
    {
        // Null keeps the address the builder wrote, a file URL, so the loopback server plays no
        // part here.
        world.Install(1, null);
        Assert.StartsWith("file://", GameSettings.Current.ContentServerUrl);
        var task = world.CreateManager(AssetPlayMode.Host).CheckHotUpdate();
        world.RunUntil(() => task.IsCompleted);

        Assert.True(GameAssetWorld.Result(task));
        Assert.Equal(world.LastBuild!.Manifest.PackageVersion, App.PackageVersion);
        Assert.Contains("No resource were found to download", Infos);
        Assert.Equal("return {}", AssetsMgr.Instance!.LoadStrSync("LuaScripts/Core/LuaApp"));
    }

    [Fact]
    public void The_update_runs_without_a_screen()
    {
        // No UpdateScreen is made, so the run has to finish without a canvas to report to.
        world.Install(1, ServerBase(1));
        var task = world.CreateManager(AssetPlayMode.Host).CheckHotUpdate();
        world.RunUntil(() => task.IsCompleted);
        Assert.True(GameAssetWorld.Result(task));
    }
}
