/*
 * Checks how battle records travel through Lua tables: SaveToTable writes a record's fields under
 * fixed keys and LoadFromTable reads them back. Kind wraps the two record types behind
 * object-typed delegates, so one theory can run for both, and KindOf picks the wrapper from the
 * type name in the test data. Most tests create a Lua host, let Saved fill a table from a seeded
 * fixture record, change or watch that table from script, then load it and compare with a fixture.
 * Seeds make the values predictable, which is why expected numbers such as 11 or 2.5 can be
 * written out. A host is created per test and disposed at its end, so its tables must not be used
 * beyond it.
 */
using Engine;
using NLua;

namespace Game.Tests.Battle;

using Script;

public sealed class RecordTableTests
{
    /// <summary>
    /// The order matters as well as the names, because the order test compares this array with the
    /// sequence of writes and reads. A key can differ from its field: "enemyAttr" holds
    /// enemyAttrDict. The odd spelling "towerTalentSKillID" is part of the key and has to match
    /// exactly.
    /// </summary>
    static readonly string[] BattleDataKeys =
    [
        "playerConfigID", "stageID", "skillList", "skillLevel", "passiveList", "buffList", "attrKeyList", "attrValueList",
        "weaponPath", "weaponPos", "weaponRot", "wingPath", "wingPos", "wingRot", "autoPickUpTime", "battleAttrDict", "enemyAttr",
        "talentSkillId", "talentSkillLevel", "playerPetId", "petDmgRate", "petAttrKeyList", "petAttrValueList", "assistEffectIDs",
        "towerTalentSKillID", "towerTalentBuffID", "gainAffixIDs", "dedAffixIDs", "allTowerIDs", "towersSkillIDs", "revertShieldTime",
        "crystalAttrKeyList", "crystalAttrValueList", "lTowerAttrKeyList", "lTowerAttrValueList", "rTowerAttrKeyList", "rTowerAttrValueList",
    ];

    /// <summary>
    /// Same rule as above: names and order are both compared. "hidPointDamage" is the key under
    /// which hitPointDamageDatas is stored.
    /// </summary>
    static readonly string[] RevertDataKeys =
    [
        "version", "curGameTime", "playerLevel", "playerExp", "stageTime", "killEnemyCount", "killEnemyAirCount", "killEnemyEliteCount",
        "killEnemyBossCount", "orderIndex", "displayOrderIndex", "totalDamage", "skillIDList", "skillLevelList", "playerAttr",
        "randomEvent", "randomEventRecord", "reviveCount", "passiveDatas", "addSummonCount", "reducePetReviveT", "towerAttrDict",
        "hidPointDamage", "towerSkillIDList",
    ];

    static LuaHostFixture NewHost() => new(ScriptApiTypes.Register);

    // One record kind: a seeded filled record, a fresh one, its table calls, its keys and the fields outside the table.
    sealed record Kind(Func<int, object> Filled, Func<object> Fresh, Action<object, LuaTable> Save, Action<object, LuaTable> Load,
        string[] Keys, string[] Outside)
    {
        /// <summary>
        /// The type of the expected record chooses the comparison, and the casts fail if the actual
        /// record is of the other type. Outside names the fields left out of the comparison because
        /// the table doesn't carry them; for BattleRevertData that list is empty.
        /// </summary>
        public void AssertSame(object expected, object actual)
        {
            if (expected is BattleData data) RecordFixtures.AssertSame(data, (BattleData)actual, Outside);
            else RecordFixtures.AssertSame((BattleRevertData)expected, (BattleRevertData)actual, Outside);
        }
    }

    /// <summary>
    /// Any name other than BattleData gives the BattleRevertData kind, so a mistyped name wouldn't
    /// be reported here. The lambdas cast the object back to its record type, which ties a Kind to
    /// records made by its own Filled or Fresh.
    /// </summary>
    static Kind KindOf(string name) => name == nameof(BattleData)
        ? new Kind(RecordFixtures.BattleData, () => new BattleData(), (r, t) => ((BattleData)r).SaveToTable(t),
            (r, t) => ((BattleData)r).LoadFromTable(t), BattleDataKeys, RecordFixtures.OutsideBattleDataTable)
        : new Kind(RecordFixtures.RevertData, () => new BattleRevertData(), (r, t) => ((BattleRevertData)r).SaveToTable(t),
            (r, t) => ((BattleRevertData)r).LoadFromTable(t), RevertDataKeys, []);

