/*
 * Loads the repository's own character templates through the asset manager and looks up the child
 * paths that character code relies on. SpawnWorld copies in the templates together with the assets
 * they refer to. One theory walks through SpawnWorld.ModelPaths, while the other test takes the
 * hero model alone.
 */
using Engine;

namespace Game.Tests.Characters.Factories;

/// <summary>The repository's character templates load and carry the roots the characters look up.</summary>
public sealed class CharacterTemplateTests : IDisposable
{
    readonly SpawnWorld world = new(realTemplates: true);
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    public static TheoryData<string> Paths => new(SpawnWorld.ModelPaths);

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_sample_model_has_its_body_shadow_and_effect_roots(string path)
    {
        var view = AssetsMgr.Instance!.InstantiateSync(path)!;

        Assert.NotNull(view.Transform.Find("Rep/Model/Front"));
        Assert.NotNull(view.Transform.Find("Shadow"));
        Assert.NotNull(view.Transform.Find("Effect"));
        // Compares two booleans, so it works both ways: a path ending in "Wisp" must have a Back
        // root, and "Goblin" must have none.
        Assert.Equal(path.EndsWith("Wisp", StringComparison.Ordinal), view.Transform.Find("Rep/Model/Back") is not null);
        Assert.Empty(log.Messages(LogType.Error));
        Assert.Empty(log.Messages(LogType.Warning));
    }

    [Fact]
    public void The_hero_model_has_the_indicator_and_the_weapon_and_wing_roots_of_the_global_values()
    {
        var view = AssetsMgr.Instance!.InstantiateSync(SpawnWorld.Knight)!;

        Assert.NotNull(view.Transform.Find("TowardIndicator"));
        // The paths come from the global config rows, so a bone renamed in the template or the
        // table alone fails here.
        foreach (var key in new[] { "WeaponTransformFront", "WeaponTransformBack", "WingTransformFront", "WingTransformBack" })
            Assert.NotNull(view.Transform.Find(CharacterRows.GlobalText(key)));
    }
}
