/*
 * Enters two battles on one host and checks that node ids carry on counting, so no tower of the
 * second battle has an id from the first.
 */
namespace Game.Tests.Battle.Entry;

/// <summary>Battle node ids across the battles of one game.</summary>
public sealed class BattleIdTests
{
    static List<int> TowerIds() => BattleLogic.Instance!.mAllTower.Values.Select(t => t.ServerNodeID).Order().ToList();

    [Fact]
    public void A_second_battle_takes_battle_ids_after_the_first_ones_and_its_towers_are_found_by_them()
    {
        using var host = new BattleEntryHost();
        host.EnterAndBegin(BattleEntryHost.Record());
        var first = TowerIds();
        // Read before the second battle moves the counter on.
        int lastOfFirst = BattleIDAllocator.BattleNodeID;
        Assert.All(first, id => Assert.InRange(id, 1, lastOfFirst));

        World.EnterMain();
        host.RunUntil(() => host.Events().Contains("EnterMain"));
        host.EnterAndBegin(BattleEntryHost.Record());

        var second = TowerIds();
        Assert.Equal(first.Count, second.Count);
        Assert.All(second, id => Assert.True(id > lastOfFirst, id + " was handed out in the first battle"));
        // Looks each id up, since a fresh number alone would not prove the tower was registered.
        Assert.All(second, id => Assert.IsType<Tower>(CharacterMgr.Instance!.GetCharacter(id)));
    }
}
