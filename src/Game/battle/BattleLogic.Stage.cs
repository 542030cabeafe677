/*
 * Brings a stage from scene load to running and handles the loss of towers. StageBegin loads scene
 * and waves, then OnPlayerEnter restores or sets up the hero and creates the towers. Each tower
 * reports through OnTowerEnter or leaves through DropTower; when the reports cover the remaining
 * towers, OnAllTowerReady sets IsBegin, which UpdateLogic waits for. TowerExitBattle later removes
 * dead towers and ends the battle when the crystal falls. mAllTower, keyed by node id, is the
 * shared list of towers still in play.
 */
using System.Numerics;
using Engine;

public sealed partial class BattleLogic
{
    public const string RaidWarnTag = "RaidWarn";
    public const string ShakeParameter = "Shake";
    public const float PetOffsetZ = -2.5f;
    public const string NoTowerPointError = "Tower has no point in the scene data, index: ";
    public const string TowerDroppedError = "Tower dropped from the stage, nodeID: ";

    /// <summary>
    /// Compares b with a, so the highest Z comes first: 2, 9, 5 becomes 9, 5, 2.
    /// </summary>
    static readonly Comparison<Engine.Animator> s_byZDescending = static (a, b) =>
        b.SceneObject.Transform.Position.Z.CompareTo(a.SceneObject.Transform.Position.Z);

    /// <summary>
    /// Holds the batch being created and is emptied when OnCreateTower is done; DropTower reads it
    /// to tell whether creation is still under way.
    /// </summary>
    readonly List<TowerData> mTowerCreateList = new();

    /// <summary>The scene has begun: the stage's record, its scene data and its wave list.</summary>
    public void StageBegin(int stageID, string sceneName)
    {
        mStageID = stageID;
        isStageEnded = false;
        stageResult = 0;
        isBattling = true;
        gameModel = CfgReader.CfgStageMotif is null ? 0 : CfgReader.GetStageMotif_GameModel(stageID);
        mSceneName = sceneName;
        if (isRevertBattle) AffixDataHelper.InitStageAffix(STBattle.GetCurBattleData());
        mSceneMachineData = SceneMachineData.Load(mSceneName);
        LoadEnemyOrder();
    }

    /// <summary>The hero's view is ready: the stage starts, the pet comes, the scene is prepared and the towers are made.</summary>
    public void OnPlayerEnter(Player player)
    {
        LuaMgr.Instance?.OnFireGameEvent("BattleStart", mStageID);
        EventMgr.Instance.Dispatch(EventDefine.StageBegin);
        var data = STBattle.GetCurBattleData();
        autoPickTime = data.autoPickUpTime;
        // Must come before CreateAndSendTower: with no towers to create, the stage begins within
        // that call and a resumed battle saves at once, which would overwrite the record with an
        // unrestored hero.
        if (isRevertBattle && revertData is { } saved)
        {
            player.LoadFromData(saved);
            RandomEvent.RandomEventMgr.Instance?.LoadFromData(saved);
            if (saved.hitPointDamageDatas is { } damage) hitPointDamageDatas = damage;
            LuaMgr.Instance?.OnFireGameEvent("KillEnemyCounter", killEnemyCount);
        }
        if (data.talentSkillId != 0) STBattle.SetSkill(data.talentSkillId, data.talentSkillLevel);
        if (data.playerPetId > 0)
        {
            var position = player.Position + new Vector3(0f, 0f, PetOffsetZ);
            playerPet = player.GetChild<FollowerComponent>()?.CommonCallFollower(data.playerPetId, position, 1);
        }
        DeactivateSceneObjects();
        CollectRaidWarnAnims();
        CreateAndSendTower();
        // A resumed battle skips these, as it keeps the hit damage just taken from the record.
        if (!isRevertBattle)
        {
            EventMgr.Instance.Dispatch(EventDefine.DoRandomEvent, RandomEventType.PLAYER_LEVEL, 1, 0);
            InitFreeRet();
            hitPointDamageDatas.Clear();
        }
        // In a resumed battle stageTime is already the restored time, so this does not start from
        // 0.
        lastAutoPickTime = stageTime;
    }

    void DeactivateSceneObjects()
    {
        var names = CfgReader.CfgStageMotif is null ? null : CfgReader.GetStageMotif_DontActiveObjs(mStageID);
        if (names is null) return;
        for (int i = 0; i < names.Count; i++)
        {
            // Names not found in the scene are passed over.
            if (SceneObject.Find(names[i]) is { } found) found.SetActive(false);
        }
    }

    void CollectRaidWarnAnims()
    {
        foreach (var warn in SceneObject.FindAllWithTag(RaidWarnTag))
        {
            var animator = warn.GetComponentInChildren<Engine.Animator>(true);
            if (animator is null) continue;
            animator.SetBool(ShakeParameter, false);
            raidWarnAnims.Add(animator);
        }
        raidWarnAnims.Sort(s_byZDescending);
    }

