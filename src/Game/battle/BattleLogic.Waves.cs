/*
 * Builds the stage's wave list and holds the state the referee works through while it spawns.
 * LoadEnemyOrder takes the spawn points from the scene data, reads the template's rows and turns
 * each non-null row into an EnemyOrder whose enemies RandomEnemy has already drawn and placed.
 * Node ids and positions are therefore settled before an entry is released, and EnemySpawnTask
 * later creates the enemies from them. The spawn point tables must be set before RandomEnemy runs,
 * because BornPosition looks them up at once. The wave state sits in one WaveState object, reached
 * through forwarding properties.
 */
using System.Globalization;
using System.Numerics;
using Engine;

public sealed partial class BattleLogic
{
    public const string BossTipKey = "Stage_Boss_Text";
    public const string MonsterLevelUpKey = "STAGE_MONSTER_LEVEL_UP";
    public const string EnemyGroupError = "StageEnemyGroupData id error:";
    public const string WeightCountError = "RandomEnemy error, StageEnemyGroupData Weight.Count != IDList.Count, groupID:";
    public const float TipSeconds = 3f;
    public const float IdleSkipAfter = 5f;
    public const float RandomBornRadius = 2f;
    const int ModeFixed = 1;
    const int ModeRandom = 2;
    const int SurvivalSceneType = 7;

    /// <summary>The waves: spawn points, the entry list and where it stands, the enemy cap and count, the spawning tasks.</summary>
    public sealed class WaveState
    {
        /// <summary>
        /// Keyed by BornID, like the random table below; BornPosition picks the table by the row's
        /// mode.
        /// </summary>
        public Dictionary<int, TransformData>? mFixedBornDatas;
        public Dictionary<int, TransformData>? mRandomBornDatas;
        public Dictionary<int, TransformData>? mRaidDatas;
        public bool IsSendAllOrder;
        /// <summary>
        /// Ctor replaces this default with the MaxEnemyCount global value when that parses as a
        /// whole number.
        /// </summary>
        public int maxEnemyCount = DefaultMaxEnemyCount;
        public int curEnemyCount;
        public int mMaxDisplayOrder;
        /// <summary>
        /// EnemySpawnTask takes one off for a refused enemy and the rest of its entry when its last
        /// run ends, so enemies already created stay counted until then.
        /// </summary>
        public int waitCreateEnemyCount;
        public List<EnemyOrder> orderList = new();
        /// <summary>
        /// Keyed by the battle node id that RandomEnemy gave out; EnemySpawnTask removes the key
        /// when the factory returns no enemy.
        /// </summary>
        public Dictionary<int, int> currentEnemy = new();
        public List<EventEnemyData> eventEnemyList = new();
        public int mCurOrder;
        public int mCfgOrder;
        public int orderIndex;
        public int mCurMonsterLevel;
        /// <summary>
        /// Set at the end of LoadEnemyOrder; a template without wave rows leaves it as it was.
        /// </summary>
        public bool loadEnemyOrder;
        public List<Engine.Animator> raidWarnAnims = new();
        /// <summary>Ids of the spawning tasks started by released entries; the stage end removes them.</summary>
        public readonly List<uint> spawnTaskIDs = new();
        /// <summary>The clock of those tasks: logic time, passed by the referee's step.</summary>
        public readonly LogicTimeTasks spawnTimers = new();
    }

    public WaveState Waves { get; } = new();

    /// <summary>
    /// These properties store nothing themselves, so code that holds Waves and code that uses the
    /// referee see the same values.
    /// </summary>
    public Dictionary<int, TransformData>? mFixedBornDatas { get => Waves.mFixedBornDatas; set => Waves.mFixedBornDatas = value; }
    public Dictionary<int, TransformData>? mRandomBornDatas { get => Waves.mRandomBornDatas; set => Waves.mRandomBornDatas = value; }
    public Dictionary<int, TransformData>? mRaidDatas { get => Waves.mRaidDatas; set => Waves.mRaidDatas = value; }
    public bool IsSendAllOrder { get => Waves.IsSendAllOrder; set => Waves.IsSendAllOrder = value; }
    public int maxEnemyCount { get => Waves.maxEnemyCount; set => Waves.maxEnemyCount = value; }
    public int curEnemyCount { get => Waves.curEnemyCount; set => Waves.curEnemyCount = value; }
    public int mMaxDisplayOrder { get => Waves.mMaxDisplayOrder; set => Waves.mMaxDisplayOrder = value; }
    public int waitCreateEnemyCount { get => Waves.waitCreateEnemyCount; set => Waves.waitCreateEnemyCount = value; }
    public List<EnemyOrder> orderList { get => Waves.orderList; set => Waves.orderList = value; }
    public Dictionary<int, int> currentEnemy { get => Waves.currentEnemy; set => Waves.currentEnemy = value; }
    public List<EventEnemyData> eventEnemyList { get => Waves.eventEnemyList; set => Waves.eventEnemyList = value; }
    public int mCurOrder { get => Waves.mCurOrder; set => Waves.mCurOrder = value; }
    public int mCfgOrder { get => Waves.mCfgOrder; set => Waves.mCfgOrder = value; }
    public int orderIndex { get => Waves.orderIndex; set => Waves.orderIndex = value; }
    public int mCurMonsterLevel { get => Waves.mCurMonsterLevel; set => Waves.mCurMonsterLevel = value; }
    public bool loadEnemyOrder { get => Waves.loadEnemyOrder; set => Waves.loadEnemyOrder = value; }
    public List<Engine.Animator> raidWarnAnims { get => Waves.raidWarnAnims; set => Waves.raidWarnAnims = value; }
    public List<uint> spawnTaskIDs => Waves.spawnTaskIDs;
    public LogicTimeTasks spawnTimers => Waves.spawnTimers;

