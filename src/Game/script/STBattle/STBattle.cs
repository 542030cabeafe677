/// <summary>The scripts' view of the running battle; also the way compiled code reaches the battle's input record.</summary>
public static partial class STBattle
{
    /// <summary>Stands for the battle data whenever no battle runs; what is written into it stays for the process.</summary>
    static readonly BattleData emptyBattleData = new();

    /// <summary>The input record of the current battle controller, else the shared empty record; never null.</summary>
    public static BattleData GetCurBattleData() =>
        SceneCtlMgr.Instance?.GetCurSceneCtl<BattleSceneCtl>()?.battleData ?? emptyBattleData;
}
