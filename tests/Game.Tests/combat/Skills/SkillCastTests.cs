/*
 * Checks casting of weapon, active and automatic skills: when a cast is accepted, when its
 * triggers are raised and when its cooldown starts. The tests cast through the hero's skill
 * component, advance time with Run or Clock, and then look at the cooldown, the recorded triggers,
 * the action machine's state and the journal of entered states. A cast is a request first; its
 * cooldown is spent only when the machine enters the skill's state during a later step.
 */
namespace Game.Tests.Combat.Skills;

public sealed class SkillCastTests : IDisposable
{
    readonly SkillWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Seconds after a cast at which the skill first reads ready again, to the step. The hero is dead meanwhile, so
    /// the clock runs but no automatic skill fires and restarts itself.
    /// </summary>
    static float ReadyAfter(SkillWorld world, int skillID)
    {
        var skills = world.Skills;
        world.Hero.Dead();
        skills.ResetSkillCd(skillID);
        // The step limit ends the search for a skill that never gets ready; the infinity returned
        // then fails any finite range check.
        for (int step = 1; step < 3000; step++)
        {
            skills.UpdateLogic(SkillWorld.Step);
            if (skills.CheckSkillCd(skillID)) return step * SkillWorld.Step;
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// A ratio of 0.5 halves the cooldown (8 to 4, 0.6 to 0.3) and a value is subtracted in seconds
    /// (8 - 3 = 5). 3 - 10 would be negative and stops at 0.1. An attribute of the other kind
    /// leaves 8 and 3 unchanged.
    /// </summary>
    [Theory]
    // Active 20001 (8 s) follows the active-skill attributes, weapon 10001 (0.6 s) and automatic 30001 (3 s) the automatic ones.
    [InlineData(20001, AttrHash.ActiveSkillCDRatio, 0.5f, 4f)]
    [InlineData(20001, AttrHash.ActiveSkillCDValue, 3f, 5f)]
    [InlineData(20001, AttrHash.AutoSkillCDRatio, 0.5f, 8f)]
    [InlineData(10001, AttrHash.AutoSkillCDRatio, 0.5f, 0.3f)]
    [InlineData(30001, AttrHash.AutoSkillCDValue, 1f, 2f)]
    [InlineData(30001, AttrHash.ActiveSkillCDRatio, 0.5f, 3f)]
    [InlineData(30001, AttrHash.AutoSkillCDValue, 10f, 0.1f)]
    public void The_cooldown_is_scaled_by_the_attributes_of_the_skill_kind(int skillID, AttrHash attr, float value, float seconds)
    {
        world.WithHero();
        world.Skills.AddSkill(skillID);
        world.Hero.Attr.SetAttr(attr, value);

        // A skill just added is ready, with no cooldown to wait for first.
        Assert.True(world.Skills.CheckSkillCd(skillID));
        // Readiness is looked at only once per step, so it may be noticed up to one step late;
        // 0.01 covers rounding.
        Assert.InRange(ReadyAfter(world, skillID), seconds - 0.01f, seconds + SkillWorld.Step + 0.01f);
    }

    [Fact]
    public void An_accepted_weapon_cast_raises_its_triggers_and_spends_the_cooldown_when_the_state_is_entered()
    {
        world.WithHero();
        var skills = world.Skills;

        Assert.True(skills.CastWeaponSkill(10001));
        // Both triggers are out as soon as the cast is accepted, while the skill still reads ready
        // until the state is entered.
        Assert.Equal([(EPSTriggerType.AttackCount, 1), (EPSTriggerType.CastSkill, 10001)], world.Triggers);
        Assert.True(skills.CheckSkillCd(10001));

        world.Run(SkillWorld.Step);

        Assert.Equal("Attack1", world.Machine.ActionMachine!.stateName);
        Assert.False(skills.CheckSkillCd(10001));
        Assert.Empty(skills.mWaitCastSkill);
    }

    [Fact]
    public void A_weapon_cast_the_machine_refuses_answers_false_without_triggers()
    {
        world.WithHero();
        // The pending state request of 5 outranks the weapon cast, which is therefore refused at
        // the call.
        world.Machine.ActionMachine!.ChangeState("Skill_Valor", 5);

        Assert.False(world.Skills.CastWeaponSkill(10001));

        Assert.Empty(world.Triggers);
        world.Run(SkillWorld.Step);
        // Checked after a step as well, to show that the refused cast left nothing waiting that
        // would spend the cooldown later.
        Assert.True(world.Skills.CheckSkillCd(10001));
    }

    [Fact]
    public void An_active_cast_overridden_by_a_higher_request_stays_ready_though_its_trigger_went_out()
    {
        world.WithHero();
        world.Skills.AddSkill(20001);
        world.Machine.ActionMachine!.ChangeState("Skill_Valor", 5);

        // Unlike the weapon cast, this one raises its trigger without an answer from the machine.
        // That it lost to the pending request shows only after the step, in the state and the
        // unspent cooldown.
        world.Skills.CastActiveSkill(0.25f, -0.5f, 0, OptOrder.Skill1);
        world.Run(SkillWorld.Step);

        Assert.Equal("Skill_Valor", world.Machine.ActionMachine.stateName);
        Assert.True(world.Skills.CheckSkillCd(20001));
        Assert.Equal([(EPSTriggerType.CastSkill, 20001)], world.Triggers);
        Assert.Equal(new System.Numerics.Vector2(0.25f, -0.5f), world.Skills.GetCurSkillOptPercent());
    }

    [Fact]
    public void An_entered_active_cast_spends_its_cooldown_and_the_slot_percent_climbs_to_one()
    {
        world.WithHero();
        world.Skills.AddSkill(20001);

        world.Skills.CastActiveSkill(0f, 0f, 0, OptOrder.Skill1);
        world.Run(SkillWorld.Step);
        // Run has already used one step, so together they make 4 of the 8 seconds, which is 0.5.
        world.Clock(4f - SkillWorld.Step);

        Assert.Equal(0.5f, world.Skills.GetActiveSkillCDPercent(OptOrder.Skill1), 2);
        // 12 seconds have now passed, and the percent stays at 1 instead of going to 1.5.
        world.Clock(8f);
        Assert.Equal(1f, world.Skills.GetActiveSkillCDPercent(OptOrder.Skill1));
        // The second slot holds no skill and answers 0, so 0 does not always mean a cooldown that
        // has just begun.
        Assert.Equal(0f, world.Skills.GetActiveSkillCDPercent(OptOrder.Skill2));
    }

    [Fact]
    public void A_ready_automatic_skill_runs_its_state_once_beside_the_current_one()
    {
        world.WithHero();
        world.Skills.AddSkill(30001);
        world.Run(SkillWorld.Step);

        // The main state stays Idle because the automatic skill runs beside it; its entry can be
        // seen only in the journal.
        Assert.Equal("Idle", world.Machine.ActionMachine!.stateName);
        Assert.Contains(world.Journal.Lines, l => l.StartsWith("Skill_FireOrb:enter", StringComparison.Ordinal));
        Assert.Equal([(EPSTriggerType.CastSkill, 30001)], world.Triggers);
        Assert.False(world.Skills.CheckSkillCd(30001));

        // Clearing drops the first entry, so the next 3 seconds plus one step, one full cooldown,
        // must add exactly one more.
        world.Journal.Clear();
        world.Run(3f + SkillWorld.Step);
        Assert.Single(world.Journal.Lines, l => l.StartsWith("Skill_FireOrb:enter", StringComparison.Ordinal));
    }

    [Fact]
    public void An_automatic_skill_without_a_state_restarts_its_cooldown_without_action_or_trigger()
    {
        world.WithHero();
        world.Skills.AddSkill(30002);
        world.Clock(SkillWorld.Step);

        Assert.Empty(world.Triggers);
        Assert.Empty(world.Journal.Lines);
        // The dictionary holds the clock time at which the cooldown began, so equality means it
        // was restarted in this very step.
        Assert.Equal(world.Skills.totalDeltaTimeTime, world.Skills.mSkillCDDict[30002]);
    }

    [Fact]
    public void A_dead_hero_casts_nothing_while_its_cooldowns_keep_elapsing()
    {
        world.WithHero();
        world.Skills.AddSkill(20001);
        world.Skills.AddSkill(30001);
        world.Skills.ResetSkillCd(20001);
        world.Hero.Dead();
        // Drops what was recorded up to and including the death, so that the later check sees only
        // triggers of casts.
        world.Triggers.Clear();

        // 9 seconds outlast the 8-second cooldown of 20001, which must have run out although the
        // hero is dead.
        world.Run(9f);
        world.Skills.CastActiveSkill(0f, 0f, 0, OptOrder.Skill1);
        bool weapon = world.Skills.CastWeaponSkill(10001);

        Assert.False(weapon);
        Assert.Empty(world.Triggers);
        Assert.Empty(world.Journal.Lines);
        Assert.True(world.Skills.CheckSkillCd(20001));
    }

    [Fact]
    public void In_no_cooldown_mode_a_cast_skill_is_ready_again_about_a_second_later()
    {
        world.WithHero();
        world.Skills.AddSkill(20002);
        world.Skills.ResetSkillCd(20002);

        world.Skills.SetNoSkillCD(true);
        // The cooldown had just been started, so switching the mode makes the skill ready at once.
        // Only a cooldown started afterwards takes the one second.
        Assert.True(world.Skills.CheckSkillCd(20002));
        Assert.InRange(ReadyAfter(world, 20002), 1f - 0.01f, 1f + SkillWorld.Step + 0.01f);
    }

    [Fact]
    public void The_extra_seconds_and_the_near_target_record_are_kept()
    {
        world.WithHero();
        // The extra seconds are added to the row's 3: 3 + 2 = 5, while 3 - 9 is negative and is
        // raised to 0.
        world.Skills.mSkillCDChangeDict[30001] = 2f;
        Assert.Equal(5f, world.Skills.GetSkillChangedCD(30001, 1));
        world.Skills.mSkillCDChangeDict[30001] = -9f;
        Assert.Equal(0f, world.Skills.GetSkillChangedCD(30001, 1));

        world.Skills.SetNearTarget(7, 2.5f, 10001, 2);
        world.Skills.ClearNearTarget();
        // Clearing restores the values that mean no target. The range goes back to the lowest
        // float, not to 0, which could be a real distance.
        Assert.Equal((int.MinValue, -float.MaxValue, int.MinValue, 0),
            (world.Skills.NearTargetNodeID, world.Skills.NearRange, world.Skills.NearskillID, world.Skills.NearskillLevel));
    }
}
