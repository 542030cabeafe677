using System.Numerics;
using Bullets;
using Buffs;
using Engine;

namespace Game.Tests.Combat;

/// <summary>
/// Shot flower petals in a running game: the bullets take their own steps and the real-time timer ticks each frame,
/// so a petal's flight and its end are seen as the battle sees them.
/// </summary>
public sealed class FlowerFlightTests : IDisposable
{
    const int Petal = 6402;
    const float FlySpeed = 8f;
    readonly Tests.Bullets.BulletWorld world = new();
    readonly BuffMgr buffs = new();
    readonly TimeTaskMgr timer = new();
    readonly Player hero;

    public FlowerFlightTests()
    {
        Tests.Bullets.BulletWorld.Config(Petal, 2, 360, false, new BulletAttackConfig { HitID = 8001, DelayDestroyFrameCnt = 1 });
        GameLoop.AddChild(null, buffs);
        GameLoop.AddChild(null, timer);
        hero = world.Add<Player>(0f, 0f);
        hero.CurFrameCharacterInput ??= new CharacterInput();
        world.Join();
    }

    public void Dispose()
    {
        GameLoop.RemoveChild(null, timer);
        TimeTaskMgr.SetForTests(null);
        GameLoop.RemoveChild(null, buffs);
        world.Dispose();
    }

    PlayFlowersBullets Flowers()
    {
        BuffWorld.Action(79301, "PlayFlowersBullets", Petal.ToString(), "6", "1.5", "2", "0.1", "2.5", "1.5", "3", FlySpeed.ToString(), "2");
        BuffWorld.Buff(79021, [79301], duration: 10f);
        buffs.AddBuff(79021, true, hero.NodeID, hero.NodeID, hero.NodeID, hero.NodeID);
        return (PlayFlowersBullets)buffs.GetBuffs(hero.NodeID, 79021).First().BuffActions[0];
    }

    [Theory]
    [InlineData(15, 2)]
    [InlineData(50, 4)]
    public void Every_shot_petal_flies_along_the_facing_for_its_whole_fly_time_and_then_leaves_the_manager(int walkSteps, int ringSize)
    {
        hero.CurFrameCharacterInput!.AddOptOrder(OptOrder.Move);
        var flowers = Flowers();
        world.Steps(walkSteps);
        Assert.Equal(ringSize, flowers.Ring.Count);
        hero.CurFrameCharacterInput!.RemoveOptOrder(OptOrder.Move);
        int waited = 0;
        while (flowers.Shot.Count == 0 && waited++ < 30) world.Step();
        var shot = flowers.Shot.ToList();
        Assert.Equal(ringSize, shot.Count);

        // Whole seconds of fly time at 30 frames a second; the timer's last frame marks them and their next step ends them.
        var facing = hero.Forward;
        for (int step = 1; step < 58; step++)
        {
            var before = shot.Select(id => world.Mgr.GetBullet(id)!.Position).ToList();
            world.Step();
            for (int i = 0; i < shot.Count; i++)
            {
                var petal = world.Mgr.GetBullet(shot[i]);
                Assert.True(petal is { IsDestroy: false, IsForceDestroy: false }, "petal " + i + " ended early, step " + step);
                var moved = petal!.Position - before[i];
                Assert.True(Vector3.Distance(moved, facing * (FlySpeed / 30f)) < 1e-3f, "petal " + i + " moved " + moved + " at step " + step);
            }
        }
        world.Steps(6);

        Assert.All(shot, id => Assert.Null(world.Mgr.GetBullet(id)));
    }
    [Fact]
    public void A_standing_hero_grows_a_new_pair_each_interval_and_shoots_it_at_once_from_where_the_ring_was_shot()
    {
        hero.CurFrameCharacterInput!.AddOptOrder(OptOrder.Move);
        var flowers = Flowers();
        world.Steps(50);
        hero.CurFrameCharacterInput!.RemoveOptOrder(OptOrder.Move);
        int waited = 0;
        while (flowers.Shot.Count == 0 && waited++ < 30) world.Step();
        var first = flowers.Shot.Select(id => world.Mgr.GetBullet(id)!.Position).ToList();
        Assert.Equal(4, first.Count);

        // Within one generation interval (1.5 s) a pair is made and shot in the same step; the ring stays empty.
        waited = 0;
        while (flowers.Shot.Count == 4 && waited++ < 46) world.Step();
        Assert.Equal(6, flowers.Shot.Count);
        Assert.Empty(flowers.Ring);
        var pair = flowers.Shot.Skip(4).Select(id => world.Mgr.GetBullet(id)!.Position).ToList();
        // Circle angles 0 and 180: the spots of the first ring's petals 0 and 2, one step out along the facing.
        Assert.True(Vector3.Distance(first[0], pair[0]) < 1e-3f, first[0] + " against " + pair[0]);
        Assert.True(Vector3.Distance(first[2], pair[1]) < 1e-3f, first[2] + " against " + pair[1]);
    }
}
