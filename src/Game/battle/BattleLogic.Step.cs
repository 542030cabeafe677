using System.Globalization;
using Engine;

public sealed partial class BattleLogic
{
    /// <summary>The logic step: the spawn timers, raids and waves under the enemy cap, the idle skip, the stage clock and the per-second work.</summary>
    public void UpdateLogic(float deltaTime)
    {
        if (!IsBegin || !isBattling || !loadEnemyOrder) return;
        if (updateExp)
        {
            SyncPlayerExp();
            updateExp = false;
        }
        CheckPendingChoice();
        if (IsSendAllOrder)
        {
            if (currentEnemy.Count == 0)
            {
                // The end stops the clock: the rest of the step belongs to a running stage.
                OnGameResult(1);
                return;
            }
        }
        else
        {
            UpdateWaves(deltaTime);
        }
        // The spawns of released entries on logic time, an entry released just now included.
        spawnTimers.Pass(deltaTime);
        stageTime += deltaTime;
        secondTimeCount += deltaTime;
        if (secondTimeCount >= 1f)
        {
            secondTimeCount -= 1f;
            OnSecond();
        }
    }

    void UpdateWaves(float deltaTime)
    {
        int n = CharacterMgr.Instance?.GetObjectCount() ?? 0;
        curEnemyCount = n;
        if (eventEnemyList.Count > 0)
        {
            // A raid group at the head of the queue holds the wave clock until it fits.
            var group = eventEnemyList[0];
            if (n + group.enemyCount + waitCreateEnemyCount < maxEnemyCount)
            {
                eventEnemyList.RemoveAt(0);
                RandomEvent.RandomEventMgr.Instance?.CreateEventEnemy(group.eventID, group.tempID, group.attrDic);
            }
        }
        else if (n + waitCreateEnemyCount < maxEnemyCount)
        {
            mCurGameTime += deltaTime;
            if (orderList.Count == 0)
            {
                IsSendAllOrder = true;
            }
            else
            {
                var entry = orderList[0];
                if (mCurGameTime > entry.Time && n + waitCreateEnemyCount + entry.EnemyDatas.Count < maxEnemyCount)
                {
                    // Off the list first, so a failing release can never release it twice.
                    orderList.RemoveAt(0);
                    OnCreateEnemyOrder(entry);
                    orderIndex++;
                }
            }
        }
        if (currentEnemy.Count == 0 && mCurGameTime > IdleSkipAfter && orderList.Count > 0 && orderList[0].Time > mCurGameTime)
            mCurGameTime = orderList[0].Time;
    }

    /// <summary>Releases one entry: its tip, scene event, wave number, the spawning task and the tracking of its enemies.</summary>
    public void OnCreateEnemyOrder(EnemyOrder e)
    {
        int lastOrder = mCurOrder;
        int lastLevel = mCurMonsterLevel;
        if (!string.IsNullOrEmpty(e.Tips)) ShowTip(e);
        if (!string.IsNullOrEmpty(e.SceneEvent)) EventMgr.Instance.Dispatch<string, bool, SceneTrigger?>(EventDefine.SceneEvent, e.SceneEvent, true, null);
        mCurOrder = e.DisplayOrder;
        mCfgOrder = e.Order;
        mCurMonsterLevel = e.Level;
        if (lastLevel > 0 && lastLevel < mCurMonsterLevel)
        {
            var format = STCore.GetLocalizationText(LanguageModule.Global, MonsterLevelUpKey);
            STCore.ShowCommonTips(string.Format(CultureInfo.InvariantCulture, format ?? string.Empty, mCurMonsterLevel), TipSeconds, false);
        }
        EventMgr.Instance.Dispatch(EventDefine.DoRandomEvent, RandomEventType.TIMEBAR, mCurOrder, 0);
        int count = e.EnemyDatas?.Count ?? 0;
        waitCreateEnemyCount += count;
        StartSpawnTask(e);
        RecordEnemyData(e);
        if (mCurOrder != lastOrder)
        {
            OnSaveRevertData();
            LuaMgr.Instance?.OnFireGameEvent("BattleWaveUpdate", mCurOrder);
        }
    }

    static void ShowTip(in EnemyOrder e)
    {
        var text = STCore.GetLocalizationText(LanguageModule.Global, e.Tips);
        if (e.Tips != BossTipKey)
        {
            STCore.ShowCommonTips(text, TipSeconds, false);
            return;
        }
        UIWarningPanel.Show(text, TipSeconds, e.TipIcon);
    }

    void StartSpawnTask(in EnemyOrder e)
    {
        var task = EnemySpawnTask.Get(this, e);
        task.TaskID = spawnTimers.AddTimeTask(0, (uint)Math.Max(0, e.RefreshInterval), task.Run);
        spawnTaskIDs.Add(task.TaskID);
    }

    /// <summary>Tracks every enemy of the entry by node id.</summary>
    public void RecordEnemyData(EnemyOrder entry) => RecordEnemyData(entry.EnemyDatas);

    public void RecordEnemyData(List<EnemyDataInOrder>? enemies)
    {
        if (enemies is null) return;
        for (int i = 0; i < enemies.Count; i++) currentEnemy[enemies[i].ServerNodeID] = enemies[i].EnemyID;
    }

    /// <summary>Queues a raid group; it goes before the waves once it fits under the cap.</summary>
    public void AddEventEnemy(int eventID, int tempID, Dictionary<AttrHash, float>? attrDic, int enemyCount) =>
        eventEnemyList.Add(new EventEnemyData { eventID = eventID, tempID = tempID, attrDic = attrDic, enemyCount = enemyCount });

    public void ChangeWaitCreateEnemyCount(int value) => waitCreateEnemyCount += value;

    public int GetCurEnemyLimitValue() => curEnemyCount + waitCreateEnemyCount;

    public void UpdateCurEnemyCount(int value) => curEnemyCount = value;

    public void GetOrderData(out int curOrder, out int maxOrder, out int curMonsterLevel)
    {
        curOrder = mCurOrder;
        maxOrder = mMaxDisplayOrder;
        curMonsterLevel = mCurMonsterLevel;
    }

    public int GetCfgOrder() => mCfgOrder;

    /// <summary>Once per second of stage time: the passive time trigger, the win by the clear rules and the automatic collection.</summary>
    public void OnSecond()
    {
        PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.BattleTime, null, GetGameTime());
        if (IsClearedOnSecond())
        {
            OnGameResult(1);
            return;
        }
        CheckAutoPickUp();
    }

    /// <summary>At most one pending choice per step: a skill offer, else a flip-skill item, else a tower-skill item.</summary>
    void CheckPendingChoice()
    {
        if (skillBDLevelCache is { Count: > 0 }) CheckSkillBD();
        else if (flipSkillCache is { Count: > 0 }) CheckFlipSkill();
        else if (towerSKillCahe is { Count: > 0 }) CheckTowerSkill();
    }

    /// <summary>
    /// The clear rules of the per-second work: a survival stage is won by time; another when every entry is out and
    /// at most four ordinary monsters are left.
    /// </summary>
    public bool IsClearedOnSecond()
    {
        var stage = StageRow();
        if (stage?.SceneType == SurvivalSceneType) return stageTime >= stage.SurvivalTime;
        if (!IsSendAllOrder || currentEnemy.Count > 4) return false;
        foreach (var enemyID in currentEnemy.Values)
        {
            var row = CharacterRows.Enemy(enemyID);
            if (row is not null && row.EnemyType != 1) return false;
        }
        return true;
    }
}