    /// <summary>
    /// The table lives in the given host's Lua state, so the caller must keep that host open while
    /// it uses the result.
    /// </summary>
    static LuaTable Saved(LuaHostFixture lua, Kind kind, int seed)
    {
        var table = lua.Env.NewTable();
        kind.Save(kind.Filled(seed), table);
        return table;
    }

    [Fact]
    public void TheFixturesSetEveryTableField()
    {
        // This guards the round-trip tests: a field the fixture left at its default would compare
        // equal even if saving or loading skipped it. A field added to a record must therefore be
        // set in the fixture or, for BattleData, be listed as outside the table. The field name is
        // passed as the message so that a failure says which one is unset.
        Assert.All(RecordFixtures.Fields<BattleData>(RecordFixtures.OutsideBattleDataTable),
            f => Assert.True(RecordFixtures.IsSet(f.GetValue(RecordFixtures.BattleData(1))), f.Name));
        Assert.All(RecordFixtures.Fields<BattleRevertData>(),
            f => Assert.True(RecordFixtures.IsSet(f.GetValue(RecordFixtures.RevertData(1))), f.Name));
    }

    [Theory]
    [InlineData(nameof(BattleData))]
    [InlineData(nameof(BattleRevertData))]
    public void AFullRecordComesBackEqualThroughItsTable(string name)
    {
        using var lua = NewHost();
        var kind = KindOf(name);
        var copy = kind.Fresh();
        // The saved record and the one compared below come from separate calls with seed 3, so the
        // comparison can't pass merely because both sides share one object.
        kind.Load(copy, Saved(lua, kind, 3));
        kind.AssertSame(kind.Filled(3), copy);
    }

    [Theory]
    [InlineData(nameof(BattleData))]
    [InlineData(nameof(BattleRevertData))]
    public void KeysAreWrittenAndReadInTheFormatsOrder(string name)
    {
        using var lua = NewHost();
        var kind = KindOf(name);
        // __newindex fires only for keys the table doesn't have yet, so the sink logs a key on its
        // first write and rawset then stores it without calling the handler again. The stored
        // values are needed later, when the sink serves as the source. 'read' is a global because
        // a separate chunk appends to it.
        var tables = lua.Run("""
            local written = {}
            local sink = setmetatable({}, { __newindex = function(t, k, v) written[#written + 1] = k; rawset(t, k, v) end })
            read = {}
            return sink, written
            """);
        var sink = (LuaTable)tables[0]!;
        kind.Save(kind.Filled(1), sink);
        lua.Env.Lua["full"] = sink;
        // The source itself stays empty, so a lookup of a key falls through to __index, which logs
        // the key and answers from 'full'. Copying values into it would hide those reads from the
        // log.
        var source = (LuaTable)lua.Value("setmetatable({}, { __index = function(_, k) read[#read + 1] = k; return full[k] end })")!;
        kind.Load(kind.Fresh(), source);

        Assert.Equal(kind.Keys, Strings((LuaTable)tables[1]!));
        Assert.Equal(kind.Keys, Strings((LuaTable)lua.Value("read")!));
    }

    static List<string> Strings(LuaTable table)
    {
        var list = new List<string>();
        LuaHelper.LuaTableToList(table, list);
        return list;
    }

    [Fact]
    public void RenamedKeysCarryTheirFieldsAndScalarsKeepTheirNumberKinds()
    {
        using var lua = NewHost();
        lua.Env.Lua["data"] = Saved(lua, KindOf(nameof(BattleData)), 1);
        lua.Env.Lua["revert"] = Saved(lua, KindOf(nameof(BattleRevertData)), 1);

        // The field is hitPointDamageDatas but the key is hidPointDamage; the next assertion makes
        // sure neither renamed field also appears under its C# name.
        Assert.Equal(13.5, lua.Value("revert.hidPointDamage[7]"));
        Assert.Equal(true, lua.Value("revert.hitPointDamageDatas == nil and data.enemyAttrDict == nil"));
        Assert.Equal(2.5, lua.Value("data.enemyAttr[103]"));
        Assert.Equal(1001.0, lua.Value("revert.towerAttrDict[1][100]"));
        // 2^40 + 1 doesn't fit in an int, and a float would lose the final 1, so this total
        // survives only if it's carried as a 64-bit integer.
        Assert.Equal((1L << 40) + 1, lua.Value("revert.totalDamage"));
        // Lua 5.3 and later keep integers and floats apart, and math.type tells which one was
        // pushed: the int and long fields must arrive as integers and the time fields as floats.
        Assert.Equal("integer integer float float", lua.Value(
            "math.type(data.stageID) .. ' ' .. math.type(revert.totalDamage) .. ' ' .. math.type(data.autoPickUpTime) .. ' ' .. math.type(revert.curGameTime)"));
    }

