/*
 * Checks that passive progress survives being saved to and loaded from a battle record. The record
 * holds one flat run of integers, three per passive: its ID, its trigger counter and its
 * activation count, with the summon and revive counters in separate fields. Every test shares the
 * same three-row table but adds the hero and the passives itself, since loading only fills in
 * passives that already exist, in the same order.
 */
using Engine;

namespace Game.Tests.Combat.Passive;

public sealed class PassiveRecordTests : IDisposable
{
    readonly Skills.SkillWorld world = new(passiveTable: PassiveTable.Table(
        PassiveTable.Row(1, "AttackCount", tp1: 3), PassiveTable.Row(2, "GetCoin"), PassiveTable.Row(3, "Dead")));

    public void Dispose() => world.Dispose();

    [Fact]
    public void Saving_writes_the_counters_and_one_triple_per_passive_skill()
    {
        var passives = world.WithHero().Passives;
        passives.AddPassiveSkill(1);
        passives.AddPassiveSkill(2);
        // The passive activates on every third attack. Four raises give one activation and leave a
        // counter of 1, hence the triple 1, 1, 1.
        for (int i = 0; i < 4; i++) passives.OnPassiveSkillEvent(EPSTriggerType.AttackCount, null, 1);
        PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.GetCoin, null, 0);
        passives.reducePetReviveT = 6;
        // Leftover values of a length that is no multiple of three must be replaced entirely, not
        // appended to.
        var data = new BattleRevertData { passiveDatas = [9, 9, 9, 9] };

        passives.SaveToData(data);

        Assert.Equal([1, 1, 1, 2, 0, 1], data.passiveDatas);
        // The summon counter is 2 because each of the two passives activated once.
        Assert.Equal((2, 6), (data.addSummonCount, data.reducePetReviveT));
    }

    /// <summary>
    /// The reported index is where the failing triple starts, so both a wrong ID and a missing
    /// third number in the second triple give 3. A wrong ID in the first gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 5, 2, 0, 3 }, true, null)]
    [InlineData(new[] { 1, 2, 5, 3, 0, 3 }, false, "PassiveSkillComponent LoadFromData error, index:3")]
    [InlineData(new[] { 1, 2, 5, 2, 0 }, false, "PassiveSkillComponent LoadFromData error, index:3")]
    [InlineData(new[] { 2, 2, 5 }, false, "PassiveSkillComponent LoadFromData error, index:0")]
    public void Loading_restores_matching_triples_and_stops_at_the_first_mismatch(int[] triples, bool answer, string? error)
    {
        var passives = world.WithHero().Passives;
        passives.AddPassiveSkill(1);
        passives.AddPassiveSkill(2);
        var data = new BattleRevertData { passiveDatas = [.. triples], addSummonCount = 4, reducePetReviveT = 2 };
        using var log = new LogCapture();

        Assert.Equal(answer, passives.LoadFromData(data));

        Assert.Equal(error is null ? [] : new[] { error }, log.Messages(LogType.Error));
        // The two plain counters are restored even when the triples fail.
        Assert.Equal((4, 2), (passives.addSummonCount, passives.reducePetReviveT));
        bool firstMatched = triples[0] == 1;
        // Loading does not roll back: a first triple that matched keeps its values although the
        // overall answer is false.
        Assert.Equal(firstMatched ? (2, 5) : (0, 0), (passives.passiveSkillList[0].counter, passives.passiveSkillList[0].effectCount));
        Assert.Equal(answer ? 3 : 0, passives.passiveSkillList[1].effectCount);
    }

    [Fact]
    public void The_hero_record_carries_skills_and_passive_counters_across_a_resume()
    {
        var hero = world.WithHero().Hero;
        world.Passives.AddPassiveSkill(1);
        world.Skills.AddSkill(30001);
        // Two attacks out of the three needed leave a counter of 2 without an activation, a
        // partial state that only the record can bring back.
        for (int i = 0; i < 2; i++) world.Passives.OnPassiveSkillEvent(EPSTriggerType.AttackCount, null, 1);
        var data = new BattleRevertData();
        hero.SaveToData(data);

        // Wiping the counter and removing the skill after saving ensures that the values checked
        // below come from the load, not from what was left in memory.
        world.Passives.passiveSkillList[0].counter = 0;
        world.Skills.RemoveSkill(30001);
        hero.LoadFromData(data);

        // Skill 10001 was not added by this test, so the record also includes the skill the hero
        // already had.
        Assert.Equal([10001, 30001], data.skillIDList);
        Assert.NotNull(world.Skills.GetSkill(30001));
        Assert.Equal(2, world.Passives.passiveSkillList[0].counter);
    }
}
