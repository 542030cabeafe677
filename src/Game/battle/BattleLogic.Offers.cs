/*
 * Turns queued level-ups and picked-up items into choices for the player. CheckPendingChoice
 * serves one queue per logic step: a level leads to CheckSkillBD, a flip item to CheckFlipSkill, a
 * tower item to CheckTowerSkill. Skill choices come from a weighted list that CreateSkillBD builds
 * out of configured pools, leaving out skills the hero cannot take, and reach the scripts as Lua
 * tables. Tower choices end in an event instead. The pool id list is one shared buffer, so a list
 * of pools has to be used up before the next one is requested.
 */
using Engine;
using NLua;

public sealed partial class BattleLogic
{
    public const string TowerSkillTipKey = "PICKUP_TOWERSKILL_TIP";
    const int FirstOfferLevel = 2;
    const int WingSecType = 1;

    /// <summary>The skill offers: queued level, flip and tower offers, offer sizes and pools, the automatic pick.</summary>
    public sealed class OfferState
    {
        /// <summary>
        /// The three queues may be null, which the checks treat as empty. Each check removes its
        /// entry before doing anything else, so an entry is spent even when no offer comes of it.
        /// </summary>
        public Queue<int>? skillBDLevelCache;
        public Queue<int>? flipSkillCache;
        public Queue<int>? towerSKillCahe;
        /// <summary>
        /// Serves both as the number of draws and as the list capacity in GetSkillBDList, so it
        /// must not be negative: List throws on a negative capacity.
        /// </summary>
        public int skillBDCount = DefaultSkillBDCount;
        public bool mEnableSkillBD = true;
        public int mBDPoolId = 1;
        public int mWingBDPoolId = 2;
        /// <summary>
        /// OnPlayerEnter fills this from the battle record's autoPickUpTime and sets
        /// lastAutoPickTime to the stage time of that moment.
        /// </summary>
        public float autoPickTime;
        public float lastAutoPickTime;
    }

    public OfferState Offers { get; } = new();

    /// <summary>
    /// These properties forward to Offers, so a change made through either is seen through both.
    /// </summary>
    public Queue<int>? skillBDLevelCache { get => Offers.skillBDLevelCache; set => Offers.skillBDLevelCache = value; }
    public Queue<int>? flipSkillCache { get => Offers.flipSkillCache; set => Offers.flipSkillCache = value; }
    public Queue<int>? towerSKillCahe { get => Offers.towerSKillCahe; set => Offers.towerSKillCahe = value; }
    public int skillBDCount { get => Offers.skillBDCount; set => Offers.skillBDCount = value; }
    public bool mEnableSkillBD { get => Offers.mEnableSkillBD; set => Offers.mEnableSkillBD = value; }
    public int mBDPoolId { get => Offers.mBDPoolId; set => Offers.mBDPoolId = value; }
    public int mWingBDPoolId { get => Offers.mWingBDPoolId; set => Offers.mWingBDPoolId = value; }
    public float autoPickTime { get => Offers.autoPickTime; set => Offers.autoPickTime = value; }
    public float lastAutoPickTime { get => Offers.lastAutoPickTime; set => Offers.lastAutoPickTime = value; }

    /// <summary>
    /// Refilled by GetDefaultBDPoolIDs and GetRandomSkillIDList. Three places suffice for the
    /// largest default set: pool 0, the current pool and the wing pool.
    /// </summary>
    readonly List<int> mPoolIDs = new(3);

