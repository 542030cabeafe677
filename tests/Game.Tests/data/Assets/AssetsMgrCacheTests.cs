/*
 * Checks how AssetsMgr loads, caches and releases asset handles, and how it builds the address of
 * the content server. The first class writes a few files into a GameAssetWorld and creates the
 * manager over them. Asynchronous loads finish only when the world runs a frame, so tests call
 * Frame between a request and its result. Cached loads of one location share a handle, and a
 * release ends it for all who hold it. The second class creates the manager from settings and a
 * stored preference, and looks only at the address and its log line.
 */
using System.Text;
using Engine;
using Platform.Assets;

namespace Game.Tests.Data.Assets;

public sealed class AssetsMgrCacheTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the log already captures while the
    /// manager is created.
    /// </summary>
    readonly GameAssetWorld world = new();
    readonly LogCapture log = new();
    readonly AssetsMgr mgr;

    public AssetsMgrCacheTests()
    {
        world.Write("Configs/Enemy.json", "{\"Data\": {}}");
        world.Write("ShieldedWord/ShieldedWord.txt", "bad\nworse\n");
        world.Write("LuaScripts/Core/LuaApp.lua", "return {}");
        world.Write("UI/Panel.json", """{"objects": [{"name": "Panel"}]}""");
        mgr = world.CreateManager(AssetPlayMode.EditorSimulate);
    }

    public void Dispose()
    {
        // Released in the reverse order of creation: the log first, then the world it was
        // observing.
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void Create_makes_one_kept_manager()
    {
        // The constructor has already created the manager, so a second call reports false and
        // leaves the first in place.
        Assert.False(AssetsMgr.Create());
        var holder = SceneObject.Find("AssetsMgr")!;
        Assert.Same(mgr, holder.GetComponent<AssetsMgr>());
        Assert.Same(Scenes.KeptScene, holder.Scene);
        // Callers use short locations; the manager puts the GameRes folder in front.
        Assert.Equal("GameRes/Configs/Enemy", mgr.GetLocation("Configs/Enemy"));
    }

    [Fact]
    public void Two_cached_loads_share_a_handle_until_it_is_released()
    {
        var first = mgr.LoadAssetAsync<TextAsset>("Configs/Enemy");
        var second = mgr.LoadAssetAsync<TextAsset>("Configs/Enemy");
        Assert.Same(first, second);
        Assert.Same(first, mgr.GetCacheHandle("Configs/Enemy"));

        mgr.Release(first);
        // Two loads returned this handle, yet one release ends it. The cache does not count its
        // users, so a caller must not release a shared handle that others still need.
        Assert.False(first!.IsValid);
        Assert.Null(mgr.GetCacheHandle("Configs/Enemy"));
        Assert.NotSame(first, mgr.LoadAssetAsync<TextAsset>("Configs/Enemy"));
    }

    [Fact]
    public void A_cached_load_of_another_type_gives_the_first_handle_and_its_callback_nothing()
    {
        TextAsset? text = null;
        Sprite? sprite = null;
        // Tells a callback that was called with null from one that was not called at all.
        bool spriteCalled = false;
        var first = mgr.LoadAssetAsync<TextAsset>("Configs/Enemy", t => text = t);
        var second = mgr.LoadAssetAsync<Sprite>("Configs/Enemy", s => { sprite = s; spriteCalled = true; });
        world.Frame();

        Assert.Same(first, second);
        Assert.NotNull(text);
        Assert.True(spriteCalled);
        // The cache goes by location, not by type. The second request therefore gets the text
        // handle, and its callback receives null because the asset is no Sprite.
        Assert.Null(sprite);
    }

    [Fact]
    public void An_uncached_load_never_touches_the_cache()
    {
        var cached = mgr.LoadAssetAsync<TextAsset>("Configs/Enemy");
        // The third argument asks for a handle outside the cache. Its owner can release it without
        // ending the cached one.
        var own = mgr.LoadAssetAsync<TextAsset>("Configs/Enemy", null, true);
        Assert.NotSame(cached, own);

        mgr.Release(own);
        Assert.False(own!.IsValid);
        Assert.Same(cached, mgr.GetCacheHandle("Configs/Enemy"));
        Assert.True(cached!.IsValid);
    }

    [Fact]
    public void A_load_completes_on_a_later_frame_and_a_synchronous_load_at_once()
    {
        string? seen = null;
        var handle = mgr.LoadAssetAsync<TextAsset>("Configs/Enemy", t => seen = t?.Text);
        // Nothing may arrive within the call itself, even for a file at hand, so callers can
        // finish their own setup before the callback runs.
        Assert.Null(seen);
        world.Frame();
        Assert.Equal("{\"Data\": {}}", seen);

        var sync = mgr.LoadAssetSync<TextAsset>("LuaScripts/Core/LuaApp");
        Assert.True(sync!.IsDone);
        // A synchronous load is cached in the same way, so it too must be released by location
        // owner or handle holder.
        Assert.Same(sync, mgr.GetCacheHandle("LuaScripts/Core/LuaApp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_location_logs_and_gives_no_handle(string? location)
    {
        Assert.Null(mgr.LoadAssetAsync<TextAsset>(location!));
        Assert.Null(mgr.LoadAssetSync<TextAsset>(location!));
        Assert.Null(mgr.PreLoadAssetAsync<TextAsset>(location!, null));

        var errors = log.Messages(LogType.Error);
        // The asynchronous and the synchronous load report the same text, hence two entries. A
        // null location adds nothing to the message, so both rows expect the same string.
        Assert.Equal(2, errors.Count(m => m == "LoadAssetAsync location is null: " + location));
        Assert.Contains("PreLoadAssetAsync location is null: " + location, errors);
    }

    [Fact]
    public void Caching_logs_a_missing_handle_a_taken_location_and_a_handle_under_two_locations()
    {
        var handle = mgr.LoadAssetSync<TextAsset>("Configs/Enemy")!;
        // Loading straight from the package, with the full location, gives a second handle that
        // the manager's cache does not know.
        var other = mgr.GetDefaultPackage()!.LoadAssetSync<TextAsset>("GameRes/Configs/Enemy");

        mgr.CacheHandle("Nowhere", null);
        // The location is taken, so the existing handle stays and the new one is not stored.
        mgr.CacheHandle("Configs/Enemy", other);
        // The handle is already known under another location. This is logged, but the alias is
        // added and can be looked up.
        mgr.CacheHandle("Alias/Enemy", handle);

        Assert.Contains("Handle is null: Nowhere", log.Messages(LogType.Error));
        Assert.Contains("LocationHandle has exit: Configs/Enemy", log.Messages(LogType.Log));
        Assert.Contains("HandleLocation has exit: Alias/Enemy", log.Messages(LogType.Log));
        Assert.Same(handle, mgr.GetCacheHandle("Configs/Enemy"));
        Assert.Same(handle, mgr.GetCacheHandle("Alias/Enemy"));

        // The reverse entry stays with the first location: releasing drops that one.
        mgr.Release(handle);
        Assert.Null(mgr.GetCacheHandle("Configs/Enemy"));
        // The alias yields nothing either, since the handle behind it has ended.
        Assert.Null(mgr.GetCacheHandle("Alias/Enemy"));
    }

    [Fact]
    public void Text_reads_leave_no_cache_entry_and_never_release_a_handle_of_another_user()
    {
        Assert.Equal("{\"Data\": {}}", mgr.LoadStrSync("Configs/Enemy"));
        // The text is copied out and the handle made for it is released again, so nothing stays in
        // the cache.
        Assert.Null(mgr.GetCacheHandle("Configs/Enemy"));
        Assert.Equal("bad\nworse\n", Encoding.UTF8.GetString(mgr.LoadBytesSync("ShieldedWord/ShieldedWord")!));
        Assert.Null(mgr.GetCacheHandle("ShieldedWord/ShieldedWord"));

        // Now the handle exists before the text is read. The read uses it but must leave it valid,
        // as it belongs to someone else.
        var held = mgr.LoadAssetSync<TextAsset>("Configs/Enemy")!;
        Assert.Equal("{\"Data\": {}}", mgr.LoadStrSync("Configs/Enemy"));
        Assert.True(held.IsValid);
        Assert.Same(held, mgr.GetCacheHandle("Configs/Enemy"));

        // Missing text gives an empty string, while missing bytes give null; callers have to test
        // for each in its own way.
        Assert.Equal("", mgr.LoadStrSync("Configs/Missing"));
        Assert.Null(mgr.LoadBytesSync("Configs/Missing"));
        // The panel exists but is not loaded as a text asset, so the result is the same as for a
        // missing file.
        Assert.Equal("", mgr.LoadStrSync("UI/Panel"));
    }

    [Fact]
    public void A_cached_handle_ended_by_a_force_unload_is_not_handed_out_again()
    {
        var handle = mgr.LoadAssetSync<TextAsset>("Configs/Enemy")!;
        // The package ends the handle without going through the manager's Release, so a cached
        // handle has to be checked for validity before it is given out again.
        mgr.GetDefaultPackage()!.ForceUnloadAllAssets();

        var again = mgr.LoadAssetSync<TextAsset>("Configs/Enemy")!;
        Assert.NotSame(handle, again);
        Assert.True(again.IsValid);
        Assert.IsType<TextAsset>(again.AssetObject);
    }

    [Fact]
    public void The_config_reader_word_filter_and_script_host_read_through_the_manager()
    {
        // These readers reach the manager through static delegates, so they work without holding a
        // reference to it.
        Assert.Equal("{\"Data\": {}}", CfgReader.TextLoader("Configs/Enemy"));
        Assert.Equal("return {}", Encoding.UTF8.GetString(LuaMgr.ScriptBytesSource("LuaScripts/Core/LuaApp")!));

        byte[]? words = null;
        bool called = false;
        ShieldedWordMgr.WordListLoader("ShieldedWord/ShieldedWord", b => { words = b; called = true; });
        // The word list is loaded asynchronously: the callback waits for the next frame, and
        // afterwards the handle is gone from the cache.
        Assert.False(called);
        world.Frame();
        Assert.Equal("bad\nworse\n", Encoding.UTF8.GetString(words!));
        Assert.Null(mgr.GetCacheHandle("ShieldedWord/ShieldedWord"));
    }

    [Fact]
    public void Asset_infos_answer_existence_and_validity()
    {
        Assert.True(mgr.CheckAssetIsExist("Configs/Enemy"));
        Assert.True(mgr.CheckLocationValid("Configs/Enemy"));
        // The asset path carries the file extension, which the location leaves out.
        Assert.Equal("Configs/Enemy.json", mgr.GetAssetInfo("Configs/Enemy")!.AssetPath);
        Assert.False(mgr.CheckAssetIsExist("Configs/Missing"));
        Assert.False(mgr.CheckLocationValid("Configs/Missing"));
        Assert.Same(AssetPackageSystem.DefaultPackage, mgr.GetDefaultPackage());
    }

    [Fact]
    public void Unloading_unused_assets_keeps_what_a_handle_holds()
    {
        var held = mgr.LoadAssetSync<TextAsset>("Configs/Enemy")!;
        var asset = held.AssetObject;
        // A text read that keeps no handle, so that there is an asset nobody holds when the unload
        // runs.
        mgr.LoadStrSync("LuaScripts/Core/LuaApp");
        mgr.UnloadUnusedAssets();

        Assert.Same(asset, held.AssetObject);
    }
}

public sealed class HostServerUrlTests : IDisposable
{
    readonly GameAssetWorld world = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Only the row with 1 leads to the pre channel; 0 and -1 both give release. The last base
    /// address lacks its closing slash, and the result still has exactly one there.
    /// </summary>
    [Theory]
    [InlineData(0, "https://cdn.example/", "https://cdn.example/release/PC/1.0.0")]
    [InlineData(1, "https://cdn.example/", "https://cdn.example/pre/PC/1.0.0")]
    [InlineData(-1, "https://cdn.example", "https://cdn.example/release/PC/1.0.0")]
    public void The_address_is_base_channel_platform_and_trimmed_base_version(int hotfixTest, string baseUrl, string expected)
    {
        // The base address and the channel preference are set before the manager is created, so
        // both are in place whenever it reads them.
        GameSettings.UseForTests(GameSettings.Parse("{}").With(GameSettings.ContentServerUrlKey, baseUrl));
        Prefs.SetInt(AssetsMgr.HotfixTestKey, hotfixTest);
        AssetsMgr.Create();

        Assert.Equal(expected, AssetsMgr.Instance!.GetHostServerURL(false));
        // The argument makes no difference: both values give the same address.
        Assert.Equal(expected, AssetsMgr.Instance.GetHostServerURL(true));
        Assert.Contains("HotUpdate URL: " + expected, log.Messages(LogType.Log));
    }
}
