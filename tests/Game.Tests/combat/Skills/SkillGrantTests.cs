/*
 * Exercises how a hero's skill component grants, levels, removes and counts skills, in a battle
 * scene and outside one. A test gets its hero from SkillWorld.WithHero, which attaches the
 * component, and then reads slots, levels and capacities back through the component's own queries.
 * xUnit builds a new instance of the class for each test case, so the world and the recorded
 * updates start fresh. Anything a test puts in world.Battle has to be there before WithHero runs,
 * because the record is applied while the hero is being set up.
 */
using Engine;

namespace Game.Tests.Combat.Skills;

public sealed class SkillGrantTests : IDisposable
{
    readonly SkillWorld world = new();
    readonly List<(OptOrder, int, int)> updates = new();
    /// <summary>
    /// Held in a field so that Dispose hands RemoveListener the very delegate the constructor
    /// added; a second lambda with the same body would not compare equal to it.
    /// </summary>
    readonly Action<OptOrder, int, int> listener;

    public SkillGrantTests()
    {
        listener = (slot, id, level) => updates.Add((slot, id, level));
        EventMgr.Instance.AddListener(EventDefine.UpdateActiveSkill, listener);
    }

    public void Dispose()
    {
        EventMgr.Instance.RemoveListener(EventDefine.UpdateActiveSkill, listener);
        world.Dispose();
    }

    [Fact]
    public void Two_active_grants_fill_the_first_two_slots_and_a_third_is_ignored()
    {
        var skills = world.WithHero().Skills;
        // Drops anything recorded while the hero was set up, so the exact list compared below
        // holds the grants' updates alone.
        updates.Clear();

        skills.AddSkill(20001);
        skills.AddSkill(20002);
        skills.AddSkill(20003);

        Assert.Equal(20001, skills.GetSkillByOptOrder(OptOrder.Skill1)!.skillID);
        Assert.Equal(20002, skills.GetSkillByOptOrder(OptOrder.Skill2)!.skillID);
        // In a battle an unfilled slot is an object whose HasSkill is false, not null, which is
        // why the result is dereferenced here.
        Assert.False(skills.GetSkillByOptOrder(OptOrder.Skill3)!.HasSkill);
        Assert.Null(skills.GetSkill(20003));
        // Two entries, both at level 1: the third grant raised no event, so listeners are not told
        // of a skill that was turned away.
        Assert.Equal([(OptOrder.Skill1, 20001, 1), (OptOrder.Skill2, 20002, 1)], updates);
        Assert.False(skills.HasEmptySkillSlot(SkillType.ActiveSkill, SkillAttributeType.Common));
    }

    [Fact]
    public void A_talent_goes_to_the_third_slot_once()
    {
        var skills = world.WithHero().Skills;
        skills.AddSkill(50001);
        // Asks for the same talent again through the other entry point. The two ordinary active
        // slots must still be free afterwards, hence the remaining count of 2 below.
        skills.SetSkill(50001, 1);

        Assert.Equal(50001, skills.GetSkillByOptOrder(OptOrder.Skill3)!.skillID);
        Assert.False(skills.GetSkillByOptOrder(OptOrder.Skill1)!.HasSkill);
        Assert.Equal(2, skills.GetSkillRemaingSlotNum(SkillType.ActiveSkill, SkillAttributeType.Common));
    }

    [Theory]
    [InlineData(10001)]
    [InlineData(30001)]
    public void Granting_a_held_weapon_or_automatic_skill_again_changes_nothing(int skillID)
    {
        var skills = world.WithHero().Skills;
        // For 10001 this is already a repeat, since the hero starts with that weapon; for 30001 it
        // is the first grant.
        skills.AddSkill(skillID);
        Assert.True(skills.SetSkill(skillID, 2));

        skills.AddSkill(skillID);
        // Setting a lower level answers true yet leaves level 2 in place, so the answer means the
        // request was accepted, not that the level changed.
        Assert.True(skills.SetSkill(skillID, 1));

        Assert.Equal(2, skills.GetSkill(skillID)!.skillLevel);
        Assert.Single(skills.mAutoAndWeaponSkills.AsList(), s => s.skillID == skillID);
    }

    /// <summary>
    /// The first two rows name a skill and level that exist, so the answer is true although the
    /// hero does not hold the skill and still lacks it afterwards. Level 9 of 30001 and skill 99999
    /// have no row and are refused.
    /// </summary>
    [Theory]
    [InlineData(30001, 3, true)]
    [InlineData(20001, 2, true)]
    [InlineData(30001, 9, false)]
    [InlineData(99999, 1, false)]
    public void SetSkill_above_level_one_never_adds_and_refuses_rows_that_do_not_exist(int skillID, int level, bool answer)
    {
        var skills = world.WithHero().Skills;
        updates.Clear();

        Assert.Equal(answer, skills.SetSkill(skillID, level));

        Assert.Null(skills.GetSkill(skillID));
        Assert.Empty(updates);
    }

    [Fact]
    public void Removing_takes_weapon_and_automatic_skills_but_never_empties_a_slot()
    {
        var skills = world.WithHero().Skills;
        skills.AddSkill(30001);
        skills.AddSkill(20001);

        Assert.True(skills.RemoveSkill(30001));
        Assert.False(skills.RemoveSkill(20001));
        // 10001 was never granted in this test: it is the weapon the hero starts with. Once it is
        // gone the current weapon id reads 0.
        Assert.True(skills.RemoveSkill(10001));

        Assert.Null(skills.GetSkill(30001));
        Assert.Equal(20001, skills.GetSkill(20001)!.skillID);
        Assert.Equal(0, skills.GetCurWeaponSkillId());
    }

