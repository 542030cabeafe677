/*
 * Feeds DamageMgr.GetAttackDamage with characters whose attributes, camps and tags are set by hand
 * and checks the damage it returns, then checks how stage affix IDs become usable effects.
 * Evaluate covers the bare formula inside a CharacterWorld. Hit covers characters built by the
 * test inside a CombatWorld, whose battle data supplies affixes and level-scaled bonuses. The
 * world has to be open before characters are made. Tests that depend on the hero's level install a
 * BattleLogic through SetForTests and clear it again in a finally block.
 */
namespace Game.Tests.Combat.Damage;

using Characters;
using Data;

public sealed class DamageMgrTests
{
    /// <summary>
    /// The critical rows fit a factor of 1.5 plus the bonus: 120 * 2 = 240, and with -0.5 the
    /// factor is 1, so 120 comes back and is not reported as critical. Fixed reduction is taken off
    /// before the percentage: (100 - 20) * 0.5 = 40, where the other order would give 30. Results
    /// below the floor become 1 between camps but stay negative within one, as in 100 - 500 = -400.
    /// </summary>
    [Theory]
    [InlineData("plain", 100f, 1.2f, 0f, 0f, 0, 0f, 0f, false, 120f, false)]
    [InlineData("critical", 100f, 1.2f, 1f, 0.5f, 0, 0f, 0f, false, 240f, true)]
    [InlineData("critical cancelled", 100f, 1.2f, 1f, -0.5f, 0, 0f, 0f, false, 120f, false)]
    [InlineData("untagged over 1", 100f, 1f, 0f, 0f, 0, 1.2f, 0f, false, 1f, false)]
    [InlineData("untagged over 1 within a camp", 100f, 1f, 0f, 0f, 0, 1.2f, 0f, true, -20f, false)]
    [InlineData("fixed over damage", 100f, 1f, 0f, 0f, 0, 0f, 500f, false, 1f, false)]
    [InlineData("fixed within a camp", 100f, 1f, 0f, 0f, 0, 0f, 500f, true, -400f, false)]
    [InlineData("fixed and reduce", 100f, 1f, 0f, 0f, 2, 0.5f, 20f, false, 40f, false)]
    public void The_formula_applies_ratio_critical_tag_reduction_and_the_floor_between_camps(string name, float attack, float ratio1,
        float critChance, float critPct, int tag, float reduce, float fixedReduce, bool sameCamp, float expected, bool critical)
    {
        using var world = new CharacterWorld();
        float dmg = Evaluate(attack, ratio1, critChance, critPct, tag, reduce, fixedReduce, sameCamp, out bool isCritical);

        Assert.True(MathF.Abs(expected - dmg) < 1e-3f, $"{name}: {dmg} != {expected}");
        Assert.Equal(critical, isCritical);
    }

    /// <summary>
    /// All rows end at the same remainder, whether the reduction is 0.8, slightly above it or 5, so
    /// a tagged hit keeps about a fifth of its damage. The untagged rows of the test above have no
    /// such cap, as a reduction of 1.2 there goes below zero.
    /// </summary>
    [Theory]
    [InlineData(1, 0.9f)]
    [InlineData(2, 0.8000001f)]
    [InlineData(3, 5f)]
    [InlineData(1, 0.8f)]
    public void A_tagged_attack_is_reduced_by_at_most_the_single_precision_cap(int tag, float reduce)
    {
        using var world = new CharacterWorld();
        float dmg = Evaluate(100f, 1f, 0f, 0f, tag, reduce, 0f, false, out _);

        // The expected value is built from the exact bits and compared by bits, because a
        // tolerance would hide the single rounding step between this floor and 0.2f.
        float capped = 100f * BitConverter.Int32BitsToSingle(0x3E4CCCCC);
        Assert.Equal(BitConverter.SingleToInt32Bits(capped), BitConverter.SingleToInt32Bits(dmg));
        Assert.NotEqual(100f * 0.2f, dmg);
    }

