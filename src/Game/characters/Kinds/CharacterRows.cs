using Engine;

/// <summary>
/// The config rows and global values the character kinds and factories read. A table that has not loaded reads
/// as a missing row; a missing or bad global value is logged and reads as 0 or the empty text (silently before the tables load).
/// </summary>
public static class CharacterRows
{
    public static CfgPlayerData? Player(int id) => CfgReader.CfgPlayer is null ? null : CfgReader.GetPlayerData(id);

    public static CfgEnemyData? Enemy(int id) => CfgReader.CfgEnemy is null ? null : CfgReader.GetEnemyData(id);

    public static CfgFollowerData? Follower(int id) => CfgReader.CfgFollower is null ? null : CfgReader.GetFollowerData(id);

    public static CfgTowerData? Tower(int id) => CfgReader.CfgTower is null ? null : CfgReader.GetTowerData(id);

    public static CfgEnemyTemplateData? EnemyTemplate(int id) =>
        CfgReader.CfgEnemyTemplate is null ? null : CfgReader.GetEnemyTemplateData(id);

    public static CfgFollowerTemplateData? FollowerTemplate(int id) =>
        CfgReader.CfgFollowerTemplate is null ? null : CfgReader.GetFollowerTemplateData(id);

    public static CfgStageMotifData? StageMotif(int id) =>
        CfgReader.CfgStageMotif is null ? null : CfgReader.GetStageMotifData(id);

    public static int GlobalInt(string key)
    {
        if (CfgReader.CfgGlobalData is null) return 0;
        try
        {
            return GlobalDataValue.GetInt(key);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return 0;
        }
    }

    public static string GlobalText(string key)
    {
        if (CfgReader.CfgGlobalData is null) return string.Empty;
        try
        {
            return GlobalDataValue.GetText(key);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return string.Empty;
        }
    }

    /// <summary>The running battle's controller, else none.</summary>
    public static BattleSceneCtl? BattleCtl => SceneCtlMgr.Instance?.GetCurSceneCtl<BattleSceneCtl>();
}
