/*
 * Checks the gates between a trigger and its effect: activation count, cooldown, chance and the
 * trigger's own condition, along with rejection of bad table rows and the value comparison. Hero
 * builds a world from table rows, and most tests then raise triggers and count activations. With
 * the rows used here each activation adds one to addSummonCount, which makes that field a
 * convenient activation counter.
 */
using Engine;

namespace Game.Tests.Combat.Passive;

public sealed class PassiveLimitTests : IDisposable
{
    /// <summary>
    /// Stays null in the CompareValue tests, which need no world, so Dispose must allow for that.
    /// </summary>
    Skills.SkillWorld? world;

    public void Dispose()
    {
        world?.Dispose();
        // The game clock is static and the cooldown test moves it, so it is put back to keep later
        // tests independent.
        GameLoop.GameTime = 0f;
    }

    PassiveSkillComponent Hero(params string[] rows)
    {
        world = new Skills.SkillWorld(passiveTable: PassiveTable.Table(rows)).WithHero();
        return world.Passives;
    }

    [Fact]
    public void A_count_of_one_fires_once_also_across_a_resume()
    {
        var passives = Hero(PassiveTable.Row(1, "GetCoin", count: 1));
        passives.AddPassiveSkill(1);
        PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.GetCoin, null, 0);
        var data = new BattleRevertData();
        passives.SaveToData(data);

