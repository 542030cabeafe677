/*
 * Measures the managed bytes allocated on the current thread while twenty bullets run their logic
 * and view updates close to a row of six enemies. The fixture owns one BulletWorld, which holds
 * the player, the enemies and the bullet manager, and disposes it after the test. The warm-up
 * steps have to run before the first byte count, since whatever they set up on first use would
 * otherwise be charged to the measured loop.
 */
using System.Numerics;
using Bullets;

namespace Game.Tests.Bullets;

public sealed class BulletAllocationTests : IDisposable
{
    readonly BulletWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Stepping_flying_striking_bullets_allocates_nothing_once_warm()
    {
        var hero = world.Add<Player>(0f, 0f);
        hero.Attr.SetAttr(AttrHash.AttackVal, 1f);
        for (int i = 0; i < 6; i++) world.Add<Enemy>(-3f + i, 4f);
        var config = BulletWorld.Config(5001, 4, 0, true,
            new TrackLineConfig { Speed = 0.5f }, new BulletAttackConfig { HitID = 8001 },
            new PlaySoundConfig { SoundPath = "SFX_Hit_Arrow", TriggerTiming = TriggerTiming.Attack });
        foreach (var frame in config.frames)
        {
            frame.attackRanges.AddRange(BulletWorld.Sphere(1.5f));
            frame.bodyRanges.AddRange(BulletWorld.Sphere(0.3f));
        }
        var bullets = new List<Bullet>();
        for (int i = 0; i < 20; i++)
            bullets.Add(world.Mgr.CreateBullet(hero.NodeID, hero, 5001, Vector3.Zero, false, 0, new Vector3(-3f + i * 0.3f, 1f, 3f), null)!);
        world.Join();
        world.Steps(4);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 8; step++)
        {
            // Updates the bullets directly instead of through world.Steps, so the count covers
            // their own work and not the rest of the world's step.
            foreach (var bullet in bullets) bullet.UpdateLogic(BulletWorld.Frame);
            foreach (var bullet in bullets) bullet.mMoveViewComponent!.UpdateView(1f / 60f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Bullets that struck nothing could also reach zero bytes, so this proves that the hit
        // path ran for each of them.
        Assert.All(bullets, b => Assert.NotEmpty(b.HitTargets!));
    }
}
