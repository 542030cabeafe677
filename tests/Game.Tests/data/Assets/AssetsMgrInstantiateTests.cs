/*
 * Checks how AssetsMgr turns a loaded template into scene instances and how it caches UI sprites.
 * Both test classes write small content files into a GameAssetWorld, create the manager in
 * EditorSimulate mode, issue a request and then step frames until its result arrives. The instance
 * tests follow the asset handle that AutoReleaseInstance keeps on each new object, since
 * destroying the object has to release that handle and no other. The sprite tests watch the static
 * AssetsMgr.UISpriteCache, whose keys are locations without a file extension, and record when each
 * callback runs relative to the cache entry.
 */
using System.Buffers.Binary;
using System.Numerics;
using Engine;
using Platform.Assets;

namespace Game.Tests.Data.Assets;

public sealed class AssetsMgrInstantiateTests : IDisposable
{
    readonly GameAssetWorld world = new();
    readonly LogCapture log = new();
    readonly AssetsMgr mgr;

    public AssetsMgrInstantiateTests()
    {
        // Enemy has a child, Rep, yet callers get the object named Enemy, the top one of the
        // document.
        world.Write("Characters/Enemy.json", """{"objects": [{"name": "Enemy", "children": [{"name": "Rep"}]}]}""");
        world.Write("Base/UIRoot.json", """{"objects": [{"name": "UIRoot"}]}""");
        // This document is present but names a component type that does not exist, so its load
        // fails differently from that of a missing location.
        world.Write("Base/Broken.json", """{"objects": [{"name": "Broken", "components": [{"type": "NoSuchComponent"}]}]}""");
        // The content is written before the manager is created, because CreateManager runs the
        // package setup to its end.
        mgr = world.CreateManager(AssetPlayMode.EditorSimulate);
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void Two_asynchronous_instances_each_hold_a_handle_of_their_own()
    {
        var order = new List<string>();
        var a = mgr.InstantiateAsync("Characters/Enemy", new Vector3(1, 0, 0), Quaternion.Identity, go => order.Add("callback " + go.Name));
        var b = mgr.InstantiateAsync("Characters/Enemy");
        // ExecuteSynchronously asks for the continuation to run on the thread that completes the
        // task, so its entry lands in the list at that moment and can be compared with the
        // callback's.
        a.Task.ContinueWith(_ => order.Add("task"), TaskContinuationOptions.ExecuteSynchronously);
        // Nothing may exist before a frame has run: the task is still open and the scene holds no
        // Enemy.
        Assert.False(a.Task.IsCompleted);
        Assert.Null(SceneObject.Find("Enemy"));

        world.RunUntil(() => a.Task.IsCompleted && b.Task.IsCompleted);

        var first = GameAssetWorld.Result(a.Task)!;
        var second = GameAssetWorld.Result(b.Task)!;
        Assert.Equal("Enemy", first.Name);
        // The callback runs before the task completes, so code awaiting the task can rely on the
        // callback's work. Only the first request passed a callback, hence one callback entry for
        // two instances.
        Assert.Equal(["callback Enemy", "task"], order);
        Assert.Equal(new Vector3(1, 0, 0), first.Transform.Position);
        var firstHandle = first.GetComponent<AutoReleaseInstance>()!.Handle!;
        var secondHandle = second.GetComponent<AutoReleaseInstance>()!.Handle!;
        Assert.NotSame(firstHandle, secondHandle);
        // Handles taken for instances stay out of the manager's cache, so a lookup by location
        // finds nothing even while both are valid.
        Assert.Null(mgr.GetCacheHandle("Characters/Enemy"));

        // Destroying one instance releases just its own handle; with a shared handle the second
        // instance would lose its template here.
        Engine.Object.Destroy(first);
        Assert.False(firstHandle.IsValid);
        Assert.True(secondHandle.IsValid);
    }

    [Fact]
    public void A_template_that_does_not_load_completes_with_nothing_and_calls_nothing()
    {
        // One flag serves both requests, so a callback from either failure would set it.
        bool called = false;
        var missing = mgr.InstantiateAsync("Characters/Missing", _ => called = true);
        var broken = mgr.InstantiateAsync("Base/Broken", _ => called = true);
        // A failed load still completes its task, with a null result and no exception; otherwise
        // this wait would run into its time limit.
        world.RunUntil(() => missing.Task.IsCompleted && broken.Task.IsCompleted);

        Assert.Null(GameAssetWorld.Result(missing.Task));
        Assert.Null(GameAssetWorld.Result(broken.Task));
        Assert.False(called);
        // The logged location carries the GameRes/ prefix that the manager puts before the path
        // the caller gave.
        Assert.Contains("LoadAssetAsync Error: The location is not in the package: GameRes/Characters/Missing", log.Messages(LogType.Error));
        Assert.Contains(log.Messages(LogType.Error), m => m.StartsWith("LoadAssetAsync Error: Cannot load GameRes/Base/Broken", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_location_completes_at_once_with_nothing()
    {
        // No frame is run here: an empty location is answered inside the call, with a completed
        // task in the asynchronous form and null in the synchronous one.
        var source = mgr.InstantiateAsync("");
        Assert.True(source.Task.IsCompleted);
        Assert.Null(GameAssetWorld.Result(source.Task));
        Assert.Null(mgr.InstantiateSync(""));
    }

    [Fact]
    public void A_synchronous_instance_has_its_own_handle_so_destroying_it_keeps_a_cached_one()
    {
        // This load puts a handle into the manager's cache, and the instance made below must
        // neither reuse nor release it.
        var cached = mgr.LoadAssetSync<Document>("Base/UIRoot")!;
        var parent = new SceneObject("Root");
        SceneObject? called = null;

        var instance = mgr.InstantiateSync("Base/UIRoot", parent.Transform, go => called = go)!;

        // In the synchronous form the callback has already run when the call returns, with the
        // same object that is returned.
        Assert.Same(instance, called);
        Assert.Equal("UIRoot", instance.Name);
        Assert.Same(parent.Transform, instance.Transform.Parent);
        var own = instance.GetComponent<AutoReleaseInstance>()!.Handle!;
        Assert.NotSame(cached, own);
        Engine.Object.Destroy(instance);
        Assert.False(own.IsValid);
        Assert.True(cached.IsValid);
        // The cached handle is still the one found by location, so later loads of UIRoot are
        // unaffected by the destroyed instance.
        Assert.Same(cached, mgr.GetCacheHandle("Base/UIRoot"));
    }

    [Fact]
    public void Auto_release_leaves_an_invalid_handle_alone()
    {
        var holder = new SceneObject("Holder");
        var handle = mgr.LoadAssetSync<Document>("Base/UIRoot")!;
        var auto = AutoReleaseInstance.AutoRelease(holder, handle);
        // Releasing first makes the handle invalid before its holder dies. The component then
        // skips it and keeps the reference, whereas a live handle, as in the second half, is
        // released and the reference set to null.
        handle.Release();
        Engine.Object.Destroy(holder);
        Assert.Same(handle, auto.Handle);

        var second = new SceneObject("Second").AddComponent<AutoReleaseInstance>();
        var live = mgr.LoadAssetSync<Document>("Characters/Enemy")!;
        second.SetHandle(live);
        Engine.Object.Destroy(second.SceneObject);
        Assert.False(live.IsValid);
        Assert.Null(second.Handle);
        // LoadAssetSync had cached this handle; its release through the component also removes the
        // cache entry, so no dead handle is left to be found.
        Assert.Null(mgr.GetCacheHandle("Characters/Enemy"));
    }
}

public sealed class UISpriteCacheTests : IDisposable
{
    readonly GameAssetWorld world = new();
    readonly AssetsMgr mgr;

    public UISpriteCacheTests()
    {
        // Width and height differ, 8 and 4, so a swap of the two would show in the tests below.
        world.Write("UI/Icons/hero.png", Png(8, 4));
        // Three bytes are too few for a PNG signature, so this file exists but cannot become a
        // sprite.
        world.Write("UI/Icons/broken.png", [1, 2, 3]);
        mgr = world.CreateManager(AssetPlayMode.EditorSimulate);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds only the start of a PNG: the 8-byte signature and one IHDR chunk. The 33 bytes are 8
    /// for the signature, 4 for the length, 4 for the type, 13 for the data and 4 for the checksum,
    /// which stays zero. That is enough for the sizes the tests read; there is no pixel data.
    /// </summary>
    static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        // PNG numbers are big-endian. 13 is the length of the IHDR data alone, without type and
        // checksum.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        return bytes;
    }

    [Fact]
    public void Two_requests_before_the_load_both_get_the_sprite_and_a_third_is_answered_at_once()
    {
        var events = new List<string>();
        // Each callback notes whether the cache already has the location at the moment it is
        // called, which exposes the order of answering and storing.
        mgr.LoadSpriteAsync("UI/Icons/hero", s => events.Add("first " + s!.Texture.Width + " cached=" + AssetsMgr.UISpriteCache.ContainsKey("UI/Icons/hero")));
        mgr.LoadSpriteAsync("UI/Icons/hero", s => events.Add("second " + s!.Texture.Width + " cached=" + AssetsMgr.UISpriteCache.ContainsKey("UI/Icons/hero")));
        Assert.Empty(events);
        world.Frame();

        // The first waiter is answered before the sprite is stored and the second after it, so a
        // callback must not count on finding its sprite in the cache.
        Assert.Equal(["first 8 cached=False", "second 8 cached=True"], events);
        Sprite? third = null;
        mgr.LoadSpriteAsync("UI/Icons/hero", s => third = s);
        // No frame has passed since the third request: a cached location is answered inside the
        // call with the stored object.
        Assert.Same(AssetsMgr.UISpriteCache["UI/Icons/hero"], third);
    }

    [Fact]
    public void A_failed_sprite_is_remembered_as_none_and_answered_at_once()
    {
        bool called = false;
        // The flag turns true only if the callback runs and is given null, so a silent failure
        // would not pass.
        mgr.LoadSpriteAsync("UI/Icons/broken", s => called = s is null);
        world.Frame();
        Assert.True(called);

        bool again = false;
        mgr.LoadSpriteAsync("UI/Icons/broken", s => again = s is null);
        Assert.True(again);
        // The key is present with a null value. ContainsKey therefore means "already tried", not
        // "has a sprite", and a reader of the cache must allow for null.
        Assert.True(AssetsMgr.UISpriteCache.ContainsKey("UI/Icons/broken"));
    }

    [Fact]
    public void A_synchronous_request_answers_inside_the_call()
    {
        Sprite? sprite = null;
        mgr.LoadSpriteAsync("UI/Icons/hero", s => sprite = s, useSync: true);
        Assert.Equal(4, sprite!.Texture.Height);
        Assert.Same(sprite, AssetsMgr.UISpriteCache["UI/Icons/hero"]);
    }

    [Fact]
    public void Clearing_after_a_scene_drops_the_listed_sprites_and_releases_their_handles()
    {
        // The callback may be null when only the caching is wanted. loadedSceneClear puts the
        // location on the list that LoadedSceneClearCache works through.
        mgr.LoadSpriteAsync("UI/Icons/hero", null, useSync: true, loadedSceneClear: true);
        // The handle is fetched before clearing, since afterwards it can no longer be looked up by
        // location.
        var handle = mgr.GetCacheHandle("UI/Icons/hero")!;

        AssetsMgr.LoadedSceneClearCache();

        Assert.False(AssetsMgr.UISpriteCache.ContainsKey("UI/Icons/hero"));
        Assert.False(handle.IsValid);
        Assert.Null(mgr.GetCacheHandle("UI/Icons/hero"));
    }

    [Fact]
    public void Adding_to_the_cache_keeps_the_first_sprite_of_a_location()
    {
        // A null sprite makes an entry as well, as the last assertion shows.
        AssetsMgr.AddUISpriteCache("UI/x", null);
        mgr.LoadSpriteAsync("UI/Icons/hero", null, useSync: true);
        var first = AssetsMgr.UISpriteCache["UI/Icons/hero"];
        // The second add is ignored. If it overwrote the entry, null would replace the loaded
        // sprite.
        AssetsMgr.AddUISpriteCache("UI/Icons/hero", null);
        Assert.Same(first, AssetsMgr.UISpriteCache["UI/Icons/hero"]);
        Assert.True(AssetsMgr.UISpriteCache.ContainsKey("UI/x"));
    }
}
