/*
 * Drives desktop keys through the headless backend into the running battle panel and reads the
 * resulting orders from the battle's recording collector. A test builds its own HudBattle, fills
 * the skill slots if it needs them, then taps or holds a key over stepped frames. The collector
 * keeps its orders for the whole test, so checks for an empty list have to come before the first
 * key that is expected to work.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Hud;

/// <summary>The desktop keys of the shipped battle panel: each presses its button as a still click would.</summary>
public sealed class HudKeyTests
{
    /// <summary>An aimed line skill of the sample table (area 6).</summary>
    const int ArrowSkill = 20001;
    const int BoxSkill = 20003;

    /// <summary>
    /// The frames between press and release decide how long the key counts as held; the two after
    /// it let the release be handled before the caller asserts.
    /// </summary>
    static void Tap(HudBattle battle, KeyCode key, int heldFrames = 2)
    {
        battle.Backend.PressKey(key);
        battle.Frames(heldFrames);
        battle.Backend.ReleaseKey(key);
        battle.Frames(2);
    }

    /// <summary>Empties the skill slots, then the skills take slots 1 and 2 in order.</summary>
    static void LearnOnly(params int[] skills)
    {
        // A learned skill goes into the first free slot, so slots left filled would push these
        // skills off Skill1 and Skill2.
        HudBattle.EmptySlots();
        foreach (int id in skills) HudBattle.Learn(id);
    }

    /// <summary>
    /// L and LeftShift work the charge button, whose short order is Attack1; two held frames are
    /// too few to reach its long order.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.J, OptOrder.Attack1)]
    [InlineData(KeyCode.K, OptOrder.Attack2)]
    [InlineData(KeyCode.Space, OptOrder.Attack2)]
    [InlineData(KeyCode.L, OptOrder.Attack1)]
    [InlineData(KeyCode.LeftShift, OptOrder.Attack1)]
    [InlineData(KeyCode.U, OptOrder.Skill1)]
    [InlineData(KeyCode.E, OptOrder.Skill1)]
    [InlineData(KeyCode.Alpha1, OptOrder.Skill1)]
    [InlineData(KeyCode.Alpha2, OptOrder.Skill2)]
    public void A_key_sends_the_order_of_its_button(KeyCode key, OptOrder order)
    {
        using var battle = new HudBattle();
        LearnOnly(ArrowSkill, BoxSkill);
        // This step is longer than the half second at which the skill buttons refresh.
        battle.Step(0.6f);

        Tap(battle, key);

        // Assert.All passes on an empty list, so this line is what proves that something was sent.
        Assert.Contains(order, battle.Input.Orders);
        Assert.All(battle.Input.Orders, o => Assert.Equal(order, o));
    }

    [Fact]
    public void A_held_key_charges_the_hold_button_as_a_held_press_does()
    {
        using var battle = new HudBattle();
        battle.Backend.PressKey(KeyCode.L);
        battle.Step();
        // A single 0.3 s step carries the hold past the button's change to its long order, Skill4.
        battle.Step(0.3f);
        battle.Step();
        battle.Backend.ReleaseKey(KeyCode.L);
        battle.Frames(2);

        Assert.Equal(OptOrder.Attack1, battle.Input.Orders[0]);
        Assert.Equal(OptOrder.Skill4, battle.Input.Orders[^1]);
    }

    [Fact]
    public void A_key_down_and_up_within_one_frame_still_presses_once()
    {
        using var battle = new HudBattle();
        LearnOnly(ArrowSkill);
        battle.Step(0.6f);
        battle.Backend.PressKey(KeyCode.U);
        battle.Backend.ReleaseKey(KeyCode.U);
        battle.Frames(3);

        // The exact list rules out both a lost press and a doubled one.
        Assert.Equal([OptOrder.Skill1], battle.Input.Orders);
    }

    [Fact]
    public void Keys_press_nothing_while_a_modal_panel_is_open()
    {
        using var battle = new HudBattle();
        UIManager.Instance!.ShowUI(EUILayer.Popup, "UIBattlePausePanel", true);
        battle.Step();
        Tap(battle, KeyCode.J);
        Assert.Empty(battle.Input.Orders);

        // A tip is no modal panel.
        UIManager.Instance.CloseUIByName("UIBattlePausePanel", false);
        STCore.ShowCommonTips("tip", 3f, false);
        battle.Step();
        Tap(battle, KeyCode.J);
        Assert.Contains(OptOrder.Attack1, battle.Input.Orders);
    }

    [Fact]
    public void Escape_opens_the_pause_panel_and_closes_it_again()
    {
        using var battle = new HudBattle();
        Tap(battle, KeyCode.Escape, 1);
        Assert.True(UIManager.Instance!.IsUIShow("UIBattlePausePanel"));
        Assert.True(STCore.IsGamePause());

        // The same key closes the panel, and the game's pause has to end with it.
        Tap(battle, KeyCode.Escape, 1);
        Assert.False(UIManager.Instance.IsUIShow("UIBattlePausePanel"));
        Assert.False(STCore.IsGamePause());
    }

    /// <summary>
    /// A button with several keys shows just one: slot 1 also answers to E and 1 but reads U.
    /// </summary>
    [Theory]
    [InlineData("UIAttackButton", "J")]
    [InlineData("UIJumpButton", "K")]
    [InlineData("UIChargeButton", "L")]
    [InlineData("UISkillButton1", "U")]
    [InlineData("UISkillButton2", "2")]
    [InlineData("UISkillButton3", "I")]
    public void Each_button_shows_its_key(string button, string key)
    {
        using var battle = new HudBattle();
        var control = HudBattle.Root.Find(button)!.SceneObject.GetComponent<UIBaseJoystick>()!;
        Assert.Equal(key, control.KeyLabel!.Text);
        Assert.True(control.KeyLabel.SceneObject.ActiveSelf);
    }
}
