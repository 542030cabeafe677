/*
 * Keeps one record from which an interrupted battle can continue. OnSaveRevertData overwrites it
 * when the wave number changes, when the hero's weapon changes and once a resumed battle's towers
 * are ready. LoadRevertData puts back the counters and cuts the released waves off the order list;
 * the hero, random events and towers are restored later, during stage entry. While a save runs,
 * temporary battle attribute raises are taken out of the live battle data and then put back.
 */
using System.Globalization;
using Engine;

public sealed partial class BattleLogic
{
    public const string NegativeOrderIndexError = "LoadRevertData orderIndex is negative, read as 0: ";

    /// <summary>The resume record: the record a resumed battle starts from and the attributes it carries.</summary>
    public sealed class ResumeState
    {
        public bool isRevertBattle;
        /// <summary>
        /// Null until the first save or load. Later saves write into the same object, so anyone
        /// holding it sees the new values.
        /// </summary>
        public BattleRevertData? revertData;
        public Dictionary<int, float> tempAttrDict = new();
        /// <summary>
        /// Amount added per battle attribute key; only amounts above 0 are taken out during a save.
        /// </summary>
        public Dictionary<string, double> tempBattleAttrDict = new();
    }

    public ResumeState Resume { get; } = new();

    public bool isRevertBattle { get => Resume.isRevertBattle; set => Resume.isRevertBattle = value; }
    public BattleRevertData? revertData { get => Resume.revertData; set => Resume.revertData = value; }
    public Dictionary<int, float> tempAttrDict { get => Resume.tempAttrDict; set => Resume.tempAttrDict = value; }
    public Dictionary<string, double> tempBattleAttrDict { get => Resume.tempBattleAttrDict; set => Resume.tempBattleAttrDict = value; }

    /// <summary>Saves the resume record without this battle's temporary raises and sends "SaveBattle".</summary>
    public void OnSaveRevertData()
    {
        var data = revertData ??= new BattleRevertData();
        data.version = STCore.GetVersion();
        data.curGameTime = mCurGameTime;
        data.playerLevel = mPlayerLevel;
        data.playerExp = mPlayerExp;
        data.stageTime = stageTime;
        data.killEnemyCount = killEnemyCount;
        data.killEnemyAirCount = killEnemyAirCount;
        data.killEnemyEliteCount = killEnemyEliteCount;
        data.killEnemyBossCount = killEnemyBossCount;
        // Counts released entries, unlike the displayed wave number. A save made while an entry is
        // being released runs before this count rises, so that entry is released again on
        // resuming.
        data.orderIndex = orderIndex;
        data.displayOrderIndex = mCurOrder;
        data.totalDamage = totalDamage;
        data.hitPointDamageDatas = hitPointDamageDatas;
        var battle = STBattle.GetCurBattleData();
        // Lowered before the hero is saved and the scripts are told, so both see the plain values:
        // an attribute of 120 with a raise of 20 reads 100 until the finally block.
        ShiftTempBattleAttrs(battle, -1d);
        try
        {
            CharacterMgr.MainPlayer?.SaveToData(data);
            RandomEvent.RandomEventMgr.Instance?.SaveToData(data);
            SaveTowers(data);
            LuaMgr.Instance?.OnFireGameEvent("SaveBattle", mCurOrder);
        }
        finally
        {
            // A failing handler must not leave the battle attributes lowered.
            ShiftTempBattleAttrs(battle, 1d);
        }
    }

    /// <summary>
    /// The two passes cancel out only if the same raises are present in both, so nothing called
    /// during a save may alter tempBattleAttrDict.
    /// </summary>
    void ShiftTempBattleAttrs(BattleData battle, double sign)
    {
        foreach (var (key, value) in tempBattleAttrDict)
        {
            if (value > 0d && battle.battleAttrDict.TryGetValue(key, out double current)) battle.battleAttrDict[key] = current + sign * value;
        }
    }

    void SaveTowers(BattleRevertData data)
    {
        // Keyed by TowerID because node ids are allocated afresh in every battle. A dead tower
        // gets no entry, and that absence keeps it from being created on resuming.
        data.towerAttrDict.Clear();
        data.towerSkillIDList.Clear();
        var registry = CharacterMgr.Instance;
        foreach (var (nodeID, record) in mAllTower)
        {
            if (registry?.GetCharacter(nodeID) is not { IsDead: false } tower) continue;
            var attrs = new Dictionary<int, float>();
            tower.Attr.SaveToData(attrs);
            data.towerAttrDict[record.TowerID] = attrs;
        }
        // The order matters: LoadTowerData hands these out one by one as it walks the towers, and
        // uses them only if there are at least three.
        data.towerSkillIDList.Add(tempCrystalSkillID);
        data.towerSkillIDList.Add(tempTowerSkillID);
        data.towerSkillIDList.Add(tempTowerSkillID);
    }

    /// <summary>Restores the counters and the wave position from a resume record, right after the stage has begun.</summary>
    public void LoadRevertData(BattleRevertData data)
    {
        revertData = data;
        mCurGameTime = data.curGameTime;
        mPlayerLevel = data.playerLevel;
        mPlayerExp = data.playerExp;
        stageTime = data.stageTime;
        killEnemyCount = data.killEnemyCount;
        killEnemyAirCount = data.killEnemyAirCount;
        killEnemyEliteCount = data.killEnemyEliteCount;
        killEnemyBossCount = data.killEnemyBossCount;
        totalDamage = data.totalDamage;
        int released = data.orderIndex;
        if (released < 0)
        {
            Log.Error(NegativeOrderIndexError + released.ToString(CultureInfo.InvariantCulture));
            released = 0;
        }
        // Needs the full order list, so StageBegin must have loaded it. With 12 entries and 5
        // released, 7 remain and orderIndex is 5. An index beyond the list would make RemoveRange
        // throw, so list and index are then left as they are.
        if (released <= orderList.Count)
        {
            orderList.RemoveRange(0, released);
            orderIndex = released;
        }
        mCurOrder = data.displayOrderIndex;
    }

    public BattleRevertData? GetRevertData() => revertData;

    /// <summary>Keeps the hero's new weapon in the battle's input record and saves the resume record.</summary>
    public void SaveWeaponChangeData(string? weaponPath, string? weaponPos, string? weaponRot)
    {
        // Outside a battle scene nothing is stored or saved.
        if (SceneCtlMgr.Instance?.GetCurSceneCtl<BattleSceneCtl>() is not { } ctl) return;
        if (ctl.battleData is { } battle)
        {
            battle.weaponPath = weaponPath;
            battle.weaponPos = weaponPos;
            battle.weaponRot = weaponRot;
        }
        OnSaveRevertData();
    }
}