    static readonly Comparison<EnemyOrder> s_byTime = static (a, b) => a.Time.CompareTo(b.Time);

    /// <summary>Builds the whole wave list of the stage: enemies, their node ids and spawn points, sorted by time.</summary>
    public void LoadEnemyOrder()
    {
        // The tables are taken over before any row is read, since the enemies' positions are
        // worked out while the list is built.
        var scene = mSceneMachineData ?? new MachineData();
        mFixedBornDatas = scene.FixedBornDatas;
        mRandomBornDatas = scene.RandomBornDatas;
        mTowerDatas = scene.TowerDatas;
        mRaidDatas = scene.RaidDatas;
        var stage = CfgReader.CfgStageMotif is null ? null : CfgReader.GetStageMotifData(mStageID);
        // Without a stage row the lookup still runs, with template id 0, and the stage adds no
        // multipliers.
        int templateID = stage?.TemplateID ?? 0;
        var rows = GetStageRefreshData(templateID);
        if (rows is null)
        {
            Log.Error(StageRefreshFiles.NoWavesError + templateID.ToString(CultureInfo.InvariantCulture));
            return;
        }
        foreach (var (order, row) in rows)
        {
            if (row is null) continue;
            // Keeps the highest display order met; the value is not reset here, so it can only
            // rise.
            if (row.DisplayOrder > mMaxDisplayOrder) mMaxDisplayOrder = row.DisplayOrder;
            var enemies = new List<EnemyDataInOrder>();
            if (row.EnemyCombination is { } combination)
            {
                for (int i = 0; i < combination.Count; i++)
                {
                    var pair = combination[i];
                    // A pair is the enemy group id followed by the number of draws: [12, 3] asks
                    // for three enemies from group 12. Shorter pairs are skipped and further
                    // numbers are ignored.
                    if (pair is null || pair.Count < 2) continue;
                    enemies.AddRange(RandomEnemy(pair[0], pair[1], row.Mode, row.BornID, row.DropID));
                }
            }
            // A row whose draws gave no enemy is still added, so its time, tips and scene event
            // are kept.
            orderList.Add(new EnemyOrder
            {
                StageID = mStageID,
                Time = row.Time,
                Order = order,
                DisplayOrder = row.DisplayOrder,
                AttrRatesDic = BuildRates(row, stage),
                RefreshInterval = row.EnemyRefreshInterval,
                EnemyDatas = enemies,
                Tips = row.Tips,
                TipIcon = row.TipIcon,
                SceneEvent = row.SceneEvent,
                Level = row.MonsterLevel,
            });
        }
        // A stable sort: entries of equal time keep the file's order.
        var sorted = orderList.OrderBy(static e => e.Time).ToList();
        // The same list object is refilled, so a reference to it stays valid. Entries that were in
        // it before the call are kept and sorted in with the new ones.
        orderList.Clear();
        orderList.AddRange(sorted);
        loadEnemyOrder = true;
    }

    /// <summary>The row's multipliers, then the stage's (multiplying a name already there), then the battle's enemy multipliers.</summary>
    static Dictionary<AttrHash, float> BuildRates(CfgStageRefreshData row, CfgStageMotifData? stage)
    {
        var rates = new Dictionary<AttrHash, float>();
        if (row.Attrs is { } names && row.AttrRates is { } values)
        {
            // Names and values are paired by index up to the shorter list. A name that does not
            // parse is skipped, and a repeated one keeps its last value.
            for (int i = 0; i < names.Count && i < values.Count; i++)
            {
                if (CfgEnumName<AttrHash>.TryParse(names[i], out var id)) rates[id] = values[i];
            }
        }
        if (stage?.Attrs is { } stageNames && stage.AttrRates is { } stageValues)
        {
            for (int i = 0; i < stageNames.Count && i < stageValues.Count; i++)
            {
                if (!CfgEnumName<AttrHash>.TryParse(stageNames[i], out var id)) continue;
                // Here a repeat multiplies instead of replacing: a row rate of 1.5 and a stage
                // rate of 2 give 3, while a name the row lacks starts at 2.
                rates[id] = rates.TryGetValue(id, out float old) ? old * stageValues[i] : stageValues[i];
            }
        }
        // Runs last, on the table that already combines row and stage.
        BattleDataHelper.ApplyEnemyAttr(rates);
        return rates;
    }

