/*
 * Covers what characters share whatever their kind: orientation, values derived from attributes,
 * the bound view with its child roots, placement checks, and the link to components and to the
 * attribute table. The formula tests build a bare character, set attributes and read the derived
 * property. Tests that need the managers open a CharacterWorld first, because registration,
 * destruction and the path grid go through process-wide state that it sets up and resets. Deaths
 * caused by a bad position are observed through IsDead together with the captured log.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Nodes;

namespace Game.Tests.Characters.Base;

public sealed class CharacterBaseTests
{
    /// <summary>
    /// A yaw of 90 degrees carries forward from +Z to +X and right from +X to -Z. The comparison
    /// allows a small distance because the rotated vectors carry floating-point rounding.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(180f, 0f, 0f, -1f, -1f, 0f, 0f)]
    public void Setting_the_rotation_turns_forward_and_right_together_and_leaves_up(
        float yaw, float fx, float fy, float fz, float rx, float ry, float rz)
    {
        // Up is tilted and not of unit length, so a rotation setter that recomputed it would be
        // noticed.
        var actor = new Enemy(1) { Up = new Vector3(0f, 0.5f, 0.5f) };

        actor.Rotation = Rotations.Euler(0f, yaw, 0f);

        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), actor.Forward) < 1e-5f, actor.Forward.ToString());
        Assert.True(Vector3.Distance(new Vector3(rx, ry, rz), actor.Right) < 1e-5f, actor.Right.ToString());
        Assert.Equal(new Vector3(0f, 0.5f, 0.5f), actor.Up);
        // Half of height 2 is 1, so the centre lies exactly one Up vector from the position.
        actor.Height = 2f;
        Assert.Equal(actor.Position + new Vector3(0f, 0.5f, 0.5f), actor.CenterPosition);
    }

    /// <summary>
    /// The factor is 1 + pct, held between 0.1 and 1.5: a pct of 2 gives 3 and is cut to 1.5, and
    /// -5 gives -4 and is lifted to 0.1.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.5f)]
    [InlineData(-5f, 0.1f)]
    [InlineData(0.2f, 1.2f)]
    [InlineData(0f, 1f)]
    public void The_speed_raise_is_kept_between_a_tenth_and_one_and_a_half(float pct, float factor)
    {
        var enemy = new Enemy(1);
        enemy.Attr.SetAttr(AttrHash.GroundMoveSpeed, 4f);
        enemy.Attr.SetAttr(AttrHash.GroundMoveSpeedPct, pct);

        Assert.Equal(4f * factor, enemy.GroundMoveSpeed, 5);
    }

    /// <summary>
    /// The second row fixes the order: 10 * (1 - 0.5) - 1 = 4, whereas subtracting first would give
    /// 4.5. In the first row 1 * 0.05 is lifted to 0.1, and in the third 2 - 5 is negative and ends
    /// at 0.1 too.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.95f, 0f, 0.1f)]
    [InlineData(10f, 0.5f, 1f, 4f)]
    [InlineData(2f, 0f, 5f, 0.1f)]
    [InlineData(3f, 0f, 0f, 3f)]
    public void Skill_cooldowns_shrink_by_ratio_then_value_but_never_below_a_tenth_of_a_second(float source, float ratio, float value, float expected)
    {
        var player = new Player(-1);
        player.Attr.SetAttr(AttrHash.ActiveSkillCDRatio, ratio);
        player.Attr.SetAttr(AttrHash.ActiveSkillCDValue, value);
        player.Attr.SetAttr(AttrHash.AutoSkillCDRatio, ratio);
        player.Attr.SetAttr(AttrHash.AutoSkillCDValue, value);

        Assert.Equal(expected, player.GetActiveSkillCDTime(source), 5);
        Assert.Equal(expected, player.GetAutoSkillCDTime(source), 5);
    }

    /// <summary>
    /// The two levels do not add up: 2 and 5.5 give 5, not 7. With both at zero the level is still
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(3.9f, 0f, 3)]
    [InlineData(2f, 5.5f, 5)]
    public void The_defence_level_is_the_largest_of_its_two_values_and_one_truncated(float level, float extra, int expected)
    {
        var tower = new Tower(1);
        tower.Attr.SetAttr(AttrHash.DefenseLevel, level);
        tower.Attr.SetAttr(AttrHash.DefenseExtraLevel, extra);

        Assert.Equal(expected, tower.DefenseLevel);
    }

    [Fact]
    public void Binding_a_view_pushes_the_pose_and_finds_the_child_roots()
    {
        using var world = new CharacterWorld();
        var view = new SceneObject("View");
        var rep = Child(view.Transform, "Rep");
        var model = Child(rep, "Model");
        var shadow = Child(view.Transform, "Shadow");
        // The pose is set before a view exists, so SetSceneObject itself has to push it to the
        // transform.
        var enemy = new Enemy(1) { Position = new Vector3(1f, 2f, 3f), LocalScale = new Vector3(2f, 2f, 2f) };
        enemy.Rotation = Rotations.Euler(0f, 90f, 0f);

        enemy.SetSceneObject(view);

        Assert.Equal(new Vector3(1f, 2f, 3f), view.Transform.Position);
        Assert.Equal(new Vector3(2f, 2f, 2f), view.Transform.LocalScale);
        Assert.Same(rep, enemy.bodyRoot);
        Assert.Same(model, enemy.modelRoot);
        Assert.Same(shadow, enemy.shadowRoot);
        Assert.Same(rep, enemy.GetEffectRoot());
        // The view has no child for this root, and a root that is not found stays null instead of
        // failing the binding.
        Assert.Null(enemy.towardIndicatorRoot);

        // Flipping mirrors the body root on x only; the scale on the view's own transform is not
        // what changes here.
        enemy.FlipSide(true);
        Assert.Equal(new Vector3(-1f, 1f, 1f), rep.LocalScale);
        enemy.FlipSide(false);
        Assert.Equal(Vector3.One, rep.LocalScale);

        enemy.SetVisible(false);
        Assert.False(rep.SceneObject.ActiveSelf);
        Assert.False(shadow.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The height is clamped to 0 to 0.1, so 0.05 passes unchanged, while x and z keep the shadow's
    /// own values.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0.1f)]
    [InlineData(0.05f, 0.05f)]
    [InlineData(3f, 0.1f)]
    public void The_shadow_is_kept_between_the_ground_and_its_resting_height(float height, float expected)
    {
        using var world = new CharacterWorld();
        var view = new SceneObject("View");
        var shadow = Child(view.Transform, "Shadow");
        var player = new Player(-1);
        player.SetSceneObject(view);
        shadow.Position = new Vector3(1f, height, 2f);

        player.UpdateShadow();

        Assert.Equal(new Vector3(1f, expected, 2f), shadow.Position);
    }

    /// <summary>
    /// A plain node that is no character, used as the parent for the stray component.
    /// </summary>
    sealed class Owner : Node
    {
    }

    [Fact]
    public void A_component_knows_its_character_only_under_a_character()
    {
        using var world = new CharacterWorld();
        var enemy = world.Add<Enemy>(1f, 1f, aoi: false);
        var owned = new AOIComponent();
        var stray = new AOIComponent();
        enemy.AddChild(owned);
        new Owner().AddChild(stray);

        Assert.Same(enemy, owned.mCharacter);
        Assert.Same(owned, owned.GetCharacterComponent<AOIComponent>());
        Assert.Null(stray.mCharacter);
        Assert.Null(stray.GetCharacterComponent<AOIComponent>());

        world.Mgr.DestroyCharacter(enemy);
        // Destroying the character also cuts the component's link, so code holding a component
        // must expect mCharacter to become null.
        Assert.Null(owned.mCharacter);
    }

    /// <summary>
    /// The grid has 10 x 10 cells of 1 m from the origin, so x = -1 and z = 10.5 lie outside it.
    /// Heights 2.9 and 3.5 bracket the limit. Air characters are exempt, and without a loaded path
    /// grid a ground character survives even at x = -1 and height 9.
    /// </summary>
    public static TheoryData<float, float, float, bool, bool, bool> Placements => new()
    {
        // x, y, z, air, path grid loaded -> dies
        { 5f, 0f, 5f, false, true, false },
        { -1f, 0f, 5f, false, true, true },
        { 5f, 0f, 10.5f, false, true, true },
        { 5f, 3.5f, 5f, false, true, true },
        { 5f, 2.9f, 5f, false, true, false },
        { -1f, 0f, 5f, true, true, false },
        { -1f, 9f, 5f, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_ground_view_that_comes_up_off_the_path_grid_or_too_high_dies(float x, float y, float z, bool air, bool loaded, bool dies)
    {
        using var world = new CharacterWorld(pathGrid: loaded);
        using var log = new LogCapture();
        var enemy = new Enemy(1) { Position = new Vector3(x, y, z), IsAirCharacter = air };
        int ready = 0;
        enemy.onViewReadyCallback.AddListener(() => ready++);

        enemy.OnViewObjLoaded();
        enemy.NotifyViewReady();

        // The view counts as ready and the callback has run exactly once after both calls, also in
        // the rows where the character dies.
        Assert.True(enemy.IsViewReady);
        Assert.Equal(1, ready);
        Assert.Equal(dies, enemy.IsDead);
        Assert.Equal(dies ? new[] { "Character object position error, type:Enemy" } : Array.Empty<string>(), log.Messages(LogType.Error));
    }

    /// <summary>
    /// The limit is strict: exactly -10 survives, -10.5 does not.
    /// </summary>
    [Theory]
    [InlineData(-10.5f, true)]
    [InlineData(-10f, false)]
    [InlineData(0f, false)]
    public void A_character_that_fell_below_the_map_dies(float height, bool dies)
    {
        using var world = new CharacterWorld();
        using var log = new LogCapture();
        var enemy = new Enemy(1) { Position = new Vector3(1f, height, 1f) };

        enemy.PositionCheck();

        Assert.Equal(dies, enemy.IsDead);
        Assert.Equal(dies, log.Messages(LogType.Log).Contains("Character force die"));
    }

    [Fact]
    public void A_character_without_movement_is_placed_directly_and_its_view_follows()
    {
        using var world = new CharacterWorld();
        var view = new SceneObject("View");
        var tower = new Tower(1);
        tower.SetSceneObject(view);

        tower.SetPosition(new Vector3(4f, 0f, 6f));

        Assert.Equal(new Vector3(4f, 0f, 6f), tower.Position);
        Assert.Equal(new Vector3(4f, 0f, 6f), view.Transform.Position);
    }

    [Fact]
    public void Destroying_a_character_hands_its_attribute_table_back()
    {
        using var world = new CharacterWorld();
        var first = world.Add<Enemy>(1f, 1f, aoi: false);
        var table = first.Attr;

        world.Mgr.DestroyCharacter(first);
        var second = new Enemy(2);

        // The next character built receives the very same table, so an Attr reference kept past
        // destruction would read and write another character's values.
        Assert.Same(table, second.Attr);
    }

    static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent, false);
        return child;
    }
}
