/// <summary>The members the result panel and the resume keeper need: leave the battle, read the resume record.</summary>
public static partial class STBattle
{
    /// <summary>Leaves the battle for the main scene.</summary>
    public static void ExitBattle() => STCore.EnterMain();

    /// <summary>The running referee's resume record, or none.</summary>
    public static BattleRevertData? GetCurBattleRevertData() => BattleLogic.Instance?.GetRevertData();
}
