/*
 * Checks that the skill component writes its skills into a BattleRevertData and rebuilds them from
 * one, as two lists in which an id and its level share an index. Each test works on a hero made by
 * SkillWorld.WithHero.
 */
namespace Game.Tests.Combat.Skills;

public sealed class SkillRecordTests : IDisposable
{
    readonly SkillWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Saving_writes_the_slots_first_then_the_weapon_and_automatic_skills()
    {
        world.WithHero();
        world.Skills.AddSkill(30001);
        world.Skills.SetSkill(30001, 2);
        world.Skills.AddSkill(50001);
        world.Skills.AddSkill(20001);
        // Starts with stale lists of unequal length, so the result shows that saving replaces the
        // contents instead of appending.
        var data = new BattleRevertData { skillIDList = [1, 2, 3], skillLevelList = [1] };

        world.Skills.SaveToData(data);

        // 50001 was granted before 20001 but sits in the third slot, so slot order decides, not
        // grant order.
        Assert.Equal([20001, 50001, 10001, 30001], data.skillIDList);
        Assert.Equal([1, 1, 1, 2], data.skillLevelList);
    }

    [Fact]
    public void Restored_skills_come_back_ready_two_to_five_seconds_later_and_a_saved_weapon_replaces_the_current_one()
    {
        world.WithHero();
        world.Skills.AddSkill(30001);
        // Moves the component's clock to about 10 s, so that times counted from zero would fail
        // the range below.
        world.Clock(10f);
        var data = new BattleRevertData { skillIDList = [20001, SkillWorld.SecondWeapon, 30001], skillLevelList = [2, 1, 3] };

        world.Skills.LoadFromData(data);

        Assert.Equal(SkillWorld.SecondWeapon, world.Skills.GetCurWeaponSkillId());
        Assert.Null(world.Skills.GetSkill(10001));
        Assert.Equal(3, world.Skills.GetSkill(30001)!.skillLevel);
        Assert.Equal(2, world.Skills.GetSkill(20001)!.skillLevel);
        foreach (int id in new[] { 20001, SkillWorld.SecondWeapon, 30001 })
        {
            float cd = world.Skills.GetSkillChangedCD(id, world.Skills.GetSkill(id)!.skillLevel);
            float entry = world.Skills.mSkillCDDict[id];
            // Entry plus cooldown is the moment the skill is ready. With a 1 s cooldown at time
            // 10, the entry must lie between 11 and 14.
            Assert.InRange(entry + cd - world.Skills.totalDeltaTimeTime, 2f, 5f);
        }
    }
}
