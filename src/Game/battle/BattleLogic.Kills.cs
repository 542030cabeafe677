/*
 * Keeps the score of a battle and turns kills and picked-up items into progress. A kill raises the
 * counters and fires the kill events, while drop tables are rolled separately and announce their
 * items through EventMgr. A collected item comes back through PickUpItem, which tallies it and
 * then acts on its type; experience goes on to PickUpExpItem, which spends it level by level and
 * calls OnPlayerLevelUp for each. Level-ups and free offers only queue entries in
 * skillBDLevelCache. Much of the work depends on isBattling and mStageID, which StageEnd clears.
 */
using System.Globalization;
using System.Numerics;
using Engine;

public sealed partial class BattleLogic
{
    public const string PickUpNoRowError = "PickUpItem config is null error, itemID:";
    public const string FreeBDCountKey = "FreeBDCount";
    public const string GetExpKey = "GetExp";
    const int SurvivalLevels = 10;
    /// <summary>
    /// Compared with Arg4 of a buff's first action; a match makes the pickup raise the GetHPItem
    /// trigger.
    /// </summary>
    const int HPItemMarker = 2;

    /// <summary>The kills and the experience: kill counters, the hero level and experience, damage dealt, drop tables.</summary>
    public sealed class KillRecord
    {
        public int killEnemyCount;
        public int killEnemyAirCount;
        public int killEnemyEliteCount;
        public int killEnemyBossCount;
        public int mPlayerLevel = 1;
        /// <summary>
        /// Experience inside the current level, not the battle's total; each level-up sets it back
        /// to 0.
        /// </summary>
        public int mPlayerExp;
        /// <summary>
        /// Set after an experience pickup and cleared by OnPlayerLevelUp, which has just sent the
        /// values itself.
        /// </summary>
        public bool updateExp;
        public long totalDamage;
        public Dictionary<int, double> hitPointDamageDatas = new();
        public Dictionary<int, WeightDataList<int>> mDropWeightDataList = new();
    }

    public KillRecord Kills { get; } = new();

    /// <summary>
    /// These properties forward to the one KillRecord, so a value set here and a value set through
    /// Kills are the same state.
    /// </summary>
    public int killEnemyCount { get => Kills.killEnemyCount; set => Kills.killEnemyCount = value; }
    public int killEnemyAirCount { get => Kills.killEnemyAirCount; set => Kills.killEnemyAirCount = value; }
    public int killEnemyEliteCount { get => Kills.killEnemyEliteCount; set => Kills.killEnemyEliteCount = value; }
    public int killEnemyBossCount { get => Kills.killEnemyBossCount; set => Kills.killEnemyBossCount = value; }
    public int mPlayerLevel { get => Kills.mPlayerLevel; set => Kills.mPlayerLevel = value; }
    public int mPlayerExp { get => Kills.mPlayerExp; set => Kills.mPlayerExp = value; }
    public bool updateExp { get => Kills.updateExp; set => Kills.updateExp = value; }
    public long totalDamage { get => Kills.totalDamage; set => Kills.totalDamage = value; }
    public Dictionary<int, double> hitPointDamageDatas { get => Kills.hitPointDamageDatas; set => Kills.hitPointDamageDatas = value; }
    public Dictionary<int, WeightDataList<int>> mDropWeightDataList { get => Kills.mDropWeightDataList; set => Kills.mDropWeightDataList = value; }

