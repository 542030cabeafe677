using Engine;

/// <summary>Node ids of the characters the battle places (towers, wave and raid enemies): positive, never reset.</summary>
public static class BattleIDAllocator
{
    public const string MaximumError = "AllocateBattleNodeID maximum value reached";

    public static int BattleNodeID;

    /// <summary>The next id, 1 first; after the largest int the counter starts again with an error.</summary>
    public static int AllocateBattleNodeID()
    {
        if (BattleNodeID == int.MaxValue)
        {
            BattleNodeID = 0;
            Log.Error(MaximumError);
        }
        return ++BattleNodeID;
    }
}
