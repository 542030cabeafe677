namespace RandomEvent;

/// <summary>
/// The members of one arriving enemy raid, created one per run of its timer task; with no interval every member
/// comes in the first run. After the last the task ends and the members leave the referee's wait count.
/// </summary>
public sealed class RaidSpawner
{
    BattleLogic? mLogic;

    public int tempID;
    public Dictionary<AttrHash, float>? attrDic;
    public int monsterLevel;
    public int refreshInterval;
    public List<int>? dropIDList;
    public List<EnemyDataInOrder> members = new();
    public int index;
    public uint timerID;

    RaidSpawner()
    {
    }

    public static RaidSpawner? Start(BattleLogic logic, CfgStageRaidData raid, List<EnemyDataInOrder> members, Dictionary<AttrHash, float>? attrDic)
    {
        var spawner = new RaidSpawner
        {
            mLogic = logic,
            tempID = raid.TempID,
            attrDic = attrDic,
            monsterLevel = raid.MonsterLevel,
            refreshInterval = raid.RefreshInterval,
            dropIDList = raid.DropID,
            members = members,
        };
        spawner.timerID = logic.spawnTimers.AddTimeTask(0, (uint)Math.Max(0, raid.RefreshInterval), spawner.Run);
        logic.spawnTaskIDs.Add(spawner.timerID);
        return spawner;
    }

    void Run()
    {
        if (mLogic is not { } logic) return;
        do
        {
            if (index < members.Count) CreateOne(logic, members[index]);
            index++;
        }
        while (refreshInterval <= 0 && index < members.Count);
        if (index < members.Count) return;
        logic.spawnTimers.RemoveTimeTask(timerID);
        logic.spawnTaskIDs.Remove(timerID);
        logic.ChangeWaitCreateEnemyCount(-members.Count);
        mLogic = null;
    }

    void CreateOne(BattleLogic logic, in EnemyDataInOrder data)
    {
        var enemy = EnemyFactory.CreateEnemy(new EnemyData
        {
            ServerNodeID = data.ServerNodeID,
            EnemyConfigID = data.EnemyID,
            AttrID = data.AttrID,
            Position = data.Trans.Position,
            MonsterLevel = monsterLevel,
        }, true, attrDic);
        if (enemy is null)
        {
            // A refused member would keep the stage from being won for ever.
            logic.currentEnemy.Remove(data.ServerNodeID);
            return;
        }
        enemy.ResetDropList(dropIDList);
    }
}
