/*
 * Presses the skill buttons of the running battle and checks which order and aim reach the
 * recording collector. The tests empty the slots first, so the learned skill lands in Skill1 and
 * under button 1, and then step 0.6 s or a few frames before they use it. A tap takes its aim from
 * a near enemy or the hero's facing, while a drag takes it from the stick's offset over 106 canvas
 * units. Tests that depend on a target clear the stage's enemies and place their own.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Hud;

using Characters;

/// <summary>The shipped skill buttons in the running stage, pressed with the mouse through the event system.</summary>
public sealed class SkillButtonTests
{
    /// <summary>An aimed line skill (arrow indicator, area 6) and a box skill, from the sample table.</summary>
    const int ArrowSkill = 20001;
    const int BoxSkill = 20003;

    /// <summary>
    /// Reads the button's place at the time of the call, so the panel must already be laid out.
    /// </summary>
    static Vector2 ButtonPoint(int slot) => HudBattle.ScreenPoint(HudBattle.SkillButton(slot).Transform);

    /// <param name="byKey">The tap is the skill's key (U) instead of the mouse; the mouse wanders off meanwhile,
    /// and a key press is never a drag.</param>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_tap_aims_at_the_enemy_within_the_skill_area_or_else_along_the_hero_facing(bool enemyNear, bool byKey)
    {
        using var battle = new HudBattle();
        HudBattle.EmptySlots();
        // An enemy of the stage within the area could be picked as target and spoil either case.
        HudBattle.ClearEnemies();
        HudBattle.Learn(ArrowSkill);
        battle.Step(0.6f);
        if (enemyNear) HudBattle.EnemyAt(new Vector3(3f, 0f, 0f));
        // The facing is diagonal, so it cannot be mistaken for the direction of the enemy on the x
        // axis.
        HudBattle.Hero.Forward = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        // Aims are sent in camera space, so the facing is converted before it is compared.
        var facing = OmbrelAPI.WorldDirConvertCameraDir(HudBattle.Hero.Forward);
        Assert.NotEqual(Vector3.Zero, facing);

        if (byKey)
        {
            battle.Backend.PressKey(KeyCode.U);
            battle.Step();
            // These moves go far beyond the fifteen pixels that end a mouse tap.
            battle.MoveTo(new Vector2(40f, 40f));
            battle.MoveTo(new Vector2(400f, 300f));
            battle.Backend.ReleaseKey(KeyCode.U);
            battle.Frames(2);
        }
        else
        {
            battle.Press(ButtonPoint(1));
            battle.Frames(2);
            battle.Release();
        }

        // The enemy stands 3 away in an area of 6, so the aim is 3 / 6 = 0.5 along x; with no
        // enemy it is the full facing.
        var expected = enemyNear ? new Vector2(0.5f, 0f) : new Vector2(facing.X, facing.Z);
        Assert.Contains(OptOrder.Skill1, battle.Input.Orders);
        // Single also checks that one tap sends one aim.
        var (slot, aim) = battle.Input.Aims.Single();
        Assert.Equal(OptOrder.Skill1, slot);
        Assert.Equal(expected.X, aim.X, 3);
        Assert.Equal(expected.Y, aim.Y, 3);
    }

    [Fact]
    public void A_press_dragged_twenty_pixels_sends_the_stick_direction_and_ends_the_tap_once_it_leaves_fifteen()
    {
        using var battle = new HudBattle();
        HudBattle.EmptySlots();
        HudBattle.Learn(ArrowSkill);
        battle.Step(0.6f);
        var start = ButtonPoint(1);
        var indicator = SkillIndicatorMgr.Instance!;

        battle.Press(start);
        Assert.True(indicator.isClick);
        // Ten pixels stay within the tap's limit of fifteen, so the press still counts as a click.
        battle.MoveTo(start + new Vector2(10f, 0f));
        Assert.True(indicator.isClick);
        Assert.Equal(OptOrder.Skill1, indicator.OptOrder);
        // Twenty pixels pass the limit, and from here the stick's offset gives the aim.
        battle.MoveTo(start + new Vector2(20f, 0f));
        Assert.False(indicator.isClick);
        battle.Release();

        var (_, aim) = battle.Input.Aims.Single();
        // At a scale of 1 this is 20 / 106, about 0.189.
        Assert.Equal(20f * HudBattle.CanvasPerPixel / 106f, aim.X, 3);
        Assert.Equal(0f, aim.Y, 3);
    }

    [Fact]
    public void A_box_skill_tapped_sends_its_order_without_an_aim()
    {
        using var battle = new HudBattle();
        HudBattle.EmptySlots();
        HudBattle.Learn(BoxSkill);
        battle.Step(0.6f);

        battle.Press(ButtonPoint(1));
        battle.Frames(2);
        battle.Release();

        // The order must still arrive; an empty aim list alone would also fit a press that did
        // nothing.
        Assert.Contains(OptOrder.Skill1, battle.Input.Orders);
        Assert.Empty(battle.Input.Aims);
    }

    [Fact]
    public void With_quick_cast_the_indicator_is_left_alone_and_the_release_sends_the_first_frame_aim()
    {
        using var battle = new HudBattle();
        HudBattle.EmptySlots();
        HudBattle.ClearEnemies();
        HudBattle.Learn(ArrowSkill);
        battle.Step(0.6f);
        // The enemy is ahead on z, so the aim taken at the press is (0, 3 / 6).
        HudBattle.EnemyAt(new Vector3(0f, 0f, 3f));
        // The preference is set before the press, which is when the button has to know about quick
        // cast.
        Prefs.SetInt(UIJoystickSkillButton.QuickCastPref, 1);
        var indicator = SkillIndicatorMgr.Instance!;
        var start = ButtonPoint(1);

        battle.Press(start);
        battle.Frames(2);
        Assert.Equal(OptOrder.None, indicator.OptOrder);
        // Followed live, this drag would send an x of about 40 / 106; the expected zero shows that
        // the first aim was kept.
        battle.MoveTo(start + new Vector2(40f, 0f));
        battle.Release();

        var (_, aim) = battle.Input.Aims.Single();
        Assert.Equal(0f, aim.X, 3);
        Assert.Equal(0.5f, aim.Y, 3);
        Assert.Equal(OptOrder.None, indicator.OptOrder);
    }

    [Fact]
    public void An_emptied_slot_hides_its_button_and_a_new_skill_shows_it_with_the_new_icon()
    {
        using var battle = new HudBattle();
        HudBattle.EmptySlots();
        HudBattle.Learn(ArrowSkill);
        // The frames give the icon time to arrive before its sprite is read.
        battle.Frames(5);
        var button = HudBattle.SkillButton(1);
        Assert.True(button.SceneObject.ActiveSelf);
        var first = button.MaskIcon!.Sprite;
        Assert.NotNull(first);
        Assert.Same(first, button.BlackIcon!.Sprite);

        // Skill 0 means an empty slot. Only the event is raised here, and the button answers at
        // once, without a frame.
        EventMgr.Instance.Dispatch(EventDefine.UpdateActiveSkill, OptOrder.Skill1, 0, 0);
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Null(button.SkillData);

        EventMgr.Instance.Dispatch(EventDefine.UpdateActiveSkill, OptOrder.Skill1, BoxSkill, 1);
        battle.Frames(5);
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.NotNull(button.MaskIcon.Sprite);
        // Comparing with the first sprite catches a button that comes back with its old icon.
        Assert.NotSame(first, button.MaskIcon.Sprite);
    }

    [Fact]
    public void The_cooldown_mask_fills_with_the_elapsed_share_every_half_second()
    {
        using var battle = new HudBattle();
        HudBattle.EmptySlots();
        HudBattle.Learn(ArrowSkill);
        battle.Step(0.6f);
        var skills = HudBattle.Hero.GetChild<SkillMgrComponent>()!;
        // Puts the skill on cooldown, so that the steps below have an elapsed share to measure.
        skills.ResetSkillCd(ArrowSkill);
        var mask = HudBattle.SkillButton(1).MaskIcon!;

        // 120 steps of 1/30 s make 4 s, about half of an 8 s cooldown. Short steps let the
        // half-second refresh happen several times on the way.
        for (int i = 0; i < 120; i++) battle.Step(1f / 30f);

        // The mask may trail this share by one refresh, 0.5 / 8 = 0.0625, plus a small tolerance.
        float share = skills.GetActiveSkillCDPercent(OptOrder.Skill1);
        Assert.InRange(share, 0.3f, 0.8f);
        // The mask lags the cooldown by at most one refresh.
        Assert.InRange(mask.FillAmount, share - 0.5f / 8f - 0.01f, share + 0.001f);
        Assert.True(mask.FillAmount > 0f);
    }

    [Fact]
    public void Another_stick_released_during_a_tap_ends_the_tap_so_the_aim_is_the_stick_direction()
    {
        using var battle = new HudBattle();
        HudBattle.EmptySlots();
        HudBattle.ClearEnemies();
        HudBattle.Learn(ArrowSkill);
        battle.Step(0.6f);
        // Were the tap still alive at release, this enemy would turn the aim into (0.5, 0).
        HudBattle.EnemyAt(new Vector3(3f, 0f, 0f));
        var start = ButtonPoint(1);

        battle.Press(start);
        // Eight pixels are within the tap's limit, so the drag itself does not end it.
        battle.MoveTo(start + new Vector2(0f, 8f));
        // The movement stick's release is announced to every stick.
        HudBattle.Control<UIJoystick>("UIJoystick").StopJoystick();
        battle.Frames(2);
        battle.Release();

        var (_, aim) = battle.Input.Aims.Single();
        Assert.Equal(0f, aim.X, 3);
        // The stick direction remains: 8 / 106, about 0.075 at a scale of 1, straight up.
        Assert.Equal(8f * HudBattle.CanvasPerPixel / 106f, aim.Y, 3);
    }
}
