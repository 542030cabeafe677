/*
 * Checks how MaterialController and MaterialSelect swap renderer materials and put the first ones
 * back. For the flash, needShowFlashWhite requests the material, which arrives some frames later,
 * and changeMat(true) or changeMat(false) then switches it on or off. Without the flash, a
 * controller pairs partRenderList with changeMats by index, while MaterialSelect picks one
 * material for a single renderer. MaterialWorld supplies the assets and the frames.
 */
using Engine;

namespace Game.Tests.Presentation.Materials;

public sealed class MaterialControllerTests
{
    /// <summary>
    /// The renderer sits on a child and is not handed to the controller, so a controller added to
    /// the view has to find it below itself.
    /// </summary>
    static (SceneObject View, SkinnedMeshRenderer Renderer, Material Skin) Enemy(string name = "Goblin")
    {
        var view = new SceneObject(name);
        var body = new SceneObject("Body");
        body.Transform.SetParent(view.Transform, false);
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        var skin = new Material("Skin") { MainTexture = MaterialWorld.Texture("GoblinTex") };
        renderer.SharedMaterial = skin;
        return (view, renderer, skin);
    }

    [Fact]
    public void A_hit_before_the_flash_arrives_changes_nothing_and_after_it_flashes_and_restores()
    {
        using var w = new MaterialWorld();
        var (view, renderer, skin) = Enemy();
        var controller = view.AddComponent<MaterialController>();

        controller.needShowFlashWhite();
        controller.changeMat(true);
        // The load is still pending, so the switch has no material to apply and the skin stays.
        Assert.Same(skin, renderer.SharedMaterial);

        w.Assets.RunUntil(() => controller.flashWhiteMat is not null);
        var flash = controller.flashWhiteMat!;
        Assert.Same(skin.MainTexture, flash.GetTexture(MaterialController.MainTex));
        Assert.Equal(0.85f, flash.GetFloat("_FlashAmount"));

        controller.changeMat(true);
        Assert.Same(flash, renderer.SharedMaterial);
        controller.changeMat(false);
        Assert.Same(skin, renderer.SharedMaterial);
        // The renderer was collected once, although changeMat ran three times.
        Assert.Single(controller.partRenderList);
    }

    [Fact]
    public void Asking_again_gives_the_flash_the_models_present_texture_without_another_load()
    {
        using var w = new MaterialWorld();
        var (view, renderer, _) = Enemy();
        var controller = view.AddComponent<MaterialController>();
        controller.needShowFlashWhite();
        // This second request comes while the first is still loading, and it must not add a second
        // entry to changeMats.
        controller.needShowFlashWhite();
        w.Assets.RunUntil(() => controller.flashWhiteMat is not null);
        // Gives a second load, if one had been started, a frame to arrive before the count.
        w.Frame();
        Assert.Single(controller.changeMats);

        var pooledSkin = new Material("Skin2") { MainTexture = MaterialWorld.Texture("OtherTex") };
        renderer.SharedMaterial = pooledSkin;
        controller.needShowFlashWhite();
        // Checked with no frame in between: once the flash material is there, asking again copies
        // the renderer's present texture at once.
        Assert.Same(pooledSkin.MainTexture, controller.flashWhiteMat!.GetTexture(MaterialController.MainTex));
        Assert.Single(controller.changeMats);
    }

    [Fact]
    public void A_flash_material_that_does_not_load_leaves_the_flash_off()
    {
        using var w = new MaterialWorld(withFlash: false);
        var (view, renderer, skin) = Enemy();
        var controller = view.AddComponent<MaterialController>();
        controller.needShowFlashWhite();
        // flashWhiteMat stays null when the load fails, so there is no condition to wait on and a
        // fixed number of frames is stepped instead.
        for (int i = 0; i < 10; i++) w.Frame();
        controller.changeMat(true);
        Assert.Null(controller.flashWhiteMat);
        Assert.Same(skin, renderer.SharedMaterial);
    }

    [Fact]
    public void Too_few_change_materials_is_one_error_naming_the_object_and_index_and_that_renderer_keeps_its_material()
    {
        using var w = new MaterialWorld();
        using var log = new LogCapture();
        var (view, first, skin) = Enemy("Brute");
        var second = new SceneObject("Arm").AddComponent<SkinnedMeshRenderer>();
        second.Transform.SetParent(view.Transform, false);
        var armSkin = new Material("Arm");
        second.SharedMaterial = armSkin;
        var controller = view.AddComponent<MaterialController>();
        var stone = new Material("Stone");
        // Two renderers against one material: index 0 gets Stone and index 1 has no partner.
        controller.partRenderList.AddRange([first, second]);
        controller.changeMats.Add(stone);

        controller.changeMat(true);
        // The repeat shows that the error is logged once, not per call. It also must not save
        // Stone as the first renderer's original, or the restore below would fail.
        controller.changeMat(true);
        Assert.Same(stone, first.SharedMaterial);
        Assert.Same(armSkin, second.SharedMaterial);
        var error = Assert.Single(log.Messages(LogType.Error));
        Assert.Contains("Brute", error);
        // The index of the renderer that has no material.
        Assert.Contains("1", error);

        controller.changeMat(false);
        Assert.Same(skin, first.SharedMaterial);
    }

    [Theory]
    [InlineData(true, 0, "Fire")]
    [InlineData(true, 1, "Ice")]
    [InlineData(false, 1, "Bow")]
    [InlineData(true, 2, "Fire")]
    [InlineData(true, -1, "Fire")]
    public void MaterialSelect_switches_its_renderer_by_index_and_back(bool isChange, int index, string expected)
    {
        using var w = new MaterialWorld();
        using var log = new LogCapture();
        var weapon = new SceneObject("Weapon");
        var renderer = weapon.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Bow");
        var select = weapon.AddComponent<MaterialSelect>();
        select.partRendert = renderer;
        select.changeMats.AddRange([new Material("Fire"), new Material("Ice")]);

        // Starts every case from Fire, so an index out of range shows as Fire being kept, and
        // switching back shows as Bow.
        select.changeMatByIndex(true, 0);
        select.changeMatByIndex(isChange, index);
        Assert.Equal(expected, renderer.SharedMaterial!.Name);
        // The second call finds Fire on the renderer and still must not take it for the original.
        Assert.Equal("Bow", select.originalMat!.Name);
        // Index matters only when switching on: (true, 2) and (true, -1) log an error, while
        // (false, 1) just restores Bow.
        bool outOfRange = isChange && (index < 0 || index > 1);
        Assert.Equal(outOfRange, log.Messages(LogType.Error).Any(e => e.Contains("Weapon") && e.Contains(index.ToString())));
    }
}