    /// <summary>A killed enemy: the kill counters, its tracking, the passive kill trigger and "KillEnemyCounter".</summary>
    public void EnemyExitBattle(ICharacter character, int configID)
    {
        // Without a config row the kill still counts in the total, but in none of the special
        // counters.
        var row = CharacterRows.Enemy(configID);
        if (row is not null)
        {
            // The air flag is independent of the enemy type, so an airborne boss raises the air,
            // boss and total counters by one each.
            if (row.IsAirUnit > 0) killEnemyAirCount++;
            if (row.EnemyType == 2) killEnemyEliteCount++;
            if (row.EnemyType == 3) killEnemyBossCount++;
        }
        currentEnemy.Remove(character.NodeID);
        // Raised before the trigger and the Lua event, so both receive a count that includes this
        // kill: the first one reports 1.
        killEnemyCount++;
        PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.PlayerKillCount, character, killEnemyCount);
        LuaMgr.Instance?.OnFireGameEvent("KillEnemyCounter", killEnemyCount);
    }

    /// <summary>Rolls each drop table once; a drawn key above 0 drops one of that item at pos.</summary>
    public void EnemyDrop(List<int> dropIDList, Vector3 pos)
    {
        // An id listed twice is rolled twice, and an id without a table is skipped without
        // stopping the others.
        for (int i = 0; i < dropIDList.Count; i++)
        {
            if (GetDropTable(dropIDList[i]) is not { } table) continue;
            int itemID = table.RandomKey(false);
            if (itemID > 0) EventMgr.Instance.Dispatch(EventDefine.EnemyDropItem, new DropItem(itemID, 1, pos));
        }
    }

    /// <summary>The drop table of an id, cached; none (not cached) without a StageDrop row.</summary>
    public WeightDataList<int>? GetDropTable(int dropID)
    {
        if (mDropWeightDataList.TryGetValue(dropID, out var cached)) return cached;
        var row = CfgReader.CfgStageDrop is null ? null : CfgReader.GetStageDropData(dropID);
        if (row is null) return null;
        var table = new WeightDataList<int>();
        var items = row.ItemList;
        var weights = row.WeightList;
        // Items and weights pair up by index, so the shorter list sets the length: three items
        // with two weights give two entries. A null list counts as empty.
        int n = Math.Min(items?.Count ?? 0, weights?.Count ?? 0);
        for (int i = 0; i < n; i++) table.AddWeight(weights![i], items![i]);
        // Runs once all weights are in and before the table is cached, as later calls return the
        // cached table without touching it.
        table.UpdateTotalWeight();
        mDropWeightDataList[dropID] = table;
        return table;
    }

    /// <summary>Queues a flip-skill choice built from that BattleItem row, while the stage runs.</summary>
    public void PickUpFlipSkill(int itemID)
    {
        if (isBattling) flipSkillCache?.Enqueue(itemID);
    }

    /// <summary>An item reached the hero: what it gives depends on its type.</summary>
    public void PickUpItem(DropItem dropItem)
    {
        // Counts of zero or less stop here, before the tally or an event sees them.
        if (dropItem.Count <= 0) return;
        var row = CfgReader.CfgBattleItem is null ? null : CfgReader.GetBattleItemData(dropItem.ItemID);
        if (row is null)
        {
            Log.Error(PickUpNoRowError + dropItem.ItemID.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // Tallied before the type is looked at, so an item that has no effect because the battle
        // is over is still recorded.
        tally.AddItem(row.ItemID, dropItem.Count);
        switch ((BattleItemType)row.Type)
        {
            case BattleItemType.Exp:
                if (!isBattling) return;
                PickUpExpItem(dropItem.Count, row);
                // Set after PickUpExpItem because a level-up inside that call clears the flag; it
                // therefore ends up true either way.
                updateExp = true;
                break;
            case BattleItemType.Coin:
                tally.coins += dropItem.Count;
                LuaMgr.Instance?.OnFireGameEvent("PickUpBattleItem", row.ItemID, dropItem.Count);
                PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.GetCoin, null, 0);
                break;
            case BattleItemType.FlipSkill:
                PickUpFlipSkill(row.ItemID);
                break;
            case BattleItemType.SPSkill:
                // This type is only tallied; the empty case keeps it from the default branch and
                // its Lua event.
                break;
            case BattleItemType.Buff:
                if (isBattling) PickUpBuffItem(row.CustomInt1);
                break;
            case BattleItemType.TowerSkill:
                if (isBattling) towerSKillCahe?.Enqueue(row.ItemID);
                break;
            case BattleItemType.TowerUnlock:
                LuaMgr.Instance?.OnFireGameEvent("FeatureUnlockShowUI", row.CustomInt1, true);
                break;
            default:
                LuaMgr.Instance?.OnFireGameEvent("PickUpBattleItem", row.ItemID, dropItem.Count);
                break;
        }
    }

    void PickUpBuffItem(int buffID)
    {
        // Without a hero or a buff manager the pickup does nothing beyond its tally.
        if (CharacterMgr.MainPlayer is not { } player || Buffs.BuffMgr.Instance is not { } buffs) return;
        int id = player.NodeID;
        buffs.AddBuff(buffID, true, id, id, id, id);
        var actions = CfgReader.CfgBuff is null ? null : CfgReader.GetBuff_BuffActions(buffID);
        // The buff is already applied at this point; the rest only decides whether the pickup also
        // counts as an HP item.
        if (actions is not { Count: > 0 } || CfgReader.CfgBuffAction is null) return;
        var arg = CfgReader.GetBuffAction_Arg4(actions[0]);
        // An Arg4 that is missing or not a whole number fails to parse and raises no trigger.
        if (int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int marker) && marker == HPItemMarker)
            PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.GetHPItem, null, 0);
    }

    /// <summary>count x the item's experience, raised by "GetExp" and rounded up; each level filled raises the level.</summary>
    public void PickUpExpItem(int count, CfgBattleItemData row)
    {
        int gain = count * row.CustomInt1;
        BattleDataHelper.ApplyCommonValueMulInt(GetExpKey, ref gain);
        // The battle's tally takes the whole raised gain once, before the loop splits it over
        // levels.
        if (gain > 0) tally.exp += gain;
        // Example: 80 experience at level 1 and a gain of 150, with needs of 100, 120 and 200. The
        // total of 230 fills level 1 and leaves 130, which fills level 2 and leaves 10, so the
        // hero ends at level 3 with 10.
        while (gain >= 1)
        {
            int need = CfgReader.CfgBattleRoleLevel is null ? 0 : CfgReader.GetBattleRoleLevel_MaxExp(mPlayerLevel);
            int total = mPlayerExp + gain;
            // A need below 1, as when the level table is not loaded, stores the experience without
            // a level-up. It also keeps the loop finite, since subtracting 0 would never use up
            // the gain.
            if (need < 1 || total < need)
            {
                mPlayerExp = total;
                return;
            }
            mPlayerLevel++;
            // The old experience is already part of total. Zeroing it stops the next pass from
            // counting it twice, and leaves 0 when the gain fills the level exactly.
            mPlayerExp = 0;
            gain = total - need;
            // Called once per level, while the remainder is still in gain, so the display is told
            // the new level with 0 experience.
            OnPlayerLevelUp(mPlayerLevel);
        }
    }

    public void OnPlayerLevelUp(int level)
    {
        // Comes before the mEnableSkillBD check, so the display follows the level even when skill
        // choices are off.
        SyncPlayerExp();
        updateExp = false;
        if (!mEnableSkillBD) return;
        skillBDLevelCache?.Enqueue(level);
        EventMgr.Instance.Dispatch(EventDefine.DoRandomEvent, RandomEventType.PLAYER_LEVEL, level, 0);
        PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.LevelUp, null, level);
        // Only this event depends on a pet; the random event and the passive trigger above go out
        // without one.
        if (playerPet is not null) EventMgr.Instance.Dispatch(EventDefine.PlayerLevelUp, level);
    }

    /// <summary>Tells the experience display, except in survival stages.</summary>
    public void SyncPlayerExp()
    {
        if (IsSurvivalStage()) return;
        EventMgr.Instance.Dispatch(EventDefine.PlayerExpUpdate, mPlayerLevel, mPlayerExp);
    }

    /// <summary>
    /// A stage without a row counts as not survival. StageEnd sets mStageID to 0, so a call after
    /// the end no longer asks about the stage just played.
    /// </summary>
    bool IsSurvivalStage() => StageRow()?.SceneType == SurvivalSceneType;

    /// <summary>The running stage's StageMotif row; none without the table or the row.</summary>
    CfgStageMotifData? StageRow() => CfgReader.CfgStageMotif is null ? null : CfgReader.GetStageMotifData(mStageID);

    /// <summary>The free offers of a new battle: ten levels in a survival stage, then "FreeBDCount" offers at the level.</summary>
    public void InitFreeRet()
    {
        if (IsSurvivalStage())
        {
            for (int i = 0; i < SurvivalLevels; i++)
            {
                // Raises the level directly instead of through OnPlayerLevelUp, so no level events
                // fire. Starting from level 1, the queue receives 2 to 11 and the hero stands at
                // 11.
                mPlayerLevel++;
                skillBDLevelCache?.Enqueue(mPlayerLevel);
            }
        }
        int free = 0;
        BattleDataHelper.ApplyCommonValueCount(FreeBDCountKey, ref free, true);
        // These offers repeat the current level without raising it: two free offers at level 1
        // queue 1 and 1.
        for (int i = 0; i < free; i++) skillBDLevelCache?.Enqueue(mPlayerLevel);
    }

    /// <summary>Collects the automatic items every autoPickTime seconds of stage time.</summary>
    public void CheckAutoPickUp()
    {
        // An interval of 0 or less switches automatic collection off.
        if (autoPickTime <= 0f || stageTime - lastAutoPickTime < autoPickTime) return;
        // Counts from the moment of collection, not from the due time: with an interval of 5, a
        // check at 5.3 makes the next one due at 10.3.
        lastAutoPickTime = stageTime;
        PickUpAllItems(false);
    }

    /// <summary>Starts collecting the automatic items, or at the end every coin, player item, equipment and unlock.</summary>
    public void PickUpAllItems(bool isEnd)
    {
        if (BattleItemMgr.Instance is not { } items) return;
        var all = items.GetAllItems();
        for (int i = 0; i < all.Count; i++)
        {
            var item = all[i];
            if (item.row is not { } row) continue;
            bool take = isEnd ? IsEndCollected(row.Type) : row.CollectType == 1;
            // Only marks the item as collecting and never clears the mark, so an item already on
            // its way is unaffected.
            if (take) item.mStartCollecting = true;
        }
    }

    static bool IsEndCollected(int type) => type is (int)BattleItemType.Coin or (int)BattleItemType.PlayerItem
        or (int)BattleItemType.PlayerEquip or (int)BattleItemType.TowerUnlock;

    /// <summary>
    /// Rounds each hit down before adding, so fractions do not build up: two hits of 1.9 add 2, not
    /// 3.
    /// </summary>
    public void AddTotalDamage(float value) => totalDamage += (long)MathF.Floor(value);

    public void AddHitPointDamageDatas(int hitID, double damageValue)
    {
        // A hit id seen for the first time leaves old at 0, so its entry starts with this damage.
        hitPointDamageDatas.TryGetValue(hitID, out double old);
        hitPointDamageDatas[hitID] = old + damageValue;
    }

    public int GetKillEnemyCount() => killEnemyCount;

    public int GetKillEnemyAirCount() => killEnemyAirCount;

    public int GetKillEnemyEliteCount() => killEnemyEliteCount;

    public int GetKillEnemyBossCount() => killEnemyBossCount;

    /// <summary>
    /// Overwrites the total only; the air, elite and boss counters stay as they are and no kill
    /// event fires.
    /// </summary>
    public void UpdateKillEnemyCount(int count) => killEnemyCount = count;

    public long GetTotalDamage() => totalDamage;

    public void SetBDPoolID(int poolID) => mBDPoolId = poolID;

    public void EnableSkillBD(bool enable) => mEnableSkillBD = enable;

    public bool IsDisableSkill(int skillID)
    {
        var stage = StageRow();
        // A stage without a row, or with a missing or empty list, disables no skill.
        return stage?.DisableSkillList is { Count: > 0 } list && list.Contains(skillID);
    }
}
