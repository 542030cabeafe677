/*
 * Checks that homing tracks, chains and their hit checks stop allocating once warm. Kinds supplies
 * action sets, the test fires three bullets of every set among six enemies, and the local Round
 * steps each bullet and then runs its hit checks. Twelve rounds warm up caches and list capacity,
 * and twelve more are measured on the same thread.
 */
using System.Numerics;
using Bullets;
using Bullets.BD;

namespace Game.Tests.Bullets;

public sealed class HomingAllocationTests : IDisposable
{
    readonly BulletWorld world = new();

    public void Dispose()
    {
        // The main player is static state that outlives this world, so it is cleared to keep it
        // from reaching other tests.
        CharacterMgr.MainPlayer = null;
        world.Dispose();
    }

    /// <summary>One bullet config per homing track or chain, none of which ends within the test.</summary>
    static object[][] Kinds() =>
    [
        [new TrackLockConfig { Speed = 2f, IsDynamicTrack = true }],
        [new TrackLockMainPlayerConfig { Speed = 2f, DestroyDis = 0f }],
        [new TrackRandomArcLockConfig { ArcSpeed = 1f, MinOffset = new Vector3(2f, 0f, 1f), MaxOffset = new Vector3(3f, 0f, 2f), ArriveDis = 0f }],
        [new TrackRepeatedLockConfig { Speed = 3f, FindRange = 8f, OverTime = 0.1f }],
        [new FollowTargetConfig(), new ChangeTrackDirectionConfig { FindType = BulletFindTargetType.RangeRandomTarget, FindRange = 8f }, new TrackLineConfig { Speed = 1f }],
        [new SwordBulletWaitReturnConfig { WaitReturnTime = 0.1f, DestroyDis = 0f }],
        [new LightningChainConditionConfig { ConditionSelector = [new LightningChainBaseConfig { StartRange = 9f, PopRange = 9f, EnemyMaxHitCount = 99, BulletMaxHitCount = 999 }] }],
        [new SingleLockChainConditionConfig { ConditionSelector = [new SingleLockChainConditionBaseConfig { Range = 9f }] }, new TrackLockConfig { Speed = 1f, IsDynamicTrack = true }],
    ];

    [Fact]
    public void Stepping_homing_tracks_and_chains_and_their_hit_checks_allocates_nothing_once_warm()
    {
        var hero = world.Add<Player>(0f, 0f);
        CharacterMgr.MainPlayer = hero;
        // The area component puts the enemies where the searches around the caster can find them.
        for (int i = 0; i < 6; i++) world.Add<Enemy>(1f + i, 4f).AddChild(new AOIComponent());
        var bullets = new List<Bullet>();
        var kinds = Kinds();
        for (int k = 0; k < kinds.Length; k++)
        {
            // Ids run from 6000 in the order of Kinds, so a failing id minus 6000 is the index of
            // its action set.
            var config = BulletWorld.Config(6000 + k, 4, 0, true, kinds[k]);
            config.PenetrateCount = 0;
            for (int i = 0; i < 3; i++)
                bullets.Add(world.Mgr.CreateBullet(hero.NodeID, hero, 6000 + k, Vector3.Zero, false, 0, new Vector3(1f + i, 0f, 1f), null)!);
        }
        world.Join();
        world.Steps(3);
        // The follow track needs a node to follow; bullets that already chose one keep it.
        foreach (var bullet in bullets) bullet.FollowNodeID = bullet.FollowNodeID == 0 ? hero.NodeID : bullet.FollowNodeID;
        var hitters = new List<int>();
        // One list and one hit record serve all rounds, so the test itself adds no allocations to
        // the count.
        var hit = new OnHitData { BeHitterList = hitters };

        void Round()
        {
            foreach (var bullet in bullets)
            {
                bullet.UpdateLogic(BulletWorld.Frame);
                hitters.Clear();
                // Both -1 and 0 mean there is no locked node, so such a bullet runs its hit checks
                // with an empty list.
                if (bullet.SingleLockTargetNodeID is not (-1 or 0)) hitters.Add(bullet.SingleLockTargetNodeID);
                hit.CasterEntityID = bullet.NodeID;
                bullet.HitTarget(hit);
                bullet.HitOnce(hit);
            }
        }

        for (int step = 0; step < 12; step++) Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 12; step++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(bullets, b => Assert.False(b.IsForceDestroy, b.BulletConfigID.ToString()));
    }
}
