/*
 * Exercises loading through an asset package from set-up to unloading, in loose, offline and host
 * play modes. The constructor writes a small content tree into an AssetWorld, and Init turns it
 * into a ready package, building and installing bundles first unless the mode is loose.
 * Asynchronous work advances only when a test calls world.Frame or waits on the handle, so the
 * tests can tell what happens inside a call from what happens a frame later. Failures are expected
 * on the handle or operation, as a status and an exact message, not as exceptions. xUnit makes a
 * new instance for each test case, so no world is shared between them.
 */
using Engine;
using Platform.Assets;

namespace Platform.Tests.Assets;

public sealed class PackageLoadTests : IDisposable
{
    readonly AssetWorld world = new();
    readonly LogCapture log = new();

    public PackageLoadTests()
    {
        world.Write("Configs/Enemy.json", "{\"Data\": {}}");
        // The file starts with a byte order mark, while the load test expects plain "return 1", so
        // the mark has to be gone by the time the text is loaded.
        world.Write("LuaScripts/Core/LuaApp.lua", "\uFEFFreturn 1");
        world.Write("Raw/blob.bytes", [1, 2, 3]);
        world.Write("ShaderVariants/ShaderVariants.json", "{}");
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Loose mode reads the written content without a build. The other modes need Build and then
    /// InstallBuiltIn before the package is set up, because installing takes the result of the
    /// build.
    /// </summary>
    AssetPackage Init(string mode)
    {
        if (mode == "Loose") return world.Init(world.Loose());
        world.Build();
        world.InstallBuiltIn();
        return mode == "Offline" ? world.Init(world.Offline()) : world.Init(world.HostMode("file:///nowhere/"));
    }

    [Theory]
    [InlineData("Loose")]
    [InlineData("Offline")]
    [InlineData("Host")]
    public void Every_play_mode_loads_texts_by_location(string mode)
    {
        var package = Init(mode);

        var handle = package.LoadAssetSync<TextAsset>("GameRes/Configs/Enemy");
        Assert.Equal(OperationStatus.Succeeded, handle.Status);
        Assert.Equal("{\"Data\": {}}", handle.GetAssetObject<TextAsset>()!.Text);
        Assert.Equal("Enemy", handle.GetAssetObject<TextAsset>()!.Name);
        Assert.Equal("return 1", package.LoadAssetSync<TextAsset>("GameRes/LuaScripts/Core/LuaApp").GetAssetObject<TextAsset>()!.Text);
        Assert.True(package.CheckLocationValid("GameRes/Configs/Enemy"));
        // A location carries the GameRes prefix and, for this JSON file, no extension; the asset
        // path is the reverse. So "GameRes/Configs/Enemy" is valid and maps to
        // "Configs/Enemy.json", while "Configs/Enemy" is neither form and is rejected.
        Assert.False(package.CheckLocationValid("Configs/Enemy"));
        Assert.Equal("Configs/Enemy.json", package.GetAssetInfo("GameRes/Configs/Enemy").AssetPath);
    }

    [Fact]
    public void An_asynchronous_load_completes_in_a_later_frame_never_inside_the_call()
    {
        var package = Init("Offline");
        int calls = 0;
        var handle = package.LoadAssetAsync<TextAsset>("GameRes/Configs/Enemy");
        // The callback is attached after the load was asked for. It can't miss the completion,
        // because that comes no earlier than the next frame.
        handle.Completed += _ => calls++;

        Assert.False(handle.IsDone);
        Assert.Equal(0, calls);
        world.Frame();
        Assert.True(handle.IsDone);
        Assert.Equal(1, calls);

        // A callback added to a finished handle runs at once.
        handle.Completed += _ => calls++;
        Assert.Equal(2, calls);
        // A further frame must not raise the callbacks again: one call came from the completion
        // and one from the late subscription, and the count stays at 2.
        world.Frame();
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// Asks for one load from inside a frame's Update and records the frame in which it completes.
    /// The null check keeps later updates from asking again, and FrameCompleted stays at -1 until
    /// the callback has run.
    /// </summary>
    sealed class LoadOnUpdate : Component
    {
        public AssetHandle? Handle;
        public int FrameCompleted = -1;

        protected override void Update()
        {
            if (Handle is not null) return;
            Handle = AssetPackageSystem.DefaultPackage!.LoadAssetAsync<TextAsset>("GameRes/Configs/Enemy");
            Handle.Completed += _ => FrameCompleted = Time.FrameCount;
        }
    }

    [Fact]
    public void A_load_asked_during_a_frame_does_not_complete_in_that_frame()
    {
        Init("Offline");
        var loader = new SceneObject("loader").AddComponent<LoadOnUpdate>();
        world.Frame();
        // The frame count still holds the number of the frame that just ran, which is the one
        // whose Update asked for the load. Completion is therefore expected at exactly asked + 1.
        int asked = Time.FrameCount;
        Assert.False(loader.Handle!.IsDone);

        world.Frame();
        Assert.Equal(asked + 1, loader.FrameCompleted);
    }

    [Fact]
    public void Waiting_completes_a_pending_load_at_once()
    {
        var package = Init("Offline");
        var handle = package.LoadAssetAsync<TextAsset>("GameRes/Configs/Enemy");
        bool called = false;
        handle.Completed += h => called = h.AssetObject is TextAsset;

        // Waiting finishes the load and runs the callback inside this call. The flag is checked
        // before any frame is stepped, so a completion put off to the next frame would fail the
        // test.
        handle.WaitForAsyncComplete();

        Assert.True(called);
        world.Frame();
        Assert.Equal(OperationStatus.Succeeded, handle.Status);
    }

    /// <summary>
    /// Two loads of one location give separate handles over one shared asset. Releasing a handle
    /// cuts off only that handle, and unloading drops the asset only once no handle holds it: the
    /// first unload leaves b working, the second brings the provider count to 0. A later load then
    /// creates a new object.
    /// </summary>
    [Fact]
    public void Handles_of_one_location_share_the_asset_until_unused_assets_are_unloaded()
    {
        var package = Init("Offline");
        var a = package.LoadAssetSync<TextAsset>("GameRes/Configs/Enemy");
        var b = package.LoadAssetSync<TextAsset>("GameRes/Configs/Enemy");
        Assert.NotSame(a, b);
        Assert.Same(a.AssetObject, b.AssetObject);
        var first = a.AssetObject;

        a.Release();
        Assert.False(a.IsValid);
        Assert.Null(a.AssetObject);
        package.UnloadUnusedAssets();
        Assert.Same(first, b.AssetObject);

        b.Release();
        package.UnloadUnusedAssets();
        Assert.Equal(0, package.ProviderCount);
        Assert.NotSame(first, package.LoadAssetSync<TextAsset>("GameRes/Configs/Enemy").AssetObject);
    }

    [Fact]
    public void A_released_pending_handle_never_completes()
    {
        var package = Init("Offline");
        var handle = package.LoadAssetAsync<TextAsset>("GameRes/Configs/Enemy");
        int calls = 0;
        handle.Completed += _ => calls++;
        handle.Release();
        // Releasing twice is deliberate: the second call must neither throw nor bring the pending
        // load to completion.
        handle.Release();
        world.Frame();
        world.Frame();

        Assert.Equal(0, calls);
        Assert.False(handle.IsDone);
        // The handle never finished, so a callback added now must not run at once as it would on a
        // completed handle.
        handle.Completed += _ => calls++;
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Force_unloading_invalidates_every_handle()
    {
        var package = Init("Offline");
        var handle = package.LoadAssetSync<TextAsset>("GameRes/Configs/Enemy");
        package.ForceUnloadAllAssets();

        Assert.False(handle.IsValid);
        Assert.Null(handle.AssetObject);
        // Force unloading ends the handles but not the package, which can load the same location
        // again without a new set-up.
        Assert.True(package.LoadAssetSync<TextAsset>("GameRes/Configs/Enemy").IsValid);
    }

    [Fact]
    public void An_unknown_location_fails_in_a_later_frame_with_its_reason()
    {
        var package = Init("Offline");
        var handle = package.LoadAssetAsync<TextAsset>("GameRes/Configs/Missing");
        // Even a failure that could be known at once is held back to a later frame, so callers see
        // the same timing for success and failure.
        Assert.False(handle.IsDone);
        world.Frame();

        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Equal("The location is not in the package: GameRes/Configs/Missing", handle.Error);
        Assert.True(package.GetAssetInfo("GameRes/Configs/Missing").IsInvalid);
        // An unknown location still gives an info object, marked invalid and with an empty path,
        // not null.
        Assert.Equal("", package.GetAssetInfo("GameRes/Configs/Missing").AssetPath);
    }

    [Fact]
    public void A_load_of_another_type_fails_and_names_both()
    {
        var package = Init("Offline");
        var handle = package.LoadAssetSync<Sprite>("GameRes/Configs/Enemy");
        Assert.Equal(OperationStatus.Failed, handle.Status);
        // The message names the asset by its registered kind, Text, and the request by its type
        // name, Sprite. That is why it doesn't say TextAsset.
        Assert.Equal("The asset GameRes/Configs/Enemy is a Text, not a Sprite", handle.Error);
        Assert.Null(handle.AssetObject);
    }

    [Fact]
    public void Loads_before_set_up_fail()
    {
        // The package is created but InitializeAsync is not called. A synchronous load then
        // returns a failed handle instead of throwing.
        var package = AssetPackageSystem.CreatePackage(AssetWorld.PackageName);
        var handle = package.LoadAssetSync<TextAsset>("GameRes/Configs/Enemy");
        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Equal("The package TavixDefault is not initialised", handle.Error);
    }

    [Fact]
    public void A_damaged_built_in_bundle_is_refused_by_its_hash()
    {
        world.Build();
        world.InstallBuiltIn();
        var bundle = world.LastBuild!.Manifest.FindBundle("Configs")!;
        var path = Path.Combine(world.BuiltinPackageFolder, bundle.FileName);
        var bytes = File.ReadAllBytes(path);
        // Flips the lowest bit of the third byte from the end. The file keeps its length, so a
        // size comparison could not notice the change and only the hash can.
        bytes[^3] ^= 1;
        File.WriteAllBytes(path, bytes);
        var package = world.Init(world.Offline());

        var handle = package.LoadAssetSync<TextAsset>("GameRes/Configs/Enemy");
        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Equal("The file " + bundle.FileName + " does not match its hash", handle.Error);
    }

    [Fact]
    public void A_bundle_under_the_wrong_key_is_not_read()
    {
        world.Build();
        world.InstallBuiltIn();
        // The manifest key is the one that belongs to this build, so set-up can accept the
        // manifest and the failure is left to the reading of the bundle.
        var package = world.Init(new OfflinePlayModeParameters
        {
            ManifestPublicKey = world.PublicKey,
            DecryptionServices = new BundleDecryption(new byte[32]),
        });

        var handle = package.LoadAssetSync<TextAsset>("GameRes/Configs/Enemy");
        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.StartsWith("The bundle Configs cannot be read", handle.Error);
    }

    [Fact]
    public void A_built_in_manifest_signed_by_another_key_is_not_used()
    {
        world.Build();
        world.InstallBuiltIn();
        // A fresh key pair on the same curve gives a well-formed public key that did not sign this
        // manifest, so the signature check itself has to fail and not the parsing of the key.
        using var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        var package = AssetPackageSystem.CreatePackage(AssetWorld.PackageName);
        // Set up by hand, not through Init, because the test needs the operation itself to read
        // its failed status and error.
        var op = package.InitializeAsync(new OfflinePlayModeParameters { ManifestPublicKey = SignedManifest.ExportPublicKey(other), DecryptionServices = world.Decryption });
        world.RunUntil(() => op.IsDone);

        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.Equal("The manifest signature does not match", op.Error);
        Assert.Contains("Asset package TavixDefault set-up: The manifest signature does not match", log.Messages(LogType.Error));
        // A refused manifest leaves nothing behind: a location that the build does contain is
        // still unknown to the package.
        Assert.False(package.CheckLocationValid("GameRes/Configs/Enemy"));
    }

    [Theory]
    [InlineData("Loose")]
    [InlineData("Offline")]
    public void Raw_files_give_a_checked_local_path(string mode)
    {
        var package = Init(mode);
        // The location of this raw file keeps its extension, unlike the JSON and Lua locations
        // above.
        var handle = package.LoadRawFileAsync("GameRes/Raw/blob.bytes");
        Assert.False(handle.IsDone);
        world.Frame();

        Assert.Equal(OperationStatus.Succeeded, handle.Status);
        Assert.Equal(new byte[] { 1, 2, 3 }, handle.GetRawFileData());
        // Offline mode starts from a bundle, yet the handle must still name a real file on disk
        // that other code can open.
        Assert.True(File.Exists(handle.GetRawFilePath()));
    }

    [Fact]
    public void Shader_variants_load_as_a_collection_that_warms_up_without_work()
    {
        var package = Init("Offline");
        var collection = package.LoadAssetSync<ShaderVariantCollection>("GameRes/ShaderVariants/ShaderVariants").GetAssetObject<ShaderVariantCollection>()!;
        collection.WarmUp();
        Assert.True(collection.IsWarmedUp);
    }

    [Fact]
    public void Asset_infos_by_tag_list_the_assets_of_tagged_bundles()
    {
        var package = Init("Offline");
        Assert.Equal(["GameRes/Configs/Enemy"], package.GetAssetInfos("Configs").Select(i => i.Location));
        // An unknown tag gives an empty result, so callers need no null check.
        Assert.Empty(package.GetAssetInfos("Nothing"));
    }

    /// <summary>
    /// Counts the calls made by the package system and completes itself on the third update.
    /// Progress goes 1/3, 2/3, 1 before Complete is called.
    /// </summary>
    sealed class Counting : GameAsyncOperation
    {
        public int Starts;
        public int Updates;

        protected override void OnStart() => Starts++;

        protected override void OnUpdate()
        {
            Updates++;
            SetProgress(Updates / 3f);
            if (Updates == 3) Complete(true, "");
        }
    }

    [Fact]
    public void A_game_operation_starts_at_once_and_updates_every_later_frame_until_done()
    {
        var op = new Counting();
        AssetPackageSystem.StartOperation(op);
        // OnStart runs inside StartOperation, but the first OnUpdate waits for the next frame,
        // hence (1, 0).
        Assert.Equal((1, 0), (op.Starts, op.Updates));
        // Five frames are stepped and only three updates are expected, which shows that a
        // completed operation is no longer updated.
        world.StepFrames(5);
        Assert.Equal(3, op.Updates);
        Assert.Equal(OperationStatus.Succeeded, op.Status);
    }
}

static class WorldFrames
{
    /// <summary>
    /// Steps whole frames one after another; a count of zero or less steps none.
    /// </summary>
    public static void StepFrames(this AssetWorld world, int count)
    {
        for (int i = 0; i < count; i++) world.Frame();
    }
}
