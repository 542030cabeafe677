/*
 * Builds filled battle records and compares two records field by field, for tests that copy or
 * save them. BattleData and RevertData derive their numbers from a seed, so two seeds give records
 * that differ. AssertSame walks the fields found by reflection and leaves the comparison of values
 * to Same, so a newly added field is covered without changes here. IsSet answers the separate
 * question of whether a value differs from its empty or default state.
 */
using System.Collections;
using System.Reflection;

namespace Game.Tests.Battle;

/// <summary>Records with every table field set from a seed, and a field-by-field comparison of two records.</summary>
internal static class RecordFixtures
{
    /// <summary>Fields of the input record that the table form leaves out.</summary>
    public static readonly string[] OutsideBattleDataTable =
        ["assistPlayerSkillDic", "assistBulletIDs", "assistBulletSizes", "assistBulletATRs", "wingSkillID", "affixDic"];

    /// <summary>
    /// Single numbers get different offsets, so two swapped fields show up: seed 3 gives stageID 5
    /// and talentSkillId 6. Seeds should be 0 or more, since a negative one can turn a field into
    /// its default. The fractions are exact in binary and survive an exact comparison.
    /// </summary>
    public static BattleData BattleData(int seed)
    {
        var d = new BattleData
        {
            playerConfigID = seed + 1, stageID = seed + 2, weaponPath = "Weapon/" + seed, weaponPos = "(1,2," + seed + ")",
            weaponRot = "(0,90,0)", wingPath = "Wing/" + seed, wingPos = "(0,1,0)", wingRot = "(0,0,1)",
            autoPickUpTime = seed + 0.5f, talentSkillId = seed + 3, talentSkillLevel = seed + 4, playerPetId = seed + 5,
            petDmgRate = seed + 0.25f, revertShieldTime = seed + 1.75f,
        };
        foreach (var list in new[] { d.skillList, d.skillLevel, d.passiveList, d.buffList, d.attrKeyList, d.petAttrKeyList,
                     d.assistEffectIDs, d.towerTalentSKillID, d.towerTalentBuffID, d.gainAffixIDs, d.dedAffixIDs, d.allTowerIDs,
                     d.towersSkillIDs, d.crystalAttrKeyList, d.lTowerAttrKeyList, d.rTowerAttrKeyList })
            list.AddRange([seed * 10 + 1, seed * 10 + 2]);
        foreach (var list in new[] { d.attrValueList, d.petAttrValueList, d.crystalAttrValueList, d.lTowerAttrValueList, d.rTowerAttrValueList })
            list.AddRange([seed + 0.5f, seed + 0.125f]);
        d.SetBattleAttr(EBattleAttr.GetExp, seed + 0.5, false);
        d.SetBattleAttr(EBattleAttr.FlyCD, -seed - 0.25, false);
        // Written straight into the dictionary by number, which bypasses the name lookup of
        // SetEnemyAttr.
        d.enemyAttrDict[(int)AttrHash.AttackVal] = seed + 1.5f;
        d.enemyAttrDict[(int)AttrHash.HPMax] = seed + 2.5f;
        return d;
    }

    /// <summary>
    /// Here too a seed of 0 or more is needed: it keeps the numbers away from their defaults and
    /// the paired keys apart, such as 7 and seed + 8. The total damage lies above the 32-bit range,
    /// so a copy that narrows it would be noticed.
    /// </summary>
    public static BattleRevertData RevertData(int seed)
    {
        var r = new BattleRevertData
        {
            version = "1.0." + seed, curGameTime = seed + 0.5f, playerLevel = seed + 1, playerExp = seed + 2, stageTime = seed + 3.25f,
            killEnemyCount = seed + 4, killEnemyAirCount = seed + 5, killEnemyEliteCount = seed + 6, killEnemyBossCount = seed + 7,
            orderIndex = seed + 8, displayOrderIndex = seed + 9, totalDamage = (1L << 40) + seed, reviveCount = seed + 10,
            addSummonCount = seed + 11, reducePetReviveT = seed + 12,
        };
        foreach (var list in new[] { r.skillIDList, r.skillLevelList, r.passiveDatas, r.towerSkillIDList })
            list.AddRange([seed * 10 + 1, seed * 10 + 2, seed * 10 + 3]);
        r.playerAttr[(int)AttrHash.AttackVal] = seed + 0.5f;
        r.randomEventRecord[1] = seed + 1;
        r.randomEvent[seed + 100] = seed + 2;
        r.hitPointDamageDatas[7] = seed + 12.5;
        r.hitPointDamageDatas[seed + 8] = 1e12;
        r.towerAttrDict[1] = new Dictionary<int, float> { [(int)AttrHash.HPMax] = seed + 1000f };
        // Two inner entries under a second tower key make sure that nested dictionaries are
        // carried over whole.
        r.towerAttrDict[seed + 2] = new Dictionary<int, float> { [(int)AttrHash.AttackVal] = seed + 20f, [(int)AttrHash.HPCur] = 3f };
        return r;
    }

    /// <summary>The record's fields (public and internal, not private helpers), less the named ones.</summary>
    public static IEnumerable<FieldInfo> Fields<T>(params string[] except) =>
        typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.IsPrivate && !except.Contains(f.Name));

    /// <summary>
    /// The check stops at the first field that differs and names it. Private fields are skipped,
    /// and with them the hidden fields behind automatic properties.
    /// </summary>
    public static void AssertSame<T>(T expected, T actual, params string[] except)
    {
        foreach (var field in Fields<T>(except))
            Assert.True(Same(field.GetValue(expected), field.GetValue(actual)), field.Name + " differs");
    }

    /// <summary>
    /// Null, empty text, empty collections and default values count as not set, so 0 gives false
    /// and 0.5 true. The last case creates an instance of the value's type, so a class without a
    /// parameterless constructor would throw.
    /// </summary>
    public static bool IsSet(object? value) => value switch
    {
        null => false,
        string text => text.Length > 0,
        ICollection collection => collection.Count > 0,
        _ => !value.Equals(Activator.CreateInstance(value.GetType())),
    };

    /// <summary>
    /// Dictionaries match regardless of order, lists only position by position, and both recurse
    /// into nested values. Because the counts are equal, checking the keys of one side is enough.
    /// Null against an empty list counts as different, and numbers must match exactly and in type.
    /// </summary>
    static bool Same(object? a, object? b) => (a, b) switch
    {
        (null, null) => true,
        (IDictionary da, IDictionary db) => da.Count == db.Count && da.Keys.Cast<object>().All(k => db.Contains(k) && Same(da[k], db[k])),
        (IList la, IList lb) => la.Count == lb.Count && Enumerable.Range(0, la.Count).All(i => Same(la[i], lb[i])),
        _ => Equals(a, b),
    };
}
