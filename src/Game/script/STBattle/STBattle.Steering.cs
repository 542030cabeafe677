using System.Numerics;
using NLua;

/// <summary>Steering the battle: skill offers, dropped items, random events, leaving or abandoning it, debug commands.</summary>
public static partial class STBattle
{
    /// <summary>A new skill offer from the default pools; always true.</summary>
    public static bool RequestRefreshBD()
    {
        Referee(nameof(RequestRefreshBD))?.RequestRefreshBD();
        return true;
    }

    /// <summary>Up to count distinct skill ids drawn by weight from the pool (the default pools below 0).</summary>
    public static LuaTable? GetRandomSkillIDList(int count, int poolID)
    {
        var table = NewTable();
        if (Referee(nameof(GetRandomSkillIDList)) is not { } logic || table is null) return table;
        LuaHelper.ListToLuaTable(logic.GetRandomSkillIDList(count, poolID), table);
        return table;
    }

    public static void SetBDPoolID(int poolID) => Referee(nameof(SetBDPoolID))?.SetBDPoolID(poolID);

    /// <summary>Drops an item of the count at the position, given as a script table {x, y, z}.</summary>
    public static void AddBattleItem(int itemID, int count, LuaTable? position) => AddBattleItem(itemID, count, LuaValues.ToVector3(position));

    /// <summary>Drops an item of the count at the position.</summary>
    public static void AddBattleItem(int itemID, int count, Vector3 position)
    {
        if (BattleItemMgr.Instance is not { } items)
        {
            Engine.Log.Error(nameof(STBattle) + "." + nameof(AddBattleItem) + NoBattleError);
            return;
        }
        items.CreateItem(new DropItem(itemID, count, position));
    }

    /// <summary>Carries out the random event's result at once.</summary>
    public static void RandomEvent(int eventID)
    {
        if (global::RandomEvent.RandomEventMgr.Instance is not { } events)
        {
            Engine.Log.Error(nameof(STBattle) + "." + nameof(RandomEvent) + NoBattleError);
            return;
        }
        events.TodoResult(eventID);
    }

    /// <summary>Ends the stage with the result.</summary>
    public static void AbandonBattle(int result) => Referee(nameof(AbandonBattle))?.OnGameResult(result);

    /// <summary>Runs one debug command line and answers whether it ran.</summary>
    public static bool ExecCheatCmd(string? cmd) => CheatCmd.ExecCheatCmd(cmd);
}
