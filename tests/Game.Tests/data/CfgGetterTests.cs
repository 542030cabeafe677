/*
 * Checks the CfgReader getters, which answer a whole row or a single column by key. ConfigTestEnv
 * loads the tables before each test, and the getters then read that static state, so the
 * environment must stay alive until the test ends. The tests cover present rows, missing rows,
 * columns left out of a document and tables with two key levels. Expected values come from the
 * loaded documents, so a change to that data can fail a test without any change in the code.
 */
namespace Game.Tests.Data;

public sealed class CfgGetterTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the tables are loaded before and disposed
    /// after every one.
    /// </summary>
    private readonly ConfigTestEnv mEnv = new ConfigTestEnv().Load();

    public void Dispose() => mEnv.Dispose();

    [Fact]
    public void Column_getters_answer_the_row_values_with_each_table_own_types()
    {
        Assert.Equal([2003002, 2003001], CfgReader.GetEnemy_Skills(2003));
        Assert.Equal(2, CfgReader.GetEnemy_EnemyType(2003));
        Assert.True(CfgReader.GetEnemy_NotBeHitMove(2004));
        Assert.Equal("Characters/Enemy/Goblin", CfgReader.GetEnemy_ResPath(2001));
        // The same column name can have different types in different tables: CriticalVal is a
        // whole number for enemies and a fraction for followers. The typed locals stop compiling
        // if an int getter turns to float.
        int enemyCritical = CfgReader.GetEnemyTemplate_CriticalVal(3);
        float followerCritical = CfgReader.GetFollowerTemplate_CriticalVal(30013);
        float towerHp = CfgReader.GetTower_HPMax(4001);
        int playerHp = CfgReader.GetPlayer_HPMax(1001);
        Assert.Equal(10, enemyCritical);
        Assert.Equal(0.05f, followerCritical);
        Assert.Equal(3000f, towerHp);
        Assert.Equal(1000, playerHp);
        // A nested list keeps its inner lists, even where two are equal or their lengths differ.
        Assert.Equal([[3001001], [3001001], [3001001, 3001002]], CfgReader.GetFollower_SkillList(3001));
        Assert.Equal("Wave {0}/{1}", CfgReader.GetLocalizationGlobal_English("UI_Battle_Wave"));
        // Global values are stored as text, so the caller has to parse "1.8" itself.
        Assert.Equal("1.8", CfgReader.GetGlobalData_Value("AirCharacterHeight"));
    }

    [Fact]
    public void Enumeration_columns_hold_their_members()
    {
        Assert.Equal(BuffAddType.Stack_RefreshTime, CfgReader.GetBuff_AddType(5001));
        Assert.Equal(BeHitTrun.Attract, CfgReader.GetHitPoint_BeHitTrun(8003));
        Assert.Equal(IndicatorType.CubeArea, CfgReader.GetSkill_SkillIndicatorType(20003, 1));
        Assert.Equal(SkillActionType.NonAction, CfgReader.GetSkill_SkillActionType(50001, 1));
        Assert.Equal(RandomEventType.CRYSTAL_HP, CfgReader.GetStageRandomEvent_Type(4));
        Assert.Equal(BattleFindTarget.HPLeast, CfgReader.GetEnemySkill_BattleFindTarget(2002001));
        Assert.Equal(SkillWeightChoice.Max, CfgReader.GetTowerAI_SkillWeightChoice(1));

        // The column is a list of flags, joined here with a bitwise or. The result 10 is 8 + 2, so
        // exactly those two bits are set.
        var camps = CfgReader.GetHitPoint_HitCampMask(8007)!.Aggregate(CampMask.None, (all, camp) => all | camp);
        Assert.Equal(10, (int)camps);
    }

    [Fact]
    public void A_missing_row_answers_none_and_every_column_its_type_default()
    {
        // An unknown key never throws in these getters. Numbers answer 0, flags false,
        // enumerations None, and text and lists null, so a 0 alone does not show that the row
        // exists.
        Assert.Null(CfgReader.GetEnemyData(999));
        Assert.Equal(0, CfgReader.GetEnemy_EnemyType(999));
        Assert.Equal(0f, CfgReader.GetEnemy_BodyRadius(999));
        Assert.False(CfgReader.GetEnemy_ShowBar(999));
        Assert.Null(CfgReader.GetEnemy_ResPath(999));
        Assert.Null(CfgReader.GetEnemy_Skills(999));
        Assert.Null(CfgReader.GetFollower_SkillList(999));
        Assert.Equal(BuffAddType.None, CfgReader.GetBuff_AddType(999));
        Assert.Null(CfgReader.GetGlobalData_Value("NoSuchValue"));
        Assert.Null(CfgReader.GetAudioCDData("NoSuchSound"));
        Assert.Equal(0f, CfgReader.GetAudioCD_CDTime("NoSuchSound"));
    }

    [Fact]
    public void A_column_the_document_leaves_out_reads_as_none_not_empty()
    {
        Assert.NotNull(CfgReader.GetStageMotifData(102));
        // Row 102 exists but leaves this column out, which reads as null. DisableSkillList in the
        // same row is present and empty, so code that loops over such columns has to handle both
        // cases.
        Assert.Null(CfgReader.GetStageMotif_FirstBD(102));
        Assert.Equal([30001, 30003, 20001], CfgReader.GetStageMotif_FirstBD(101));
        Assert.Empty(CfgReader.GetStageMotif_DisableSkillList(102)!);
        // A missing row gives null too; only the row getter tells the two cases apart.
        Assert.Null(CfgReader.GetStageMotif_FirstBD(999));
        Assert.Null(CfgReader.GetSkill_CubeSize(10001, 1));
    }

    [Fact]
    public void Two_level_getters_answer_the_inner_map_the_row_and_defaults_for_either_missing_key()
    {
        // With one key the getter answers the inner map of all levels, with two keys a single row
        // of it.
        var levels = CfgReader.GetSkillData(10001);
        Assert.NotNull(levels);
        Assert.Equal([1, 2, 3], levels.Keys);
        Assert.Same(levels[2], CfgReader.GetSkillData(10001, 2));
        Assert.Equal(0.55f, CfgReader.GetSkill_SkillCD(10001, 2));

        // Skill 10001 has levels 1 to 3, so level 9 misses in the inner map, while 99999 further
        // down misses in the outer one. Both end in null or the column's default.
        Assert.Null(CfgReader.GetSkillData(10001, 9));
        Assert.Equal(0f, CfgReader.GetSkill_SkillCD(10001, 9));
        Assert.Equal(0, CfgReader.GetSkill_SkillType(10001, 9));
        Assert.Null(CfgReader.GetSkill_StateName(10001, 9));
        Assert.Equal(1, CfgReader.GetSkill_SkillType(10001, 1));

        Assert.Null(CfgReader.GetSkillData(99999));
        Assert.Null(CfgReader.GetSkillData(99999, 1));
        Assert.Equal(0f, CfgReader.GetSkill_SkillCD(99999, 1));

        Assert.Equal([100, 80, 60], CfgReader.GetSkillBDPool_Weight(1, 30001));
        Assert.Null(CfgReader.GetSkillBDPool_Weight(1, 50001));
    }

    [Fact]
    public void Getters_hand_out_the_stored_objects()
    {
        // Rows and lists are handed out without copying, so a caller that changes one changes it
        // for every other reader.
        Assert.Same(CfgReader.GetEnemyData(2001), CfgReader.GetEnemyData(2001));
        Assert.Same(CfgReader.GetEnemy_Skills(2001), CfgReader.GetEnemy_Skills(2001));
        Assert.Same(CfgReader.CfgSkill!.Data[10001], CfgReader.GetSkillData(10001));
    }

    [Fact]
    public void A_string_keyed_row_getter_refuses_no_key()
    {
        // A null key throws, unlike an unknown one such as "NoSuchValue", which answers null.
        // Callers have to rule out null themselves.
        Assert.Throws<ArgumentNullException>(() => CfgReader.GetGlobalDataData(null!));
    }
}
