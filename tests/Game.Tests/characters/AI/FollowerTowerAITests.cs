/*
 * Covers the AIs of followers and towers: choice and cooldown of skills, a follower's tie to its
 * master, and the levelling of a tower's star skill. Both classes add their own skill tables to
 * AIWorld and have a helper that builds a character, adds the AI component and calls Ready, so
 * everything the AI reads at its start must be set before that. Towers take their skills from
 * shared battle data and their level-ups from the shared EventMgr, where true addresses the
 * crystal and false the ordinary tower.
 */
using System.Numerics;

namespace Game.Tests.Characters.AI;

public sealed class FollowerAITests
{
    /// <summary>
    /// SkillList holds one list per master skill level. Follower 1 gains skill 22 at level 2;
    /// follower 2 has a MoveType that keeps it from walking.
    /// </summary>
    const string Tables = """
        {"Data": {
          "1": {"FollowerID": 1, "FollowerAIID": 1, "IsPet": 1, "SkillList": [[21], [21, 22]]},
          "2": {"FollowerID": 2, "FollowerAIID": 1, "MoveType": 1, "SkillList": [[22]]}}}
        """;

    /// <summary>
    /// The AI row gives a SearchRange of 0, so the search range the tests see has to come from the
    /// skills' reach.
    /// </summary>
    static AIWorld World() => new(env => env
        .With("Follower", Tables)
        .With("FollowerAI", """{"Data": {"1": {"FollowerAIID": 1, "FollowRange": 3, "CallBackRange": 10, "SearchRange": 0, "IsCanCastSkill": 1, "SkillToCharacter": 1}}}""")
        .With("FollowerSkill", """
            {"Data": {"21": {"FollowerSkillID": 21, "EnterCD": 0, "CD": 0, "Distance": [0, 2], "StateName": "Attack1"},
                      "22": {"FollowerSkillID": 22, "EnterCD": 0, "CD": 2, "Distance": [0, 4], "StateName": "Attack2"}}}
            """));

    /// <summary>
    /// The master must already be registered, since the follower is tied to it by NodeID. The camp
    /// is set before Body, which fills in only a camp of zero.
    /// </summary>
    static (Follower follower, FollowerAI ai) Follower(AIWorld world, int configID, ICharacter master, float x, float z, int camp = (int)CampType.Player, int level = 1)
    {
        var follower = world.Body(new Follower { FollowerConfigID = configID, MasterNodeID = master.NodeID, MasterSkillLevel = level, CampType = camp }, x, z);
        var component = new FollowerAIComponent();
        follower.AddChild(component);
        component.Ready();
        return (follower, component.mFollowerAI!);
    }

    /// <summary>
    /// Levels outside the two lists are clamped: 3 takes the last list and 0 the first. The search
    /// range is 0.9 * 2 = 1.8 with either list, so it follows skill 21 even when skill 22 with its
    /// reach of 4 is present.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 21, 22 })]
    [InlineData(1, new[] { 21 })]
    [InlineData(0, new[] { 21 })]
    public void The_master_skill_level_picks_the_skill_list(int level, int[] expected)
    {
        using var world = World();
        var hero = world.Body(new Player(), 5f, 5f);
        var (_, ai) = Follower(world, 1, hero, 6f, 5f, level: level);
        Assert.Equal(expected, ai.mSkillListIDS);
        Assert.Equal(0.9f * 2f, ai.mSearchRange);
    }

    /// <summary>
    /// The share is the time since the cast over the cooldown and is not capped: skill 22 with 2
    /// seconds gives 0.5 after 1 second and 1.5 after 3. Skill 21 has a cooldown of 0, where plain
    /// division would give infinity; 1 is expected instead.
    /// </summary>
    [Theory]
    [InlineData(22, 0f, 0f)]
    [InlineData(22, 1f, 0.5f)]
    [InlineData(22, 3f, 1.5f)]
    [InlineData(21, 1f, 1f)]
    public void The_cooldown_share_is_finite_also_for_a_cooldown_of_zero(int skill, float elapsed, float expected)
    {
        using var world = World();
        var hero = world.Body(new Player(), 5f, 5f);
        var (_, ai) = Follower(world, 1, hero, 6f, 5f, level: 2);
        // A cast without a target still starts the cooldown. Level 2 above is needed for the
        // follower to own skill 22 at all.
        ai.CastSkill(null, skill);
        GameLoop.GameTime += elapsed;
        Assert.Equal(expected, ai.GetSkillCdPro(skill), 3);
    }