    /// <summary>The wave entries of a template by order key, or none (no index, no file or no entry).</summary>
    public OrderedDictionary<int, CfgStageRefreshData>? GetStageRefreshData(int templateID) =>
        CfgReader.CfgStageRefreshIndex is null ? null : StageRefreshFiles.GetStageRefreshData(templateID);

    /// <summary>count weighted draws from the group, each with a new battle node id and its spawn point.</summary>
    public List<EnemyDataInOrder> RandomEnemy(int enemyGroup, int count, int mode, int bornID, List<int>? dropIDList)
    {
        var result = new List<EnemyDataInOrder>();
        var group = CfgReader.CfgStageEnemyGroup is null ? null : CfgReader.GetStageEnemyGroupData(enemyGroup);
        if (group is null)
        {
            Log.Error(EnemyGroupError + enemyGroup.ToString(CultureInfo.InvariantCulture));
            return result;
        }
        var weights = group.Weight ?? new List<int>();
        var ids = group.IDList ?? new List<int>();
        var attrs = group.Attr ?? new List<int>();
        // A mismatch is logged but does not stop the draws; the index check below drops those that
        // land past the end of a list.
        if (weights.Count != ids.Count) Log.Error(WeightCountError + enemyGroup.ToString(CultureInfo.InvariantCulture));
        int sum = 0;
        for (int i = 0; i < weights.Count; i++) sum += weights[i];
        for (int n = 0; n < count; n++)
        {
            // The walk below takes r down by one weight at a time and picks the entry that brings
            // it to zero or less. With weights 10, 30, 60 and r = 35 it goes 25, then -5, so index
            // 1 is picked; r = 10 still picks index 0. A zero weight cannot be picked, because r
            // is above zero when the walk reaches it.
            int r = PureAPI.GetRandom(1, sum + 1);
            int k = -1;
            for (int i = 0; i < weights.Count; i++)
            {
                r -= weights[i];
                if (r <= 0)
                {
                    k = i;
                    break;
                }
            }
            // A draw with no matching id or attribute is dropped without a retry, so the result
            // can be shorter than count; with no weights k stays -1 and the result is empty. No
            // node id is used up for a dropped draw.
            if (k < 0 || k >= ids.Count || k >= attrs.Count) continue;
            // The drop list is shared by reference between the enemies of the row, so changing it
            // for one changes it for the others.
            result.Add(new EnemyDataInOrder
            {
                ServerNodeID = BattleIDAllocator.AllocateBattleNodeID(),
                EnemyID = ids[k],
                AttrID = attrs[k],
                DropIDList = dropIDList,
                Trans = new TransformData { Position = BornPosition(mode, bornID) },
            });
        }
        return result;
    }

    /// <summary>
    /// A missing spawn point is logged and gives the world origin, so the enemy stays in the wave.
    /// A mode other than fixed or random also gives the origin, without a log. Random mode draws a
    /// new position per enemy, while fixed mode puts those with one BornID on the same spot.
    /// </summary>
    Vector3 BornPosition(int mode, int bornID)
    {
        switch (mode)
        {
            case ModeRandom:
                if (mRandomBornDatas is not null && mRandomBornDatas.TryGetValue(bornID, out var centre))
                    return GetRandomBornModePos(centre.Position, RandomBornRadius);
                Log.Error("不存在BornID为：" + bornID.ToString(CultureInfo.InvariantCulture) + "的随机Mode刷怪点");
                return Vector3.Zero;
            case ModeFixed:
                if (mFixedBornDatas is not null && mFixedBornDatas.TryGetValue(bornID, out var point)) return point.Position;
                Log.Error("不存在BornID为：" + bornID.ToString(CultureInfo.InvariantCulture) + "的固定Mode刷怪点");
                return Vector3.Zero;
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>The centre moved on x and z by radius times a point drawn uniformly inside the unit ball.</summary>
    public Vector3 GetRandomBornModePos(Vector3 centerPos, float radius)
    {
        // The y part of the draw is dropped and the centre's height kept. Flattening the ball
        // makes positions near the centre more likely than an even spread over the disc would.
        // With centre (10, 0, 5), radius 2 and u = (0.5, 0.8, -0.25) the result is (11, 0, 4.5).
        var u = InsideUnitBall();
        return new Vector3(centerPos.X + u.X * radius, centerPos.Y, centerPos.Z + u.Z * radius);
    }

    /// <summary>Rejection sampling from the shared generator, so one seed reproduces a stage.</summary>
    static Vector3 InsideUnitBall()
    {
        // Each try uses three values from the generator; (0.9, 0.9, 0) has squared length 1.62 and
        // is thrown away. The ball fills about 52% of the cube, so two tries are needed on
        // average, and the number of values used varies from call to call.
        while (true)
        {
            var p = new Vector3(PureAPI.GetRandom(-1f, 1f), PureAPI.GetRandom(-1f, 1f), PureAPI.GetRandom(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
