/*
 * Guards the per-frame skill and passive paths against heap allocation. After a warm-up, the same
 * work is repeated and the bytes allocated by the current thread must not grow at all.
 */
namespace Game.Tests.Combat.Skills;

public sealed class SkillAllocationTests : IDisposable
{
    /// <summary>
    /// The rows are chosen to stay quiet while measured: two have a cooldown of 1000, the third
    /// needs a count of 1000 but gets 250, and the fourth wants 77 while 5 is raised.
    /// </summary>
    readonly SkillWorld world = new(passiveTable: Passive.PassiveTable.Table(
        Passive.PassiveTable.Row(1, "Attack", cd: 1000f), Passive.PassiveTable.Row(2, "GetCoin", cd: 1000f),
        Passive.PassiveTable.Row(3, "AttackCount", tp1: 1000), Passive.PassiveTable.Row(4, "EnemySpawn", tp1: 77)));

    public void Dispose() => world.Dispose();

    [Fact]
    public void Skill_steps_and_passive_raises_allocate_nothing_once_warm()
    {
        // Recording would store the raised triggers and so could allocate inside the measured
        // loop.
        world.WithHero().RecordTriggers = false;
        foreach (int id in new[] { 30001, 30002, 30003, 30004, 30005 }) world.Skills.AddSkill(id);
        for (int id = 1; id <= 4; id++) world.Passives.AddPassiveSkill(id);
        // This value is subtracted from the cooldown, so a negative one lengthens it by 1000
        // seconds and keeps automatic skills from casting again.
        world.Hero.Attr.SetAttr(AttrHash.AutoSkillCDValue, -1000f);
        var enemy = world.World.Add<Enemy>(1f, 1f);

        void Work()
        {
            world.Skills.UpdateLogic(SkillWorld.Step);
            world.Skills.GetActiveSkillCDPercent(OptOrder.Skill1);
            world.Passives.OnPassiveSkillEvent(EPSTriggerType.Attack, enemy, 8001);
            world.Passives.OnPassiveSkillEvent(EPSTriggerType.AttackCount, null, 1);
            PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.GetCoin, null, 0);
            PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.EnemySpawn, enemy, 5);
        }

        // First calls may fill caches and grow collections, so these rounds run before the counter
        // is read.
        for (int i = 0; i < 50; i++) Work();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Work();

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