    /// <summary>
    /// world.Battle stays empty here, so no skill list names a weapon and 10001 comes from the
    /// hero's own configuration.
    /// </summary>
    [Fact]
    public void Without_a_listed_weapon_the_hero_gets_the_default_skills_of_its_row()
    {
        var skills = world.WithHero().Skills;

        Assert.Equal(10001, skills.GetCurWeaponSkillId());
        Assert.True(skills.CheckSkillCd(10001));
    }

    [Fact]
    public void The_battle_record_fills_skills_levels_limits_passives_buffs_and_attributes()
    {
        world.Battle.skillList.AddRange([10001, 30001, 30002, 20001]);
        world.Battle.skillLevel.AddRange([2, 3, 1]);
        world.Battle.passiveList.AddRange([1, 424242]);
        world.Battle.buffList.Add(5001);
        // Two keys but a single value, the same kind of mismatch as the four skills against three
        // levels above.
        world.Battle.attrKeyList.AddRange([(int)AttrHash.AttackVal, (int)AttrHash.CriticalVal]);
        world.Battle.attrValueList.Add(40f);
        world.Battle.SetBattleAttr("PlayerHP", 0.5, false);
        world.Battle.SetBattleAttr("PlayerAttack", 1.0, false);
        // Capturing has to begin before WithHero, because the warnings and the error are logged
        // while the components are attached.
        using var log = new LogCapture();

        var hero = world.WithHero(hp: 1000f).Hero;
        var skills = world.Skills;

        // The lists are read up to the shorter one: 20001 is never granted.
        Assert.Equal(2, skills.GetSkill(10001)!.skillLevel);
        Assert.Equal(3, skills.GetSkill(30001)!.skillLevel);
        Assert.Equal(1, skills.GetSkill(30002)!.skillLevel);
        Assert.Null(skills.GetSkill(20001));
        Assert.Equal(4 + 1, skills.mMaxAutoSkillCount);
        Assert.Equal(2 + 1, skills.mMaxAttrSkillCount);
        // Of the two listed passives only 1 is kept; the unknown 424242 is skipped with the error
        // checked at the end.
        Assert.Single(world.Passives.passiveSkillList);
        Assert.NotEmpty(world.Buffs.GetBuffs(hero.NodeID, 5001));
        // The expected values fit 40 × (1 + 1.0) = 80 for attack and 1000 × (1 + 0.5) = 1500 for
        // health, with current health raised along with the maximum.
        Assert.Equal(80f, hero.Attr[AttrHash.AttackVal]);
        Assert.Equal(1500f, hero.Attr[AttrHash.HPMax]);
        Assert.Equal(1500f, hero.Attr[AttrHash.HPCur]);
        // One warning for each pair of lists that differ in length: skills against levels, and
        // attribute keys against values.
        Assert.Equal(2, log.Messages(LogType.Warning).Count(m => m.StartsWith("SkillMgrComponent:", StringComparison.Ordinal)));
        Assert.Contains("PassiveSkill Init ID error,id:424242", log.Messages(LogType.Error));
    }

    [Fact]
    public void The_capacity_queries_count_the_weapon_among_the_automatic_skills_and_the_remaining_count_by_exact_type()
    {
        var skills = world.WithHero().Skills;
        skills.AddSkill(30001);
        skills.AddSkill(30003);
        skills.AddSkill(30002);

        // Weapon + two common automatic skills: 3 of 4 for the non-Attr count; 4 - 2 commons remain.
        Assert.True(skills.HasEmptySkillSlot(SkillType.AutoSkill, SkillAttributeType.Common));
        Assert.Equal(1, skills.GetSkillRemaingSlotNum(SkillType.AutoSkill, SkillAttributeType.Common));
        Assert.Equal(1, skills.GetSkillRemaingSlotNum(SkillType.AutoSkill, SkillAttributeType.Attr));
        // 30004 takes the last of the four shared places, so even a Summon skill finds no room and
        // the remaining Common count falls from 1 to 0.
        skills.AddSkill(30004);
        Assert.False(skills.HasEmptySkillSlot(SkillType.AutoSkill, SkillAttributeType.Summon));
        Assert.Equal(0, skills.GetSkillRemaingSlotNum(SkillType.AutoSkill, SkillAttributeType.Common));
        Assert.False(skills.HasEmptySkillSlot(SkillType.WeaponSkill, SkillAttributeType.Common));
    }
}

/// <summary>
/// With battle: false the world never changes to a battle scene, and the same calls must then do
/// nothing rather than throw.
/// </summary>
public sealed class SkillOutsideBattleTests : IDisposable
{
    readonly SkillWorld world = new(battle: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Outside_a_battle_scene_the_hero_has_no_slots_and_no_skills()
    {
        var skills = world.WithHero().Skills;
        skills.AddSkill(20001);
        skills.CastActiveSkill(0f, 0f, 0, OptOrder.Skill1);
        // Six steps of 1/30 s, enough for a started cast to show as a state other than "Idle".
        world.Run(0.2f);

        // Null, unlike in a battle, where an unfilled slot still exists.
        Assert.Null(skills.GetSkillByOptOrder(OptOrder.Skill1));
        Assert.Null(skills.GetSkill(20001));
        Assert.Equal(0, skills.GetCurWeaponSkillId());
        Assert.Equal(0f, skills.GetActiveSkillCDPercent(OptOrder.Skill1));
        Assert.False(skills.HasEmptySkillSlot(SkillType.ActiveSkill, SkillAttributeType.Common));
        Assert.Equal("Idle", world.Machine.ActionMachine!.stateName);
    }
}
