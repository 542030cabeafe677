/*
 * Checks where a far-off enemy walks when nothing is in its search range, in survival and defend
 * stages. Each test installs a battle logic through a static setter, places a hero, a tower and an
 * enemy, then alternates walking with deciding and measures where the enemy ended up. The static
 * logic is shared by whatever runs next, so a finally block puts it back to null even when an
 * assertion fails.
 */
using System.Numerics;

namespace Game.Tests.Characters.AI;

public sealed class SurvivalAITests
{
    const int TowerTargeting = 1;
    const int HeroTargeting = 5;

    /// <summary>
    /// An enemy at (10, 2) with the hero at (3, 17) and a tower at (17, 17), both out of its search range: it walks
    /// its final target until it meets what it heads for. In a survival stage every enemy hunts the hero and walks
    /// straight; the crystal-focus affix still sends it to the towers.
    /// </summary>
    [Theory]
    [InlineData(false, false, TowerTargeting, false, 0, false, true)]
    [InlineData(false, false, HeroTargeting, false, 1, true, true)]
    [InlineData(false, true, TowerTargeting, false, 0, false, false)]
    [InlineData(false, true, HeroTargeting, false, 1, true, false)]
    [InlineData(true, false, TowerTargeting, false, 1, true, false)]
    [InlineData(true, false, HeroTargeting, false, 1, true, false)]
    [InlineData(true, true, TowerTargeting, false, 1, true, false)]
    [InlineData(true, true, HeroTargeting, false, 1, true, false)]
    [InlineData(true, false, HeroTargeting, true, 0, false, false)]
    public void Survival_stages_send_every_enemy_straight_at_the_hero(
        bool survival, bool air, int configID, bool crystalAffix, int finalTarget, bool headsForHero, bool asksForPath)
    {
        using var world = new AIWorld();
        var logic = new BattleLogic { gameModel = (int)(survival ? EBattleGameModel.Survival : EBattleGameModel.Defend) };
        BattleLogic.SetForTests(logic);
        try
        {
            // The affix is written before the enemy is made, because its final target is checked
            // straight after creation.
            if (crystalAffix) STBattle.GetCurBattleData().affixDic[EAffixType.EnemyFocusOnCrystal] = 1f;
            // Hero and tower are both about 16.6 away (7 across, 15 along), so distance alone
            // favours neither.
            var hero = world.Body(new Player { IsSelfPlayer = true }, 3f, 17f);
            var tower = world.Tower(17f, 17f);
            var (enemy, ai) = world.Enemy(configID, 10f, 2f);
            // The flag is set before the first decision, which is where the path request checked
            // below is made or left out.
            enemy.IsAirCharacter = air;
            Assert.Equal(finalTarget, ai.finalTarget);

            world.Decide(ai, 2);
            Assert.Equal(EnemyAIState.MoveToFinal, ai.mFSM.CurState);
            Assert.Equal(asksForPath, enemy.GetChild<AstarComponent>()!.IsHasFindPath());
            for (int i = 0; i < 60; i++)
            {
                AIWorld.Move(enemy).Walk(0.5f);
                world.Decide(ai);
            }
            ICharacter goal = headsForHero ? hero : tower;
            ICharacter other = headsForHero ? tower : hero;
            Assert.InRange(OmbrelAPI.DistanceXZ(enemy.Position, goal.Position), 0f, ai.mSearchRange + 0.5f);
            // The two goals stand 14 apart, so this rules out an enemy that stopped somewhere
            // between them.
            Assert.True(OmbrelAPI.DistanceXZ(enemy.Position, other.Position) > 8f);
        }
        finally
        {
            BattleLogic.SetForTests(null);
        }
    }

    /// <summary>
    /// The hero-hunting row has final target 1 in both modes above, so the hero's death is what
    /// changes the destination here.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hunter_whose_hero_has_fallen_walks_to_the_towers_instead(bool survival)
    {
        using var world = new AIWorld();
        var logic = new BattleLogic { gameModel = (int)(survival ? EBattleGameModel.Survival : EBattleGameModel.Defend) };
        BattleLogic.SetForTests(logic);
        try
        {
            var hero = world.Body(new Player { IsSelfPlayer = true }, 3f, 17f);
            // The hero is dead before the enemy exists, so no decision ever sees him alive.
            hero.IsDead = true;
            var tower = world.Tower(17f, 17f);
            var (enemy, ai) = world.Enemy(HeroTargeting, 10f, 2f);
            world.Decide(ai, 2);
            Assert.Equal(EnemyAIState.MoveToFinal, ai.mFSM.CurState);
            for (int i = 0; i < 60; i++)
            {
                AIWorld.Move(enemy).Walk(0.5f);
                world.Decide(ai);
            }
            Assert.InRange(OmbrelAPI.DistanceXZ(enemy.Position, tower.Position), 0f, ai.mSearchRange + 0.5f);
        }
        finally
        {
            BattleLogic.SetForTests(null);
        }
    }
}
