/// <summary>Whether a battle is running: the stage referee exists and is battling (<see cref="STBattle.GetIsBattling"/>).</summary>
public static class BattleRunning
{
    /// <summary>Answers in place of the referee when set.</summary>
    public static Func<bool>? Query;

    public static bool IsRunning => Query?.Invoke() ?? STBattle.GetIsBattling();
}
