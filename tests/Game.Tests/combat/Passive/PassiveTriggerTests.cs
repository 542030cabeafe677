
/*
 * Checks on which raises of a trigger event a passive skill activates. The tests build a small
 * passive table, give it to a SkillWorld with a hero, add the passives by ID and then raise
 * events, either directly through Activations or through health changes, deaths and BattleLogic
 * kills. An activation is seen from outside as a change of a counter on the hero's passive
 * component, mainly addSummonCount, which the default row effect raises.
 */
namespace Game.Tests.Combat.Passive;

public sealed class PassiveTriggerTests
{
    /// <summary>"a..b" raises a, a+1 .. b; "vxn" raises v n times.</summary>
    static int[] Parameters(string pattern)
    {
        // "7..9" gives 7, 8, 9: Range takes a count rather than an end, hence to - from + 1.
        if (pattern.Contains("..", StringComparison.Ordinal))
        {
            var parts = pattern.Split("..");
            int from = int.Parse(parts[0]), to = int.Parse(parts[1]);
            return Enumerable.Range(from, to - from + 1).ToArray();
        }
        // "2x4" gives 2, 2, 2, 2: the value stands before the x and the number of raises after it.
        var repeat = pattern.Split('x');
        return Enumerable.Repeat(int.Parse(repeat[0]), int.Parse(repeat[1])).ToArray();
    }

    /// <summary>Raises the trigger once per parameter (locally or globally, by its kind) and gives the 1-based raises that activated.</summary>
    static List<int> Activations(Skills.SkillWorld world, EPSTriggerType trigger, int[] parameters, ICharacter? target = null)
    {
        var fired = new List<int>();
        var passives = world.Passives;
        for (int i = 0; i < parameters.Length; i++)
        {
            // The counter is read around each raise, so the result holds positions and not
            // parameters: for "7..9" with only 8 admitted it is [2]. The row under test must
            // therefore keep the AddSummonCount effect.
            int before = passives.addSummonCount;
            // Global events go through the static entry point, others straight to the hero's
            // component. Choosing by the component's own test keeps the table below free of that
            // distinction.
            if (PassiveSkillComponent.IsGlobalPSEvent(trigger))
                PassiveSkillComponent.OnGlobalPassiveSkillEvent(trigger, target, parameters[i]);
            else
                passives.OnPassiveSkillEvent(trigger, target, parameters[i]);
            if (passives.addSummonCount != before) fired.Add(i + 1);
        }
        return fired;
    }

    /// <summary>
    /// Expected numbers are raise positions. LevelUp over 2..16 has 15 raises and fires on the 5th,
    /// 10th and 15th, where the levels are 6, 11 and 16. AttackCount 3 with "2x4" reaches 4 on the
    /// second raise and drops the surplus; carrying 1 over would fire on the third raise, not the
    /// fourth. For BattleTime the first parameter picks the comparison with 3: 0 equal, 1 greater,
    /// 2 less.
    /// </summary>
    [Theory]
    [InlineData("PlayerKillCount", 0, 10, "1..30", new[] { 10, 20, 30 })]
    [InlineData("PlayerKillCount", 2, 10, "1..30", new int[0])]
    [InlineData("AttackCount", 3, 0, "1x9", new[] { 3, 6, 9 })]
    [InlineData("AttackCount", 3, 0, "2x4", new[] { 2, 4 })]
    [InlineData("LevelUp", 5, 0, "2..16", new[] { 5, 10, 15 })]
    [InlineData("FollowerKill", 4, 0, "1..8", new[] { 4, 8 })]
    [InlineData("BattleTime", 1, 3, "1..5", new[] { 4, 5 })]
    [InlineData("BattleTime", 0, 3, "1..5", new[] { 3 })]
    [InlineData("BattleTime", 2, 3, "1..5", new[] { 1, 2 })]
    [InlineData("EnemySpawn", 0, 0, "7..9", new[] { 1, 2, 3 })]
    [InlineData("EnemySpawn", 8, 0, "7..9", new[] { 2 })]
    [InlineData("AirEnemySpawn", 9, 0, "7..9", new[] { 3 })]
    [InlineData("CastSkill", 1, 0, "10000..10003", new[] { 2, 3 })]
    [InlineData("CastSkill", 0, 20001, "20000..20002", new[] { 2 })]
    [InlineData("GetSkill", 0, 1, "10000..10002", new[] { 2 })]
    [InlineData("GetSkill", 0, 2, "10000..10002", new int[0])]
    [InlineData("BeAttack", 0, 0, "8000..8002", new[] { 1, 2, 3 })]
    [InlineData("Dead", 0, 0, "0x2", new[] { 1, 2 })]
    [InlineData("HitFly", 0, 0, "0x2", new[] { 1, 2 })]
    [InlineData("KillTarget", 0, 0, "0x2", new[] { 1, 2 })]
    [InlineData("Attack", 0, 0, "0x2", new[] { 1, 2 })]
    [InlineData("FollowerDead", 0, 0, "0x2", new[] { 1, 2 })]
    [InlineData("SceneTrigger", 0, 0, "0x2", new[] { 1, 2 })]
    [InlineData("GetCoin", 0, 0, "0x2", new[] { 1, 2 })]
    [InlineData("FollowerAttack", 0, 0, "0x2", new[] { 1, 2 })]
    [InlineData("GetHPItem", 0, 0, "0x2", new[] { 1, 2 })]
    [InlineData("None", 0, 0, "0x3", new int[0])]
    [InlineData("AttackBuff", 0, 0, "0x3", new int[0])]
    [InlineData("SkillLevel", 0, 0, "0x3", new int[0])]
    public void Each_trigger_activates_on_the_raises_its_check_admits(string trigger, int tp1, int tp2, string raises, int[] expected)
    {
        using var world = new Skills.SkillWorld(passiveTable: PassiveTable.Table(PassiveTable.Row(1, trigger, tp1, tp2))).WithHero();
        // The add must succeed, or the rows that expect no activation would pass without testing
        // anything.
        Assert.True(world.Passives.AddPassiveSkill(1));

        var fired = Activations(world, Enum.Parse<EPSTriggerType>(trigger), Parameters(raises));

        Assert.Equal(expected, fired);
    }