        var resumed = new PassiveSkillComponent();
        world!.Hero.AddChild(resumed);
        // The skill must be present before loading, because a record is matched against the skills
        // already added and does not create them.
        resumed.AddPassiveSkill(1);
        // Without this the old component would still hear the global raise that follows.
        passives.Destroy();
        Assert.True(resumed.LoadFromData(data));
        PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.GetCoin, null, 0);

        // The 1 is the value restored from the record. Had the spent count been lost, the second
        // raise would have made it 2.
        Assert.Equal(1, resumed.addSummonCount);
        Assert.Equal(1, resumed.passiveSkillList[0].effectCount);
    }

    [Fact]
    public void A_cooldown_of_five_seconds_admits_one_activation_within_it()
    {
        var passives = Hero(PassiveTable.Row(1, "GetCoin", cd: 5f));
        GameLoop.GameTime = 100f;
        passives.AddPassiveSkill(1);

        // Activates at 100, is blocked at 104.9, activates again at exactly 105, and is blocked at
        // 109 because only 4 seconds have passed since then. The boundary itself is open, giving 2
        // activations.
        foreach (float time in new[] { 100f, 104.9f, 105f, 109f })
        {
            GameLoop.GameTime = time;
            PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.GetCoin, null, 0);
        }

        Assert.Equal(2, passives.addSummonCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(30f)]
    public void The_chance_passes_for_draws_up_to_it(float prob)
    {
        var passives = Hero(PassiveTable.Row(1, "GetCoin", prob: prob));
        passives.AddPassiveSkill(1);
        PureAPI.SeedRandomForTests(7);
        // A generator with the same seed predicts each draw, which works only while each raise
        // uses exactly one draw in the same order. A chance of 0 means no limit, so that row
        // passes without consulting the draw.
        var same = new Random(7);
        int expected = 0;
        for (int i = 0; i < 40; i++)
        {
            if (prob <= 0f || (float)same.NextDouble() * 100f <= prob) expected++;
            PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.GetCoin, null, 0);
        }

        Assert.Equal(expected, passives.addSummonCount);
        // Makes sure the 30 percent row really rejects some raises, so that it cannot pass as if
        // it were unlimited.
        Assert.Equal(prob is 0f or 100f, expected == 40);
    }

    [Fact]
    public void A_failed_check_after_the_limits_spends_nothing_but_its_draw()
    {
        var passives = Hero(PassiveTable.Row(1, "LevelUp", tp1: 5, cd: 3f, count: 2));
        passives.AddPassiveSkill(1);

        // Level 3 fails the required 5 and level 6 passes. The clock does not move in between, so
        // if the failed raise had started the 3-second cooldown, the second would be blocked and
        // the count would be 0.
        PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.LevelUp, null, 3);
        PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.LevelUp, null, 6);

        Assert.Equal(1, passives.passiveSkillList[0].effectCount);
    }

    [Fact]
    public void Destroyed_passive_skills_no_longer_hear_global_raises()
    {
        // The two rows cover both routes: GetCoin arrives through the global raise and Dead
        // through a direct call on the component.
        var passives = Hero(PassiveTable.Row(1, "GetCoin"), PassiveTable.Row(2, "Dead"));
        passives.AddPassiveSkill(1);
        passives.AddPassiveSkill(2);

        world!.Hero.RemoveChild(passives);
        passives.Destroy();
        PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.GetCoin, null, 0);
        passives.OnPassiveSkillEvent(EPSTriggerType.Dead, null, 0);

        Assert.Equal(0, passives.addSummonCount);
        Assert.Empty(passives.passiveSkillList);
    }

    /// <summary>
    /// Names are case-sensitive, and a comma list is refused although enum parsing in .NET would
    /// combine its members. Numbers are accepted only when they belong to a member: effect 1 passes
    /// and 12 does not. A refused row logs one error and leaves the list empty.
    /// </summary>
    [Theory]
    [InlineData("Nope", "AddBuff", "PassiveSkill Init TriggerType error,id:1")]
    [InlineData("dead", "AddBuff", "PassiveSkill Init TriggerType error,id:1")]
    [InlineData("Dead", "addBuff", "PassiveSkill Init EffectType error,id:1")]
    [InlineData("Dead", "12", "PassiveSkill Init EffectType error,id:1")]
    [InlineData("Dead, GetCoin", "AddBuff", "PassiveSkill Init TriggerType error,id:1")]
    [InlineData("9", "1", null)]
    [InlineData("Dead", "AddBuff", null)]
    public void Trigger_and_effect_names_are_exact_members_or_their_numbers(string trigger, string effect, string? error)
    {
        var passives = Hero(PassiveTable.Row(1, trigger, effect: effect));
        using var log = new LogCapture();

        bool added = passives.AddPassiveSkill(1);

        Assert.Equal(error is null, added);
        Assert.Equal(error is null ? [] : new[] { error }, log.Messages(LogType.Error));
        Assert.Equal(added ? 1 : 0, passives.passiveSkillList.Count);
    }

    [Fact]
    public void An_id_without_a_row_is_not_added()
    {
        var passives = Hero(PassiveTable.Row(1, "Dead"));
        using var log = new LogCapture();

        Assert.False(passives.AddPassiveSkill(2));
        Assert.Equal(["PassiveSkill Init ID error,id:2"], log.Messages(LogType.Error));
    }

    /// <summary>
    /// Equal values fail both strict comparisons, and the first argument is always the left side.
    /// </summary>
    [Theory]
    [InlineData(3, 3, ECompareTag.EqualTo, true)]
    [InlineData(3, 4, ECompareTag.EqualTo, false)]
    [InlineData(5, 4, ECompareTag.Grater, true)]
    [InlineData(4, 4, ECompareTag.Grater, false)]
    [InlineData(3, 4, ECompareTag.Less, true)]
    [InlineData(4, 4, ECompareTag.Less, false)]
    public void CompareValue_compares_by_its_tag(int a, int b, ECompareTag tag, bool expected) =>
        Assert.Equal(expected, PassiveSkill.CompareValue(a, b, tag));

    [Fact]
    public void CompareValue_with_an_unknown_tag_is_false_and_logged()
    {
        using var log = new LogCapture();

        // The cast produces a value outside the named tags, which must yield false and a log entry
        // instead of an exception.
        Assert.False(PassiveSkill.CompareValue(1, 1, (ECompareTag)7));
        Assert.Equal(["CompareValue tag error:7"], log.Messages(LogType.Error));
    }
}
