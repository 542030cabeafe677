/*
 * Covers the checkers that gate actions on a character: stick input, held keys, ground contact and
 * enemies in a ring, and the list form that joins them. Most tests execute a checker directly on a
 * character built by Hero or Make. The ring tests place their characters with world.Add so that
 * the search can find them. The last two tests also go through an action node, where the character
 * judged is the owner of the node's machine.
 */
using System.Numerics;
using Character;
using Character.Conditions;
using Orvel.AM;

namespace Game.Tests.Actions.Conditions;

public sealed class CheckerTests : IDisposable
{
    readonly Characters.CharacterWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Gives the player an input record holding both the stick and the key bits, even when both are
    /// empty. An empty record and an absent one get different answers, so tests for the absent case
    /// use an enemy instead.
    /// </summary>
    static Player Hero(float moveX = 0f, float moveY = 0f, OptOrder held = OptOrder.None)
    {
        var hero = Characters.CharacterWorld.Make<Player>(0f, 0f);
        hero.CurFrameCharacterInput = new CharacterInput();
        hero.CurFrameCharacterInput.AddMoveOpt(moveX, moveY, OptOrder.Move);
        hero.CurFrameCharacterInput.AddOptOrder(held);
        return hero;
    }

    /// <summary>
    /// A missing record fails before isNot is applied: the enemy rows expect false for both values,
    /// while a hero with the stick at rest passes once negated. The rows 0.0009 and 0.001 sit on
    /// either side of the smallest step that survives scaling.
    /// </summary>
    [Theory]
    // x, isNot, hero (else an enemy without an input record), expected
    [InlineData(1f, false, true, true)]
    [InlineData(1f, true, true, false)]
    [InlineData(0f, false, true, false)]
    [InlineData(0f, true, true, true)]
    [InlineData(0.0009f, false, true, false)] // scaled to 0: no direction
    [InlineData(0.001f, false, true, true)]
    [InlineData(1f, false, false, false)]
    [InlineData(1f, true, false, false)]
    public void MoveChecker_tests_the_stick_and_fails_without_an_input_record(float x, bool isNot, bool hero, bool expected)
    {
        ICharacter subject = hero ? Hero(x) : Characters.CharacterWorld.Make<Enemy>(0f, 0f);

        Assert.Equal(expected, new MoveChecker { isNot = isNot }.Execute(subject));
    }

