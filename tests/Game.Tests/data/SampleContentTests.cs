/*
 * Follows the references between the sample config tables and fails where an id leads to no row. A
 * ConfigTestEnv loads the tables into the static CfgReader before each test, and the tests look
 * ids up through its getters, which answer null for a missing row. The column test works
 * differently: it parses the raw JSON and compares member names with the fields of the row class
 * found by reflection. The small Assert helpers at the end hold the rules for references that may
 * be left out.
 */
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Data;

/// <summary>The sample tables use exactly the known columns, give each at least once, and name only rows that exist.</summary>
public sealed class SampleContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the tables are loaded anew every time and
    /// released by Dispose.
    /// </summary>
    private readonly ConfigTestEnv mEnv = new ConfigTestEnv().Load();

    public void Dispose() => mEnv.Dispose();

    /// <summary>
    /// Pairs each table with its row class by name, so "Skill" gives "CfgSkillData". The wave file
    /// is added by hand, as its number suffix is not part of the class name.
    /// </summary>
    public static TheoryData<string, string> Files()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in CfgReader.TableNames)
            data.Add(name, "Cfg" + name + "Data");
        data.Add("StageRefresh_1", nameof(CfgStageRefreshData));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_file_uses_every_column_of_its_rows_and_no_other(string file, string rowClass)
    {
        // The bare name finds only a class outside any namespace. A table whose class breaks the
        // naming pattern gives null here and fails on the next line.
        var rowType = typeof(CfgReader).Assembly.GetType(rowClass)!;
        // Public instance fields are the columns; properties don't count.
        var columns = rowType.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToHashSet();
        var data = (JObject)JObject.Parse(ConfigTestEnv.SampleText(file))["Data"]!;
        // These three nest their rows one level deeper, under an outer and an inner key. A new
        // nested table has to be added here, or its inner keys would be taken for column names and
        // reported as unknown.
        var twoLevel = rowType == typeof(CfgSkillData) || rowType == typeof(CfgSkillBDPoolData) || rowType == typeof(CfgStageRefreshData);
        var rows = twoLevel
            ? data.Properties().SelectMany(p => ((JObject)p.Value).Properties()).Select(p => (JObject)p.Value)
            : data.Properties().Select(p => (JObject)p.Value);

        // Gathered over all rows of the file, so a single row may leave a column out as long as
        // some other row has it.
        var used = new HashSet<string>();
        foreach (var row in rows)
        {
            foreach (var member in row.Properties())
            {
                Assert.True(columns.Contains(member.Name), $"{file}: {member.Name} is no column of {rowClass}");
                used.Add(member.Name);
            }
        }
        Assert.Empty(columns.Except(used));
    }

    [Fact]
    public void Row_keys_match_their_id_columns()
    {
        Assert.All(CfgReader.CfgEnemy!.Data, e => Assert.Equal(e.Key, e.Value.EnemyID));
        Assert.All(CfgReader.CfgBuff!.Data, e => Assert.Equal(e.Key, e.Value.BuffID));
        Assert.All(CfgReader.CfgHitPoint!.Data, e => Assert.Equal(e.Key, e.Value.HitID));
        Assert.All(CfgReader.CfgBattleItem!.Data, e => Assert.Equal(e.Key, e.Value.ItemID));
        Assert.All(CfgReader.CfgPlayEffect!.Data, e => Assert.Equal(e.Key, e.Value.EffectID));
        Assert.All(CfgReader.CfgGlobalData!.Data, e => Assert.Equal(e.Key, e.Value.ID));
        // Skills are keyed twice, by id and then by level, and both keys must agree with the row.
        Assert.All(CfgReader.CfgSkill!.Data, s => Assert.All(s.Value, l =>
        {
            Assert.Equal(s.Key, l.Value.SkillID);
            Assert.Equal(l.Key, l.Value.SkillLevel);
        }));
    }

    [Fact]
    public void Characters_name_existing_ais_skills_templates_and_buff_groups()
    {
        Assert.Single(CfgReader.CfgPlayer!.Data);
        // Default skills are looked up at level 1, so each needs at least that level.
        Assert.All(CfgReader.CfgPlayer.Data.Values, p => Assert.All(p.DefaultSkill!, s => Assert.NotNull(CfgReader.GetSkillData(s, 1))));
        // Every one of the three enemy types must occur, and no other, but several enemies may
        // share a type.
        Assert.Equal([1, 2, 3], CfgReader.CfgEnemy!.Data.Values.Select(e => e.EnemyType).Distinct().Order());
        Assert.Contains(CfgReader.CfgEnemy.Data.Values, e => e.IsAirUnit == 1);
        foreach (var enemy in CfgReader.CfgEnemy.Data.Values)
        {
            Assert.NotNull(CfgReader.GetEnemyAIData(enemy.EnemyAIID));
            Assert.All(enemy.Skills!, s => Assert.NotNull(CfgReader.GetEnemySkillData(s)));
        }
        Assert.Single(CfgReader.CfgFollower!.Data.Values, f => f.IsPet == 1);
        foreach (var follower in CfgReader.CfgFollower.Data.Values)
        {
            Assert.NotNull(CfgReader.GetFollowerAIData(follower.FollowerAIID));
            Assert.All(follower.FollowerTemplate!, t => Assert.NotNull(CfgReader.GetFollowerTemplateData(t)));
            // SkillList is a list of lists, flattened here so that each skill id is checked.
            Assert.All(follower.SkillList!.SelectMany(l => l), s => Assert.NotNull(CfgReader.GetFollowerSkillData(s)));
            AssertBuffGroups(follower.BornBuffGroup!.SelectMany(l => l));
        }
        // There is no Distinct here, unlike for enemies: the table must hold exactly three towers,
        // one of each type.
        Assert.Equal([1, 2, 3], CfgReader.CfgTower!.Data.Values.Select(t => t.TowerType).Order());
        Assert.All(CfgReader.CfgTower.Data.Values, t => AssertBuffGroups(t.BornBuffGroup!));
    }

    [Fact]
    public void Skills_buffs_and_hits_name_existing_rows()
    {
        foreach (var skill in CfgReader.CfgSkill!.Data.Values.SelectMany(levels => levels.Values))
        {
            Assert.NotNull(CfgReader.GetLocalizationSkill_English(skill.SkillName!));
            Assert.NotNull(CfgReader.GetLocalizationSkill_English(skill.SkillIntro!));
            // For summon skills CustomData holds a follower id as text. Text that is no number
            // makes int.Parse throw, which fails the test too.
            if (skill.SkillAttributeType == (int)SkillAttributeType.Summon)
                Assert.NotNull(CfgReader.GetFollowerData(int.Parse(skill.CustomData!)));
        }
        // A pool entry is keyed by skill id and needs one weight per level: a skill with a maximum
        // level of 5 must have 5 weights.
        foreach (var (_, pool) in CfgReader.CfgSkillBDPool!.Data)
            Assert.All(pool, e => Assert.Equal(CfgReader.GetSkill_SkillMaxLevel(e.Key, 1), e.Value.Weight!.Count));
        Assert.All(CfgReader.CfgBuffGroup!.Data.Values, g => Assert.All(g.Buffs!, b => Assert.NotNull(CfgReader.GetBuffData(b))));
        Assert.All(CfgReader.CfgBuff!.Data.Values, b => Assert.All(b.BuffActions!, a => Assert.NotNull(CfgReader.GetBuffActionData(a))));
        // What Arg1 means depends on ClassName: a hit point id for DotDamage, a play effect id for
        // PlayEffect. Other classes are not checked here.
        foreach (var action in CfgReader.CfgBuffAction!.Data.Values)
        {
            if (action.ClassName == "DotDamage")
                Assert.NotNull(CfgReader.GetHitPointData(int.Parse(action.Arg1!)));
            if (action.ClassName == "PlayEffect")
                Assert.NotNull(CfgReader.GetPlayEffectData(int.Parse(action.Arg1!)));
        }
        foreach (var hit in CfgReader.CfgHitPoint!.Data.Values)
        {
            Assert.Equal(3, hit.ForceMove!.Count);
            Assert.Equal(4, hit.AddBuffBeforeConfig!.Count);
            Assert.Equal(4, hit.AddBuffAfterConfig!.Count);
            // Places 0 and 2 of each four-value list hold buff group ids. The values at places 1
            // and 3 are not references and are left alone.
            AssertBuffGroups([hit.AddBuffBeforeConfig[0], hit.AddBuffBeforeConfig[2], hit.AddBuffAfterConfig[0], hit.AddBuffAfterConfig[2]]);
            // An effect id of 0 stands for no effect; any other value must name a row.
            Assert.True(hit.HitEffectConfig == 0 || CfgReader.GetPlayEffectData(hit.HitEffectConfig) is not null);
            Assert.All(hit.HitSound!, s => Assert.NotNull(CfgReader.GetAudioCDData(s)));
        }
        Assert.All(CfgReader.CfgPlayEffect!.Data.Values, e => Assert.NotNull(CfgReader.GetPlayEffectAssetData(e.AssetID)));
        // The enum columns are stored as text, so a misspelt name shows up here as a failed parse.
        Assert.All(CfgReader.CfgAffixEffect!.Data.Values, a => Assert.True(CfgEnumName<EAffixType>.TryParse(a.EType, out _)));
        Assert.All(CfgReader.CfgPassiveSkill!.Data.Values, p =>
        {
            Assert.True(CfgEnumName<EPSTriggerType>.TryParse(p.TriggerType, out _));
            Assert.True(CfgEnumName<EPSEffectType>.TryParse(p.EffectType, out _));
        });
    }

    [Fact]
    public void The_stages_waves_drops_events_and_raids_name_existing_rows()
    {
        foreach (var stage in CfgReader.CfgStageMotif!.Data.Values)
        {
            // Waves are not in the stage row but are loaded by its TemplateID, and null means that
            // they could not be found.
            var waves = StageRefreshFiles.LoadWaves(stage.TemplateID);
            Assert.NotNull(waves);
            foreach (var wave in waves.Values)
            {
                Assert.All(wave.EnemyCombination!, pair =>
                {
                    // Each pair starts with an enemy group id. Only the presence of the second
                    // value is checked.
                    Assert.Equal(2, pair.Count);
                    Assert.NotNull(CfgReader.GetStageEnemyGroupData(pair[0]));
                });
                AssertDrops(wave.DropID);
                AssertGlobalText(wave.Tips);
            }
            Assert.All(stage.EventIDs!, e => Assert.NotNull(CfgReader.GetStageRandomEventData(e)));
            // FirstBD may be null and then counts as empty, while a null EventIDs fails the test.
            Assert.All(stage.FirstBD ?? [], s => Assert.NotNull(CfgReader.GetSkillData(s, 1)));
            // The two lists are read side by side, so their lengths must agree. The same holds for
            // ids and weights in the enemy groups and drops below.
            Assert.Equal(stage.Attrs!.Count, stage.AttrRates!.Count);
        }
        foreach (var group in CfgReader.CfgStageEnemyGroup!.Data.Values)
        {
            Assert.Equal(group.Weight!.Count, group.IDList!.Count);
            Assert.All(group.IDList, e => Assert.NotNull(CfgReader.GetEnemyData(e)));
            Assert.All(group.Attr!, t => Assert.NotNull(CfgReader.GetEnemyTemplateData(t)));
        }
        foreach (var drop in CfgReader.CfgStageDrop!.Data.Values)
        {
            Assert.Equal(drop.ItemList!.Count, drop.WeightList!.Count);
            Assert.All(drop.ItemList, i => Assert.NotNull(CfgReader.GetBattleItemData(i)));
        }
        foreach (var item in CfgReader.CfgBattleItem!.Data.Values)
        {
            Assert.True(item.EffectID == 0 || CfgReader.GetPlayEffectData(item.EffectID) is not null);
            // Type decides which custom column is a reference: CustomInt1 names a buff for Buff
            // items, CustomInt4 a skill pool for FlipSkill items.
            if (item.Type == (int)BattleItemType.Buff)
                Assert.NotNull(CfgReader.GetBuffData(item.CustomInt1));
            if (item.Type == (int)BattleItemType.FlipSkill)
                Assert.NotNull(CfgReader.GetSkillBDPoolData(item.CustomInt4));
        }
        foreach (var e in CfgReader.CfgStageRandomEvent!.Data.Values)
        {
            Assert.NotNull(CfgReader.GetStageRaidData(e.TempID));
            // With ResultType 3 the same TempID must exist in two tables: as a raid, checked
            // above, and as a battle item of type FlipSkill.
            if (e.ResultType == 3)
                Assert.Equal((int)BattleItemType.FlipSkill, CfgReader.GetBattleItem_Type(e.TempID));
        }
        foreach (var raid in CfgReader.CfgStageRaid!.Data.Values)
        {
            // The raid type selects the table that IDList points into: 1 for enemies, 2 for
            // followers, and battle items for everything else. Attr is checked against the
            // matching template table for types 1 and 2 only.
            Func<int, object?> idRow = raid.Type switch
            {
                1 => id => CfgReader.GetEnemyData(id),
                2 => id => CfgReader.GetFollowerData(id),
                _ => id => CfgReader.GetBattleItemData(id),
            };
            Assert.All(raid.IDList!, id => Assert.NotNull(idRow(id)));
            if (raid.Type == 1)
                Assert.All(raid.Attr!, t => Assert.NotNull(CfgReader.GetEnemyTemplateData(t)));
            if (raid.Type == 2)
                Assert.All(raid.Attr!, t => Assert.NotNull(CfgReader.GetFollowerTemplateData(t)));
            AssertDrops(raid.DropID);
            AssertGlobalText(raid.Tips);
            AssertGlobalText(raid.Tips1);
        }
    }

    [Fact]
    public void Global_values_and_texts_name_existing_rows()
    {
        Assert.NotNull(CfgReader.GetBuffData(GlobalDataValue.GetInt("ReviveBuff")));
        Assert.NotNull(CfgReader.GetStageMotifData(GlobalDataValue.GetInt("GuideStage")));
        Assert.NotNull(CfgReader.GetAudioCDData(GlobalDataValue.GetText("ItemExpSound")));
        foreach (var key in new[] { "Stage_Boss_Text", "UI_Battle_Wave", "STAGE_MONSTER_LEVEL_UP", "PICKUP_TOWERSKILL_TIP", "Tips_BaseAttacked" })
            AssertGlobalText(key);
        var tables = new[]
        {
            CfgReader.CfgLocalizationGlobal!.Data.Values.Select(r => r.English),
            CfgReader.CfgLocalizationSkill!.Data.Values.Select(r => r.English),
            CfgReader.CfgLocalizationEquipment!.Data.Values.Select(r => r.English),
            CfgReader.CfgLocalizationPet!.Data.Values.Select(r => r.English),
            CfgReader.CfgLocalizationWing!.Data.Values.Select(r => r.English),
            CfgReader.CfgLocalizationTower!.Data.Values.Select(r => r.English),
        };
        // English matters most here because Language reads that column for None and for unknown
        // language values, so an empty cell would show the bracketed key instead.
        Assert.All(tables.SelectMany(t => t), english => Assert.False(string.IsNullOrEmpty(english)));
    }

    /// <summary>
    /// Ids of zero or below mean no buff group and are skipped.
    /// </summary>
    private static void AssertBuffGroups(IEnumerable<int> groups) =>
        Assert.All(groups.Where(g => g > 0), g => Assert.NotNull(CfgReader.GetBuffGroupData(g)));

    /// <summary>
    /// A null list means that nothing drops.
    /// </summary>
    private static void AssertDrops(IEnumerable<int>? drops) =>
        Assert.All(drops ?? [], d => Assert.NotNull(CfgReader.GetStageDropData(d)));

    /// <summary>
    /// A null or empty key means no text is shown. Otherwise the English cell must be filled, not
    /// merely present.
    /// </summary>
    private static void AssertGlobalText(string? key)
    {
        if (!string.IsNullOrEmpty(key))
            Assert.False(string.IsNullOrEmpty(CfgReader.GetLocalizationGlobal_English(key)), $"no English text for {key}");
    }
}
