using Engine;

/// <summary>Node ids of the characters the battle places (towers, wave and raid enemies): positive, counted per game, never reset.</summary>
public static class BattleIDAllocator
{
    public const string MaximumError = "AllocateBattleNodeID maximum value reached";

    /// <summary>The game's counter: the last id handed out.</summary>
    sealed class Counter
    {
        public int Last;
    }

    public static int BattleNodeID
    {
        get => GameContext.Current.Local<Counter>().Last;
        set => GameContext.Current.Local<Counter>().Last = value;
    }

    /// <summary>The next id, 1 first; after the largest int the counter starts again with an error.</summary>
    public static int AllocateBattleNodeID()
    {
        var counter = GameContext.Current.Local<Counter>();
        if (counter.Last == int.MaxValue)
        {
            counter.Last = 0;
            Log.Error(MaximumError);
        }
        return ++counter.Last;
    }
}