    [Fact]
    public void ANullTextIsWrittenAsNilAndAnAbsentTextReadsAsNull()
    {
        using var lua = NewHost();
        var data = RecordFixtures.BattleData(1);
        data.weaponPath = null;
        var table = lua.Env.NewTable();
        data.SaveToTable(table);
        lua.Env.Lua["data"] = table;
        // rawget bypasses metatables, so this shows the key is truly absent from the table and not
        // just answered with nil.
        Assert.Equal(true, lua.Value("data.weaponPath == nil and rawget(data, 'weaponPath') == nil"));

        // The copy starts with a text of its own, so a null afterwards must come from the load
        // overwriting it; a fresh record could be null without any assignment.
        var copy = new BattleData { weaponPath = "Weapon/kept" };
        copy.LoadFromTable(table);
        Assert.Null(copy.weaponPath);
    }

    [Theory]
    [InlineData(nameof(BattleData))]
    [InlineData(nameof(BattleRevertData))]
    public void ASecondLoadAppendsToListsAndSetsDictionariesByKey(string name)
    {
        using var lua = NewHost();
        var kind = KindOf(name);
        var record = kind.Filled(1);
        // Seed 2 is loaded over a record already filled from seed 1. Lists keep the old entries
        // and gain the new ones at the end, as in 11, 12 followed by 21, 22, so a caller that
        // wants an exact copy has to load into a fresh record.
        kind.Load(record, Saved(lua, kind, 2));

        if (record is BattleData data)
        {
            Assert.Equal([11, 12, 21, 22], data.skillList);
            Assert.Equal([1.5f, 1.125f, 2.5f, 2.125f], data.attrValueList);
            // Dictionary values are replaced by key and not summed: this is the value of seed 2
            // alone.
            Assert.Equal(2.5, data.GetBattleAttr(EBattleAttr.GetExp, 0));
            Assert.Equal(4.5f, data.enemyAttrDict[(int)AttrHash.HPMax]);
        }
        else
        {
            var revert = (BattleRevertData)record;
            Assert.Equal([11, 12, 13, 21, 22, 23], revert.passiveDatas);
            Assert.Equal(2, revert.randomEvent.Count);
            Assert.Equal(14.5, revert.hitPointDamageDatas[7]);
            // The keys of both loads are present together. Tower 1 was in the record already, with
            // 1001 for this attribute, and the load puts 1002 in its place.
            Assert.Equal([1, 3, 4], revert.towerAttrDict.Keys.Order());
            Assert.Equal(1002f, revert.towerAttrDict[1][(int)AttrHash.HPMax]);
        }
    }

    [Theory]
    [InlineData(nameof(BattleData), "stageID", "nil")]
    [InlineData(nameof(BattleData), "stageID", "'7'")]
    [InlineData(nameof(BattleData), "skillList", "nil")]
    [InlineData(nameof(BattleData), "rTowerAttrValueList", "5")]
    [InlineData(nameof(BattleData), "battleAttrDict", "nil")]
    [InlineData(nameof(BattleData), "enemyAttr", "true")]
    [InlineData(nameof(BattleData), "weaponPath", "{}")]
    [InlineData(nameof(BattleRevertData), "totalDamage", "nil")]
    [InlineData(nameof(BattleRevertData), "passiveDatas", "nil")]
    [InlineData(nameof(BattleRevertData), "towerAttrDict", "nil")]
    [InlineData(nameof(BattleRevertData), "hidPointDamage", "3")]
    [InlineData(nameof(BattleRevertData), "towerSkillIDList", "nil")]
    public void AMissingOrWronglyTypedKeyIsAnErrorNamingItAndChangesNothing(string name, string key, string value)
    {
        // The rows cover missing keys (nil) and values of the wrong type. The text '7' must fail
        // for stageID although Lua itself would convert it in arithmetic, so the load may not lean
        // on that coercion.
        using var lua = NewHost();
        var kind = KindOf(name);
        var record = kind.Filled(1);
        lua.Env.Lua["record"] = record;
        lua.Env.Lua["source"] = Saved(lua, kind, 2);

        // Assigning nil removes the key from the table. pcall turns the C# exception into a false
        // result plus the error object, which lets the test examine it instead of being stopped by
        // it.
        var result = lua.Run("source['" + key + "'] = " + value + "\nreturn pcall(function() record:LoadFromTable(source) end)");

        Assert.Equal(false, result[0]);
        var error = Assert.IsAssignableFrom<Exception>(result[1]);
        // The call goes through the script binding, which can wrap the exception, so the inner
        // message is preferred when there is one. The key is searched for with its quotes, so a
        // longer key containing the same text doesn't count.
        Assert.Contains("\"" + key + "\"", (error.InnerException ?? error).Message, StringComparison.Ordinal);
        // The record must equal a fresh seed 1 fixture even when the bad key is the last one read,
        // such as towerSkillIDList. A load that assigned fields as it went would leave a mix of
        // seeds 1 and 2 here.
        kind.AssertSame(kind.Filled(1), record);
    }

