
/*
 * Measures that a warmed-up round of character logic creates no garbage on the calling thread.
 * Thirty enemies, every third one airborne, a winged hero, a tower and a dead follower share one
 * spawn world, and a local function steps them all once per round. The same loop runs twice, and
 * the second run is the one measured.
 */
namespace Game.Tests.Characters.Kinds;

public sealed class KindAllocationTests : IDisposable
{
    readonly KindWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Enemy_hero_follower_and_tower_logic_steps_allocate_nothing_once_warm()
    {
        world.World.Machine("Unit");
        var enemies = new List<Enemy>();
        for (int i = 0; i < 30; i++)
        {
            var enemy = world.Add(new Enemy(1000 + i) { EnemyConfigID = 2001, CampType = (int)CampType.Enemy, IsAirCharacter = i % 3 == 0 }, "Unit");
            enemy.enemyConfigData!.FlashStage3 = 0.001f;
            enemies.Add(enemy);
        }
        var hero = world.Add(new Player { IsSelfPlayer = true, CampType = 1, isWearWing = true });
        var tower = world.Add(new Tower(70) { TowerConfigID = 4001, CampType = 1 });
        var pet = world.Add(new Follower { FollowerConfigID = 3101, CampType = 1 });
        pet.curReviveT = 1000f;
        pet.IsDead = true;

        void StepAll()
        {
            for (int i = 0; i < enemies.Count; i++)
            {
                // An enemy whose hit has run out is hit again, so the hit path keeps being
                // exercised during the measured rounds.
                if (!enemies[i].hitting) enemies[i].BeHit(default!);
                KindWorld.Run(enemies[i], 1);
            }
            KindWorld.Run(hero, 1);
            KindWorld.Run(tower, 1);
            KindWorld.Run(pet, 1);
        }

        // Costs paid once, such as JIT compilation and growing lists, fall in these rounds and
        // stay out of the count.
        for (int i = 0; i < 200; i++) StepAll();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) StepAll();

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: zero bytes would prove little if no enemy were in its hit
        // state.
        Assert.Contains(enemies, e => e.hitting);
    }
}
