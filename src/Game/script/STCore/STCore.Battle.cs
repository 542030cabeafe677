public static partial class STCore
{
    /// <summary>Starts a new battle from the record.</summary>
    public static void EnterBattle(BattleData battleData) => World.EnterBattle(battleData, null);

    /// <summary>Resumes a saved battle.</summary>
    public static void LoadBattle(BattleData battleData, BattleRevertData revertData) => World.EnterBattle(battleData, revertData);
}
