/*
 * Checks where battle warnings appear and when they stop, in a running battle from
 * BattleEntryHost. Tests hit a tower through ChangeHP or call STCore directly, run a frame, and
 * then look at the tip and the banner through UIManager. Drawing order is read from sibling
 * indexes on the popup layer, and height from panel corners projected to the screen. The warnings
 * depend on which tower is hit, so the Tower helper picks a living crystal or a living ordinary
 * tower.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.UI.Panels;

using Battle.Entry;

/// <summary>Where the battle's warnings show: under the panels that wait for the player, above the field's middle, the crystal's own banner, none after the end.</summary>
public sealed class WarningPlaceTests
{
    const string OfferPanel = "UISkillBDPanel";

    /// <summary>
    /// Throws if no living tower of the wanted kind exists, so a test that needs one fails here and
    /// not at a later check.
    /// </summary>
    static Tower Tower(bool crystal) => CharacterMgr.Instance!.GetAllTowersList().First(t => t.IsCrystal == crystal && !t.IsDead);

    /// <summary>
    /// Later siblings draw over earlier ones, so a smaller number means further back. Two results
    /// can be compared only if both panels have the same parent.
    /// </summary>
    static int Order(string panel) => UIManager.Instance!.FindUIByName(panel)!.Transform.SiblingIndex;

    static void OpenOffer(BattleEntryHost host)
    {
        var logic = host.Logic;
        // The level is raised before the handler is called because the handler is given the new
        // level. The offer appears some frames later, hence the wait.
        logic.mPlayerLevel++;
        logic.OnPlayerLevelUp(logic.mPlayerLevel);
        host.RunUntil(() => UIManager.Instance!.IsUIShow(OfferPanel));
    }

    [Fact]
    public void A_tip_and_a_banner_raised_while_an_offer_is_open_draw_under_it()
    {
        using var host = BattleEntryHost.Running();
        OpenOffer(host);

        // A hit on the crystal raises both the tip and the banner, so one hit covers both order
        // checks. They open after the offer and would lie on top if order followed opening time.
        Tower(crystal: true).ChangeHP(-5f);
        host.Step();

        Assert.True(UIManager.Instance!.IsUIShow(UICommonTipsPanel.PanelName));
        Assert.True(UIManager.Instance.IsUIShow(UIWarningPanel.PanelName));
        Assert.True(Order(UICommonTipsPanel.PanelName) < Order(OfferPanel));
        Assert.True(Order(UIWarningPanel.PanelName) < Order(OfferPanel));
        Assert.True(UIManager.Instance.HasModalOpen());
    }

    /// <summary>The lowest and highest screen heights of a panel's rectangle, as the UI camera shows it.</summary>
    static (float Bottom, float Top) ScreenSpan(string panel, string path)
    {
        var rect = (RectTransform)UIManager.Instance!.FindUIByName(panel)!.Transform.Find(path)!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 1 the top left, so their screen heights give the
        // panel's lower and upper edge.
        return (UIManager.Instance.UIPositionToScreenPos(corners[0]).Y, UIManager.Instance.UIPositionToScreenPos(corners[1]).Y);
    }

    [Fact]
    public void The_base_tip_slides_in_from_the_top_and_never_covers_the_middle_of_the_field()
    {
        using var host = BattleEntryHost.Running();
        // An ordinary tower is hit so that only the tip is raised, without the crystal's banner.
        Tower(crystal: false).ChangeHP(-5f);
        // Screen heights count up from the bottom, so the middle third of a 1080 high screen ends
        // at 720 and the tip must stay above that.
        float middleTop = Screen.Height * 2f / 3f;
        var spans = new List<(float Bottom, float Top)>();
        // The span is taken in each of 40 frames, so the way in is checked as well as the resting
        // place. The tip must stay open throughout, because the lookup in ScreenSpan fails without
        // it.
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step();
            spans.Add(ScreenSpan(UICommonTipsPanel.PanelName, "Panel"));
        }

        Assert.All(spans, s => Assert.True(s.Bottom >= middleTop, "the tip's band reaches down to " + s.Bottom + " of " + Screen.Height));
        // At rest it lies in the picture under the status line, its foot at the tip's shown height.
        var rest = spans[^1];
        var status = ScreenSpan(BattleSceneCtl.BattlePanelName, "Root/UIGameStatus");
        Assert.True(rest.Top <= status.Bottom, "the tip's band rests at " + rest + ", the status line at " + status);
        Assert.Equal(UICommonTipsPanel.ShownHeight, UIManager.Instance!.FindUIByName(UICommonTipsPanel.PanelName)!.Transform.Find("Panel")!.Position.Y, 3);
    }

    [Fact]
    public void A_panel_opened_over_a_tip_draws_above_it()
    {
        using var host = BattleEntryHost.Running();
        STCore.ShowCommonTips("first", 3f, false);
        UIManager.Instance!.ShowUI(EUILayer.Popup, "UIBattlePausePanel", true);
        // This tip replaces "first", yet it is opened after the pause panel. It must still go
        // beneath that panel, so the order may not simply follow the time of opening.
        STCore.ShowCommonTips("second", 3f, false);
        host.Step();

        Assert.True(Order(UICommonTipsPanel.PanelName) < Order("UIBattlePausePanel"));
        // Child 0 is the rearmost object of the layer, and it must be the tip.
        Assert.False(UIManager.Instance.GetLayerObject(EUILayer.Popup)!.Transform.GetChild(0).SceneObject.GetComponent<UICommonTipsPanel>() is null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tower_hit_tips_the_base_and_only_a_crystal_hit_raises_the_crystal_banner(bool crystal)
    {
        using var host = BattleEntryHost.Running();
        Tower(crystal).ChangeHP(-5f);
        host.Step();

        Assert.Equal(STCore.GetLocalizationText(LanguageModule.Global, UIPlayWarning.TipKey), BattleEntryHost.PanelText(UICommonTipsPanel.PanelName, "Panel/Text"));
        // One check serves both rows: the banner must show for the crystal and must be absent for
        // an ordinary tower.
        Assert.Equal(crystal, UIManager.Instance!.IsUIShow(UIWarningPanel.PanelName));
        if (crystal)
            Assert.Equal(STCore.GetLocalizationText(LanguageModule.Global, "Tips_CrystalAttacked"), BattleEntryHost.PanelText(UIWarningPanel.PanelName, "Band/Text"));
    }

    [Fact]
    public void Once_the_stage_has_ended_no_warning_shows_and_none_starts()
    {
        using var host = BattleEntryHost.Running();
        Tower(crystal: true).ChangeHP(-5f);
        host.Step();
        // Confirms that a warning is really running, so that its absence after the end of the
        // stage means something.
        Assert.True(UIPlayWarning.Instance!.SceneObject.ActiveSelf);

        host.Logic.OnGameResult(2);
        host.Step();
        Assert.False(UIPlayWarning.Instance.SceneObject.ActiveSelf);
        Assert.False(UIManager.Instance!.IsUIShow(UIWarningPanel.PanelName));
        Assert.False(UIManager.Instance.IsUIShow(UICommonTipsPanel.PanelName));

        // Asks for a warning on behalf of every tower once the result is in; none of these
        // requests may switch the warning object on again.
        foreach (var tower in CharacterMgr.Instance!.GetAllTowersList()) UIPlayWarning.Instance.showWaringEffect(tower);
        host.Step();
        Assert.False(UIPlayWarning.Instance.SceneObject.ActiveSelf);
    }
}