    /// <summary>One battle node id per tower of the record; the first tower starts unselectable.</summary>
    public void CreateAndSendTower()
    {
        var data = STBattle.GetCurBattleData();
        var towerIDs = data.allTowerIDs;
        mTowerCreateList.Clear();
        for (int i = 0; i < towerIDs.Count; i++)
        {
            int nodeID = BattleIDAllocator.AllocateBattleNodeID();
            int towerID = towerIDs[i];
            var row = CharacterRows.Tower(towerID);
            var tower = new TowerData
            {
                ServerNodeID = nodeID,
                TowerID = towerID,
                IsCrystal = row?.TowerType == 1,
                Status = i == 0 ? (int)StatusHash.Unselectable : 0,
            };
            // On resuming, a tower without saved attributes was not alive at the save and stays
            // out.
            if (isRevertBattle && revertData is { } saved && !saved.towerAttrDict.ContainsKey(towerID)) continue;
            // Scene points are numbered from 1, so the first tower, index 0, stands on point 1.
            // The logged index is the point's number.
            if (!mTowerDatas.TryGetValue(i + 1, out var point))
            {
                Log.Error(NoTowerPointError + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }
            tower.Position = point.Position;
            mTowerCreateList.Add(tower);
            // The records are all entered before any tower is created, so the first view to report
            // counts as 1 of 3 and cannot start the stage alone.
            mAllTower[nodeID] = tower;
        }
        OnCreateTower(mTowerCreateList);
    }

    public void OnCreateTower(List<TowerData> list)
    {
        // With no towers nothing would ever report, so the stage begins here.
        if (list.Count == 0)
        {
            OnAllTowerReady();
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var record = list[i];
            var tower = TowerFactory.CreateTower(record, true);
            if (tower is null || tower.IsNodeDestroy)
            {
                DropTower(record.ServerNodeID);
                continue;
            }
            bool isCrystal = record.IsCrystal;
            BattleDataHelper.ApplyCharacterAttrMul(tower, isCrystal ? "CrystalAttack" : "TowerAttack", AttrHash.AttackVal);
            BattleDataHelper.ApplyCharacterAttrMul(tower, isCrystal ? "CrystalHP" : "TowerHP", AttrHash.HPMax);
            // Has to follow the HPMax multiplier, so that health is filled to the raised maximum.
            tower.FullHP();
            if (isCrystal) crystal = tower;
            else defenseTowers.Add(tower);
        }
        list.Clear();
    }

    /// <summary>A tower's view is ready; the last of them starts the stage logic.</summary>
    public void OnTowerEnter(Tower tower)
    {
        if (IsBegin) return;
        towerReadyCount++;
        CheckAllTowerReady();
    }

    /// <summary>A tower that will never report (refused, no view): it leaves the stage and readiness is tested again.</summary>
    public void DropTower(int nodeID)
    {
        if (!mAllTower.Remove(nodeID)) return;
        Log.Error(TowerDroppedError + nodeID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // During creation the batch list is still filled and a refusal only removes the record.
        // After that, a drop can complete the count: with two of three ready, losing the third
        // makes it 2 of 2.
        if (!IsBegin && mTowerCreateList.Count == 0) CheckAllTowerReady();
    }

    void CheckAllTowerReady()
    {
        if (!IsBegin && towerReadyCount >= mAllTower.Count) OnAllTowerReady();
    }

    void OnAllTowerReady()
    {
        // Set first, so later tower reports are ignored.
        IsBegin = true;
        if (isRevertBattle)
        {
            // Loading must precede saving: the save rebuilds the tower entries from the live
            // towers and would replace the saved attributes with fresh ones.
            LoadTowerData();
            OnSaveRevertData();
        }
        UpdateTowerUnselectableStatus();
    }

    /// <summary>A resumed battle's towers take their saved attributes and, in tower order, their saved star skills.</summary>
    public void LoadTowerData()
    {
        if (revertData is not { } saved) return;
        var stars = saved.towerSkillIDList;
        int p = 0;
        foreach (var (nodeID, record) in mAllTower)
        {
            if (CharacterMgr.Instance?.GetCharacter(nodeID) is not Tower tower) continue;
            if (saved.towerAttrDict.TryGetValue(record.TowerID, out var attrs)) tower.Attr.LoadFromData(attrs);
            if (stars.Count < 3 || p >= stars.Count) continue;
            // The index moves only for towers found. Saved ids 7, 4, 4 give 7 to the first and 4
            // to the next two; a fourth gets none.
            int skillID = stars[p++];
            tower.GetChild<TowerAIComponent>()?.mTowerAI?.SetStarSkill(skillID);
            if (skillID >= 1) ChangeTowerSkillID(record.IsCrystal, skillID);
        }
    }

    /// <summary>The last tower left loses one unselectable layer.</summary>
    public void UpdateTowerUnselectableStatus()
    {
        // Runs at the start and after each tower exit, so a stage with a single tower has it
        // selectable from the beginning.
        if (mAllTower.Count != 1) return;
        foreach (var nodeID in mAllTower.Keys)
        {
            CharacterMgr.Instance?.GetCharacter(nodeID)?.Status.RemoveStatus(StatusHash.Unselectable);
        }
    }

    /// <summary>A tower died: it leaves the stage; the crystal's fall logs "Game over".</summary>
    public void TowerExitBattle(int nodeID)
    {
        if (nodeID > 0 && mAllTower.TryGetValue(nodeID, out var record))
        {
            if (record.IsCrystal)
            {
                Log.Info("Game over");
                // Uses the node's current position, or the recorded one if the node is already
                // gone.
                var crystal = Game.GetNode<ICharacter>(nodeID)?.Position ?? record.Position;
                STCore.LockCameraTargetPos(crystal - System.Numerics.Vector3.UnitZ);
                // Raised only around OnGameResult, so code running inside that call can tell that
                // a tower's fall ended the battle. The crystal is still in mAllTower at that
                // point.
                isTowerExit = true;
                OnGameResult(2);
                isTowerExit = false;
            }
            mAllTower.Remove(nodeID);
        }
        UpdateTowerUnselectableStatus();
    }
}
