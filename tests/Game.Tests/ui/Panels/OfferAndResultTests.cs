/*
 * Checks the texts that the scripts put into the skill offer and result panels, and that Retry
 * starts a separate battle. The tests set the battle's state directly or fire the script event,
 * then wait for the panel to show and step once more before reading it. Expected names and amounts
 * come from the config tables and localization where possible, so changes to that data do not
 * break them.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.UI.Panels;

using Battle.Entry;

/// <summary>The skill offer's cards and the result panel as the shipped scripts fill them, and Retry's fresh battle.</summary>
public sealed class OfferAndResultTests
{
    const string OfferPanel = "UISkillBDPanel";
    const string ResultPanel = "UIBattleResultPanel";

    static string Text(string panel, string path) => BattleEntryHost.PanelText(panel, path);

    static string Global(string key) => STCore.GetLocalizationText(LanguageModule.Global, key);

    [Fact]
    public void Each_card_says_what_its_skill_does_and_the_level_it_goes_to()
    {
        using var host = BattleEntryHost.Running();
        // The second number is the level the skill goes to: 2 is shown as "Level 1 → 2", while 1
        // has no earlier level and is shown as new.
        var offers = new List<SkillBDData> { new(20001, 2), new(30003, 1) };
        // The table is disposed when this block ends, so it has to be filled and handed to the
        // event inside it.
        using (var table = LuaMgr.Instance!.Env!.NewTable())
        {
            LuaHelper.SkillBDDataToLuaTable(offers, table);
            LuaMgr.Instance.OnFireGameEvent("SelectSkillBD", 3, table);
        }
        host.RunUntil(() => UIManager.Instance!.IsUIShow(OfferPanel));
        host.Step();

        Assert.Equal("Dash Strike", Text(OfferPanel, "Window/Offer1/Name"));
        Assert.Equal("Dashes forward and strikes every enemy on the way.", Text(OfferPanel, "Window/Offer1/Desc"));
        Assert.Equal("Level 1 → 2", Text(OfferPanel, "Window/Offer1/Level"));
        Assert.Equal("Freezes the enemies around you.", Text(OfferPanel, "Window/Offer2/Desc"));
        Assert.Equal(Global("UI_SkillBD_New"), Text(OfferPanel, "Window/Offer2/Level"));
        var icon = UIManager.Instance!.FindUIByName(OfferPanel)!.Transform.Find("Window/Offer2/Icon")!.SceneObject.GetComponent<Image>()!;
        // The sprite may arrive after the panel is shown, so this waits for it; the wait itself is
        // the check.
        host.RunUntil(() => icon.Sprite is not null);
        // Only two offers were sent, so the third card must be hidden.
        Assert.False(UIManager.Instance.FindUIByName(OfferPanel)!.Transform.Find("Window/Offer3")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_result_shows_the_kills_by_kind_the_experience_and_coins_gained_and_the_items_picked_up()
    {
        using var host = BattleEntryHost.Running();
        var logic = host.Logic;
        logic.killEnemyCount = 7;
        logic.killEnemyAirCount = 2;
        logic.killEnemyEliteCount = 1;
        var coin = CfgReader.GetBattleItemData(2)!;
        var gem = CfgReader.GetBattleItemData(1)!;
        // Gems are picked up as 3 and 1 with coins between them, so the panel must add them to x4
        // and keep them in first place.
        logic.PickUpItem(new DropItem(gem.ItemID, 3, default));
        logic.PickUpItem(new DropItem(coin.ItemID, 2, default));
        logic.PickUpItem(new DropItem(gem.ItemID, 1, default));

        // Part of a second counts as a whole one: 64.2 becomes 65 seconds, shown as 01:05.
        logic.stageTime = 64.2f;
        logic.OnGameResult(2);
        host.RunUntil(() => UIManager.Instance!.IsUIShow(ResultPanel));
        host.Step();

        Assert.Equal(Global("UI_Result_Lost"), Text(ResultPanel, "Window/Title"));
        Assert.Equal("Time 01:05", Text(ResultPanel, "Window/Time"));
        // No boss kill was set, so its count shows as 0 and is not left out.
        Assert.Equal("Enemies defeated 7 (flying 2, elite 1, boss 0)", Text(ResultPanel, "Window/Kills"));
        // Experience is the number of gems times the value of each from the table, here 3 + 1 = 4
        // gems.
        Assert.Equal("Experience +" + (4 * gem.CustomInt1), Text(ResultPanel, "Window/Exp"));
        Assert.Equal("Coins +2", Text(ResultPanel, "Window/Coins"));
        Assert.Equal("Picked up: " + gem.Name + " x4, " + coin.Name + " x2", Text(ResultPanel, "Window/Items"));
    }

    [Fact]
    public void Retry_enters_the_same_stage_afresh()
    {
        using var host = BattleEntryHost.Running();
        var first = host.Logic;
        // Time and level are moved off their starting values, so anything carried into the new
        // battle would show.
        first.stageTime = 40f;
        first.mPlayerLevel = 4;
        first.OnGameResult(2);
        host.RunUntil(() => UIManager.Instance!.IsUIShow(ResultPanel));

        LuaUIHelper.GetUIButton(UIManager.Instance!.FindUIByName(ResultPanel)!.Transform, "Window/RetryButton")!.OnClick.Invoke();
        // The first battle may still be the current instance for some frames, so the wait asks for
        // a different object that has also begun.
        host.RunUntil(() => BattleLogic.Instance is { IsBegin: true } logic && !ReferenceEquals(logic, first));

        var fresh = host.Logic;
        Assert.Equal(BattleEntryHost.Stage, fresh.mStageID);
        Assert.False(fresh.isStageEnded);
        Assert.Equal((1, 0, 0), (fresh.mPlayerLevel, fresh.mCurOrder, fresh.killEnemyCount));
        // The new battle has already run for some frames, so its time is near zero and not exactly
        // zero.
        Assert.True(fresh.stageTime < 1f);
        Assert.False(UIManager.Instance.IsUIShow(ResultPanel));
        Assert.Null(fresh.GetRevertData());
    }
}