    /// <summary>The next queued level's offer: the stage's first offer at level 2, else a weighted draw.</summary>
    public void CheckSkillBD()
    {
        if (skillBDLevelCache is not { Count: > 0 } queue) return;
        int level = queue.Dequeue();
        var stage = StageRow();
        List<SkillBDData> offer;
        // The fixed first offer skips the pools and their filters and gives each listed skill at
        // level 1. A stage without such a list falls through to the normal draw, also at level 2.
        if (level == FirstOfferLevel && stage?.FirstBD is { Count: > 0 } first)
        {
            offer = new List<SkillBDData>(first.Count);
            for (int i = 0; i < first.Count; i++) offer.Add(new SkillBDData(first[i], 1));
        }
        else
        {
            offer = GetSkillBDList(GetDefaultBDPoolIDs());
        }
        FireOffer("SelectSkillBD", level, offer);
    }

    /// <summary>Pool 0, the current pool and, while the hero wears a wing, the wing pool.</summary>
    public List<int> GetDefaultBDPoolIDs()
    {
        mPoolIDs.Clear();
        mPoolIDs.Add(0);
        mPoolIDs.Add(mBDPoolId);
        if (CharacterMgr.MainPlayer is { isWearWing: true }) mPoolIDs.Add(mWingBDPoolId);
        // Returns the shared buffer itself, not a copy; the next request for pools overwrites what
        // the caller holds.
        return mPoolIDs;
    }

    /// <summary>
    /// UpdateTotalWeight comes after the last pool is added, because the draws and the limit in
    /// GetRandomSkillIDList rely on the total.
    /// </summary>
    public WeightDataList<int> CreateSkillBD(List<int> pools)
    {
        var list = new WeightDataList<int>();
        for (int i = 0; i < pools.Count; i++) FillSkillWeightDataList(list, pools[i]);
        list.UpdateTotalWeight();
        return list;
    }

    /// <summary>The pool's skills the hero can still take, each with the weight of the level it would reach.</summary>
    public void FillSkillWeightDataList(WeightDataList<int> list, int poolID)
    {
        if (poolID < 0 || CfgReader.CfgSkillBDPool is null || CfgReader.GetSkillBDPoolData(poolID) is not { } pool) return;
        var skills = CharacterMgr.MainPlayer?.skillMgrComponent;
        // Of the skills whose SkillSecType is WingSecType, a new one is listed only if it is this
        // battle's wing skill.
        int wingSkillID = STBattle.GetCurBattleData().wingSkillID;
        foreach (var (skillID, row) in pool)
        {
            if (IsDisableSkill(skillID)) continue;
            var config = SkillRow(skillID);
            var owned = skills?.GetSkill(skillID);
            if (owned is { HasSkill: true })
            {
                // Weights are read by current level less one: a skill owned at level 3 uses
                // weights[2]. One at its maximum level, or with no weight at that index, is left
                // out.
                int index = owned.skillLevel - 1;
                if (config is null || owned.skillLevel >= config.SkillMaxLevel) continue;
                if (row.Weight is not { } weights || index < 0 || index >= weights.Count) continue;
                list.AddWeight(weights[index], skillID);
                continue;
            }
            if (config is null || skills is null) continue;
            // A skill not yet owned needs a free slot of its own type and attribute. Owned skills
            // skip this test since they already occupy one.
            if (!skills.HasEmptySkillSlot((SkillType)config.SkillType, (SkillAttributeType)config.SkillAttributeType)) continue;
            if (config.SkillSecType == WingSecType && skillID != wingSkillID) continue;
            if (row.Weight is { Count: > 0 } w) list.AddWeight(w[0], skillID);
        }
    }

    /// <summary>
    /// Reads the level 1 row whatever level the hero has; the callers take the maximum level, type
    /// and attribute from it.
    /// </summary>
    static CfgSkillData? SkillRow(int skillID) => CfgReader.CfgSkill is null ? null : CfgReader.GetSkillData(skillID, 1);

    /// <summary>
    /// Gives 0 for a skill the hero lacks or when there is no hero, so adding 1 yields the offered
    /// level: 1 for a new skill, 3 for one owned at level 2.
    /// </summary>
    int OwnedLevel(int skillID) =>
        CharacterMgr.MainPlayer?.skillMgrComponent?.GetSkill(skillID) is { HasSkill: true } s ? s.skillLevel : 0;

