/*
 * Tests three rendering helpers. MaterialMgr loads materials by name, shares or copies them, and
 * takes copies back through Recycle until a scene change empties it. MaterialPropertyModifier
 * edits a renderer's property block through a caller's action, and ChangeRendererSetting applies
 * sorting and texture detail to the renderers below it. MaterialMgr and MaterialPropertyModifier
 * are reached through a static Instance, so each test opens its own world or host first.
 */
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Presentation.Materials;

public sealed class MaterialMgrTests
{
    /// <summary>
    /// Returns the material directly because the callback has to run exactly once before
    /// GetMaterial returns; a late or repeated callback fails here. Null means that the material
    /// could not be loaded.
    /// </summary>
    static Material? Get(string name, bool isNeedNew)
    {
        Material? got = null;
        int calls = 0;
        MaterialMgr.Instance.GetMaterial(name, m =>
        {
            got = m;
            calls++;
        }, isNeedNew);
        Assert.Equal(1, calls);
        return got;
    }

    [Fact]
    public void A_named_material_loads_once_and_is_shared_or_copied_on_request()
    {
        using var w = new MaterialWorld(true, "Stone");
        var shared = Get("Stone", false);
        Assert.NotNull(shared);
        Assert.Same(shared, Get("Stone", false));

        var copy = Get("Stone", true);
        Assert.NotSame(shared, copy);
        Assert.Equal(shared!.Color, copy!.Color);
        Assert.EndsWith("(Clone)", copy.Name);
        // Two shared requests and one copy all rest on a single load handle.
        Assert.Equal(1, MaterialMgr.Instance.HandleCount);
        Assert.Equal("Materials/Stone", MaterialMgr.GetPath("Stone"));
    }

    [Theory]
    [InlineData("Stone(Clone)")]
    [InlineData("Stone (Instance)")]
    [InlineData("Stone(Clone) (Instance)")]
    public void A_recycled_copy_is_handed_out_again_under_its_name_without_the_copy_suffixes(string copyName)
    {
        using var w = new MaterialWorld(true, "Stone");
        var recycled = new Material("x") { Name = copyName };
        MaterialMgr.Instance.Recycle(recycled);
        // The cache key is the name with its suffixes stripped, so "Stone(Clone) (Instance)" is
        // found under "Stone".
        Assert.Same(recycled, Get("Stone", true));
        // Handing a copy out removes it from the cache, so the next request gets a different one
        // and two users never hold the same copy.
        Assert.NotSame(recycled, Get("Stone", true));
    }

    [Fact]
    public void A_scene_change_releases_every_handle_and_empties_the_cache()
    {
        using var w = new MaterialWorld(true, "Stone");
        Assert.True(SceneCtlMgr.Create());
        var first = Get("Stone", false);
        // Puts an entry in the cache, so that the zero CachedCount below proves it was emptied.
        MaterialMgr.Instance.Recycle(new Material("Stone(Clone)"));

        SceneCtlMgr.Instance!.InvokeChangeNewScene(new SceneFlow.OtherSceneCtl());
        Assert.Equal(0, MaterialMgr.Instance.HandleCount);
        Assert.Equal(0, MaterialMgr.Instance.CachedCount);

        // Neither the old shared material nor the recycled copy survives, so this loads again and
        // opens one new handle.
        var again = Get("Stone", true);
        Assert.NotSame(first, again);
        // A copy has to be made from the loaded material, not from another copy, or the suffix
        // would pile up.
        Assert.DoesNotContain("(Clone)(Clone)", again!.Name);
        Assert.Equal(1, MaterialMgr.Instance.HandleCount);
    }

    [Fact]
    public void A_missing_material_answers_none_with_an_error()
    {
        using var w = new MaterialWorld(true);
        using var log = new LogCapture();
        Assert.Null(Get("Nothing", true));
        Assert.Contains(log.Messages(LogType.Error), e => e.Contains("Materials/Nothing"));
    }
}

