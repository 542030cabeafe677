/*
 * Checks the two buff actions that change a holder's look: ChangeMatTemp swaps materials and
 * ChangeModel shows another child in place of the body. WithView gives a character a small view
 * hierarchy, and Part and Select hang skinned renderers with their own materials on it. Each test
 * applies a one second buff, steps once to see the swap, then runs 1.5 seconds to see what is
 * restored after the buff has ended.
 */
using Buffs;
using Engine;

namespace Game.Tests.Combat;

/// <summary>The material and model swaps on a holder's view.</summary>
public sealed class LookBuffActionTests : IDisposable
{
    readonly BuffWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each part gets a new material of its own, so a later reference comparison tells exactly
    /// which material a renderer carries.
    /// </summary>
    static SkinnedMeshRenderer Part(SceneObject parent, string name)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent.Transform, false);
        var renderer = part.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterial = new Material(name + "Skin");
        return renderer;
    }

    static MaterialSelect Select(SceneObject parent, string name, Material change)
    {
        var renderer = Part(parent, name);
        var select = renderer.SceneObject.AddComponent<MaterialSelect>();
        select.partRendert = renderer;
        select.changeMats.Add(change);
        return select;
    }

    /// <summary>
    /// The main flag counts only when T is Player. That player is built by hand because
    /// IsSelfPlayer has to be set before CreateCharacter registers it; other characters go through
    /// world.Add.
    /// </summary>
    T WithView<T>(bool main) where T : ICharacter, new()
    {
        T character;
        if (main && typeof(T) == typeof(Player))
        {
            var player = Characters.CharacterWorld.Make<Player>(0f, 0f);
            player.IsSelfPlayer = true;
            world.Characters.Mgr.CreateCharacter(player);
            Characters.CharacterWorld.SetHealth(player, 100f, 100f);
            // C# has no direct conversion from Player to an open type parameter, so the cast goes
            // through object.
            character = (T)(object)player;
        }
        else
        {
            character = world.Add<T>();
        }
        var view = new SceneObject(typeof(T).Name);
        var rep = new SceneObject("Rep");
        rep.Transform.SetParent(view.Transform, false);
        character.SetSceneObject(view);
        return character;
    }

    /// <summary>
    /// In the first row an enemy holds the buff and the main player's selects must stay as they
    /// are; in the second the main player is the holder and its selects change along with the body.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_material_swap_turns_the_selects_only_on_the_main_player_and_restores_at_exit(bool onHero, bool selectsChange)
    {
        BuffWorld.Action(79301, "ChangeMatTemp");
        BuffWorld.Buff(79021, [79301], duration: 1f);
        var hero = WithView<Player>(true);
        var alt = new Material("Alt");
        var selects = new[] { Select(hero.sceneObject!, "Wing", alt), Select(hero.sceneObject!, "Tail", alt) };
        // The skins are remembered before the buff is applied, as the reference for the restore
        // check at the end.
        var skins = selects.Select(s => s.partRendert!.SharedMaterial).ToArray();
        ICharacter holder = onHero ? hero : WithView<Enemy>(false);
        var body = Part(holder.sceneObject!, "Body");
        var skin = body.SharedMaterial;
        var controller = holder.sceneObject!.AddComponent<MaterialController>();
        // Emptied first so that the controller governs the body alone, whatever the list held
        // after the component was added.
        controller.partRenderList.Clear();
        controller.partRenderList.Add(body);
        controller.changeMats.Add(alt);

        world.Apply(79021, holder);
        world.Steps(1);

        Assert.Same(alt, body.SharedMaterial);
        Assert.All(selects, s => Assert.Equal(selectsChange, ReferenceEquals(alt, s.partRendert!.SharedMaterial)));
        world.Seconds(1.5f);
        Assert.Same(skin, body.SharedMaterial);
        Assert.Equal(skins, selects.Select(s => s.partRendert!.SharedMaterial));
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void The_model_swap_shows_the_child_in_place_of_the_body_and_restores_only_with_the_flag(string restore, bool bodyBack)
    {
        // The first argument is the restore flag, the second the path of the child below the view
        // root, which the objects built next must match.
        BuffWorld.Action(79302, "ChangeModel", restore, "Rep2/Frozen");
        BuffWorld.Buff(79022, [79302], duration: 1f);
        var enemy = WithView<Enemy>(false);
        var holderOfModel = new SceneObject("Rep2");
        holderOfModel.Transform.SetParent(enemy.sceneObject!.Transform, false);
        var frozen = new SceneObject("Frozen");
        frozen.Transform.SetParent(holderOfModel.Transform, false);
        frozen.SetActive(false);

        world.Apply(79022, enemy);
        world.Steps(1);
        Assert.True(frozen.ActiveSelf);
        Assert.False(enemy.bodyRoot!.SceneObject.ActiveSelf);

        world.Seconds(1.5f);
        // With "0" the end of the buff changes nothing back: the frozen model stays shown and the
        // body stays hidden.
        Assert.Equal(!bodyBack, frozen.ActiveSelf);
        Assert.Equal(bodyBack, enemy.bodyRoot!.SceneObject.ActiveSelf);
    }
}
