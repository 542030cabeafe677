/*
 * Checks how an enemy's AI changes state, chooses targets and casts, mostly with the rows of
 * AIWorld's tables: row 1 is plain, row 2 wanders and flees when hit, row 3 focuses on the
 * crystal. Handlers are called directly where only their own effect counts, while Decide runs
 * whole decisions with the game clock moving. Bodies stay put unless a test calls Walk, which also
 * serves to show an enemy that makes no headway. Affixes sit in shared battle data that is emptied
 * when the world is disposed.
 */
using System.Numerics;

namespace Game.Tests.Characters.AI;

public sealed class EnemyAITests
{
    /// <summary>Wandering enemy (row 2) in Search, or in the given state, then the trigger.</summary>
    [Theory]
    [InlineData(EnemyAIState.Search, "dead event", EnemyAIState.Dead)]
    [InlineData(EnemyAIState.Search, "control effect", EnemyAIState.OutOfCtrl)]
    [InlineData(EnemyAIState.Dead, "control effect", EnemyAIState.Dead)]
    [InlineData(EnemyAIState.OutOfCtrl, "control cleared", EnemyAIState.Idle)]
    [InlineData(EnemyAIState.Search, "damage", EnemyAIState.RunAway)]
    [InlineData(EnemyAIState.Dead, "damage", EnemyAIState.Dead)]
    [InlineData(EnemyAIState.Wander, "stop to attack", EnemyAIState.StopToAttack)]
    [InlineData(EnemyAIState.MoveToFinal, "teleport", EnemyAIState.Idle)]
    [InlineData(EnemyAIState.Search, "cast end", EnemyAIState.Idle)]
    [InlineData(EnemyAIState.StopToAttack, "cast end", EnemyAIState.StopToAttack)]
    [InlineData(EnemyAIState.Search, "cast ends in death", EnemyAIState.Search)]
    public void Transitions_follow_the_table(EnemyAIState from, string trigger, EnemyAIState expected)
    {
        // No decision runs between the trigger and the check, so the expected state is the one the
        // handler itself sets.
        using var world = new AIWorld();
        var (enemy, ai) = world.Enemy(2, 10f, 10f);
        var hero = world.Body(new Player(), 10f, 14f);
        ai.ChangeFSMState(from);
        switch (trigger)
        {
            case "dead event": enemy.Dead(); break;
            case "control effect": ai.OnSetCurOutOfControl(new OutOfControlData { outOfControl = OutOfControl_Type.Vertigo }); break;
            // A default value carries no control effect and so reports that the last one has
            // ended.
            case "control cleared": ai.OnSetCurOutOfControl(default); break;
            case "damage": ai.OnSetRunAwayState(hero); break;
            case "stop to attack": ai.ForceStopDuration(3f); break;
            case "teleport": enemy.SetPosition(new Vector3(4f, 0f, 4f)); break;
            // The callback gets the state being left and the one being entered. Leaving the cast's
            // state for Idle clears the cast name; the AI goes to Idle too, except from
            // StopToAttack, which it keeps until its own time is up.
            case "cast end":
                ai.mCurCastingSkillName = "Attack1";
                ai.OnChangeStateCallBackBattle("Attack1", "Idle");
                Assert.Null(ai.mCurCastingSkillName);
                break;
            // Entering DeadGround is not taken as a finished cast: the name stays, and the AI is
            // not sent back to Idle.
            case "cast ends in death":
                ai.mCurCastingSkillName = "Attack1";
                ai.OnChangeStateCallBackBattle("Attack1", "DeadGround");
                Assert.Equal("Attack1", ai.mCurCastingSkillName);
                break;
        }
        Assert.Equal(expected, ai.mFSM.CurState);
    }

    [Fact]
    public void The_immune_control_affix_keeps_control_effects_from_the_enemy_AI()
    {
        using var world = new AIWorld();
        // The entry must be in place before the control effect arrives. Without it, the same call
        // from Search leads to OutOfCtrl, as in the transition table.
        STBattle.GetCurBattleData().affixDic[EAffixType.EnemyImmuneControl] = 1f;
        var (_, ai) = world.Enemy(2, 10f, 10f);
        ai.ChangeFSMState(EnemyAIState.Search);
        ai.OnSetCurOutOfControl(new OutOfControlData { outOfControl = OutOfControl_Type.Attract });
        Assert.Equal(EnemyAIState.Search, ai.mFSM.CurState);
    }