    /// <summary>
    /// For first parameter 1 the air kills sit at positions 2, 4, 6 and 7, so the pairs close at 4
    /// and 7. With 0 the kind does not matter and every second kill activates.
    /// </summary>
    [Theory]
    // Sample enemies: 2001 ground, 2002 air, 2003 elite, 2004 boss; TP2 2 kills of the kind per activation.
    [InlineData(1, new[] { 2001, 2002, 2003, 2002, 2004, 2002, 2002 }, new[] { 4, 7 })]
    [InlineData(2, new[] { 2003, 2001, 2003, 2004, 2003, 2003 }, new[] { 3, 6 })]
    [InlineData(3, new[] { 2004, 2003, 2002, 2004 }, new[] { 4 })]
    [InlineData(0, new[] { 2001, 2002, 2003, 2004 }, new[] { 2, 4 })]
    public void Kill_count_passives_count_the_referees_air_elite_or_boss_kills_by_their_first_parameter(int tp1, int[] kills, int[] expected)
    {
        using var world = new Skills.SkillWorld(passiveTable: PassiveTable.Table(PassiveTable.Row(1, "PlayerKillCount", tp1, 2))).WithHero();
        world.Passives.AddPassiveSkill(1);
        var logic = new BattleLogic();
        // Kills are reported to a BattleLogic installed as the shared instance, so the count comes
        // from there and not from a raised parameter.
        BattleLogic.SetForTests(logic);
        try
        {
            var fired = new List<int>();
            for (int i = 0; i < kills.Length; i++)
            {
                int before = world.Passives.addSummonCount;
                var enemy = world.World.Add<Enemy>(2f, 0f);
                // The second argument is the enemy's table ID, which decides the kind; the Enemy
                // object is the same plain one for all kills.
                logic.EnemyExitBattle(enemy, kills[i]);
                if (world.Passives.addSummonCount != before) fired.Add(i + 1);
            }
            Assert.Equal(expected, fired);
        }
        finally
        {
            // The instance is static and would outlive this test, so it is removed even when an
            // assertion fails.
            BattleLogic.SetForTests(null);
        }
    }

    [Fact]
    public void A_hit_that_may_strike_teammates_is_no_attack_suffered()
    {
        // 9001 differs from 9002 only by the extra 4 in its mask, and it alone must not activate.
        // 9003 has no row here and still counts as an attack suffered.
        const string hits = "{ \"Data\": { \"9001\": { \"HitID\": 9001, \"HitCampMask\": [4, 8] }, \"9002\": { \"HitID\": 9002, \"HitCampMask\": [8] } } }";
        using var world = new Skills.SkillWorld(passiveTable: PassiveTable.Table(PassiveTable.Row(1, "BeAttack")), hitPointTable: hits).WithHero();
        world.Passives.AddPassiveSkill(1);

        Assert.Equal([2, 3], Activations(world, EPSTriggerType.BeAttack, [9001, 9002, 9003]));
    }

