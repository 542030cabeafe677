/*
 * Maps a BattleData record to and from a Lua script table. One static TableFormat describes the
 * mapping, and SaveToTable and LoadFromTable both pass the record and the table to it, so the two
 * directions share the same keys. Each entry binds a key to accessors of the record: numbers and
 * texts have a getter and a setter, while lists and dictionaries have only a getter, so loading
 * fills the collection the record already holds and does not replace it. A field without an entry
 * here is neither saved nor loaded.
 */
using NLua;
using static RecordTableField;

/// <summary>The record's script-table form: 37 keys in a fixed order; the caches, the wing skill and the affixes
/// stay out of it.</summary>
public sealed partial class BattleData
{
    /// <summary>
    /// Int, Float, Text, List and Dict are factory methods of RecordTableField, so List here is not
    /// the collection type. The string is the key scripts see and need not equal the field name:
    /// "enemyAttr" holds enemyAttrDict. Renaming a key changes what scripts must read and write.
    /// The entries after the array tie together lists matched by position, such as skill 2 in
    /// skillList with level 2 in skillLevel, and give the format both counts. Their getters read
    /// Count directly, so those lists must not be null. A new pair of matched lists needs two field
    /// entries and one pair entry.
    /// </summary>
    internal static readonly RecordTableFormat<BattleData> TableFormat = new(nameof(BattleData),
    [
        Int<BattleData>("playerConfigID", static r => r.playerConfigID, static (r, v) => r.playerConfigID = v),
        Int<BattleData>("stageID", static r => r.stageID, static (r, v) => r.stageID = v),
        List<BattleData, int>("skillList", static r => r.skillList),
        List<BattleData, int>("skillLevel", static r => r.skillLevel),
        List<BattleData, int>("passiveList", static r => r.passiveList),
        List<BattleData, int>("buffList", static r => r.buffList),
        List<BattleData, int>("attrKeyList", static r => r.attrKeyList),
        List<BattleData, float>("attrValueList", static r => r.attrValueList),
        Text<BattleData>("weaponPath", static r => r.weaponPath, static (r, v) => r.weaponPath = v),
        Text<BattleData>("weaponPos", static r => r.weaponPos, static (r, v) => r.weaponPos = v),
        Text<BattleData>("weaponRot", static r => r.weaponRot, static (r, v) => r.weaponRot = v),
        Text<BattleData>("wingPath", static r => r.wingPath, static (r, v) => r.wingPath = v),
        Text<BattleData>("wingPos", static r => r.wingPos, static (r, v) => r.wingPos = v),
        Text<BattleData>("wingRot", static r => r.wingRot, static (r, v) => r.wingRot = v),
        Float<BattleData>("autoPickUpTime", static r => r.autoPickUpTime, static (r, v) => r.autoPickUpTime = v),
        Dict<BattleData, string, double>("battleAttrDict", static r => r.battleAttrDict),
        Dict<BattleData, int, float>("enemyAttr", static r => r.enemyAttrDict),
        Int<BattleData>("talentSkillId", static r => r.talentSkillId, static (r, v) => r.talentSkillId = v),
        Int<BattleData>("talentSkillLevel", static r => r.talentSkillLevel, static (r, v) => r.talentSkillLevel = v),
        Int<BattleData>("playerPetId", static r => r.playerPetId, static (r, v) => r.playerPetId = v),
        Float<BattleData>("petDmgRate", static r => r.petDmgRate, static (r, v) => r.petDmgRate = v),
        List<BattleData, int>("petAttrKeyList", static r => r.petAttrKeyList),
        List<BattleData, float>("petAttrValueList", static r => r.petAttrValueList),
        List<BattleData, int>("assistEffectIDs", static r => r.assistEffectIDs),
        List<BattleData, int>("towerTalentSKillID", static r => r.towerTalentSKillID),
        List<BattleData, int>("towerTalentBuffID", static r => r.towerTalentBuffID),
        List<BattleData, int>("gainAffixIDs", static r => r.gainAffixIDs),
        List<BattleData, int>("dedAffixIDs", static r => r.dedAffixIDs),
        List<BattleData, int>("allTowerIDs", static r => r.allTowerIDs),
        List<BattleData, int>("towersSkillIDs", static r => r.towersSkillIDs),
        Float<BattleData>("revertShieldTime", static r => r.revertShieldTime, static (r, v) => r.revertShieldTime = v),
        List<BattleData, int>("crystalAttrKeyList", static r => r.crystalAttrKeyList),
        List<BattleData, float>("crystalAttrValueList", static r => r.crystalAttrValueList),
        List<BattleData, int>("lTowerAttrKeyList", static r => r.lTowerAttrKeyList),
        List<BattleData, float>("lTowerAttrValueList", static r => r.lTowerAttrValueList),
        List<BattleData, int>("rTowerAttrKeyList", static r => r.rTowerAttrKeyList),
        List<BattleData, float>("rTowerAttrValueList", static r => r.rTowerAttrValueList),
    ],
        new("skillList", "skillLevel", static r => r.skillList.Count, static r => r.skillLevel.Count),
        new("attrKeyList", "attrValueList", static r => r.attrKeyList.Count, static r => r.attrValueList.Count),
        new("petAttrKeyList", "petAttrValueList", static r => r.petAttrKeyList.Count, static r => r.petAttrValueList.Count),
        new("crystalAttrKeyList", "crystalAttrValueList", static r => r.crystalAttrKeyList.Count, static r => r.crystalAttrValueList.Count),
        new("lTowerAttrKeyList", "lTowerAttrValueList", static r => r.lTowerAttrKeyList.Count, static r => r.lTowerAttrValueList.Count),
        new("rTowerAttrKeyList", "rTowerAttrValueList", static r => r.rTowerAttrKeyList.Count, static r => r.rTowerAttrValueList.Count));

    /// <summary>Writes every field of the table form into table, lists and dictionaries as new tables.</summary>
    public void SaveToTable(LuaTable table) => TableFormat.Save(this, table);

    /// <summary>Reads every field of the table form; lists and dictionaries gain the table's entries. A missing or
    /// wrongly typed number, list or dictionary raises an error naming the key and leaves the record as it was.</summary>
    public void LoadFromTable(LuaTable table) => TableFormat.Load(this, table);
}