    /// <summary>
    /// The tag chooses which reduction attribute receives the value: 1, 2 and 3 have their own, and
    /// other tags use DmgReduce0. Both characters are players and damageRatio2 is empty, so no
    /// ratio for an enemy type enters the result. The caller must already have opened a
    /// CharacterWorld.
    /// </summary>
    static float Evaluate(float attack, float ratio1, float critChance, float critPct, int tag, float reduce, float fixedReduce, bool sameCamp,
        out bool isCritical)
    {
        var hero = CharacterWorld.Make<Player>(0f, 0f);
        var target = CharacterWorld.Make<Player>(1f, 0f, sameCamp ? (int)CampType.Player : (int)CampType.Enemy);
        hero.Attr.SetAttr(AttrHash.AttackVal, attack);
        hero.Attr.SetAttr(AttrHash.CriticalVal, critChance);
        hero.Attr.SetAttr(AttrHash.CriticalDmgIncrPct, critPct);
        hero.attackTag = tag;
        var reduceHash = tag switch { 1 => AttrHash.DmgReduce1, 2 => AttrHash.DmgReduce2, 3 => AttrHash.DmgReduce3, _ => AttrHash.DmgReduce0 };
        target.Attr.SetAttr(reduceHash, reduce);
        target.Attr.SetAttr(AttrHash.FixedDmgReduceVal, fixedReduce);
        var para = new DamagePara { damageRatio1 = ratio1, damageRatio2 = [], hitterData = hero, beHitterData = target };
        return DamageMgr.GetAttackDamage(ref para, out isCritical);
    }

    /// <summary>
    /// In single precision 1f - 0.8f is 0.19999999, one step below the literal 0.2f. Writing the
    /// floor as 0.2f would change the damage of capped hits, so the constant is pinned by its bits.
    /// </summary>
    [Fact]
    public void The_floor_is_the_single_precision_difference_not_a_fifth()
    {
        Assert.Equal(0x3E4CCCCC, BitConverter.SingleToInt32Bits(DamageMgr.TaggedReduceFloor));
    }

    /// <summary>
    /// Config 2003 adds the second ratio (1 + 0.2) and 2001 the first (1 + 0.1). With two ratios in
    /// the list none is added, and the damage stays at 100. The configuration is loaded first
    /// because the enemy is known here only by its config ID.
    /// </summary>
    [Theory]
    [InlineData(2003, 3, 1.2f)]
    [InlineData(2001, 3, 1.1f)]
    [InlineData(2003, 2, 1f)]
    public void An_enemy_target_adds_the_ratio_of_its_type_when_three_are_given(int enemyConfig, int ratioCount, float ratio)
    {
        using var config = new ConfigTestEnv().Load();
        using var world = new CharacterWorld();
        var hero = CharacterWorld.Make<Player>(0f, 0f);
        var enemy = CharacterWorld.Make<Enemy>(1f, 0f);
        enemy.EnemyConfigID = enemyConfig;
        hero.Attr.SetAttr(AttrHash.AttackVal, 100f);
        var ratios = new List<float> { 0.1f, 0.2f, 0.3f }.Take(ratioCount).ToList();
        var para = new DamagePara { damageRatio1 = 1f, damageRatio2 = ratios, hitterData = hero, beHitterData = enemy };

        Assert.Equal(100f * ratio, DamageMgr.GetAttackDamage(ref para, out _), 3);
    }

    /// <summary>
    /// The affix value is a bonus on top of one, so 0.5 turns 100 into 150. The rows that stay at
    /// 100 pair an affix with an attacker or target of a kind it does not cover.
    /// </summary>
    [Theory]
    [InlineData("EnemyFromPlayerDmg", 0.5f, "Player", "Enemy", 150f)]
    [InlineData("EnemyFromPlayerDmg", 0.5f, "Tower", "Enemy", 100f)]
    [InlineData("EnemyFromTowerDmg", 0.25f, "Tower", "Enemy", 125f)]
    [InlineData("TowerDmg", 0.2f, "Enemy", "Tower", 120f)]
    [InlineData("TowerDmg", 0.2f, "Enemy", "Player", 100f)]
    public void Stage_affixes_scale_damage_by_attacker_and_target_kind(string affix, float value, string attackerKind, string targetKind, float expected)
    {
        using var world = new CombatWorld();
        world.Battle.affixDic[Enum.Parse<EAffixType>(affix)] = value;
        // Camps are fixed by role and not by kind, so even an "Enemy" attacker stands in the
        // player camp. The rows can therefore differ only because of the kinds.
        var attacker = Make(attackerKind, (int)CampType.Player);
        var target = Make(targetKind, (int)CampType.Enemy);
        attacker.Attr.SetAttr(AttrHash.AttackVal, 100f);
        var para = new DamagePara { damageRatio1 = 1f, damageRatio2 = [], hitterData = attacker, beHitterData = target };

        Assert.Equal(expected, DamageMgr.GetAttackDamage(ref para, out _), 3);
    }

    /// <summary>
    /// A call is not a plain read when the target is an enemy: it advances the over-damage counter
    /// and can use up an immune charge. The number and order of calls therefore matter to the tests
    /// that repeat it.
    /// </summary>
    static float Hit(ICharacter attacker, ICharacter target)
    {
        var para = new DamagePara { damageRatio1 = 1f, damageRatio2 = [], hitterData = attacker, beHitterData = target };
        return DamageMgr.GetAttackDamage(ref para, out _);
    }

