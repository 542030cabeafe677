/*
 * Builds defence towers and the crystal and works out their starting attributes. CreateTower needs
 * a config row, starts the view through SpawnRoad and then runs CreateAttr, which layers stage and
 * battle bonuses over the table values. The view arrives through callbacks on the private kind,
 * which add the components, then the buffs, and tell BattleLogic that the tower has entered or
 * must be dropped. ApplyPair and Gather share two scratch lists per thread that hold data only
 * while one key and value list pair is being applied.
 */
using System.Numerics;
using Engine;
using Movement;

/// <summary>A tower's spawn record.</summary>
public struct TowerData
{
    public int ServerNodeID;
    public int TowerID;

    /// <summary>The crystal whose fall loses the battle.</summary>
    public bool IsCrystal;

    /// <summary>Spawn point; its height is replaced by the ground height.</summary>
    public Vector3 Position;

    /// <summary>A status the tower starts with; 0 for none.</summary>
    public int Status;
}

/// <summary>Makes the defence towers and the crystal: table values, the stage's additions and the battle's per-kind lists.</summary>
public static class TowerFactory
{
    /// <summary>Keys above this multiply the attribute key - this by 1 + value; the others add.</summary>
    const int MultiplyKeyBase = 10000;
    const int LeftTowerType = 2;
    const int RightTowerType = 3;

    static readonly TowerSpawnKind s_kind = new();
    /// <summary>
    /// A ThreadStatic initializer would run on one thread only, so the property below creates the
    /// list on each thread's first use.
    /// </summary>
    [ThreadStatic] static List<KeyValuePair<AttrHash, float>>? t_additions;
    static List<KeyValuePair<AttrHash, float>> s_additions => t_additions ??= new List<KeyValuePair<AttrHash, float>>();
    [ThreadStatic] static List<KeyValuePair<AttrHash, float>>? t_multipliers;
    static List<KeyValuePair<AttrHash, float>> s_multipliers => t_multipliers ??= new List<KeyValuePair<AttrHash, float>>();

    /// <summary>The tower of the record, or none (logged) without its row.</summary>
    public static Tower? CreateTower(TowerData data, bool enableAI)
    {
        var row = CharacterRows.Tower(data.TowerID);
        if (row is null)
        {
            Log.Error("CreateTower TowerID error: " + data.TowerID);
            return null;
        }
        var position = data.Position;
        position.Y = OmbrelAPI.GetGroundHeight(position, false);
        var tower = new Tower(data.ServerNodeID)
        {
            TowerConfigID = data.TowerID,
            CampType = (int)global::CampType.Player,
            IsCrystal = data.IsCrystal,
            Position = position,
            TowerConfigData = row,
            Height = row.BodyHeight,
            Radius = row.BodyRadius,
        };
        if (data.Status != 0) tower.Status.AddStatus((StatusHash)data.Status, false);
        SpawnRoad.FaceCamera(tower);
        CreateViewObj(tower, enableAI);
        CreateAttr(tower);
        tower.attackTag = row.AttackTag;
        return tower;
    }