    /// <summary>skillBDCount draws without replacement; each skill at the level it would reach.</summary>
    public List<SkillBDData> GetSkillBDList(List<int> pools)
    {
        var list = CreateSkillBD(pools);
        var offer = new List<SkillBDData>(skillBDCount);
        for (int i = 0; i < skillBDCount; i++)
        {
            int skillID = list.RandomKey(true);
            // Ids of 0 or less are not offered, so the result can be shorter than skillBDCount.
            if (skillID > 0) offer.Add(new SkillBDData(skillID, OwnedLevel(skillID) + 1));
        }
        return offer;
    }

    /// <summary>A new offer on the scripts' request.</summary>
    public bool RequestRefreshBD()
    {
        // Uses the current player level and leaves the level queue alone, so a refresh does not
        // use up a waiting offer.
        FireOffer("SelectSkillBDRefresh", mPlayerLevel, GetSkillBDList(GetDefaultBDPoolIDs()));
        return true;
    }

    /// <summary>Up to count skills drawn without replacement from one pool, or from the default pools for a negative id.</summary>
    public List<int> GetRandomSkillIDList(int count, int BDPoolId)
    {
        List<int> pools;
        if (BDPoolId < 0)
        {
            pools = GetDefaultBDPoolIDs();
        }
        else
        {
            mPoolIDs.Clear();
            mPoolIDs.Add(BDPoolId);
            pools = mPoolIDs;
        }
        var list = CreateSkillBD(pools);
        // The total weight caps the number of draws, and the loop also stops once the remaining
        // weight reaches 0. A negative count gives an empty list; Math.Max keeps it from becoming
        // a negative capacity.
        int n = Math.Min(count, list.totalWeight);
        var ids = new List<int>(Math.Max(0, n));
        for (int i = 0; i < n && list.totalWeight > 0; i++) ids.Add(list.RandomKey(true));
        return ids;
    }

