/*
 * Checks that a set of bullets with zone, sweep, bounce, wall-check and growth actions runs its
 * per-tick logic without allocating managed memory. Loop builds one config and bullet per id in
 * the shared world; the test then joins them, lets them settle for 40 ticks and measures 60 direct
 * UpdateLogic passes with the current thread's allocation counter. The closing asserts confirm
 * that the bullets were still working while they were measured.
 */
using System.Numerics;
using Bullets;
using Bullets.BD;

namespace Game.Tests.Bullets;

public sealed class EdgeZoneAllocationTests : IDisposable
{
    readonly BulletWorld world = new();

    public void Dispose() => world.Dispose();

    Bullet Loop(int id, Player hero, Vector3 at, params object[] actions)
    {
        var config = BulletWorld.Config(id, 4, 0, true, actions);
        config.frames[0].attackRanges = BulletWorld.Sphere(2f);
        config.frames[0].bodyRanges = BulletWorld.Sphere(0.2f);
        // Starts at 1 because frame 0 holds the two spheres; the later frames set the stay flags
        // instead of shapes of their own.
        for (int i = 1; i < config.frames.Count; i++) config.frames[i].stayAttackRange = config.frames[i].stayBodyRange = true;
        return world.Mgr.CreateBullet(hero.NodeID, hero, id, Vector3.Zero, false, 0, at, Quaternion.Identity)!;
    }

    [Fact]
    public void Zones_sweeps_bounces_wall_checks_and_growth_allocate_nothing_once_everyone_has_entered()
    {
        var hero = world.Add<Player>(0f, -10f);
        // These stand about 1.56 from the origin, inside the attack radius of 2, so the zones
        // there hold four characters.
        foreach (var (x, z) in new[] { (-1.1f, -1.1f), (-1.1f, 1.1f), (1.1f, -1.1f), (1.1f, 1.1f) }) world.Add<Enemy>(x, z);
        var shooter = world.Combat.Add<Enemy>(20f, 20f);
        Characters.Movement.MovementWorld.AddBox("Wall", new Vector3(0f, 0.5f, 12f), new Vector3(40f, 3f, 0.5f), "Wall");
        // The bouncing bullet starts at z 9, midway between this wall and the one at z 12.
        Characters.Movement.MovementWorld.AddBox("Wall", new Vector3(0f, 0.5f, 6f), new Vector3(40f, 3f, 0.5f), "Wall");
        BulletWorld.Config(5310, 4, 0, true);
        var bullets = new List<Bullet>
        {
            Loop(5301, hero, Vector3.Zero, new TriggerAddBuffConfig { StayTime = 0.1f }),
            Loop(5302, hero, Vector3.Zero, new TriggerAddBuffConditionConfig { ConditionSelector = [new TriggerAddBuffConditionBaseConfig { StayTime = 0.1f }] }),
            Loop(5303, hero, new Vector3(0f, 0f, 30f), new TriggerTeleportConfig()),
            Loop(5304, hero, new Vector3(0f, 1f, 40f), new DestroyBulletInRangeConfig()),
            Loop(5305, hero, new Vector3(0f, 1f, 9f), new TrackLineConfig { Speed = 6f },
                new BulletBonuceConditionConfig { ConditionSelector = [new BulletBonuceBaseConfig { BonuceCount = int.MaxValue }] }),
            Loop(5306, hero, new Vector3(-5f, 1f, -5f), new BulletBonuceScreenConfig { BonuceCount = int.MaxValue }),
            Loop(5307, hero, new Vector3(0f, 3f, -30f), new BulletWallGroundCheckConfig(), new ScaleBulletSizeConfig { ScaleValPerFrame = 0.01f }),
            Loop(5308, hero, new Vector3(0f, 1f, 0f), new HitAddBuffToOtherConditionConfig { ConditionSelector = [new HitAddBuffToOtherConditionBaseConfig { IsBefore = true }] }),
        };
        // Another camp's bullet beside the sweep, out of its range, is looked at every tick.
        world.Mgr.CreateBullet(shooter.NodeID, shooter, 5310, Vector3.Zero, false, 0, new Vector3(3f, 1f, 40f), null);
        world.Join();
        // First entries may allocate, so they must happen before the counter is read.
        world.Steps(40);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 60; step++)
        {
            foreach (var bullet in bullets) bullet.UpdateLogic(BulletWorld.Frame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero bytes would prove little for an empty zone, so this checks that all four enemies
        // were being held.
        Assert.Equal(4, ((TriggerAddBuff.Data)bullets[0].ActionNodes![0].data!).stayCharacter.Count);
        Assert.All(bullets, b => Assert.False(b.IsForceDestroy));
    }
}