    /// <summary>
    /// The pet is 17 - 5 = 12 units from its master, beyond the CallBackRange of 10, so a single
    /// decision hides it and places it on the master.
    /// </summary>
    [Fact]
    public void A_pet_beyond_its_call_back_range_is_hidden_placed_on_its_master_and_comes_back()
    {
        using var world = World();
        var hero = world.Body(new Player(), 5f, 5f);
        var (pet, ai) = Follower(world, 1, hero, 17f, 5f);
        world.Decide(ai);
        Assert.Equal(FollowerAIState.Back, ai.mFSM.CurState);
        Assert.Equal(hero.Position, pet.Position);
        Assert.True(pet.Status.GetStatus(StatusHash.Invisible));

        // The pet stays hidden for part of these decisions, then turns visible and asks the
        // machine for BackMaster.
        world.Decide(ai, 6);
        Assert.False(pet.Status.GetStatus(StatusHash.Invisible));
        Assert.Equal("BackMaster", AIWorld.StateOf(pet));
        // No decision follows, so it is the machine leaving BackMaster that returns the AI to
        // Idle.
        AIWorld.SetState(pet, "Idle");
        Assert.Equal(FollowerAIState.Idle, ai.mFSM.CurState);
    }

    /// <summary>
    /// The enemy is 3 units away, inside skill 22's reach of 4. The follower casts from where it
    /// stands: no move order is recorded, and no turn toward the target either.
    /// </summary>
    [Fact]
    public void A_follower_that_cannot_move_casts_at_the_nearest_enemy_in_reach_and_never_walks()
    {
        using var world = World();
        var hero = world.Body(new Player(), 5f, 5f);
        var (follower, ai) = Follower(world, 2, hero, 8f, 5f);
        var enemy = world.Body(new Enemy(), 8f, 8f);
        world.Decide(ai);
        Assert.Equal("Attack2", ai.mCurCastingSkillName);
        Assert.Equal(0, AIWorld.Move(follower).moveOrders);
        Assert.False(ai.canMove);
        Assert.Null(AIWorld.Move(follower).facing);
        Assert.Same(enemy, ai.GetSkillTargets(22));
    }

    [Fact]
    public void An_enemy_camp_follower_whose_master_is_gone_stops_in_Dead_without_dying()
    {
        using var world = World();
        var master = world.Body(new Enemy(), 5f, 5f);
        var (follower, ai) = Follower(world, 1, master, 6f, 5f, camp: (int)CampType.Enemy);
        world.Mgr.DestroyCharacter(master);
        world.Decide(ai);
        Assert.Equal(FollowerAIState.Dead, ai.mFSM.CurState);
        // The AI's Dead state only halts its decisions here; the character's own death flag is a
        // separate matter and stays unset.
        Assert.False(follower.IsDead);
    }

    [Fact]
    public void The_stay_in_formation_buff_holds_the_follower_and_a_teleport_resets_it()
    {
        using var world = World();
        var hero = world.Body(new Player(), 5f, 5f);
        var (follower, ai) = Follower(world, 1, hero, 6f, 5f);
        // The state is entered directly, without a buff, and has to survive three decisions
        // although nothing else holds the follower.
        ai.ChangeFSMState(FollowerAIState.StayForm);
        world.Decide(ai, 3);
        Assert.Equal(FollowerAIState.StayForm, ai.mFSM.CurState);
        // The teleport alone leads to Idle, with no decision in between.
        follower.SetPosition(new Vector3(5f, 0f, 6f));
        Assert.Equal(FollowerAIState.Idle, ai.mFSM.CurState);
    }
}

public sealed class TowerAITests
{
    /// <summary>
    /// Rows 41 and 42 are two levels of one skill, and 61 to 63 three levels of another;
    /// SkillMaxLevel tells where a chain ends. Row 51 may be cast without a target.
    /// </summary>
    static AIWorld World() => new(env => env.With("TowerSkill", """
        {"Data": {
          "31": {"TowerSkillID": 31, "CD": 2, "Distance": [0, 5], "StateName": "Attack1", "SkillLevel": 1, "SkillMaxLevel": 1},
          "41": {"TowerSkillID": 41, "CD": 1, "Distance": [0, 5], "StateName": "Attack2", "SkillLevel": 1, "SkillMaxLevel": 2},
          "42": {"TowerSkillID": 42, "CD": 1.5, "Distance": [0, 5], "StateName": "Attack3", "SkillLevel": 2, "SkillMaxLevel": 2},
          "51": {"TowerSkillID": 51, "CD": 1, "IsCastNoTarget": 1, "Distance": [0, 1], "StateName": "Attack1", "SkillLevel": 1, "SkillMaxLevel": 1},
          "61": {"TowerSkillID": 61, "CD": 1, "Distance": [0, 5], "StateName": "Attack2", "SkillLevel": 1, "SkillMaxLevel": 3},
          "62": {"TowerSkillID": 62, "CD": 2.5, "Distance": [0, 5], "StateName": "Attack2", "SkillLevel": 2, "SkillMaxLevel": 3},
          "63": {"TowerSkillID": 63, "CD": 3, "Distance": [0, 5], "StateName": "Attack3", "SkillLevel": 3, "SkillMaxLevel": 3}}}
        """));

