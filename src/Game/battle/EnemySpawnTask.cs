using Engine;

/// <summary>
/// The spawning of one released wave entry: each run of its timer task creates the next enemy; the last one ends
/// the task and takes the entry's enemies off the wait count. One per release (a release is not a steady-state step).
/// </summary>
public sealed class EnemySpawnTask
{
    BattleLogic? mLogic;
    EnemyOrder mEntry;
    int mIndex;
    int mWaiting;

    public uint TaskID;

    /// <summary>The task's timer action.</summary>
    public readonly Action Run;

    EnemySpawnTask() => Run = RunOnce;

    public static EnemySpawnTask Get(BattleLogic logic, in EnemyOrder entry)
    {
        var task = new EnemySpawnTask();
        task.mLogic = logic;
        task.mEntry = entry;
        task.mIndex = 0;
        task.mWaiting = entry.EnemyDatas?.Count ?? 0;
        task.TaskID = 0;
        return task;
    }

    /// <summary>One enemy per run; with no interval every enemy comes in the first run, since such a task runs once.</summary>
    void RunOnce()
    {
        if (mLogic is not { } logic) return;
        var enemies = mEntry.EnemyDatas;
        int count = enemies?.Count ?? 0;
        do
        {
            if (mIndex < count) CreateOne(logic, enemies![mIndex]);
            mIndex++;
        }
        while (mEntry.RefreshInterval <= 0 && mIndex < count);
        if (mIndex >= count) Finish(logic);
    }

    void CreateOne(BattleLogic logic, in EnemyDataInOrder data)
    {
        var enemy = EnemyFactory.CreateEnemy(new EnemyData
        {
            ServerNodeID = data.ServerNodeID,
            EnemyConfigID = data.EnemyID,
            AttrID = data.AttrID,
            Position = data.Trans.Position,
            MonsterLevel = mEntry.Level,
        }, true, mEntry.AttrRatesDic);
        if (enemy is null)
        {
            // A refused enemy would hold the cap and the clear rule for ever.
            logic.currentEnemy.Remove(data.ServerNodeID);
            logic.waitCreateEnemyCount--;
            mWaiting--;
            return;
        }
        enemy.ResetDropList(data.DropIDList);
    }

    void Finish(BattleLogic logic)
    {
        logic.spawnTimers.RemoveTimeTask(TaskID);
        logic.waitCreateEnemyCount -= mWaiting;
        mLogic = null;
    }
}