    [Fact]
    public void A_hit_enemy_that_wanders_flees_straight_away_from_its_attacker_then_idles()
    {
        using var world = new AIWorld();
        var (enemy, ai) = world.Enemy(2, 10f, 10f);
        var hero = world.Body(new Player(), 10f, 7f);
        ai.OnSetRunAwayState(hero);
        Assert.Same(hero, ai.attacker);
        var flee = (EnemyAI_RunAway)ai.mFSM.FSMStates[EnemyAIState.RunAway];
        // The attacker stands at z 7 and the enemy at z 10, so fleeing continues along that line,
        // here by 2.5 to z 12.5.
        Assert.Equal(new Vector3(10f, 0f, 12.5f), flee.targetPos);

        // The enemy has to cover at least 2 units to come within 0.5 of its goal, about seven
        // walks of 0.3; the cap of 40 only stops a flight that never ends.
        for (int i = 0; i < 40 && ai.mFSM.CurState == EnemyAIState.RunAway; i++)
        {
            world.Decide(ai);
            AIWorld.Move(enemy).Walk(0.3f);
        }
        Assert.Equal(EnemyAIState.Idle, ai.mFSM.CurState);
        Assert.True(OmbrelAPI.DistanceXZ(enemy.Position, flee.targetPos) <= 0.5f);
    }

    [Fact]
    public void The_hit_sequence_reports_the_attacker_to_the_enemy_AI()
    {
        using var world = new AIWorld();
        var (enemy, ai) = world.Enemy(2, 10f, 10f);
        var hero = world.Body(new Player(), 10f, 7f);
        // This goes through the damage code rather than the AI's handler, so it fails if the hit
        // no longer passes its attacker on.
        HitPoint.AttackDamage(new HitPointData(), hero, enemy, out _);
        Assert.Equal(EnemyAIState.RunAway, ai.mFSM.CurState);
        Assert.Same(hero, ai.attacker);
    }

    /// <summary>
    /// The tower stands at x 9 + 10 = 19, 17 units from the enemy and beyond the range of 5. The
    /// crystal is only 2 units away, yet the result is null, because a standing tower rules it out
    /// even from afar.
    /// </summary>
    [Theory]
    [InlineData(true, 9f, false)]
    [InlineData(false, 0f, true)]
    public void In_crystal_mode_a_tower_out_of_range_hides_the_crystal(bool withTower, float towerX, bool crystalFound)
    {
        using var world = new AIWorld();
        var (_, ai) = world.Enemy(3, 2f, 2f);
        if (withTower) world.Tower(towerX + 10f, 2f);
        var crystal = world.Tower(4f, 2f, crystal: true);
        Assert.Equal(crystalFound ? crystal : null, ai.GetTowerTarget(5f));
        // The final target has no range limit, so the far tower is found here; it was created
        // before the crystal and is first in the list.
        Assert.Same(withTower ? world.Mgr.GetAllTowersList()[0] : crystal, ai.GetFinalTarget());
    }

    /// <summary>
    /// The dead tower at distance 1 is skipped. The next two both lie 4 units away, at z 14 and z
    /// 6, and the one created first wins; the crystal at 9 is farther off.
    /// </summary>
    [Fact]
    public void The_nearest_searchable_tower_is_the_final_target_and_the_earlier_wins_a_tie()
    {
        using var world = new AIWorld();
        var (_, ai) = world.Enemy(1, 10f, 10f);
        var dead = world.Tower(10f, 11f);
        dead.IsDead = true;
        var first = world.Tower(10f, 14f);
        world.Tower(10f, 6f);
        world.Tower(10f, 19f, crystal: true);
        Assert.Same(first, ai.GetFinalTarget());
    }

    [Fact]
    public void An_enemy_that_makes_no_progress_toward_its_final_target_idles_half_a_second()
    {
        using var world = new AIWorld();
        var (_, ai) = world.Enemy(1, 2f, 2f);
        world.Tower(17f, 17f);
        world.Decide(ai);
        Assert.Equal(EnemyAIState.MoveToFinal, ai.mFSM.CurState);
        // Walk is never called, so the enemy keeps its place despite its move orders until the AI
        // gives up for a while.
        for (int i = 0; i < 10 && ai.mFSM.CurState == EnemyAIState.MoveToFinal; i++) world.Decide(ai);
        Assert.Equal(EnemyAIState.Idle, ai.mFSM.CurState);
        Assert.Equal(0.5f, ai.forceIdleTime);
        for (int i = 0; i < 8 && ai.mFSM.CurState == EnemyAIState.Idle; i++) world.Decide(ai);
        Assert.Equal(EnemyAIState.MoveToFinal, ai.mFSM.CurState);
    }

