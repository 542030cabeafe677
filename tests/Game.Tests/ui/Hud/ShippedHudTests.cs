/*
 * Checks the battle panel as the game ships it, with the stage running: how its controls are set
 * up, what a held button and a dragged stick send, and what the status and damage numbers show.
 * Controls are fetched by object name through HudBattle.Control, which throws when one is missing,
 * so the lookup is itself a check. Positions pass between screen pixels and canvas units by
 * HudBattle.CanvasPerPixel.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Hud;

/// <summary>The shipped battle panel in the running sample stage: its controls, status, warning and numbers.</summary>
public sealed class ShippedHudTests
{
    [Fact]
    public void The_panel_holds_the_stick_the_buttons_with_their_orders_and_the_hidden_skill_slots()
    {
        using var battle = new HudBattle();

        Assert.NotNull(HudBattle.Root.Find("UIJoystick")!.SceneObject.GetComponent<UIJoystick>());
        var attack = HudBattle.Control<UIJoystickButton>("UIAttackButton");
        Assert.Equal((OptOrder.Attack1, JoystickTriggerType.LongPress), (attack.OptOrder, attack.JoystickTriggerType));
        var charge = HudBattle.Control<UIJoystickHoldButton>("UIChargeButton");
        Assert.Equal((OptOrder.Attack1, OptOrder.Skill4), (charge.shortOptOrder, charge.longOptOrder));
        Assert.True(HudBattle.Control<UIJoystickJumpButton>("UIJumpButton").JumpCD > 0f);
        // Button n must carry the order Skilln, since the other tests pick a button by its slot
        // number.
        Assert.Equal([OptOrder.Skill1, OptOrder.Skill2, OptOrder.Skill3], Enumerable.Range(1, 3).Select(i => HudBattle.SkillButton(i).OptOrder));
        Assert.NotNull(UIPlayWarning.Instance);
        Assert.False(UIPlayWarning.Instance!.SceneObject.ActiveSelf);
        // Faults while the panel is set up may only reach the log, so the error messages are
        // searched for the names of its parts.
        Assert.DoesNotContain(battle.Entry.Logs.Messages(LogType.Error), m => m.Contains("UIBaseJoystick", StringComparison.Ordinal)
            || m.Contains("FloatWordType", StringComparison.Ordinal) || m.Contains("UI/", StringComparison.Ordinal));
    }

    [Fact]
    public void Holding_the_attack_button_sends_attack_every_frame_and_the_stick_moves_its_knob_under_a_drag()
    {
        using var battle = new HudBattle();
        var attack = HudBattle.Control<UIJoystickButton>("UIAttackButton");
        battle.Press(HudBattle.ScreenPoint(attack.Transform));
        battle.Frames(3);
        battle.Release();
        // The LongPress trigger sends in the frames while it is held; a button that sends at
        // release would give one order.
        Assert.True(battle.Input.Orders.Count(o => o == OptOrder.Attack1) >= 3);

        var stick = HudBattle.Control<UIJoystick>("UIJoystick");
        var knob = stick.Transform.Find("LightPoint")!;
        // A press in the lower left away from the stick's rest, then 40 pixels to the right.
        float scale = HudBattle.CanvasPerPixel;
        // The point is chosen in canvas units and divided by the scale to get pixels; on a screen
        // 1080 high the two are equal.
        var start = new Vector2(500f, 380f) / scale;
        battle.Press(start);
        battle.MoveTo(start + new Vector2(40f, 0f));
        battle.Frames(2);

        // The stick came under the press; the knob sits right of its centre and the hero is told to go right.
        Assert.Equal(500f, stick.StickOrigin.X, 1);
        Assert.Equal(380f, stick.StickOrigin.Y, 1);
        // A drag of 40 pixels moves the knob by 40 times the scale in canvas units.
        Assert.Equal(40f * scale, ((RectTransform)knob).AnchoredPosition.X, 1);
        Assert.True(Vector2.Distance(new Vector2(500f, 380f), ((RectTransform)stick.Transform).AnchoredPosition) < 0.01f);
        var (dir, opt) = battle.Input.Moves[^1];
        Assert.Equal(OptOrder.Move, opt);
        // The direction is the offset over a reach of 106 canvas units: at scale 1, 40 / 106 is
        // about 0.377.
        Assert.Equal(40f * scale / 106f, dir.X, 3);
        battle.Release();
        // The last move after release is zero, which tells the hero to stop.
        Assert.Equal(Vector2.Zero, battle.Input.Moves[^1].Dir);
    }

    [Fact]
    public void The_status_shows_the_clock_level_and_wave_and_a_hit_number_floats_at_its_target()
    {
        using var battle = new HudBattle();
        // More than a second passes so that the clock has something to show; the extra frame lets
        // the status catch up.
        battle.Step(1.2f);
        battle.Step();
        var status = HudBattle.Control<UIGameStatus>("UIGameStatus");
        Assert.Equal(UIGameStatus.FormatClock(BattleLogic.Instance!.GetGameTime()), status.timeText!.Text);
        Assert.Equal("Lv." + BattleLogic.Instance.mPlayerLevel, status.lvText!.Text);
        Assert.StartsWith("Wave ", status.orderText!.Text, StringComparison.Ordinal);

        var hero = HudBattle.Hero;
        var group = new DamageGroup { beHitter = hero, totalDamage = 1234f };
        EventMgr.Instance.Dispatch(EventDefine.RaiseFloatWord, group);
        var words = HudBattle.Control<FloatWordMgr>("FloatWordMgr");
        // Word objects that are not floating are skipped, and Single fails if the event raised
        // more than one number.
        var word = words.SceneObject.GetComponentsInChildren<UIFloatWord>().Single(w => w.floating);
        Assert.Equal("1234", word.mText!.Text);
        var expected = UIManager.Instance!.WorldToScreenPoint(hero.Position) + words.playerPos;
        // No frame runs between the event and this check, so the word is still at its starting
        // place: the hero's screen point plus the player offset.
        Assert.True(Vector2.Distance(expected, new Vector2(word.Transform.LocalPosition.X, word.Transform.LocalPosition.Y)) < 1f);
        Assert.Equal(1, words.GetFloatCount());
    }
}