    [Fact]
    public void AResumeRecordWithoutAVersionLoadsWithANullVersion()
    {
        using var lua = NewHost();
        var source = Saved(lua, KindOf(nameof(BattleRevertData)), 2);
        // Setting nil removes the key. Unlike the keys in the error test, a missing version is
        // accepted and read as null, and the other fields still load.
        source["version"] = null;
        var record = new BattleRevertData();
        record.LoadFromTable(source);

        var expected = RecordFixtures.RevertData(2);
        expected.version = null;
        RecordFixtures.AssertSame(expected, record);
    }

    [Theory]
    [InlineData("{ attrKeyList = { 100, 103 }, attrValueList = { 0.5 } }", "attrKeyList holds 2 entries but attrValueList holds 1")]
    [InlineData("{ skillLevel = {} }", "skillList holds 2 entries but skillLevel holds 0")]
    [InlineData("{ rTowerAttrValueList = { 1, 2, 3 } }", "rTowerAttrKeyList holds 2 entries but rTowerAttrValueList holds 3")]
    public void UnequalKeyAndValueListsAreLoadedWithAWarningNamingThePair(string lists, string expected)
    {
        using var lua = NewHost();
        var source = Saved(lua, KindOf(nameof(BattleData)), 1);
        lua.Env.Lua["source"] = source;
        // The overrides are copied key by key onto a valid table, so just one list of a pair
        // changes length. In the first row attrKeyList has 2 entries against 1 value; the load
        // still finishes and logs exactly one warning naming both lists and their counts.
        lua.Run("for k, v in pairs(" + lists + ") do source[k] = v end");
        var record = new BattleData();
        record.LoadFromTable(source);

        Assert.Equal(["BattleData.LoadFromTable: " + expected], lua.Logs.Messages(LogType.Warning));
    }

    [Fact]
    public void ScriptsBuildRecordsAndReachTheAttributesOnlyThroughTheOperations()
    {
        using var lua = NewHost();
        // The two SetBattleAttr calls with the same name add up, 0.5 + 0.25 = 0.75. The loop
        // collects the names of those members a script can read as non-nil; pcall is there because
        // reading a hidden member may raise an error. An empty 'seen' means scripts can get at
        // these values only through the methods. The enemy attribute set by name is then found
        // under its number, 103, in the saved table.
        var result = lua.Run("""
            local d = BattleData()
            d.stageID = 5
            d.skillList:Add(9)
            d:SetBattleAttr('GetExp', 0.5, false)
            d:SetBattleAttr('GetExp', 0.25, false)
            d:SetEnemyAttr('AttackVal', 1.5)
            local seen = {}
            for _, name in ipairs({ 'battleAttrDict', 'enemyAttrDict', 'affixDic', 'assistPlayerSkillDic', 'assistBulletIDs',
                                    'assistBulletSizes', 'assistBulletATRs' }) do
              local ok, v = pcall(function() return d[name] end)
              if ok and v ~= nil then seen[#seen + 1] = name end
            end
            local t = {}
            d:SaveToTable(t)
            local r = BattleRevertData()
            r.totalDamage = 5
            return d, #seen, d:GetBattleAttr('GetExp', 0), t.enemyAttr[103], r.totalDamage
            """);
        var data = Assert.IsType<BattleData>(result[0]);
        Assert.Equal(5, data.stageID);
        Assert.Equal([9], data.skillList);
        // Lua integers come back as long, hence 0L here and 5L below; an int literal would not
        // compare equal to the boxed value.
        Assert.Equal(0L, result[1]);
        Assert.Equal(0.75, result[2]);
        Assert.Equal(1.5, result[3]);
        Assert.Equal(5L, result[4]);
    }
}
