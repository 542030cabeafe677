/// <summary>The scripts' view of the running battle; also the way compiled code reaches the battle's input record.</summary>
public static partial class STBattle
{
    /// <summary>Stands for the battle data whenever no battle runs; what is written into it stays for the process.</summary>
    /// <summary>The game's record outside a battle: scripts may write to it, so each game has its own.</summary>
    static BattleData emptyBattleData => GameContext.Current.Local<BattleData>();

    /// <summary>The input record of the current battle controller, else the shared empty record; never null.</summary>
    public static BattleData GetCurBattleData() =>
        SceneCtlMgr.Instance?.GetCurSceneCtl<BattleSceneCtl>()?.battleData ?? emptyBattleData;
}