    /// <summary>
    /// The battle data is cleared first, so a second tower in the same world gets just the skills
    /// passed here. A star of 0 is used by tests that need only the talent skill.
    /// </summary>
    static (Tower tower, TowerAI ai) Tower(AIWorld world, int talent, int star, bool crystal = false, float x = 10f)
    {
        var battle = STBattle.GetCurBattleData();
        battle.towerTalentSKillID.Clear();
        battle.towerTalentSKillID.Add(talent);
        battle.towersSkillIDs.Clear();
        battle.towersSkillIDs.Add(star);
        var tower = world.Tower(x, 10f, crystal);
        tower.TowerConfigData = new CfgTowerData { TowerType = 1 };
        var component = new TowerAIComponent();
        tower.AddChild(component);
        component.Ready();
        return (tower, component.mTowerAI!);
    }

    /// <summary>
    /// The first decision comes before either cooldown, 2 seconds for skill 31 and 1 for skill 41,
    /// has passed. Two seconds later both are ready, and Attack2 shows that the star skill 41 was
    /// chosen.
    /// </summary>
    [Fact]
    public void A_new_tower_waits_one_cooldown_then_prefers_its_star_skill()
    {
        using var world = World();
        var (tower, ai) = Tower(world, 31, 41);
        world.Body(new Enemy(), 10f, 13f);
        Assert.Same(ai, tower.mTowerAI);
        world.Decide(ai);
        Assert.Null(ai.mCurCastingSkillName);
        GameLoop.GameTime += 2f;
        world.Decide(ai);
        Assert.Equal("Attack2", AIWorld.StateOf(tower));
    }

    /// <summary>
    /// Three seconds rule out the cooldowns as a reason for not casting. With no enemy in the
    /// world, skill 51 is returned with a null target, while skill 31 gives 0, meaning no skill.
    /// </summary>
    [Theory]
    [InlineData(51, true)]
    [InlineData(31, false)]
    public void Only_a_no_target_skill_is_cast_with_nobody_in_reach(int talent, bool cast)
    {
        using var world = World();
        var (_, ai) = Tower(world, talent, 0);
        GameLoop.GameTime += 3f;
        int skill = ai.TowerSelectSkill(out var target);
        Assert.Null(target);
        Assert.Equal(cast ? talent : 0, skill);
    }

    /// <summary>
    /// The affix is added in seconds: a cooldown of 2 becomes 2.5 or 1.5 after a cast. It is set
    /// before the tower exists, yet the first wait stays at 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    public void The_tower_cooldown_affix_changes_every_cooldown_after_a_cast_but_not_the_first(float affix)
    {
        using var world = World();
        STBattle.GetCurBattleData().affixDic[EAffixType.TowerSkillCD] = affix;
        var (_, ai) = Tower(world, 31, 41);
        Assert.Equal(GameLoop.GameTime + 2f, ai.mSkillCDDict[31], 3);
        ai.CastSkill(null, 31);
        Assert.Equal(GameLoop.GameTime + 2f + affix, ai.mSkillCDDict[31], 3);
    }

