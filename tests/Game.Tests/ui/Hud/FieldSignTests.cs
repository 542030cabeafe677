using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Hud;

/// <summary>
/// What the meadow tells a new player about its field: a sign over each kind of scene trigger, a one-line tip the
/// first time the hero steps on one, and the crystal's health in the status area.
/// </summary>
public sealed class FieldSignTests
{
    static SceneTrigger Trigger(string name) => SceneObject.Find(name)!.GetComponent<SceneTrigger>()!;

    /// <summary>The tip shown now, or null when no tip panel is open.</summary>
    static string? ShownTip() =>
        UIManager.Instance!.FindUIByName(UICommonTipsPanel.PanelName) is { ActiveInHierarchy: true } open
            ? open.GetComponent<UICommonTipsPanel>()!.showText!.Text : null;

    static void CloseTip()
    {
        if (UIManager.Instance!.FindUIByName(UICommonTipsPanel.PanelName) is { } open) UIManager.Instance.CloseUI(open, false);
    }

    /// <summary>The hero walks onto a point: placed there, the physics world reports the entries on the next steps.</summary>
    static void StandAt(HudBattle battle, Vector3 point)
    {
        HudBattle.Hero.SetPosition(point);
        battle.Frames(3);
    }

    [Theory]
    [InlineData("Trap Ambush", "Ambush", "Ambush circle: stand on it a moment and goblins spring out.")]
    [InlineData("Trap Guide", "Guide", "Guide circle: stand on it and a marker shows the way.")]
    [InlineData("Trap Warp", "Warp", "Warp circle: press the button that appears to jump ahead.")]
    public void Each_trigger_wears_the_sign_of_its_kind_and_explains_itself_the_first_time_the_hero_steps_on_it(string name, string sign, string tip)
    {
        using var battle = new HudBattle();
        var trigger = Trigger(name);
        var label = trigger.Transform.Find("Sign/Label")!.SceneObject.GetComponent<RichText>()!;
        Assert.Equal(sign, label.Text);
        Assert.NotNull(trigger.Transform.Find("Sign/Icon")!.SceneObject.GetComponent<Image>()!.Sprite);
        CloseTip();

        StandAt(battle, trigger.Transform.Position);
        Assert.Equal(tip, ShownTip());

        // Off and on again: the tip has been read, so it stays closed.
        CloseTip();
        StandAt(battle, trigger.Transform.Position + new Vector3(0f, 0f, 6f));
        StandAt(battle, trigger.Transform.Position);
        Assert.Null(ShownTip());
    }

    [Fact]
    public void The_signs_and_tips_read_in_chinese_when_the_game_is_in_chinese()
    {
        using var battle = new HudBattle();
        Language.Instance.SetLanguageType(LanguageType.Chinese);
        try
        {
            var trigger = Trigger("Trap Warp");
            var sign = trigger.Transform.Find("Sign")!;
            sign.SceneObject.SetActive(false);
            sign.SceneObject.SetActive(true);
            Assert.Equal("传送", sign.Find("Label")!.SceneObject.GetComponent<RichText>()!.Text);
            CloseTip();
            StandAt(battle, trigger.Transform.Position);
            Assert.Equal("传送法阵：按下出现的按钮，跳到前方。", ShownTip());
        }
        finally
        {
            Language.Instance.SetLanguageType(LanguageType.English);
        }
    }

    [Fact]
    public void The_status_area_shows_the_crystals_health_and_follows_its_losses()
    {
        using var battle = new HudBattle();
        var crystal = CharacterMgr.Instance!.GetAllTowersList().Single(static t => t.IsCrystal);
        var status = HudBattle.Control<UIGameStatus>("UIGameStatus").Transform.Find("Crystal")!.SceneObject.GetComponent<UICrystalHealth>()!;
        battle.Frames(10);
        Assert.Equal("100%", status.text!.Text);
        Assert.Equal(1f, status.fill!.FillAmount);

        float max = crystal.Attr[AttrHash.HPMax];
        crystal.Attr.SetAttr(AttrHash.HPCur, max * 0.374f);
        battle.Frames(10);
        Assert.Equal("38%", status.text.Text);
        Assert.Equal(0.374f, status.fill.FillAmount, 3);

        // Nearly gone still reads above zero; only a fallen crystal reads 0%.
        crystal.Attr.SetAttr(AttrHash.HPCur, max * 0.001f);
        battle.Frames(10);
        Assert.Equal("1%", status.text.Text);
        crystal.Attr.SetAttr(AttrHash.HPCur, 0f);
        battle.Frames(10);
        Assert.Equal("0%", status.text.Text);
    }
}
