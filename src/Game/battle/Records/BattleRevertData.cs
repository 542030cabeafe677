using NLua;
using static RecordTableField;

/// <summary>
/// The resume record of a battle: the stage referee's counters, the hero's skills, attributes and passive state,
/// the random events, the damage per hit point and the towers, as saved at the last save point.
/// </summary>
public sealed class BattleRevertData
{
    /// <summary>The application version at the save.</summary>
    public string? version;

    /// <summary>The wave clock.</summary>
    public float curGameTime;

    public int playerLevel;
    public int playerExp;
    public float stageTime;
    public int killEnemyCount;
    public int killEnemyAirCount;
    public int killEnemyEliteCount;
    public int killEnemyBossCount;

    /// <summary>Wave entries released; the entry whose release caused the save is not counted.</summary>
    public int orderIndex;

    public int displayOrderIndex;
    public long totalDamage;

    /// <summary>The hero's skills, with their levels by position in <see cref="skillLevelList"/>.</summary>
    public List<int> skillIDList = new();

    public List<int> skillLevelList = new();

    /// <summary>The hero's attributes without temporary raises.</summary>
    public Dictionary<int, float> playerAttr = new();

    public Dictionary<int, int> randomEventRecord = new();
    public Dictionary<int, int> randomEvent = new();

    /// <summary>Damage totals per hit-point id; table key "hidPointDamage".</summary>
    public Dictionary<int, double> hitPointDamageDatas = new();

    public int reviveCount;

    /// <summary>Triples (passive skill id, trigger counter, effect count).</summary>
    public List<int> passiveDatas = new();

    public int addSummonCount;
    public int reducePetReviveT;

    /// <summary>Tower id to the attributes of that tower at the save.</summary>
    public Dictionary<int, Dictionary<int, float>> towerAttrDict = new();

    /// <summary>Star skills: the crystal's, then the other towers' twice.</summary>
    public List<int> towerSkillIDList = new();

    internal static readonly RecordTableFormat<BattleRevertData> TableFormat = new(nameof(BattleRevertData),
    [
        Text<BattleRevertData>("version", static r => r.version, static (r, v) => r.version = v),
        Float<BattleRevertData>("curGameTime", static r => r.curGameTime, static (r, v) => r.curGameTime = v),
        Int<BattleRevertData>("playerLevel", static r => r.playerLevel, static (r, v) => r.playerLevel = v),
        Int<BattleRevertData>("playerExp", static r => r.playerExp, static (r, v) => r.playerExp = v),
        Float<BattleRevertData>("stageTime", static r => r.stageTime, static (r, v) => r.stageTime = v),
        Int<BattleRevertData>("killEnemyCount", static r => r.killEnemyCount, static (r, v) => r.killEnemyCount = v),
        Int<BattleRevertData>("killEnemyAirCount", static r => r.killEnemyAirCount, static (r, v) => r.killEnemyAirCount = v),
        Int<BattleRevertData>("killEnemyEliteCount", static r => r.killEnemyEliteCount, static (r, v) => r.killEnemyEliteCount = v),
        Int<BattleRevertData>("killEnemyBossCount", static r => r.killEnemyBossCount, static (r, v) => r.killEnemyBossCount = v),
        Int<BattleRevertData>("orderIndex", static r => r.orderIndex, static (r, v) => r.orderIndex = v),
        Int<BattleRevertData>("displayOrderIndex", static r => r.displayOrderIndex, static (r, v) => r.displayOrderIndex = v),
        Long<BattleRevertData>("totalDamage", static r => r.totalDamage, static (r, v) => r.totalDamage = v),
        List<BattleRevertData, int>("skillIDList", static r => r.skillIDList),
        List<BattleRevertData, int>("skillLevelList", static r => r.skillLevelList),
        Dict<BattleRevertData, int, float>("playerAttr", static r => r.playerAttr),
        Dict<BattleRevertData, int, int>("randomEvent", static r => r.randomEvent),
        Dict<BattleRevertData, int, int>("randomEventRecord", static r => r.randomEventRecord),
        Int<BattleRevertData>("reviveCount", static r => r.reviveCount, static (r, v) => r.reviveCount = v),
        List<BattleRevertData, int>("passiveDatas", static r => r.passiveDatas),
        Int<BattleRevertData>("addSummonCount", static r => r.addSummonCount, static (r, v) => r.addSummonCount = v),
        Int<BattleRevertData>("reducePetReviveT", static r => r.reducePetReviveT, static (r, v) => r.reducePetReviveT = v),
        Dict2<BattleRevertData, int, int, float>("towerAttrDict", static r => r.towerAttrDict),
        Dict<BattleRevertData, int, double>("hidPointDamage", static r => r.hitPointDamageDatas),
        List<BattleRevertData, int>("towerSkillIDList", static r => r.towerSkillIDList),
    ],
        new RecordListPair<BattleRevertData>("skillIDList", "skillLevelList", static r => r.skillIDList.Count, static r => r.skillLevelList.Count));

    /// <summary>Writes every field into table under its key, lists and dictionaries as new tables.</summary>
    public void SaveToTable(LuaTable table) => TableFormat.Save(this, table);

    /// <summary>Reads every field back; lists and dictionaries gain the table's entries. A missing or wrongly typed
    /// number, list or dictionary raises an error naming the key and leaves the record as it was; a missing
    /// "version" reads as null.</summary>
    public void LoadFromTable(LuaTable table) => TableFormat.Load(this, table);
}
