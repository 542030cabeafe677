/// <summary>Whether a battle is running: the stage referee exists and is battling (<see cref="STBattle.GetIsBattling"/>).</summary>
public static class BattleRunning
{
    sealed class Override : IHostAdopted
    {
        public Func<bool>? Query;
    }

    /// <summary>Answers in place of the referee when set; the current game's.</summary>
    public static Func<bool>? Query { get => GameContext.Current.Local<Override>().Query; set => GameContext.Current.Local<Override>().Query = value; }

    public static bool IsRunning => Query?.Invoke() ?? STBattle.GetIsBattling();
}