    /// <summary>
    /// Without fullMatch one shared bit is enough: Attack1 and Skill1 against Skill1 and Skill2
    /// share Skill1. With fullMatch the held bits must be a subset of events, so the extra Attack1
    /// fails, while holding nothing passes. isNot flips either answer.
    /// </summary>
    [Theory]
    // held bits, events, fullMatch, isNot, expected
    [InlineData(OptOrder.Attack1, OptOrder.Attack1, false, false, true)]
    [InlineData(OptOrder.Attack1, OptOrder.Attack2, false, false, false)]
    [InlineData(OptOrder.Attack1 | OptOrder.Skill1, OptOrder.Skill1 | OptOrder.Skill2, false, false, true)]
    [InlineData(OptOrder.Attack1 | OptOrder.Skill1, OptOrder.Skill1, true, false, false)] // a held bit outside events
    [InlineData(OptOrder.Skill1, OptOrder.Skill1 | OptOrder.Skill2, true, false, true)] // not every event bit held
    [InlineData(OptOrder.None, OptOrder.Skill1, true, false, true)] // an empty record lies within any events
    [InlineData(OptOrder.None, OptOrder.Skill1, false, false, false)]
    [InlineData(OptOrder.Attack1, OptOrder.Attack1, false, true, false)]
    [InlineData(OptOrder.None, OptOrder.Skill1, false, true, true)]
    public void KeyCodeChecker_reads_the_held_bits_as_the_input_record_answers(OptOrder held, OptOrder events, bool fullMatch, bool isNot, bool expected)
    {
        var checker = new KeyCodeChecker { events = (int)events, fullMatch = fullMatch, isNot = isNot };

        Assert.Equal(expected, checker.Execute(Hero(held: held)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KeyCodeChecker_fails_without_an_input_record_whatever_isNot(bool isNot)
    {
        // fullMatch is set because an empty record would pass under it, so a missing record
        // treated as an empty one would show up here.
        var checker = new KeyCodeChecker { events = (int)OptOrder.Attack1, isNot = isNot, fullMatch = true };

        Assert.False(checker.Execute(Characters.CharacterWorld.Make<Enemy>(0f, 0f)));
    }

    /// <summary>
    /// With distance 0.5 the ray from height 0.3 reaches the ground at 0, but from height 2 it ends
    /// at 1.5. A miss does not fail the check by itself; the grounded flag then decides. isNot
    /// flips the answer from either source.
    /// </summary>
    [Theory]
    // height above a ground box topped at 0, distance, grounded flag, isNot, expected
    [InlineData(0.3f, 0f, true, false, true)] // no distance: the flag
    [InlineData(0.3f, 0f, false, false, false)]
    [InlineData(0.3f, 0f, false, true, true)]
    [InlineData(0.3f, 0.5f, false, false, true)] // the ray reaches the ground
    [InlineData(0.3f, 0.5f, false, true, false)]
    [InlineData(2f, 0.5f, false, false, false)] // too high: the ray misses and the flag answers
    [InlineData(2f, 0.5f, true, false, true)]
    public void GroundChecker_casts_down_a_positive_distance_and_else_reads_the_flag(float height, float distance, bool grounded, bool isNot, bool expected)
    {
        Core.Utilities.MapScene.Ground(-5, -5, 5, 5);
        var enemy = Characters.CharacterWorld.Make<Enemy>(0f, 0f);
        enemy.Position = new Vector3(0f, height, 0f);
        enemy.IsGrounded = grounded;

        Assert.Equal(expected, new GroundChecker { distance = distance, isNot = isNot }.Execute(enemy));
    }

    [Fact]
    public void GroundChecker_ray_takes_walls_but_not_other_layers()
    {
        // Both boxes are one unit high and centred at -0.5, so their tops lie at 0 and each enemy
        // hangs 0.3 above its own box. Only the layer differs. The water case also needs the
        // grounded flag to be unset, since a miss falls back to it.
        Core.Utilities.MapScene.Box("wall", "Wall", new Vector3(0f, -0.5f, 0f), Vector3.One);
        Core.Utilities.MapScene.Box("water", "Water", new Vector3(3f, -0.5f, 0f), Vector3.One);
        var onWall = Characters.CharacterWorld.Make<Enemy>(0f, 0f);
        onWall.Position = new Vector3(0f, 0.3f, 0f);
        var onWater = Characters.CharacterWorld.Make<Enemy>(3f, 0f);
        onWater.Position = new Vector3(3f, 0.3f, 0f);
        var checker = new GroundChecker { distance = 0.5f };

        Assert.True(checker.Execute(onWall));
        Assert.False(checker.Execute(onWater));
    }

    [Theory]
    // enemy at x, near, far, isNot, expected
    [InlineData(3f, 0f, 3f, false, true)] // the far edge counts
    [InlineData(3.01f, 0f, 3f, false, false)]
    [InlineData(1f, 1f, 3f, false, true)] // the near edge counts
    [InlineData(0.99f, 1f, 3f, false, false)]
    [InlineData(2f, 0f, 3f, true, false)]
    [InlineData(5f, 0f, 3f, true, true)]
    public void ContainEnemyInRangeChecker_finds_a_searchable_target_of_the_camp_in_the_ring(float x, float near, float far, bool isNot, bool expected)
    {
        // The hero stands at the origin, so the enemy's x is its distance.
        var hero = world.Add<Player>(0f, 0f);
        world.Add<Enemy>(x, 0f);
        // At 1.5 this player lies inside the ring of each row. Counting it would break the rows at
        // 3.01, 0.99 and 5, where no enemy is in range.
        world.Add<Player>(1.5f, 0f, campType: (int)CampType.Player); // another camp's bits
        var checker = new ContainEnemyInRangeChecker { CampType = (int)CampType.Enemy, nearRange = near, farRange = far, isNot = isNot };

        Assert.Equal(expected, checker.Execute(hero));
    }

    [Fact]
    public void ContainEnemyInRangeChecker_skips_the_dead_and_itself()
    {
        // The asking enemy is of the searched camp and stands at distance 0 from itself, inside
        // the ring, so it must be left out explicitly. The dead one at 1 is in range too.
        var enemy = world.Add<Enemy>(0f, 0f);
        var dead = world.Add<Enemy>(1f, 0f);
        dead.IsDead = true;
        var checker = new ContainEnemyInRangeChecker { CampType = (int)CampType.Enemy, farRange = 3f };

        Assert.False(checker.Execute(enemy));
    }

    [Fact]
    public void A_checker_list_passes_when_absent_or_empty_and_stops_at_the_first_failure()
    {
        var hero = Hero(1f);
        var counting = new CountingChecker();
        using var fixture = new MachineFixture();
        var node = ActionMachineHelper.CreateActionNode();
        // The node overload finds its character through the machine's owner, so the hero has to
        // own this machine.
        node.actionMachine = fixture.Owned(hero, [], MachineFixture.State("Idle", 3, loop: true));

        Assert.True(Condition.Checker(null, hero));
        Assert.True(Condition.Checker([], node));
        // The counter comes after a checker that fails for a moving hero. Its count staying at 0
        // through both overloads shows that the list stops early.
        Assert.False(Condition.Checker([new MoveChecker { isNot = true }, counting], hero));
        Assert.False(Condition.Checker([new MoveChecker { isNot = true }, counting], node));
        Assert.Equal(0, counting.calls);
        Assert.True(Condition.Checker([new MoveChecker(), counting], node));
        Assert.Equal(1, counting.calls);
    }

    /// <summary>
    /// isNot is set on each checker so that a plain failure, if negated, would come out as true.
    /// False shows that the missing character is handled ahead of the negation.
    /// </summary>
    [Fact]
    public void A_node_whose_machine_is_owned_by_no_character_fails_every_checker()
    {
        using var fixture = new MachineFixture();
        var node = ActionMachineHelper.CreateActionNode();
        node.actionMachine = fixture.Machine(MachineFixture.State("Idle", 3, loop: true)); // owned by the fixture

        Assert.False(new MoveChecker { isNot = true }.Execute(node));
        Assert.False(new GroundChecker { isNot = true }.Execute(node));
        Assert.False(new KeyCodeChecker { isNot = true }.Execute(node));
    }

    /// <summary>
    /// Passes whenever it is asked, so a false from a list holding it comes from another checker,
    /// and calls tells whether the list got this far.
    /// </summary>
    sealed class CountingChecker : CharacterChecker
    {
        public int calls;

        public override bool Execute(ICharacter character)
        {
            calls++;
            return true;
        }
    }
}
