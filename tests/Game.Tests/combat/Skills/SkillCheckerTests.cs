/*
 * Checks two conditions that ask about a character's skills: SkillChecker whether a skill is held,
 * and SkillLevelChecker how its level compares with a given one. Both are run directly on a
 * character, and for both isNot reverses the answer only when the skill is actually held.
 */
using Character.Conditions;

namespace Game.Tests.Combat.Skills;

public sealed class SkillCheckerTests : IDisposable
{
    readonly SkillWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Only 30001 is held, so isNot turns its true into false, whereas 30003 gives false either
    /// way.
    /// </summary>
    [Theory]
    [InlineData(30001, false, true)]
    [InlineData(30001, true, false)]
    [InlineData(30003, false, false)]
    [InlineData(30003, true, false)]
    public void SkillChecker_passes_for_a_held_skill_and_a_missing_one_fails_whatever_isNot_says(int skillID, bool isNot, bool expected)
    {
        world.WithHero().Skills.AddSkill(30001);

        Assert.Equal(expected, new SkillChecker { SkillID = skillID, isNot = isNot }.Execute(world.Hero));
    }

    /// <summary>
    /// The checker asks for level 2. Level 3 passes and 1 fails, with inThisLevel only 2 itself
    /// passes, and isNot lets level 1 pass. Level 0 means the skill is not added, which fails even
    /// with isNot.
    /// </summary>
    [Theory]
    [InlineData(3, false, false, true)]
    [InlineData(1, false, false, false)]
    [InlineData(2, true, false, true)]
    [InlineData(3, true, false, false)]
    [InlineData(1, false, true, true)]
    [InlineData(0, false, true, false)]
    public void SkillLevelChecker_compares_the_held_level(int level, bool inThisLevel, bool isNot, bool expected)
    {
        world.WithHero();
        if (level > 0)
        {
            world.Skills.AddSkill(30001);
            world.Skills.UpdateSkillInfo(30001, level);
        }

        var checker = new SkillLevelChecker { SkillID = 30001, Level = 2, inThisLevel = inThisLevel, isNot = isNot };

        Assert.Equal(expected, checker.Execute(world.Hero));
    }

    [Fact]
    public void A_character_without_a_skill_manager_fails_both_checkers()
    {
        // The enemy has no skill manager, and isNot must not turn that into a pass.
        var enemy = world.World.Add<Enemy>(1f, 1f);

        Assert.False(new SkillChecker { SkillID = 10001, isNot = true }.Execute(enemy));
        Assert.False(new SkillLevelChecker { SkillID = 10001, isNot = true }.Execute(enemy));
    }
}
