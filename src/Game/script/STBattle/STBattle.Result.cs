/// <summary>The members the result panel and the resume keeper need: leave the battle, read the resume record and the battle's tally.</summary>
public static partial class STBattle
{
    /// <summary>Leaves the battle for the main scene.</summary>
    public static void ExitBattle() => STCore.EnterMain();

    /// <summary>The running referee's resume record, or none.</summary>
    public static BattleRevertData? GetCurBattleRevertData() => BattleLogic.Instance?.GetRevertData();

    /// <summary>
    /// The battle's tally for the result panel: kills (all, flying, elite, boss), experience and coins gained, and
    /// items = a list of { name, count } in the order first picked; empty outside a battle.
    /// </summary>
    public static NLua.LuaTable? GetBattleTally()
    {
        var table = NewTable();
        if (Referee(nameof(GetBattleTally)) is not { } logic || table is null) return table;
        table["kills"] = logic.GetKillEnemyCount();
        table["airKills"] = logic.GetKillEnemyAirCount();
        table["eliteKills"] = logic.GetKillEnemyEliteCount();
        table["bossKills"] = logic.GetKillEnemyBossCount();
        table["exp"] = logic.tally.exp;
        table["coins"] = logic.tally.coins;
        using var items = NewTable();
        if (items is null) return table;
        var picked = logic.tally.items;
        for (int i = 0; i < picked.Count; i++)
        {
            using var entry = NewTable();
            if (entry is null) break;
            var (itemID, count) = picked[i];
            entry["name"] = CfgReader.CfgBattleItem is null ? null : CfgReader.GetBattleItemData(itemID)?.Name;
            entry["count"] = count;
            items[i + 1] = entry;
        }
        table["items"] = items;
        return table;
    }
}