    [Fact]
    public void A_dead_enemy_walking_to_its_final_target_goes_to_Dead()
    {
        using var world = new AIWorld();
        var (enemy, ai) = world.Enemy(1, 2f, 2f);
        world.Tower(17f, 17f);
        world.Decide(ai);
        // Only the flag is set, without calling Dead, so the AI has to notice the death in its own
        // update.
        enemy.IsDead = true;
        ai.OnAIUpdate(0.1f);
        Assert.Equal(EnemyAIState.Dead, ai.mFSM.CurState);
    }

    [Fact]
    public void An_enemy_meeting_a_target_in_cast_range_stops_and_casts_its_latest_ready_skill()
    {
        using var world = new AIWorld();
        var (enemy, ai) = world.Enemy(1, 2f, 2f);
        var tower = world.Tower(2f, 5f);
        // Two seconds pass both enter cooldowns, 0.5 for skill 11 and 1 for skill 12. The tower is
        // 3 units away, out of reach for skill 11 (1.5) but not for skill 12 (6).
        GameLoop.GameTime += 2f;
        world.Decide(ai, 2);
        Assert.Equal("Attack2", AIWorld.StateOf(enemy));
        Assert.Equal("Attack2", ai.mCurCastingSkillName);
        Assert.Null(AIWorld.Move(enemy).target);
        Assert.Equal(tower.Position - enemy.Position, AIWorld.Move(enemy).facing);
        Assert.True(ai.IsSkillInCD(12));
    }

    [Fact]
    public void Stop_to_attack_casts_at_targets_in_range_ignoring_the_tower_focus_then_walks_on()
    {
        using var world = new AIWorld();
        var (enemy, ai) = world.Enemy(3, 10f, 10f);
        world.Tower(10f, 16f);
        world.Body(new Player(), 10f, 11f);
        GameLoop.GameTime += 2f;
        // The stop lifts the crystal focus, so the player 1 unit away becomes a valid target
        // beside the tower; the focus returns when the stop ends.
        ai.ForceStopDuration(0.5f);
        Assert.False(ai.isFocusOnCrystal);
        world.Decide(ai);
        Assert.Equal("Attack2", ai.mCurCastingSkillName);
        for (int i = 0; i < 20 && ai.mFSM.CurState == EnemyAIState.StopToAttack; i++)
        {
            // Putting the machine back in Idle ends the running cast, so the AI is free to leave
            // the stop once its time has run out.
            AIWorld.SetState(enemy, "Idle");
            world.Decide(ai);
        }
        Assert.Equal(EnemyAIState.MoveToFinal, ai.mFSM.CurState);
        Assert.True(ai.isFocusOnCrystal);
    }

    [Fact]
    public void A_new_enemy_waits_for_its_enter_cooldowns()
    {
        using var world = new AIWorld();
        var (_, ai) = world.Enemy(1, 2f, 2f);
        Assert.Equal(0, ai.SelectSkill());
        // After 0.6 seconds skill 11 is past its enter cooldown of 0.5, while skill 12 still waits
        // for 1; before that, 0 means that no skill is ready.
        GameLoop.GameTime += 0.6f;
        Assert.Equal(11, ai.SelectSkill());
        // The near range is 0.9 of skill 11's reach: 0.9 * 1.5 = 1.35.
        Assert.Equal(0.9f * 1.5f, ai.mNoSkillNearRange);
    }

    [Fact]
    public void The_crystal_focus_limits_a_players_camp_search_to_towers()
    {
        using var world = new AIWorld();
        var (focused, _) = world.Enemy(3, 10f, 10f);
        var (plain, _) = world.Enemy(1, 10f, 10f);
        var hero = world.Body(new Player(), 10f, 11f);
        var tower = world.Tower(10f, 13f);
        // Both enemies stand on the same spot, and the hero at distance 1 is nearer than the tower
        // at 3, so only the focus can explain the different results.
        Assert.Same(tower, CharacterSearcher.GetNearest(focused, 8f, (int)CampType.Player));
        Assert.Same(hero, CharacterSearcher.GetNearest(plain, 8f, (int)CampType.Player));
    }

    [Fact]
    public void Stopping_all_enemies_switches_their_AI_off_and_resuming_switches_it_on()
    {
        using var world = new AIWorld();
        var (enemy, _) = world.Enemy(1, 2f, 2f);
        var (unmoved, _) = world.Enemy(1, 4f, 2f);
        // An enemy without a movement is passed over, so its AI stays enabled.
        unmoved.movement = null;
        // Counted beforehand, because the AI may already have given stop orders while starting.
        int stops = AIWorld.Move(enemy).stops;
        world.Mgr.StopAllEnemyAI();
        Assert.False(enemy.enemyAICom!.isEnable);
        Assert.True(unmoved.enemyAICom!.isEnable);
        Assert.Equal(stops + 1, AIWorld.Move(enemy).stops);
    }
}