    /// <summary>
    /// 400 of 1000 is 40 percent: below 50 passes, below 40 does not, and above 40 does not, so
    /// both comparisons are strict. 409 is 40.9 percent and still equals 40, because the fraction
    /// is cut off first.
    /// </summary>
    [Theory]
    [InlineData("TargetHp", 2, 50, 400f, true)]
    [InlineData("TargetHp", 2, 40, 400f, false)]
    [InlineData("TargetHp", 0, 40, 409f, true)]
    [InlineData("CrystalHP", 1, 30, 400f, true)]
    [InlineData("TowerHP", 1, 40, 400f, false)]
    public void Health_triggers_compare_the_whole_percent_of_the_target(string trigger, int tag, int percent, float hp, bool fires)
    {
        using var world = new Skills.SkillWorld(passiveTable: PassiveTable.Table(PassiveTable.Row(1, trigger, tag, percent))).WithHero();
        world.Passives.AddPassiveSkill(1);
        var target = world.World.Add<Tower>(3f, 0f);
        Characters.CharacterWorld.SetHealth(target, hp, 1000f);

        var fired = Activations(world, Enum.Parse<EPSTriggerType>(trigger), [0], target);

        // There is one raise, so the list holds one entry or none.
        Assert.Equal(fires, fired.Count == 1);
    }

    [Fact]
    public void ChangeHp_compares_the_owners_own_health()
    {
        using var world = new Skills.SkillWorld(passiveTable: PassiveTable.Table(PassiveTable.Row(1, "ChangeHp", 2, 30))).WithHero();
        world.Passives.AddPassiveSkill(1);
        var enemy = world.World.Add<Enemy>(2f, 0f);

        // The enemy is passed as target in both raises while only the hero's health changes in
        // between, so the different answers can come only from the owner.
        Assert.Empty(Activations(world, EPSTriggerType.ChangeHp, [0], enemy));
        // 299 of 1000 is 29 whole percent, just under the 30 of the row.
        Characters.CharacterWorld.SetHealth(world.Hero, 299f, 1000f);
        Assert.Single(Activations(world, EPSTriggerType.ChangeHp, [0], enemy));
    }

    [Fact]
    public void Health_changes_of_towers_and_followers_raise_their_triggers_and_a_follower_fires_once_per_life()
    {
        // The follower row counts in addSummonCount. The crystal and tower rows share
        // reducePetReviveT with amounts 1 and 10, so the sum tells which of them fired and how
        // often.
        string table = PassiveTable.Table(
            PassiveTable.Row(1, "FollowerHp", 2, 50),
            PassiveTable.Row(2, "CrystalHP", 2, 50, effect: "RePetReviveTime"),
            PassiveTable.Row(3, "TowerHP", 2, 50, effect: "RePetReviveTime", ep1: 10));
        using var world = new Skills.SkillWorld(passiveTable: table).WithHero();
        for (int id = 1; id <= 3; id++) world.Passives.AddPassiveSkill(id);
        var follower = world.World.Add<Follower>(1f, 0f);
        var crystal = world.World.Add<Tower>(5f, 0f);
        crystal.IsCrystal = true;
        var tower = world.World.Add<Tower>(-5f, 0f);
        foreach (var c in new ICharacter[] { follower, crystal, tower }) Characters.CharacterWorld.SetHealth(c, 1000f, 1000f);

        // This leaves 400 of 1000, below the 50 percent limit. The next loss keeps the follower
        // below it, and must not activate the row again.
        follower.ChangeHP(-600f);
        follower.ChangeHP(-10f);
        crystal.ChangeHP(-600f);
        tower.ChangeHP(-600f);
        Assert.Equal(1, world.Passives.addSummonCount);
        // 11 is one crystal activation of 1 plus one tower activation of 10; a crystal taken for a
        // tower would change the sum.
        Assert.Equal(11, world.Passives.reducePetReviveT);

        // The follower has 390 left, so this kills it. Clearing IsDead and refilling its health
        // begins a new life, in which the row may fire once more.
        follower.ChangeHP(-500f);
        follower.IsDead = false;
        Characters.CharacterWorld.SetHealth(follower, 1000f, 1000f);
        follower.ChangeHP(-600f);
        Assert.Equal(2, world.Passives.addSummonCount);
    }

    [Fact]
    public void The_owners_death_raises_its_Dead_trigger_once()
    {
        using var world = new Skills.SkillWorld(passiveTable: PassiveTable.Table(PassiveTable.Row(1, "Dead"))).WithHero();
        world.Passives.AddPassiveSkill(1);

        world.Hero.Dead();
        // The second call meets an owner that is already dead and must not raise the trigger
        // again.
        world.Hero.Dead();

        Assert.Equal(1, world.Passives.addSummonCount);
    }
}
