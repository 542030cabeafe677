/*
 * Checks HitPoint: which targets an attack reaches, how often it may hit them, what damage and
 * hooks follow, and how knock-back is decided. Update runs one attack step through
 * HitPoint.Attack, and the Character.Attack.Data passed to it remembers the targets already hit.
 * Reusing one Data therefore means one continuing activation. Other tests call AttackDamage,
 * ForceMoveAndHitFly or KnockBack directly to skip the range check. Each test opens a CombatWorld
 * first, which also collects the floating numbers.
 */
using System.Numerics;
using Orvel.AM;
using Orvel.AM.Ranges;

namespace Game.Tests.Combat.HitSequence;

public sealed class HitPointTests
{
    /// <summary>
    /// updateCnt is the clock for the repeat rule, as gaps are counted in updates and not in
    /// seconds.
    /// </summary>
    sealed class FakeNode : IActionNode
    {
        public bool isUpdating => true;
        public int updateCnt { get; set; }
        public object? data => null;
    }

    /// <summary>
    /// For an attacker at the origin the box covers X from -2 to 2 and Z from 0 to 4, so the
    /// targets placed at Z = 2 are inside it. The list is shared by the tests and has to stay
    /// unchanged.
    /// </summary>
    static readonly List<RangeConfig> Box = CombatWorld.Ranges(new BoxItem { size = new Vector3(4f, 4f, 4f), offset = new Vector3(0f, 1f, 2f) });

    /// <summary>
    /// Each call returns a new Data with an empty hit record. With the default gap of 0 a target is
    /// hit once per activation, and the default move time and force are zero.
    /// </summary>
    static Character.Attack.Data Attack(int gap = 0, int mask = (int)CampMask.Enemy, float moveTime = 0f, int hitLevel = 1,
        BeHitTrun turn = BeHitTrun.RelativeDir, Vector3 force = default)
    {
        var hit = new HitPointData
        {
            HitID = 8001,
            RepeatHitFrameGap = gap,
            HitCampMask = mask,
            ForceMoveDecayTime = moveTime,
            HitLevel = hitLevel,
            BeHitTrun = turn,
            ForceMove = force,
        };
        return new Character.Attack.Data { hitPointData = hit };
    }

    static readonly FakeNode Node = new();

    /// <summary>
    /// Sets the shared node's counter before the attack, so the caller decides which update this
    /// is. The result tells whether this update hit a target, not whether one was hit earlier.
    /// </summary>
    static bool Update(ICharacter attacker, Character.Attack.Data data, int updateCnt, List<RangeConfig>? ranges = null)
    {
        Node.updateCnt = updateCnt;
        return HitPoint.Attack(attacker.NodeID, ranges ?? Box, attacker, CombatWorld.Unit, attacker, Node, data);
    }

    /// <summary>
    /// With a gap of 10 and a first hit at 3, the next hits come at 13 and 23. With a gap of 9 from
    /// 0 they come at 0, 9 and 18, as 27 lies past the last update. A gap of 0 allows one hit,
    /// unless the check is ignored, when every update from 3 to 25 counts.
    /// </summary>
    [Theory]
    [InlineData(0, false, 3, new[] { 3 })]
    [InlineData(0, true, 3, new[] { 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25 })]
    [InlineData(10, false, 3, new[] { 3, 13, 23 })]
    [InlineData(9, false, 0, new[] { 0, 9, 18 })]
    public void The_repeat_rule_counts_a_target_again_only_after_the_gap(int gap, bool ignore, int entersAt, int[] expected)
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        var enemy = world.Add<Enemy>(0f, 2f);
        // The enemy stays unselectable until its entry update, so the rows starting at 3 show that
        // the gap runs from the first hit on that target and not from the start of the attack.
        enemy.Status.AddStatus(StatusHash.Unselectable, false);
        var data = Attack(gap);
        data.ignoreRepeatHitCheck = ignore;
        var hits = new List<int>();
        for (int update = 0; update <= 25; update++)
        {
            if (update == entersAt) enemy.Status.RemoveStatus(StatusHash.Unselectable);
            if (Update(hero, data, update)) hits.Add(update);
        }