    /// <summary>
    /// The event carries true, so only the crystal moves from 41 to 42. The new skill takes over
    /// the old one's place in the list, loses the old ready time and starts its own cooldown of 1.5
    /// seconds.
    /// </summary>
    [Fact]
    public void A_pick_up_levels_only_the_matching_towers_and_stops_at_the_maximum()
    {
        using var world = World();
        var (_, crystal) = Tower(world, 31, 41, crystal: true);
        var (_, tower) = Tower(world, 31, 41, x: 14f);

        EventMgr.Instance.Dispatch(EventDefine.TowerSkillLevelUp, true);
        Assert.Equal([31, 42], crystal.mSkillListIDS);
        Assert.False(crystal.mSkillCDDict.ContainsKey(41));
        Assert.Equal(GameLoop.GameTime + 1.5f, crystal.mSkillCDDict[42], 3);
        Assert.Equal(41, tower.starSkillID);

        // Skill 42 has level 2 of 2, so a further level-up leaves it as it is.
        EventMgr.Instance.Dispatch(EventDefine.TowerSkillLevelUp, true);
        Assert.Equal(42, crystal.starSkillID);
        // EventMgr.Instance is shared between tests, so the AIs that answer its events are
        // destroyed before the test ends.
        crystal.Destroy();
        tower.Destroy();
    }

    /// <summary>
    /// The tower is created with 61 and then set to 62, which must remove 61 from both the list and
    /// the cooldowns. If 61 stayed, the level-up to 63 would leave two star skills side by side.
    /// </summary>
    [Fact]
    public void A_resumed_star_skill_replaces_the_created_one_so_a_later_level_up_leaves_one_star_skill()
    {
        using var world = World();
        var (_, ai) = Tower(world, 31, 61);

        ai.SetStarSkill(62);
        Assert.Equal([31, 62], ai.mSkillListIDS);
        Assert.False(ai.mSkillCDDict.ContainsKey(61));
        Assert.Equal(GameLoop.GameTime + 2.5f, ai.mSkillCDDict[62], 3);

        ai.LevelUpSkill();
        Assert.Equal([31, 63], ai.mSkillListIDS);
        Assert.Equal(63, ai.starSkillID);
        ai.Destroy();
    }

    [Fact]
    public void The_referee_records_each_side_s_star_skill_when_taken_and_when_levelled()
    {
        using var world = World();
        var logic = new BattleLogic();
        // The logic must be in place before the towers are built, because their star skills are
        // recorded as they take them.
        BattleLogic.SetForTests(logic);
        try
        {
            var (crystalTower, _) = Tower(world, 31, 41, crystal: true);
            var (tower, _) = Tower(world, 31, 41, x: 14f);
            Assert.Equal((41, 41), (logic.tempCrystalSkillID, logic.tempTowerSkillID));

            EventMgr.Instance.Dispatch(EventDefine.TowerSkillLevelUp, false);
            Assert.Equal((41, 42), (logic.tempCrystalSkillID, logic.tempTowerSkillID));
            EventMgr.Instance.Dispatch(EventDefine.TowerSkillLevelUp, true);
            Assert.Equal((42, 42), (logic.tempCrystalSkillID, logic.tempTowerSkillID));
            crystalTower.Destroy();
            tower.Destroy();
        }
        finally
        {
            BattleLogic.SetForTests(null);
        }
    }

    /// <summary>
    /// The skill name set by the decision survives the change to DeadGround, so the AI still counts
    /// as casting and starts nothing new from its Dead state.
    /// </summary>
    [Fact]
    public void A_tower_that_dies_while_casting_never_casts_again()
    {
        using var world = World();
        var (tower, ai) = Tower(world, 31, 41);
        world.Body(new Enemy(), 10f, 13f);
        GameLoop.GameTime += 2f;
        world.Decide(ai);
        tower.IsDead = true;
        ai.OnDead(tower.NodeID);
        ai.OnChangeStateCallBackBattle("Attack2", "DeadGround");
        Assert.Equal(TowerAIState.Dead, ai.mFSM.CurState);
        Assert.NotNull(ai.mCurCastingSkillName);
    }

    /// <summary>
    /// isNot turns the answer round only for a tower: skill 99 gives false, or true when negated. A
    /// character that is not a tower gives false both ways.
    /// </summary>
    [Theory]
    [InlineData("tower with the skill", 31, false, true)]
    [InlineData("tower without the skill", 99, false, false)]
    [InlineData("tower without the skill", 99, true, true)]
    [InlineData("not a tower", 31, true, false)]
    [InlineData("not a tower", 31, false, false)]
    public void The_tower_skill_checker_asks_the_tower_AI(string who, int skill, bool isNot, bool expected)
    {
        using var world = World();
        var (tower, _) = Tower(world, 31, 41);
        ICharacter subject = who == "not a tower" ? world.Body(new Enemy(), 3f, 3f) : tower;
        var checker = new Character.Conditions.TowerSkillChecker { SkillID = skill, isNot = isNot };
        Assert.Equal(expected, checker.Execute(subject));
    }
}
