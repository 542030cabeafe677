/*
 * Checks that searches, moves and health changes stop allocating managed memory once warm. Step
 * plays one frame of mixed work over 40 moving enemies, a main player and a crystal. It runs
 * unmeasured first, then between two readings of this thread's allocation counter, which must be
 * equal to the byte.
 */
using System.Numerics;

namespace Game.Tests.Characters.Search;

public sealed class SearchAllocationTests
{
    [Fact]
    public void Warm_searches_moves_and_health_changes_allocate_nothing()
    {
        using var world = new CharacterWorld(20, 20);
        var player = world.Add<Player>(10f, 10f);
        player.IsSelfPlayer = true;
        CharacterMgr.MainPlayer = player;
        var crystal = world.Add<Tower>(10f, 1f);
        crystal.IsCrystal = true;
        CharacterWorld.SetHealth(crystal, 1000f, 1000f);
        var enemies = new List<Enemy>();
        for (int i = 0; i < 40; i++) enemies.Add(world.Add<Enemy>(i % 20 + 0.5f, i / 2 % 20 + 0.5f));
        int frame = 0;

        void Step()
        {
            frame++;
            foreach (var enemy in enemies)
            {
                // The remainder wraps x back into the 20 wide map, so enemies keep changing cells
                // without leaving the grid.
                enemy.Position = new Vector3((enemy.Position.X + 0.7f) % 20f, 0f, enemy.Position.Z);
                enemy.GetChild<AOIComponent>()!.UpdateLogic(0.1f);
                CharacterSearcher.GetNearest(enemy, 6f, (int)CampType.Player);
            }
            CharacterSearcher.GetNearest(player, 6f, (int)CampType.Enemy);
            CharacterSearcher.GetNearest(crystal, 6f, (int)CampType.Enemy);
            var list = CharacterSearcher.AllocCharacterList();
            CharacterSearcher.GetTargetsInRange(player, (int)CampType.Enemy, 0f, 6f, list);
            CharacterSearcher.GetTargetsInRange(player.Position, (int)CampType.Enemy, 1f, 4f, list);
            world.Mgr.GetTargetsInRange(player, (int)CampType.Enemy, player.Position, 0f, 5f, list);
            CharacterSearcher.RecycleCharacterList(list);
            CharacterSearcher.GetFarthest(player, (int)CampType.Enemy, 0f, 8f);
            CharacterSearcher.GetAnyCharacter(player, (int)CampMask.Enemy);
            world.Mgr.GetNearest(player, (int)CampType.Enemy);
            world.Mgr.FindNearestEnemyPriorityInsideAngle(8f, 30f);
            // Alternating between -5 and +5 keeps the crystal's health from drifting to zero over
            // the run.
            crystal.ChangeHP(frame % 2 == 0 ? -5f : 5f);
            AttrHelper.DoChangeAttr(crystal, AttrHash.HPPct, AttrChangeType.None, 0f, false);
            world.RandomEvents.Clear();
        }

        // The warm-up lets pools and buffers reach their full size. 200 steps of 0.7 make 140,
        // about seven rounds of the map for each enemy.
        for (int i = 0; i < 200; i++) Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Step();

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