    /// <summary>The next flip-skill item's choice: drawn skills the hero can take, else the empty offer.</summary>
    public void CheckFlipSkill()
    {
        if (flipSkillCache is not { Count: > 0 } queue) return;
        int itemID = queue.Dequeue();
        var row = CfgReader.CfgBattleItem is null ? null : CfgReader.GetBattleItemData(itemID);
        if (row is null)
        {
            Log.Error(PickUpNoRowError + itemID.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // CustomInt3 is the chance in percent of drawing the number from CustomInt1 and
        // CustomInt2. At 30, a roll of 29 uses that range and a roll of 30 gives a single skill.
        int number = PureAPI.GetRandom(0, 100) < row.CustomInt3 ? PureAPI.GetRandom(row.CustomInt1, row.CustomInt2 + 1) : 1;
        int pool = row.CustomInt4;
        var ids = GetRandomSkillIDList(number, pool);
        if (ids.Count > 0) KeepTakeable(ids);
        if (ids.Count == 0)
        {
            LuaMgr.Instance?.OnFireGameEvent("SelectSkillBD", mPlayerLevel, null);
            return;
        }
        // Built after KeepTakeable has removed entries, so ids and levels match index by index.
        var levels = new List<int>(ids.Count);
        for (int i = 0; i < ids.Count; i++) levels.Add(OwnedLevel(ids[i]) + 1);
        if (LuaMgr.Instance is not { Env: { IsDisposed: false } env } lua) return;
        // Both tables are released when the method ends, after OnFireGameEvent has returned.
        using var idTable = env.NewTable();
        using var levelTable = env.NewTable();
        LuaHelper.ListToLuaTable(ids, idTable);
        LuaHelper.ListToLuaTable(levels, levelTable);
        lua.OnFireGameEvent("SelectFlipSkill", idTable, levelTable, pool);
    }

    /// <summary>From the last id to the first: owned skills stay, others only while a fitting slot is left.</summary>
    void KeepTakeable(List<int> ids)
    {
        var skills = CharacterMgr.MainPlayer?.skillMgrComponent;
        // Free slots are counted once and then used up by the loop, so several new skills cannot
        // all claim the same slot. Without a hero the counts are 0 and the list ends up empty.
        int common = skills?.GetSkillRemaingSlotNum(SkillType.AutoSkill, SkillAttributeType.Common) ?? 0;
        int attr = skills?.GetSkillRemaingSlotNum(SkillType.AutoSkill, SkillAttributeType.Attr) ?? 0;
        int active = skills?.GetSkillRemaingSlotNum(SkillType.ActiveSkill, SkillAttributeType.None) ?? 0;
        // Going backwards lets RemoveAt run without skipping an entry, and gives later ids first
        // claim. With one common slot and two new common skills, the second stays and the first is
        // removed.
        for (int i = ids.Count - 1; i >= 0; i--)
        {
            if (skills?.GetSkill(ids[i]) is { HasSkill: true }) continue;
            var config = SkillRow(ids[i]);
            var type = (SkillType)(config?.SkillType ?? 0);
            var attribute = (SkillAttributeType)(config?.SkillAttributeType ?? 0);
            if (type == SkillType.ActiveSkill && active > 0) active--;
            else if (type == SkillType.AutoSkill && attribute == SkillAttributeType.Common && common > 0) common--;
            else if (type == SkillType.AutoSkill && attribute == SkillAttributeType.Attr && attr > 0) attr--;
            else ids.RemoveAt(i);
        }
    }

    /// <summary>The next tower-skill item: the crystal or the towers level up their star skill, or a tip when neither can.</summary>
    public void CheckTowerSkill()
    {
        if (towerSKillCahe is not { Count: > 0 } queue) return;
        int itemID = queue.Dequeue();
        bool crystalGrows = CanGrow(tempCrystalSkillID);
        bool towersGrow = CanGrow(tempTowerSkillID);
        bool isCrystal;
        // Only when both can still grow does the item's row decide, by weight: 30 and 70 give the
        // crystal 30 chances in 100. Otherwise the one that can grow is taken without a draw.
        if (crystalGrows && towersGrow)
        {
            var row = CfgReader.CfgBattleItem is null ? null : CfgReader.GetBattleItemData(itemID);
            var draw = new WeightDataList<bool>();
            draw.AddWeight(row?.CustomInt1 ?? 0, true);
            draw.AddWeight(row?.CustomInt2 ?? 0, false);
            draw.UpdateTotalWeight();
            isCrystal = draw.RandomKey(false);
        }
        else if (crystalGrows || towersGrow)
        {
            isCrystal = crystalGrows;
        }
        else
        {
            STCore.ShowCommonTips(STCore.GetLocalizationText(LanguageModule.Global, TowerSkillTipKey), TipSeconds, false);
            return;
        }
        EventMgr.Instance.Dispatch(EventDefine.TowerSkillLevelUp, isCrystal);
    }

    /// <summary>
    /// A skill id with no configured row counts as unable to grow.
    /// </summary>
    static bool CanGrow(int towerSkillID)
    {
        var row = CfgReader.CfgTowerSkill is null ? null : CfgReader.GetTowerSkillData(towerSkillID);
        return row is not null && row.SkillLevel < row.SkillMaxLevel;
    }

    /// <summary>Sends an offer event with its level and the offer as a script table.</summary>
    void FireOffer(string eventName, int level, List<SkillBDData> offer)
    {
        // Without a live Lua environment there is nowhere to build the table, so no event is sent.
        if (LuaMgr.Instance is not { Env: { IsDisposed: false } env } lua) return;
        using var table = env.NewTable();
        LuaHelper.SkillBDDataToLuaTable(offer, table);
        lua.OnFireGameEvent(eventName, level, table);
    }
}