        Assert.Equal(expected, hits);
        // However many times the enemy was hit, it is listed once.
        Assert.Equal([enemy], data.beHitList);
    }

    [Fact]
    public void A_new_activation_hits_again_at_once()
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        world.Add<Enemy>(0f, 2f);
        var data = Attack();

        Assert.True(Update(hero, data, 0));
        Assert.False(Update(hero, data, 1));
        var hit = data.hitPointData;
        // Reset drops the hit record, so the enemy counts as new although the counter starts again
        // at 0. The hit point is kept aside and assigned again afterwards, ready for the next
        // update.
        data.Reset();
        data.hitPointData = hit;
        Assert.True(Update(hero, data, 0));
    }

    /// <summary>
    /// A refused target must leave no trace in the lists. An entry there would count as a hit and
    /// use up the single hit allowed with a gap of 0.
    /// </summary>
    [Theory]
    [InlineData("dead")]
    [InlineData("hidden")]
    public void A_dead_or_hidden_target_is_not_hit_nor_recorded(string state)
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        var enemy = world.Add<Enemy>(0f, 2f);
        if (state == "dead") enemy.IsDead = true;
        else enemy.IsHideAndPause = true;
        var data = Attack();

        Assert.False(Update(hero, data, 0));
        Assert.Empty(data.beHitList);
        Assert.Empty(data.beHitLastFrameCntList);
        Assert.Empty(HitPoint.mBeHitterList);
    }

    [Fact]
    public void Hooks_run_in_sequence_per_target_and_the_update_hook_once_after_all()
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        hero.Attr.SetAttr(AttrHash.AttackVal, 10f);
        var a = world.Add<Enemy>(-1f, 2f);
        var b = world.Add<Enemy>(1f, 2f);
        var log = new List<string>();
        hero.onHitBefore = d => log.Add("HitBefore " + Name(d.BeHitter));
        hero.onHitDamage = d => log.Add($"HitDamage {d.damageVal}");
        hero.onHitTarget = d => log.Add("HitTarget " + Name(d.BeHitter));
        // The closing hook has no single target, so BeHitter is null and the list carries both
        // enemies.
        hero.onHitOnce = d => log.Add($"HitOnce {d.BeHitter is null} {d.BeHitterList!.Count}");
        foreach (var target in new[] { a, b })
        {
            target.onBeHitBefore = d => log.Add("BeHitBefore " + Name(d.BeHitter));
            target.onBeHitDamage = d => log.Add("BeHitDamage " + Name(d.beHitter));
            target.onBeHit = d => log.Add("BeHit " + Name(d.BeHitter));
        }
        string Name(ICharacter? c) => ReferenceEquals(c, a) ? "a" : ReferenceEquals(c, b) ? "b" : "?";
        var data = Attack();

        Assert.True(Update(hero, data, 0));

        // The six hooks for a finish before those for b begin, and within one target each attacker
        // hook runs before the matching target hook. Handlers that rely on the damage being known
        // must not be moved ahead of the damage pair.
        Assert.Equal(
        [
            "HitBefore a", "BeHitBefore a", "HitDamage 10", "BeHitDamage a", "HitTarget a", "BeHit a",
            "HitBefore b", "BeHitBefore b", "HitDamage 10", "BeHitDamage b", "HitTarget b", "BeHit b",
            "HitOnce True 2",
        ], log);
        Assert.Equal([a.NodeID, b.NodeID], data.beHitListCache);
        Assert.Equal(990f, a.Attr[AttrHash.HPCur]);
        Assert.Equal([(false, false, 10f), (false, false, 10f)], world.Floats.Select(f => (f.isCritical, f.isRecover, f.totalDamage)));
    }

    /// <summary>
    /// The mask is still Enemy, but charming reverses whom it selects: the attacker's own camp is
    /// hit and the hero, also inside the box, is left out.
    /// </summary>
    [Fact]
    public void A_charmed_enemy_hits_its_own_camp_and_not_the_hero()
    {
        using var world = new CombatWorld();
        var attacker = world.Add<Enemy>(0f, 0f);
        var other = world.Add<Enemy>(-1f, 2f);
        var hero = world.Add<Player>(1f, 2f);
        attacker.Status.AddStatus(StatusHash.AbnCharming, false);
        var data = Attack();

        Assert.True(Update(attacker, data, 0));
        Assert.Equal([other], data.beHitList);
        Assert.DoesNotContain(hero, data.beHitList);
    }

    [Fact]
    public void Life_steal_heals_the_truncated_share_and_reflection_hurts_the_attacker()
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        var enemy = world.Add<Enemy>(0f, 2f);
        // The hero starts at half health so that the healing has room to show and is not lost at
        // the maximum.
        Characters.CharacterWorld.SetHealth(hero, 500f, 1000f);
        hero.Attr.SetAttr(AttrHash.AttackVal, 57f);
        hero.Attr.SetAttr(AttrHash.DmgRecover, 0.1f);
        enemy.Attr.SetAttr(AttrHash.DmgReturn, 0.5f);

        HitPoint.AttackDamage(Attack().hitPointData!, hero, enemy, out _);

        Assert.Equal(1000f - 57f, enemy.Attr[AttrHash.HPCur]);
        // A tenth of 57 is 5.7 and heals 5, and half of 57 is 28.5 and returns 28, so both shares
        // are cut down to whole numbers. The hero ends at 500 + 5 - 28 = 477.
        Assert.Equal(500f + 5f - 28f, hero.Attr[AttrHash.HPCur]);
        Assert.Equal([(false, 57f), (true, 5f), (false, 28f)], world.Floats.Select(f => (f.isRecover, f.totalDamage)));
    }

    // The living pet takes the "PetCTDmg" share of a hit on the hero; a dead pet, no pet or a hit of 1 share nothing.
    [Theory]
    [InlineData("alive", 100f, 0.3, 70f, 30f)]
    [InlineData("dead", 100f, 0.3, 100f, 0f)]
    [InlineData("none", 100f, 0.3, 100f, 0f)]
    [InlineData("alive", 1f, 0.3, 1f, 0f)]
    [InlineData("alive", 100f, 0.0, 100f, 0f)]
    public void A_hit_on_the_hero_is_shared_with_its_living_pet(string pet, float attack, double share, float heroLoss, float petLoss)
    {
        using var world = new CombatWorld();
        world.Battle.SetBattleAttr(EBattleAttr.PetCTDmg, share, false);
        var hero = world.Add<Player>(0f, 0f);
        var enemy = world.Add<Enemy>(0f, 2f);
        enemy.Attr.SetAttr(AttrHash.AttackVal, attack);
        var follower = world.Add<Follower>(2f, 0f);
        follower.isPet = true;
        // In the "none" row the follower still exists and is flagged as a pet, but the battle does
        // not name it as playerPet. Its unchanged health shows that this reference decides who
        // shares the hit.
        var logic = new BattleLogic { playerPet = pet == "none" ? null : follower };
        BattleLogic.SetForTests(logic);
        if (pet == "dead") follower.Attr.SetAttr(AttrHash.HPCur, 0f);
        if (pet == "dead") follower.IsDead = true;
        // Read after the pet may have been killed, so the dead row compares against zero health
        // and not against the starting value.
        float petBefore = follower.Attr[AttrHash.HPCur];
        try
        {
            HitPoint.AttackDamage(Attack().hitPointData!, enemy, hero, out _);
        }
        finally
        {
            BattleLogic.SetForTests(null);
        }

        Assert.Equal(1000f - heroLoss, hero.Attr[AttrHash.HPCur], 3);
        Assert.Equal(petBefore - petLoss, follower.Attr[AttrHash.HPCur], 3);
        var numbers = world.Floats.Select(f => f.totalDamage).ToList();
        // The pet's number is shown before the hero's. For a hit of 100 and a share of 0.3 that is
        // 30 and then 70, while a hit that is not shared shows one number.
        Assert.Equal(petLoss > 0f ? [petLoss, heroLoss] : [heroLoss], numbers, static (a, b) => MathF.Abs(a - b) < 1e-3f);
    }

    /// <summary>
    /// The attack value is left unset and the target is a teammate, so the floor of 1 that applies
    /// between camps does not lift the damage above zero. The update still counts as a hit.
    /// </summary>
    [Fact]
    public void Damage_of_zero_within_a_camp_changes_no_health_and_shows_no_number()
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        var ally = world.Add<Player>(0f, 2f);
        var data = Attack(mask: (int)CampMask.Teammate);

        Assert.True(Update(hero, data, 0));
        Assert.Equal(1000f, ally.Attr[AttrHash.HPCur]);
        Assert.Empty(world.Floats);
    }

    /// <summary>
    /// The comparison is strict: level 2 moves an enemy with defence 1 but not one with defence 2.
    /// The tower stays put even at level 5 against 1, so its kind rules it out and not its defence.
    /// </summary>
    [Theory]
    [InlineData("Enemy", 2, 1, true)]
    [InlineData("Enemy", 1, 1, false)]
    [InlineData("Enemy", 3, 2, true)]
    [InlineData("Enemy", 2, 2, false)]
    [InlineData("Tower", 5, 1, false)]
    public void Knock_back_needs_a_hit_level_above_the_defence_and_a_movable_kind(string kind, int hitLevel, int defence, bool moved)
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        ICharacter target = kind == "Tower" ? world.Add<Tower>(0f, 2f, (int)CampType.Enemy) : world.Add<Enemy>(0f, 2f);
        target.Attr.SetAttr(AttrHash.DefenseLevel, defence);
        var hit = Attack(moveTime: 0.3f, hitLevel: hitLevel, force: new Vector3(0f, 0f, 2f)).hitPointData!;

        HitPoint.ForceMoveAndHitFly(hit, hero, target, hero);

        Assert.Equal(moved, target.GetMovement()!.IsInForceMove());
    }

    /// <summary>
    /// The hit has a high level, a move time and a force, and the target is a kind that can be
    /// moved, so the affix is what has to stop the push.
    /// </summary>
    [Fact]
    public void The_immune_control_affix_keeps_enemies_in_place()
    {
        using var world = new CombatWorld();
        world.Battle.affixDic[EAffixType.EnemyImmuneControl] = 1f;
        var hero = world.Add<Player>(0f, 0f);
        var enemy = world.Add<Enemy>(0f, 2f);

        HitPoint.ForceMoveAndHitFly(Attack(moveTime: 0.3f, hitLevel: 5, force: Vector3.UnitZ).hitPointData!, hero, enemy, hero);

        Assert.False(enemy.GetMovement()!.IsInForceMove());
    }

    /// <summary>
    /// OppDir turns the force to the line from attacker to target, so a forward force of 1 points
    /// along X when the target lies there. Attract pulls towards the attacker by no more than the
    /// distance: a force of 10 at distance 4 gives -4, and a force of 1 gives -1. RelativeDir
    /// ignores where the target stands, and here the force comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(BeHitTrun.OppDir, 3f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(BeHitTrun.OppDir, -3f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(BeHitTrun.OppDir, 0f, 3f, 1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(BeHitTrun.Attract, 0f, 4f, 0f, 0f, 10f, 0f, 0f, -4f)]
    [InlineData(BeHitTrun.Attract, 0f, 4f, 0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(BeHitTrun.RelativeDir, 5f, 5f, 1f, 2f, 3f, 1f, 2f, 3f)]
    public void The_knock_back_vector_follows_its_orientation(BeHitTrun turn, float tx, float tz, float fx, float fy, float fz, float vx, float vy, float vz)
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);

        var v = HitPoint.KnockBack(turn, new Vector3(fx, fy, fz), hero, new Vector3(tx, 0f, tz));

        Assert.True(Vector3.Distance(new Vector3(vx, vy, vz), v) < 1e-4f, v.ToString());
    }

    [Theory]
    [InlineData(3f, true, true, true)]
    [InlineData(1f, true, true, true)]
    [InlineData(3f, false, true, false)]
    [InlineData(3f, true, false, false)]
    public void The_flying_main_heros_attack_is_cast_from_the_ground_below_it(float height, bool flying, bool main, bool hit)
    {
        using var world = new CombatWorld();
        // The air height is a global setting, so the old value is saved and put back in the
        // finally block.
        float air = GlobalDefine.AirCharacterHeight;
        GlobalDefine.AirCharacterHeight = 3f;
        try
        {
            var hero = world.Add<Player>(0f, 0f);
            var enemy = world.Add<Enemy>(0f, 2f);
            hero.Position = new Vector3(0f, height, 0f);
            hero.isFlying = flying;
            if (main) CharacterMgr.MainPlayer = hero;
            // This box reaches only from 0 to 1 above the point the attack is cast from. Cast at
            // the hero's own height of 3 it would cover 3 to 4 and miss the enemy, as the rows
            // without flying or without the main hero show.
            var low = CombatWorld.Ranges(new BoxItem { size = new Vector3(2f, 1f, 2f), offset = new Vector3(0f, 0.5f, 2f) });

            Assert.Equal(hit, Update(hero, Attack(), 0, low));
            Assert.Equal(hit, enemy.Attr[AttrHash.HPCur] < 1000f);
        }
        finally
        {
            GlobalDefine.AirCharacterHeight = air;
        }
    }

    /// <summary>
    /// With 50 health the first hit of 100 kills. The repeat check is off, so two more updates run
    /// against the dead enemy and must not count again. With 500 health three hits leave 200 and no
    /// kill.
    /// </summary>
    [Theory]
    [InlineData(50f, 1f)]
    [InlineData(500f, 0f)]
    public void A_followers_killing_blow_counts_one_kill(float enemyHealth, float kills)
    {
        using var world = new CombatWorld();
        var follower = world.Add<Follower>(0f, 0f);
        var enemy = world.Add<Enemy>(0f, 2f);
        follower.Attr.SetAttr(AttrHash.AttackVal, 100f);
        Characters.CharacterWorld.SetHealth(enemy, enemyHealth, 1000f);
        var data = Attack();
        data.ignoreRepeatHitCheck = true;

        for (int update = 0; update < 3; update++) Update(follower, data, update);

        Assert.Equal(kills, follower.killCount);
    }

    [Fact]
    public void A_warm_update_over_many_targets_allocates_nothing()
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        hero.Attr.SetAttr(AttrHash.AttackVal, 1f);
        for (int i = 0; i < 30; i++) world.Add<Enemy>(-1.5f + 0.1f * i, 2f);
        // A gap of 1 lets every update hit all the targets again, so the measured updates do the
        // full work and not just a range check.
        var data = Attack(gap: 1);
        // The lists get their capacity up front and three updates run before the measurement, so
        // list growth and first-use costs stay out of the count.
        data.beHitList.Capacity = 64;
        data.beHitLastFrameCntList.Capacity = 64;
        data.beHitListCache.Capacity = 64;
        world.Floats.Capacity = 4096;
        for (int i = 0; i < 3; i++) Update(hero, data, i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 3; i < 13; i++) Update(hero, data, i);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // 30 enemies over 3 warm and 10 measured updates give 390 numbers, which proves that the
        // updates without allocation really did hit.
        Assert.Equal(30 * 13, world.Floats.Count);
    }
}