public sealed class MaterialPropertyModifierTests
{
    /// <summary>
    /// Held in a static field so that the allocation test passes the same delegate each time and
    /// creates none itself.
    /// </summary>
    static readonly Action<MaterialPropertyBlock> Red = static b => b.SetColor("_Color", Color.Red);

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_action_edits_the_renderers_own_block_and_keeps_what_was_there(int index, bool changed)
    {
        using var host = new Core.CoreHost();
        var renderer = new SceneObject("Decal").AddComponent<MeshRenderer>();
        var before = new MaterialPropertyBlock();
        before.SetFloat("_Alpha", 0.5f);
        renderer.SetPropertyBlock(before);

        MaterialPropertyModifier.Instance.ChangeProperty(renderer, index, Red);
        var after = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(after);
        // The earlier value survives because the modifier starts from the renderer's present
        // block. With index 1 the block stays as it was and gains no colour.
        Assert.Equal(0.5f, after.GetFloat("_Alpha"));
        Assert.Equal(changed, after.HasProperty("_Color"));
    }

    [Fact]
    public void Nothing_happens_without_a_renderer_or_an_action()
    {
        using var host = new Core.CoreHost();
        var renderer = new SceneObject("Decal").AddComponent<MeshRenderer>();
        MaterialPropertyModifier.Instance.ChangeProperty(renderer, null);
        MaterialPropertyModifier.Instance.ChangeProperty(null, Red);
        // A null action must not even leave an empty block on the renderer.
        Assert.False(renderer.HasPropertyBlock);
    }

    [Fact]
    public void Blocks_are_reused_so_warm_changes_allocate_nothing()
    {
        using var host = new Core.CoreHost();
        var renderers = Enumerable.Range(0, 8).Select(i => new SceneObject("R" + i).AddComponent<MeshRenderer>()).ToArray();
        var modifier = MaterialPropertyModifier.Instance;
        // The first rounds may allocate blocks and other one-time data, so they run before the
        // counter is read.
        for (int warm = 0; warm < 3; warm++)
        {
            foreach (var r in renderers) modifier.ChangeProperty(r, Red);
        }
        // This counter covers only the current thread, so work on other threads cannot disturb the
        // result. The 50 rounds over 8 renderers make 400 calls, and a single allocation in them
        // fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 50; round++)
        {
            foreach (var r in renderers) modifier.ChangeProperty(r, Red);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public sealed class ChangeRendererSettingTests
{
    [Fact]
    public void Only_active_renderers_below_are_sorted_and_their_textures_asked_for_full_detail()
    {
        using var host = new Core.CoreHost();
        var root = new SceneObject("Avatar");
        var setting = root.AddComponent<ChangeRendererSetting>();
        setting.SortingLayerName = "Ground";
        setting.SortingOrder = 7;
        var texture = MaterialWorld.Texture("Face");
        // Starts away from zero, so that the zero checked later can only come from UpdateSetting.
        texture.RequestedMipLevel = 3;
        MeshRenderer Add(string name, bool active)
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(root.Transform, false);
            var r = child.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material(name) { MainTexture = texture };
            // Deactivated after its material is set, so the hidden renderer differs from the shown
            // one only in being inactive.
            child.SetActive(active);
            return r;
        }
        var shown = Add("Shown", true);
        var hidden = Add("Hidden", false);

        setting.UpdateSetting();
        Assert.Equal(("Ground", 7), (shown.SortingLayerName, shown.SortingOrder));
        Assert.Equal(("Default", 0), (hidden.SortingLayerName, hidden.SortingOrder));
        Assert.Equal(0, texture.RequestedMipLevel);

        // With no layer name set, the layer from the first update stays and only the order
        // changes, from 7 to 2.
        setting.SortingLayerName = string.Empty;
        setting.SortingOrder = 2;
        setting.UpdateSetting();
        Assert.Equal(("Ground", 2), (shown.SortingLayerName, shown.SortingOrder));
    }
}
