/*
 * Checks that a warmed-up buff step takes no memory from the managed heap. Thirty enemies hold
 * long-lived ticking, attribute or stacking buffs, while another thirty keep receiving a short
 * one, so buffs start and end during the measurement. The local Step applies three short buffs and
 * then advances the manager once.
 */
using Buffs;

namespace Game.Tests.Combat;

public sealed class BuffAllocationTests
{
    [Fact]
    public void Warm_steps_with_ticking_stacking_and_churning_buffs_allocate_nothing()
    {
        using var world = new BuffWorld();
        BuffWorld.HitPoint(79801, 1f);
        BuffWorld.Action(79811, "DotDamage", "79801", "0.1", "0", "3");
        BuffWorld.Action(79812, "ChangeAttr", "AttackVal", "1", "0.1", "1");
        BuffWorld.Action(79813, "AddAbnormalStatus", "AbnStone");
        BuffWorld.Buff(79821, [79811], addType: 1, duration: 0f);
        BuffWorld.Buff(79822, [79812], addType: 1, duration: 0f);
        BuffWorld.Buff(79823, [79813], addType: 3, duration: 100000f, maxLayer: 3);
        BuffWorld.Buff(79824, [79812, 79813], addType: 1, duration: 0.3f);
        var holders = new List<Enemy>();
        for (int i = 0; i < 60; i++)
        {
            var enemy = world.Add<Enemy>(i % 10, i / 10, attack: 1f, hp: 1e6f);
            holders.Add(enemy);
        }
        for (int i = 0; i < 30; i++)
        {
            int row = 79821 + i % 3;
            // Row 79823 stacks up to three layers, so three applications fill it.
            for (int a = 0; a < (row == 79823 ? 3 : 1); a++) world.Apply(row, holders[i]);
        }
        int cursor = 0;
        void Step()
        {
            for (int i = 0; i < 3; i++)
            {
                // The cursor returns to a holder after ten steps, about 0.33 s, just past the 0.3
                // s duration.
                world.Apply(79824, holders[30 + cursor]);
                cursor = (cursor + 1) % 30;
            }
            world.Steps(1);
        }
        // Ten rounds over the churned holders let collections and caches grow before counting
        // starts.
        for (int i = 0; i < 100; i++) Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a pass in which the damage buff never ticked.
        Assert.True(holders[0].Attr[AttrHash.HPCur] < 1e6f);
    }
}
