/*
 * Runs STBattle commands, mostly as Lua text, inside a running battle and checks the outcome on
 * the C# side: the log, events, dropped items, the flip skill cache and the follower count. Each
 * test owns its host, and steps it where the effect needs frames to show.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Script.Api;

/// <summary>Steering the running battle from the scripts: giving up, drops, the debug no-cooldown summons.</summary>
public sealed class STBattleSteeringTests
{
    [Fact]
    public void Abandoning_ends_the_stage_with_the_result_at_once_and_a_counting_tip_closes()
    {
        using var host = BattleApiHost.Running();
        // The tip is given 30 seconds, far longer than the steps taken here, so it closes because
        // of the abandon and not by running out. It is first checked to be open.
        STCore.ShowCommonTips("{0}", 30f, true);
        host.Step();
        Assert.True(UIManager.Instance!.IsUIShow(UICommonTipsPanel.PanelName));

        host.Menu.Run("STBattle.AbandonBattle(3)");
        host.Step();

        Assert.Contains("OnGameResult result:3, stageID:" + Battle.Entry.BattleEntryHost.Stage, host.Logs.Messages(LogType.Log));
        // The third comma-separated field carries the result: in "BattleOver:false,x,3" index 2 is
        // "3", the value passed to AbandonBattle.
        Assert.Contains(host.Events(), e => e.StartsWith("BattleOver:false,", StringComparison.Ordinal) && e.Split(',')[2] == "3");
        Assert.False(STBattle.GetIsBattling());
        Assert.False(UIManager.Instance.IsUIShow(UICommonTipsPanel.PanelName));
    }

    [Fact]
    public void A_script_drops_an_item_at_a_table_position()
    {
        using var host = BattleApiHost.Running();

        host.Menu.Run("STBattle.AddBattleItem(1, 2, { x = 1, y = 0, z = 2 })");

        var item = BattleItemMgr.Instance!.GetChild<BattleItem>()!;
        Assert.Equal((1, 2), (item.ItemID, item.Count));
        // Height is dropped from the comparison and half a unit of drift is accepted, so the check
        // is about where on the ground the item lies.
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 2f), item.Position with { Y = 0f }) < 0.5f);
    }

    [Fact]
    public void A_script_runs_a_random_event_result_at_once()
    {
        using var host = BattleApiHost.Running();
        // Emptied first, so the single 3 found afterwards comes from this event.
        host.Logic.flipSkillCache!.Clear();

        host.Menu.Run("STBattle.RandomEvent(2)");

        Assert.Equal([3], host.Logic.flipSkillCache);
    }

    // In the debug no-cooldown mode a skill summon over its limit still adds one and kills none.
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void The_no_cooldown_mode_lifts_the_summon_limit(bool noCooldown, int alive)
    {
        using var host = BattleApiHost.Running();
        var row = CharacterRows.Follower(3001)!;
        int limit = FollowerFactory.ByLevel(row.Limit, 1);
        var followers = BattleApiHost.Hero.GetChild<FollowerComponent>()!;
        // Fills the hero's quota for level 1 exactly. The mode is switched on after this, so both
        // cases start from the same count.
        for (int i = 0; i < limit; i++) followers.SummonAtLevel(3001, 1, 0, BattleApiHost.Hero.Position);
        host.Menu.Steps(30);
        host.Logic.mNoSkillCDModel = noCooldown;

        followers.SummonAtLevel(3001, 1, 0, BattleApiHost.Hero.Position);
        host.Menu.Steps(30);

        // The alive argument counts what remains beyond limit - 1. With a limit of 3, the normal
        // mode gives 3 - 1 + 1 = 3, one follower making room for the new one, and the no-cooldown
        // mode gives 3 - 1 + 2 = 4.
        Assert.Equal(limit - 1 + alive, followers.GetFollowerCount(3001));
    }
}
