/*
 * Exercises the STBattle script API with a Lua host but no battle started. Two tables, Readers and
 * Steering, pair a member name with a deferred call; the theories open a LuaHostFixture first, run
 * the call and then look for an error that starts with that name. Readers also carry the expected
 * answer as text, produced by Show. The empty battle record and the affix check are tested apart
 * from these tables.
 */
using Engine;
using NLua;

namespace Game.Tests.Script.Api;

/// <summary>The battle script API while no battle runs: the empty record, and neutral answers with an error naming the member.</summary>
public sealed class STBattleOutsideBattleTests
{
    [Fact]
    public void Outside_a_battle_nothing_is_battling_and_the_record_is_the_same_empty_one_every_time()
    {
        using var lua = new LuaHostFixture(ScriptApiTypes.Register);

        var first = STBattle.GetCurBattleData();
        // A marker value on the shared record: if a later call made a new record, 77 would not
        // come back, neither in C# nor through Lua, where the integer arrives as a long.
        first.stageID = 77;

        Assert.False(STBattle.GetIsBattling());
        Assert.False(BattleRunning.IsRunning);
        Assert.Same(first, STBattle.GetCurBattleData());
        Assert.Equal(77L, lua.Value("STBattle.GetCurBattleData().stageID"));
        // The record outlives this test, so the marker is cleared to keep it from leaking into
        // others.
        first.stageID = 0;
    }

    /// <summary>
    /// Each row holds the member name, the call and the answer as Show prints it. The calls are
    /// lambdas so that they run inside the test, after its Lua host exists. RequestRefreshBD is the
    /// one row that answers True.
    /// </summary>
    public static TheoryData<string, Func<object?>, string> Readers() => new()
    {
        { "GetBattleTime", () => STBattle.GetBattleTime(), "0" },
        { "GetBattleTimeFloat", () => STBattle.GetBattleTimeFloat(), "0" },
        { "GetCfgOrder", () => STBattle.GetCfgOrder(), "0" },
        { "GetKillEnemyEliteCount", () => STBattle.GetKillEnemyEliteCount(), "0" },
        { "GetKillEnemyBossCount", () => STBattle.GetKillEnemyBossCount(), "0" },
        { "GetTotalDamage", () => STBattle.GetTotalDamage(), "0" },
        { "GetDamageTotalValue", () => STBattle.GetDamageTotalValue(), "0" },
        { "GetTowersHp", () => STBattle.GetTowersHp(), "[]" },
        { "GetAllBattleSkill", () => STBattle.GetAllBattleSkill(), "[]" },
        { "GetTowersHpPct", () => STBattle.GetTowersHpPct(), "{}" },
        { "GetTowerStarSkillIDs", () => STBattle.GetTowerStarSkillIDs(), "{}" },
        { "GetDamageTableFromSkill", () => STBattle.GetDamageTableFromSkill(), "{}" },
        { "GetDamageTableFromType", () => STBattle.GetDamageTableFromType(), "{}" },
        { "GetBattlePlayerInfo", () => STBattle.GetBattlePlayerInfo(), "{}" },
        { "GetRandomSkillIDList", () => STBattle.GetRandomSkillIDList(3, -1), "{}" },
        { "GetPlayerActiveSkills", () => STBattle.GetPlayerActiveSkills(), "{}" },
        { "GetPlayerAutoSkills", () => STBattle.GetPlayerAutoSkills(), "{}" },
        { "RevivePlayer", () => STBattle.RevivePlayer(true), "False" },
        { "RequestRefreshBD", () => STBattle.RequestRefreshBD(), "True" },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_reader_of_the_battle_answers_neutrally_and_logs_its_name(string member, Func<object?> read, string neutral)
    {
        using var lua = new LuaHostFixture(ScriptApiTypes.Register);

        object? answer = read();

        Assert.Equal(neutral, Show(answer));
        // The colon closes the name: without it, an error from GetBattleTimeFloat would also
        // satisfy the row for GetBattleTime.
        Assert.Contains(lua.Logs.Messages(LogType.Error), m => m.StartsWith("STBattle." + member + ":", StringComparison.Ordinal));
    }

    /// <summary>
    /// Members called for their effect, so there is no answer to compare. The arguments are
    /// ordinary values, which leaves the missing battle as the reason for the error.
    /// </summary>
    public static TheoryData<string, Action> Steering() => new()
    {
        { "SetSkill", () => STBattle.SetSkill(20001, 1) },
        { "ChangePlayerCurEquipment", () => STBattle.ChangePlayerCurEquipment(10001, "Other/Common_hit_001", "(0,0,0)", "(0,0,0)") },
        { "SetAttr", () => STBattle.SetAttr("HPCur", 5) },
        { "CastSkillByOpt", () => STBattle.CastSkillByOpt(1) },
        { "SetBDPoolID", () => STBattle.SetBDPoolID(4) },
        { "AbandonBattle", () => STBattle.AbandonBattle(3) },
        { "RandomEvent", () => STBattle.RandomEvent(2) },
        { "AddBattleItem", () => STBattle.AddBattleItem(1, 1, System.Numerics.Vector3.Zero) },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void A_steering_member_outside_a_battle_logs_its_name_and_does_not_throw(string member, Action call)
    {
        // An exception from the call would fail the test by itself, so the log is the one thing
        // left to assert.
        using var lua = new LuaHostFixture(ScriptApiTypes.Register);

        call();

        Assert.Contains(lua.Logs.Messages(LogType.Error), m => m.StartsWith("STBattle." + member + ":", StringComparison.Ordinal));
    }

    // Affixes read the record and need no battle: exact names and defined numbers only.
    [Theory]
    [InlineData("EnemyHP", true)]
    [InlineData("306", true)]
    [InlineData("enemyhp", false)]
    [InlineData("TrapCD", false)]
    [InlineData("999", false)]
    [InlineData("", false)]
    public void An_affix_is_found_by_its_exact_name_or_number(string key, bool held)
    {
        // The record holds a single affix, EnemyHP, which "306" also reaches. "TrapCD" is
        // therefore refused for not being held, and "999" and the empty key find nothing either.
        var data = new BattleData();
        data.affixDic[EAffixType.EnemyHP] = 0.5f;

        Assert.Equal(held, STBattle.CheckAffixEffect(key, data));
    }

    /// <summary>
    /// Turns an answer into comparable text. Numbers are formatted with the invariant culture so
    /// the machine's locale can't alter them; bool isn't IFormattable and falls to the last arm as
    /// "True" or "False". A table with entries prints "table", which matches no expected "{}".
    /// </summary>
    static string Show(object? answer) => answer switch
    {
        List<int> list => "[" + string.Join(",", list) + "]",
        LuaTable table => table.Keys.Count == 0 ? "{}" : "table",
        null => "null",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => answer.ToString()!,
    };
}
