/*
 * Sets known values on the battle logic, towers and record, then checks what the STBattle getters
 * hand to scripts, read from C# or through Lua globals. Results come in two shapes: Lua tables,
 * which Read turns into plain dictionaries for comparison, and native lists, which keep their C#
 * indexing. Damage supplies the shared damage figures, and BattleApiHost adds the hit row for
 * TwoSkillHit that they use.
 */
using NLua;

namespace Game.Tests.Script.Api;

using static BattleApiHost;

/// <summary>The battle's tables and native lists as the scripts read them.</summary>
public sealed class STBattleTablesTests
{
    /// <summary>
    /// Keys and values are converted because Lua numbers may arrive as long or double; without it,
    /// equal numbers of different types would not compare equal. A null table fails here.
    /// </summary>
    static Dictionary<long, double> Read(LuaTable? table)
    {
        var read = new Dictionary<long, double>();
        foreach (var key in table!.Keys) read[Convert.ToInt64(key)] = Convert.ToDouble(table[key]);
        return read;
    }

    /// <summary>
    /// Replaces whatever the battle has recorded with fixed amounts per hit point: 10 + 5 + 7 + 3 +
    /// 2 + 1 = 28. Runs after the host has started, as it needs the battle's logic.
    /// </summary>
    static void Damage(BattleLogic logic)
    {
        logic.hitPointDamageDatas.Clear();
        logic.hitPointDamageDatas[8001] = 10d;
        logic.hitPointDamageDatas[8002] = 5d;
        logic.hitPointDamageDatas[8003] = 7d;
        logic.hitPointDamageDatas[8004] = 3d;
        logic.hitPointDamageDatas[8006] = 2d;
        logic.hitPointDamageDatas[TwoSkillHit] = 1d;
    }

    [Fact]
    public void Damage_per_skill_adds_each_hit_to_every_skill_of_its_list_and_to_key_0_for_an_empty_list()
    {
        using var host = Running();
        Damage(host.Logic);

        var bySkill = Read(STBattle.GetDamageTableFromSkill());

        // The 1 of TwoSkillHit is added in full to both 20002 and 30003, not split. The values
        // here thus sum to 29, while the total below counts each hit once and gives 28.
        Assert.Equal(new Dictionary<long, double> { [10001] = 10d, [20002] = 6d, [30003] = 8d, [0] = 5d }, bySkill);
        Assert.Equal(28d, STBattle.GetDamageTotalValue());
    }

    [Fact]
    public void Damage_per_kind_leaves_out_the_hits_of_kind_0()
    {
        using var host = Running();
        Damage(host.Logic);

        var byKind = Read(STBattle.GetDamageTableFromType());

        // The kinds sum to 24 of the 28: the 3 of hit 8004 and the 1 of TwoSkillHit have kind 0
        // and drop out. Kind 2 is 5 + 7.
        Assert.Equal(new Dictionary<long, double> { [1] = 10d, [2] = 12d, [4] = 2d }, byKind);
        host.Menu.Run("t = STBattle.GetDamageTableFromType()");
        Assert.Equal(12d, Convert.ToDouble(host.Menu.Value("t[2]")));
        // A kind without damage has no entry at all, so a script reads nil and not 0.
        Assert.Null(host.Menu.Value("t[3]"));
    }

    // Health per tower is truncated, and its share of the maximum too.
    [Theory]
    [InlineData(333f, 1000f, 333, 33)]
    [InlineData(332.9f, 1000f, 332, 33)]
    [InlineData(999.9f, 1000f, 999, 99)]
    public void Tower_health_and_its_share_are_truncated(float current, float max, int health, int percent)
    {
        // For 999.9 of 1000, health is 999 and the share 99.99 becomes 99, so a damaged tower
        // doesn't read as full. The same tower is index 0 in the list and key 1 in the table.
        using var host = Running();
        var tower = CharacterMgr.Instance!.GetAllTowersList()[0];
        tower.Attr.SetAttr(AttrHash.HPMax, max);
        tower.Attr.SetAttr(AttrHash.HPCur, current);

        Assert.Equal(health, STBattle.GetTowersHp()[0]);
        Assert.Equal((long)percent, STBattle.GetTowersHpPct()![1]);
        Assert.Equal(CharacterMgr.Instance.GetAllTowersList().Count, STBattle.GetTowersHp().Count);
    }

    /// <summary>
    /// An id of 0 means unset and is skipped without leaving a gap: crystal 0 and towers 7 give
    /// "7,7", not "0,7,7".
    /// </summary>
    [Theory]
    [InlineData(0, 7, "7,7")]
    [InlineData(5, 7, "5,7,7")]
    [InlineData(5, 0, "5")]
    [InlineData(0, 0, "")]
    public void Star_skills_list_the_crystal_once_and_the_towers_twice_when_set(int crystal, int towers, string expected)
    {
        using var host = Running();
        host.Logic.tempCrystalSkillID = crystal;
        host.Logic.tempTowerSkillID = towers;

        host.Menu.Run("t = STBattle.GetTowerStarSkillIDs()");

        Assert.Equal(expected, host.Menu.Value("table.concat(t, ',')"));
    }

    [Theory]
    [InlineData(false, 0, "")]
    [InlineData(true, 0, "20001,30001")]
    [InlineData(true, 40001, "20001,30001,40001")]
    public void All_battle_skills_are_the_resume_record_then_the_talent(bool resumed, int talent, string expected)
    {
        using var host = Running();
        // Without a resume record the list starts empty, and a talent of 0 adds nothing. The
        // levels 1 and 2 don't appear in the answer, which holds ids alone.
        host.Logic.revertData = resumed ? new BattleRevertData { skillIDList = [20001, 30001], skillLevelList = [1, 2] } : null;
        STBattle.GetCurBattleData().talentSkillId = talent;

        Assert.Equal(expected, string.Join(",", STBattle.GetAllBattleSkill()));
    }

    [Fact]
    public void From_a_script_a_native_list_counts_from_0_and_a_table_from_1()
    {
        using var host = Running();
        var towers = CharacterMgr.Instance!.GetAllTowersList();
        towers[0].Attr.SetAttr(AttrHash.HPMax, 1000f);
        towers[0].Attr.SetAttr(AttrHash.HPCur, 500f);

        host.Menu.Run("hp = STBattle.GetTowersHp(); pct = STBattle.GetTowersHpPct()");

        // The list is a C# object to Lua, so its size is hp.Count; the percentages are a real
        // table, so # works on it. A script that mixes the two would read the wrong tower.
        Assert.Equal((long)towers.Count, Convert.ToInt64(host.Menu.Value("hp.Count")));
        Assert.Equal(500L, Convert.ToInt64(host.Menu.Value("hp[0]")));
        Assert.Equal(50L, host.Menu.Value("pct[1]"));
        Assert.Equal((long)towers.Count, host.Menu.Value("#pct"));
    }

    [Fact]
    public void The_player_info_and_the_clock_read_the_referee()
    {
        using var host = Running();
        host.Logic.mPlayerLevel = 4;
        host.Logic.mPlayerExp = 12;
        host.Logic.stageTime = 61.2f;

        host.Menu.Run("info = STBattle.GetBattlePlayerInfo()");

        Assert.Equal("4,12", host.Menu.Value("info.level .. ',' .. info.exp"));
        // 61.2 seconds come back as 62, so a started second counts as a whole one, unlike the
        // truncated tower health.
        Assert.Equal(62, STBattle.GetBattleTime());
        Assert.True(STBattle.GetIsBattling());
    }
}
