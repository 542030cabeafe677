/*
 * Calls the CreateAttr methods of the enemy, follower and tower factories directly and compares
 * what they write with worked sums. EnemyOf and FollowerOf build a bare character and run its
 * factory, and Hero registers a master from which a follower's extras are taken. A master must be
 * registered and have its attributes before the follower is made. The battle data is shared state,
 * so the tests that change it clear or restore it in a finally block.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Characters.Factories;

/// <summary>The starting attributes each factory writes; no views are loaded here.</summary>
public sealed class FactoryAttrTests : IDisposable
{
    readonly SpawnWorld world = new(loadAssets: false);
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    static Enemy EnemyOf(int template, Dictionary<AttrHash, float>? rates)
    {
        var enemy = new Enemy(1) { AttrID = template };
        EnemyFactory.CreateAttr(enemy, template, rates);
        return enemy;
    }

    /// <summary>
    /// Health is cut down to a whole number, not rounded: 120 x 1.255 = 150.6 gives 150, and 80 x
    /// 0.999 = 79.92 gives 79. Attack keeps its fraction, as in 15 x 0.5 = 7.5. Template 99 has no
    /// row, so its values stay 0 even at a rate of 2.
    /// </summary>
    public static TheoryData<int, float, float, float, float, float> EnemyRates => new()
    {
        // template, HP rate, attack rate, speed rate -> HP, attack
        { 1, 0f, 0f, 0f, 120f, 12f },
        { 1, 1.255f, 1f, 1f, 150f, 12f },
        { 2, 1.015f, 2f, 1f, 81f, 30f },
        { 2, 0.999f, 0.5f, 1f, 79f, 7.5f },
        { 99, 2f, 2f, 2f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(EnemyRates))]
    public void Enemy_attributes_are_the_template_times_its_rates_with_whole_health_and_a_rate_of_0_counting_as_1(
        int template, float hpRate, float attackRate, float speedRate, float hp, float attack)
    {
        var rates = new Dictionary<AttrHash, float> { [AttrHash.HPMax] = hpRate, [AttrHash.AttackVal] = attackRate, [AttrHash.GroundMoveSpeed] = speedRate };
        var enemy = EnemyOf(template, rates);

        Assert.Equal(hp, enemy.Attr[AttrHash.HPMax]);
        Assert.Equal(hp, enemy.Attr[AttrHash.HPCur]);
        // This holds for template 99 too, where HPMax and HPCur are both 0 and a plain division of
        // the two would give NaN.
        Assert.Equal(1f, enemy.Attr[AttrHash.HPPct]);
        Assert.Equal(attack, enemy.Attr[AttrHash.AttackVal], 4);
        float speed = CharacterRows.EnemyTemplate(template)?.GroundMoveSpeed ?? 0f;
        Assert.Equal(speed * (speedRate == 0f ? 1f : speedRate), enemy.Attr[AttrHash.GroundMoveSpeed], 4);
    }

    /// <summary>
    /// An affix is added to 1 and multiplies what the rates gave, and health is cut to a whole
    /// number after that: 120 x 0.5 x 1.255 = 75.3 gives 75. Attack becomes 12 x 1.5 = 18, and an
    /// affix of -1 brings health down to 0.
    /// </summary>
    [Theory]
    [InlineData(0.255f, 0.5f, -0.5f, 1f, 150f, 18f, 0.5f)]
    [InlineData(0.255f, 0f, 0f, 0.5f, 75f, 12f, 1f)]
    [InlineData(-1f, 1f, 1f, 1f, 0f, 24f, 2f)]
    public void Stage_affixes_scale_an_enemys_health_attack_and_speed_after_its_rates(float hpAffix, float attackAffix, float speedAffix,
        float hpRate, float hp, float attack, float speedFactor)
    {
        var affixes = STBattle.GetCurBattleData().affixDic;
        affixes[EAffixType.EnemyHP] = hpAffix;
        affixes[EAffixType.EnemyAttack] = attackAffix;
        affixes[EAffixType.EnemySpeed] = speedAffix;
        try
        {
            // The map has a health rate alone; attack and speed have no entry, so they enter the
            // affix step at their template values.
            var enemy = EnemyOf(1, new Dictionary<AttrHash, float> { [AttrHash.HPMax] = hpRate });

            Assert.Equal(hp, enemy.Attr[AttrHash.HPMax]);
            Assert.Equal(hp, enemy.Attr[AttrHash.HPCur]);
            Assert.Equal(attack, enemy.Attr[AttrHash.AttackVal], 4);
            Assert.Equal(CharacterRows.EnemyTemplate(1)!.GroundMoveSpeed * speedFactor, enemy.Attr[AttrHash.GroundMoveSpeed], 4);
        }
        finally
        {
            affixes.Clear();
        }
    }

    [Fact]
    public void Without_a_rate_map_an_enemy_takes_its_template_as_it_is()
    {
        var enemy = EnemyOf(3, null);
        Assert.Equal((900f, 30f, 5f, 10f, 2f), (enemy.Attr[AttrHash.HPMax], enemy.Attr[AttrHash.AttackVal],
            enemy.Attr[AttrHash.FixedDmgReduceVal], enemy.Attr[AttrHash.CriticalVal], enemy.Attr[AttrHash.GroundMoveSpeed]));
    }

    /// <summary>
    /// Registers the self player, then sets the three attributes that follower extras are worked
    /// from. They must be in place before FollowerOf runs, because the follower's values are
    /// computed in that one call.
    /// </summary>
    Player Hero(float attack, float hp, float critical)
    {
        var hero = new Player { IsSelfPlayer = true, PlayerConfigID = 1001, CampType = 1 };
        world.Mgr.CreateCharacter(hero);
        hero.Attr.SetAttr(AttrHash.AttackVal, attack);
        hero.Attr.SetAttr(AttrHash.HPMax, hp);
        hero.Attr.SetAttr(AttrHash.CriticalVal, critical);
        return hero;
    }

    /// <summary>
    /// An attrID of 0 lets the factory choose the template by MasterSkillLevel; another value names
    /// the template outright. The config must have a row, since its IsPet value tells CreateAttr
    /// whether to treat the follower as a pet.
    /// </summary>
    Follower FollowerOf(int config, int masterNodeID, int level, int attrID = 0)
    {
        var follower = new Follower { FollowerConfigID = config, MasterNodeID = masterNodeID, MasterSkillLevel = level, AttrID = attrID };
        FollowerFactory.CreateAttr(follower, CharacterRows.Follower(config)!.IsPet == 1);
        return follower;
    }

    /// <summary>
    /// The level is held within the templates the follower has: 7 gives the same one as 3, and 0
    /// the same as 1. Extras are a share of the master's attribute added to the template, so level
    /// 1 gives 300 + 100 = 400 health and 20 + 20 = 40 attack.
    /// </summary>
    public static TheoryData<int, int, int, float, float> FollowerLevels => new()
    {
        // level, explicit template -> chosen template, HP, attack (master attack 100, HP 1000; no battle rates)
        { 1, 0, 30011, 300f + 0.1f * 1000f, 20f + 0.2f * 100f },
        { 3, 0, 30013, 560f + 0.15f * 1000f, 36f + 0.3f * 100f },
        { 7, 0, 30013, 560f + 0.15f * 1000f, 36f + 0.3f * 100f },
        { 0, 0, 30011, 300f + 0.1f * 1000f, 20f + 0.2f * 100f },
        { 1, 30012, 30012, 420f + 0.12f * 1000f, 28f + 0.25f * 100f },
    };

    [Theory]
    [MemberData(nameof(FollowerLevels))]
    public void A_follower_template_comes_by_id_or_by_level_with_extras_from_the_master(int level, int attrID, int template, float hp, float attack)
    {
        var master = new Enemy(5) { CampType = 1 };
        world.Mgr.CreateCharacter(master);
        master.Attr.SetAttr(AttrHash.AttackVal, 100f);
        master.Attr.SetAttr(AttrHash.HPMax, 1000f);

        var follower = FollowerOf(3001, master.NodeID, level, attrID);

        Assert.Equal(template, follower.AttrID);
        Assert.Equal(hp, follower.Attr[AttrHash.HPMax], 3);
        Assert.Equal(hp, follower.Attr[AttrHash.HPCur], 3);
        Assert.Equal(attack, follower.Attr[AttrHash.AttackVal], 3);
        Assert.Equal(hp, follower.originalHPMax, 3);
    }

    /// <summary>
    /// The rate covers the template and the extras together: (300 + 100) x 1.5 = 600, where a rate
    /// on the template alone would give 550. In the second row the hero is registered and the rates
    /// are set as well, but the tower is the master, so 400 and 40 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0.25f, (300f + 100f) * 1.5f, (20f + 20f) * 1.25f)]
    [InlineData(true, 0.5f, 0.25f, 300f + 100f, 20f + 20f)]
    public void The_heros_followers_take_the_battle_rates_and_other_masters_followers_do_not(bool otherMaster, float hpRate, float attackRate, float hp, float attack)
    {
        var battle = STBattle.GetCurBattleData();
        battle.SetBattleAttr("FollowerHP", hpRate, false);
        battle.SetBattleAttr("FollowerAttack", attackRate, false);
        try
        {
            var hero = Hero(100f, 1000f, 0f);
            int master = hero.NodeID;
            if (otherMaster)
            {
                var tower = new Tower(8) { CampType = 1 };
                world.Mgr.CreateCharacter(tower);
                tower.Attr.SetAttr(AttrHash.AttackVal, 100f);
                tower.Attr.SetAttr(AttrHash.HPMax, 1000f);
                master = tower.NodeID;
            }
            var follower = FollowerOf(3001, master, 1);

            Assert.Equal(hp, follower.Attr[AttrHash.HPMax], 3);
            Assert.Equal(attack, follower.Attr[AttrHash.AttackVal], 3);
        }
        finally
        {
            battle.ClearBattleAttr();
        }
    }

    [Fact]
    public void A_pet_of_the_hero_takes_the_pet_lists_and_rates_but_not_the_follower_rates_and_starts_at_full_health()
    {
        var battle = STBattle.GetCurBattleData();
        // A large follower rate makes a mix-up plain: a pet that took it would have thousands of
        // health instead of 600.
        battle.SetBattleAttr("FollowerHP", 9d, false);
        battle.SetBattleAttr("PetHP", 0.5d, false);
        battle.SetBattleAttr("PetAttack", 1d, false);
        battle.SetBattleAttr("PetCritical", 0.1d, false);
        // The same key stands twice on purpose: both entries count, 5 + 5 = 10.
        battle.petAttrKeyList.AddRange([(int)AttrHash.AttackVal, (int)AttrHash.AttackVal]);
        battle.petAttrValueList.AddRange([5f, 5f]);
        try
        {
            var hero = Hero(100f, 1000f, 0.2f);
            var pet = FollowerOf(3101, hero.NodeID, 1);

            // Template 31011: HP 400, attack 25 + 0.25 x 100, critical 0.05 + 0.5 x 0.2.
            Assert.Equal(600f, pet.Attr[AttrHash.HPMax], 3);
            Assert.Equal(600f, pet.Attr[AttrHash.HPCur], 3);
            // The list's 10 is added before the rate, giving 60 x 2 = 120; adding it afterwards
            // would give 110.
            Assert.Equal((25f + 25f + 10f) * 2f, pet.Attr[AttrHash.AttackVal], 3);
            // The critical rate is added rather than multiplied: 0.05 + 0.1 + 0.1 = 0.25, where a
            // factor of 1.1 would give 0.165.
            Assert.Equal(0.05f + 0.1f + 0.1f, pet.Attr[AttrHash.CriticalVal], 4);
            Assert.Equal(600f, pet.originalHPMax, 3);
        }
        finally
        {
            battle.ClearBattleAttr();
            battle.petAttrKeyList.Clear();
            battle.petAttrValueList.Clear();
        }
    }

    [Fact]
    public void A_missing_template_writes_nothing_and_an_unknown_extra_name_is_skipped_with_one_warning()
    {
        var lost = FollowerOf(3001, 0, 1, attrID: 99);
        Assert.Equal(0f, lost.Attr[AttrHash.HPMax]);
        Assert.Contains("FollowerFactory CreateAttr error templateID:99", log.Messages(LogType.Log));

        var template = CharacterRows.FollowerTemplate(30011)!;
        // Names and values pair up by index. "HPMax" and the number "100" both mean maximum
        // health, so each adds 0.1 x 1000 and the total extra is 200. The unknown name stands
        // twice to show that it is reported once.
        template.ExtraAttrName = ["NoSuchAttr", "HPMax", "100", "NoSuchAttr"];
        template.ExtraAttrValue = [5f, 0.1f, 0.1f, 5f];
        var hero = Hero(100f, 1000f, 0f);
        var follower = FollowerOf(3001, hero.NodeID, 1);

        Assert.Equal(300f + 200f, follower.Attr[AttrHash.HPMax], 3);
        Assert.Single(log.Messages(LogType.Warning), m => m.Contains("NoSuchAttr", StringComparison.Ordinal));
    }

    /// <summary>
    /// Key 100 adds to health, 103 adds to attack and 10103 multiplies attack by 1 plus its value.
    /// In either list order the result is (35 + 10) x 1.2 = 54; multiplying first would give 52.
    /// Repeated keys add up, as in 3000 + 100 + 50 = 3150. Tower 4003 and the last row keep their
    /// template values, because the filled list does not apply to them.
    /// </summary>
    public static TheoryData<int, bool, int[], float[], float, float> TowerLists => new()
    {
        // tower row, crystal, keys, values -> HPMax, AttackVal
        { 4002, false, [103, 10103], [10f, 0.2f], 3200f, (35f + 10f) * 1.2f },
        { 4002, false, [10103, 103], [0.2f, 10f], 3200f, (35f + 10f) * 1.2f },
        { 4003, false, [100], [500f], 3200f, 35f },
        { 4001, true, [100, 100], [100f, 50f], 3150f, 40f },
        { 4001, false, [100], [100f], 3000f, 40f },
    };

    [Theory]
    [MemberData(nameof(TowerLists))]
    public void A_tower_takes_its_kinds_list_pair_with_every_addition_before_any_multiplier(int row, bool crystal, int[] keys, float[] values, float hp, float attack)
    {
        var battle = STBattle.GetCurBattleData();
        // The flag picks the lists to fill here and is also set on the tower below, so the two
        // have to agree.
        var (keyList, valueList) = crystal ? (battle.crystalAttrKeyList, battle.crystalAttrValueList) : (battle.lTowerAttrKeyList, battle.lTowerAttrValueList);
        keyList.AddRange(keys);
        valueList.AddRange(values);
        try
        {
            var tower = new Tower(3) { TowerConfigID = row, IsCrystal = crystal };
            TowerFactory.CreateAttr(tower);

            Assert.Equal(hp, tower.Attr[AttrHash.HPMax], 3);
            Assert.Equal(hp, tower.Attr[AttrHash.HPCur], 3);
            Assert.Equal(attack, tower.Attr[AttrHash.AttackVal], 3);
        }
        finally
        {
            keyList.Clear();
            valueList.Clear();
        }
    }

    /// <summary>
    /// Attack is what differs between the stages: 50 in stage 102 against 40 in stage 101, with
    /// health 3000 and shield 200 in both.
    /// </summary>
    [Theory]
    [InlineData(102, 3000f, 50f)]
    [InlineData(101, 3000f, 40f)]
    public void The_stage_motif_adds_health_then_attack_to_every_tower(int stage, float hp, float attack)
    {
        var battle = STBattle.GetCurBattleData();
        int before = battle.stageID;
        battle.stageID = stage;
        try
        {
            var tower = new Tower(3) { TowerConfigID = 4001 };
            TowerFactory.CreateAttr(tower);

            Assert.Equal((hp, attack, 200f), (tower.Attr[AttrHash.HPMax], tower.Attr[AttrHash.AttackVal], tower.Attr[AttrHash.ShieldVal]));
        }
        finally
        {
            battle.stageID = before;
        }
    }
}
