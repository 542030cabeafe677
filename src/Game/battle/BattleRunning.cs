/// <summary>Whether a battle is running. The stage referee fills <see cref="Query"/>; outside battles nothing is running.</summary>
public static class BattleRunning
{
    /// <summary>Answers whether the stage referee exists and is battling.</summary>
    public static Func<bool>? Query;

    public static bool IsRunning => Query?.Invoke() ?? false;
}