    /// <summary>
    /// The hit number n runs from 1 to 5 and scales damage by 1 + 0.1 * n, giving 110 to 150, after
    /// which the sixth hit starts again at 110. Seven hits leave the counter at 2, also in the row
    /// without the affix, so the counter moves even when it adds nothing.
    /// </summary>
    [Theory]
    [InlineData(0.1f, new[] { 110f, 120f, 130f, 140f, 150f, 110f, 120f })]
    [InlineData(0f, new[] { 100f, 100f, 100f, 100f, 100f, 100f, 100f })]
    public void The_over_damage_affix_grows_with_a_counter_that_cycles_through_five_hits(float affix, float[] expected)
    {
        using var world = new CombatWorld();
        if (affix > 0f) world.Battle.affixDic[EAffixType.EnemyOverDmg] = affix;
        var hero = world.Add<Player>(0f, 0f);
        var enemy = world.Add<Enemy>(0f, 2f);
        hero.Attr.SetAttr(AttrHash.AttackVal, 100f);

        // The length of the expected array sets how many hits are made. ToArray forces the lazy
        // query to run them here, before the counter is read below.
        var dealt = expected.Select(_ => Hit(hero, enemy)).ToArray();

        Assert.Equal(expected, dealt, static (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.Equal(2, enemy.overDmgTime);
    }

    /// <summary>
    /// A charge value of 2 absorbs two hits and 2.9 does the same, so the fraction gives no extra
    /// charge. The third hit then does 130 and not 110, because the counter moved during the
    /// absorbed hits. An absorbed hit does 1 between camps and 0 within one.
    /// </summary>
    [Theory]
    [InlineData(2f, (int)CampType.Enemy, new[] { 1f, 1f, 130f, 140f })]
    [InlineData(2.9f, (int)CampType.Enemy, new[] { 1f, 1f, 130f, 140f })]
    [InlineData(1f, (int)CampType.Player, new[] { 0f, 120f, 130f, 140f })]
    [InlineData(0f, (int)CampType.Enemy, new[] { 110f, 120f, 130f, 140f })]
    public void Damage_immune_hits_from_the_stage_affix_do_the_floor_while_the_counter_still_advances(float charges, int enemyCamp, float[] expected)
    {
        using var world = new CombatWorld();
        world.Battle.affixDic[EAffixType.EnemyOverDmg] = 0.1f;
        if (charges > 0f) world.Battle.affixDic[EAffixType.EnemyImmuneDmgTime] = charges;
        var hero = world.Add<Player>(0f, 0f, (int)CampType.Player);
        var enemy = world.Add<Enemy>(0f, 2f, enemyCamp);
        hero.Attr.SetAttr(AttrHash.AttackVal, 100f);

        var dealt = expected.Select(_ => Hit(hero, enemy)).ToArray();

        Assert.Equal(expected, dealt, static (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.Equal(0, enemy.immuneDmgTime);
    }

    // The pet rate per hero level above one, then the level-scaled "FLPetAttack" on top.
    [Theory]
    [InlineData(true, 0.1f, 5, 0.0, 140f)]
    [InlineData(true, 0.1f, 1, 0.5, 100f)]
    [InlineData(true, 0.25f, 3, 0.0, 150f)]
    [InlineData(true, 0.1f, 5, 0.5, 420f)]
    [InlineData(true, 0f, 3, 0.25, 150f)]
    [InlineData(false, 0.1f, 5, 0.5, 100f)]
    public void A_pet_gains_the_battles_pet_rate_and_its_level_scaled_bonus_for_each_hero_level_above_one(bool isPet, float rate, int level, double flPetAttack, float expected)
    {
        using var world = new CombatWorld();
        world.Battle.petDmgRate = rate;
        // At level 5 the rate gives 1 + 0.1 * 4 = 1.4 and the bonus gives 1 + 0.5 * 4 = 3, and the
        // two multiply to 420. At level 1 both factors are 1, so the damage stays at 100.
        world.Battle.SetBattleAttr(DamageMgr.FLPetAttackKey, flPetAttack, false);
        var pet = world.Add<Follower>(0f, 0f, (int)CampType.Player);
        pet.isPet = isPet;
        var target = world.Add<Player>(0f, 2f, (int)CampType.Enemy);
        pet.Attr.SetAttr(AttrHash.AttackVal, 100f);
        // The hero level is read from the installed BattleLogic, which is shared static state, so
        // the finally block must clear it even when the assertion fails.
        BattleLogic.SetForTests(new BattleLogic { mPlayerLevel = level });
        try
        {
            Assert.Equal(expected, Hit(pet, target), 3);
        }
        finally
        {
            BattleLogic.SetForTests(null);
        }
    }

    // "FLBossDmgReduce" adds to the reduction only of a tag-3 attack on the hero, and scales with the hero's level.
    [Theory]
    [InlineData(3, "Player", 3, 0.1, 0.2f, 60f)]
    [InlineData(3, "Player", 1, 0.1, 0.2f, 80f)]
    [InlineData(3, "Player", 9, 0.1, 0.2f, 100f * 0.19999999f)]
    [InlineData(2, "Player", 3, 0.1, 0.2f, 80f)]
    [InlineData(3, "Tower", 3, 0.1, 0.2f, 80f)]
    public void The_boss_reduction_grows_with_the_hero_level_against_tag_three_hits_on_the_hero(int tag, string targetKind, int level, double perLevel, float baseReduce, float expected)
    {
        using var world = new CombatWorld();
        // At level 3 the reduction is 0.2 + 0.1 * 2 = 0.4, leaving 60. At level 9 it would reach
        // 1.0, so the cap for tagged hits applies and the floor remains. Tag 2 and the tower keep
        // only the base 0.2, leaving 80.
        world.Battle.SetBattleAttr(DamageMgr.FLBossDmgReduceKey, perLevel, false);
        var boss = world.Add<Enemy>(0f, 0f, (int)CampType.Enemy);
        boss.attackTag = tag;
        boss.Attr.SetAttr(AttrHash.AttackVal, 100f);
        ICharacter target = targetKind == "Player" ? world.Add<Player>(0f, 2f, (int)CampType.Player) : world.Add<Tower>(0f, 2f, (int)CampType.Player);
        // The base reduction goes to the attribute that matches the tag, so the tag-2 row is still
        // reduced by 0.2 and shows that only the level part is missing.
        target.Attr.SetAttr(tag == 3 ? AttrHash.DmgReduce3 : AttrHash.DmgReduce2, baseReduce);
        BattleLogic.SetForTests(new BattleLogic { mPlayerLevel = level });
        try
        {
            Assert.Equal(expected, Hit(boss, target), 3);
        }
        finally
        {
            BattleLogic.SetForTests(null);
        }
    }

    static ICharacter Make(string kind, int camp) => kind switch
    {
        "Player" => CharacterWorld.Make<Player>(0f, 0f, camp),
        "Enemy" => CharacterWorld.Make<Enemy>(0f, 0f, camp),
        _ => CharacterWorld.Make<Tower>(0f, 0f, camp),
    };
}

public sealed class AffixDataHelperTests
{
    /// <summary>
    /// "EnemyHp" differs from the member EnemyHP only in case, which is enough for it to be logged
    /// by ID and skipped. Affixes 1 and 3 come from two separate ID lists, gained and dedAffixIDs,
    /// and both must still load around the bad entry.
    /// </summary>
    [Fact]
    public void A_misspelled_affix_logs_its_id_and_the_others_apply()
    {
        using var config = new ConfigTestEnv().With("AffixEffect", """
            {"Data": {"1": {"ID": 1, "EType": "TowerDmg", "Param1": 0.2},
                      "2": {"ID": 2, "EType": "EnemyHp", "Param1": 0.3},
                      "3": {"ID": 3, "EType": "EnemyOverDmg", "Param1": 0.1}}}
            """).Load();
        using var world = new CombatWorld();
        world.Battle.gainAffixIDs.AddRange([1, 2]);
        world.Battle.dedAffixIDs.Add(3);

        AffixDataHelper.InitStageAffix(world.Battle);

        Assert.Equal(["BattleLogic InitStageAffix Error ID:2"], world.Logs.Messages(Engine.LogType.Error));
        Assert.True(AffixDataHelper.CheckEffect(EAffixType.TowerDmg));
        Assert.Equal(0.1f, AffixDataHelper.GetEffectVal(EAffixType.EnemyOverDmg, 0f));
        // An affix that did not load returns the fallback passed by the caller, here 7.
        Assert.Equal(7f, AffixDataHelper.GetEffectVal(EAffixType.EnemyHP, 7f));
        // The multiplier form turns 10 into 10 * (1 + 0.2) = 12. The int passed to ApplyValueAD
        // stays at 3, since an affix of 0.1 is too small to move it to the next whole number.
        float mul = 10f;
        AffixDataHelper.ApplyValueMul(EAffixType.TowerDmg, ref mul);
        int ad = 3;
        AffixDataHelper.ApplyValueAD(EAffixType.EnemyOverDmg, ref ad);
        Assert.Equal(12f, mul, 4);
        Assert.Equal(3, ad);
    }
}