    /// <summary>
    /// Without a model path this logs and returns before any job exists, so no kind callback runs;
    /// CreateTower still sets the attributes and returns the tower.
    /// </summary>
    public static void CreateViewObj(Tower tower, bool enableAI)
    {
        var row = CharacterRows.Tower(tower.TowerConfigID);
        if (row is null || string.IsNullOrEmpty(row.ResPath))
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "CreateViewObj resPath is null, TowerID: {0}", tower.TowerConfigID));
            return;
        }
        var job = SpawnJob.Get(s_kind, tower, row.ResPath, row);
        job.SetRowBody(row.AMName, row.Shape, row.LayerType, row.IsAirUnit, row.ModelType, row.PushType, enableAI);
        SpawnRoad.Start(job);
    }

    /// <summary>Table values, the stage's additions, then the battle list pair: every addition before any multiplier; full health.</summary>
    public static void CreateAttr(Tower tower)
    {
        if (tower.Attr is not { } attr) return;
        var row = CharacterRows.Tower(tower.TowerConfigID);
        attr.SetAttr(AttrHash.AttackVal, row?.AttackVal ?? 0f);
        attr.SetAttr(AttrHash.HPMax, row?.HPMax ?? 0f);
        attr.SetAttr(AttrHash.ShieldVal, row?.ShieldVal ?? 0f);
        attr.SetAttr(AttrHash.FixedDmgReduceVal, row?.FixedDmgReduce ?? 0f);
        var battle = STBattle.GetCurBattleData();
        // The stage list is read by position: entry 0 adds to maximum health, entry 1 to attack. A
        // list with one entry changes health alone, and entries from the third on are not read.
        if (CharacterRows.StageMotif(battle.stageID)?.TowerAttrVals is { } stage)
        {
            if (stage.Count >= 1) AttrHelper.DoChangeAttr(tower, AttrHash.HPMax, AttrChangeType.Add, stage[0], false);
            if (stage.Count >= 2) AttrHelper.DoChangeAttr(tower, AttrHash.AttackVal, AttrChangeType.Add, stage[1], false);
        }
        // The crystal flag wins over the row's tower type. A tower that is neither the crystal nor
        // of type 2 or 3, or has no row, gets null lists and so no battle bonuses.
        var (keys, values) = tower.IsCrystal
            ? (battle.crystalAttrKeyList, battle.crystalAttrValueList)
            : row?.TowerType switch
            {
                RightTowerType => (battle.rTowerAttrKeyList, battle.rTowerAttrValueList),
                LeftTowerType => (battle.lTowerAttrKeyList, battle.lTowerAttrValueList),
                _ => (null, null),
            };
        if (keys is not null && values is not null) ApplyPair(tower, keys, values);
        // Must stay last: the health is filled after the stage and battle changes to HPMax, so it
        // matches the final maximum.
        tower.FullHP();
    }

    /// <summary>
    /// Sorts the pairs into sums first and applies them afterwards, so the order of the keys in the
    /// battle list does not matter between additions and multipliers. With 100 health, +50 and a
    /// 0.2 multiplier give (100 + 50) x 1.2 = 180 even if the multiplier is listed first. The lists
    /// are shared on the thread, so this must not be entered again before it returns.
    /// </summary>
    static void ApplyPair(Tower tower, List<int> keys, List<float> values)
    {
        var additions = s_additions;
        var multipliers = s_multipliers;
        additions.Clear();
        multipliers.Clear();
        // Keys and values pair up by index; surplus entries of the longer list are ignored.
        int count = Math.Min(keys.Count, values.Count);
        for (int i = 0; i < count; i++)
        {
            int key = keys[i];
            // Key 10005 with 0.2 becomes attribute 5 times 1.2, while exactly 10000 still counts
            // as an addition.
            if (key > MultiplyKeyBase) Gather(multipliers, (AttrHash)(key - MultiplyKeyBase), values[i]);
            else Gather(additions, (AttrHash)key, values[i]);
        }
        for (int i = 0; i < additions.Count; i++)
            AttrHelper.DoChangeAttr(tower, additions[i].Key, AttrChangeType.Add, additions[i].Value, false);
        // Values for the same attribute were summed before the 1 is added, so 0.2 and 0.3 give one
        // factor of 1.5, not 1.2 x 1.3 = 1.56.
        for (int i = 0; i < multipliers.Count; i++)
            AttrHelper.DoChangeAttr(tower, multipliers[i].Key, AttrChangeType.Multiply, 1f + multipliers[i].Value, false);
        additions.Clear();
        multipliers.Clear();
    }

    /// <summary>Keeps first-added order; a repeated id adds its value to the entry.</summary>
    static void Gather(List<KeyValuePair<AttrHash, float>> map, AttrHash id, float value)
    {
        for (int i = 0; i < map.Count; i++)
        {
            if (map[i].Key != id) continue;
            // A KeyValuePair cannot be changed in place, so the whole entry is replaced at its old
            // index.
            map[i] = new KeyValuePair<AttrHash, float>(id, map[i].Value + value);
            return;
        }
        map.Add(new KeyValuePair<AttrHash, float>(id, value));
    }

    /// <summary>The battle's tower talent groups, then the row's born groups, on the tower itself; the crystal too.</summary>
    public static void SetBuff(Tower tower)
    {
        SpawnRoad.AddOwnBuffGroups(tower, STBattle.GetCurBattleData().towerTalentBuffID);
        SpawnRoad.AddOwnBuffGroups(tower, CharacterRows.Tower(tower.TowerConfigID)?.BornBuffGroup);
    }

    sealed class TowerSpawnKind : SpawnKind
    {
        /// <summary>
        /// With null, SpawnRoad skips SetMass and the body keeps its own mass.
        /// </summary>
        public override float? Mass => null;

        public override int FrameSkip => 0;

        public override bool SetsPushType => true;

        public override void AddComponents(SpawnJob job)
        {
            var tower = job.Character;
            tower.AddChild(new OutOfControlStateComponent());
            // TowerAI decides whether the component exists at all; EnableAI only sets whether it
            // starts enabled.
            if (job.Row is CfgTowerData { TowerAI: > 0 }) tower.AddChild(new TowerAIComponent { isEnable = job.EnableAI });
            SpawnRoad.AddAOI(tower, false, 0);
            if (job.Row is CfgTowerData { ShowBar: true }) tower.AddChild(new BloodBarComponent());
            tower.AddChild(new FollowerComponent());
        }

        public override void AfterReady(SpawnJob job)
        {
            var tower = (Tower)job.Character;
            SetBuff(tower);
            BattleLogic.Instance?.OnTowerEnter(tower);
        }

        /// <summary>
        /// Called after the character has been destroyed and marked so, but before the job is
        /// released, which is why the node id can still be read from it. Without an asset manager
        /// this runs inside CreateTower, before the caller has the tower.
        /// </summary>
        public override void OnViewFailed(SpawnJob job) => BattleLogic.Instance?.DropTower(job.Character.NodeID);
    }
}
