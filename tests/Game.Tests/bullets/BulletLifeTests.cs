/*
 * Plays bullets step by step and checks how many frames they run, what penetrations and hits
 * record, and what their removal sets off. Each test caches its configs through BulletWorld.Config
 * before it calls Fire with the same id, then drives the game with world.Step, one logic step per
 * call. Results are read from the Bullet object, which still answers after the manager has dropped
 * it. xUnit builds a new instance per test, so world and hero are not shared.
 */
using System.Numerics;
using Bullets;
using Engine;

namespace Game.Tests.Bullets;

public sealed class BulletLifeTests : IDisposable
{
    readonly BulletWorld world = new();
    readonly ICharacter hero;

    public BulletLifeTests()
    {
        hero = world.Add<Player>(0f, -20f);
    }

    public void Dispose() => world.Dispose();

    Bullet Fire(int id = 5001)
    {
        var bullet = world.Fire(hero, id, hero.NodeID);
        // The zero-length frame joins the bullet to the passes without playing anything, so the
        // first Step after it plays frame 0.
        world.Join();
        return bullet;
    }

    /// <summary>The frame index each step played, until the bullet is gone or steps ran out.</summary>
    List<int> FramesPlayed(Bullet bullet, int steps)
    {
        var played = new List<int>();
        // The lookup comes before the step, so the step that removes the bullet still adds the
        // frame it ended on: survival 3 gives 0, 1, 2 and survival 0 gives a single 0.
        for (int i = 0; i < steps && world.Mgr.GetBullet(bullet.NodeID) is not null; i++)
        {
            world.Step();
            played.Add(bullet.GetFrameIndex());
        }
        return played;
    }

    [Theory]
    [InlineData(3, false, 4, 10, new[] { 0, 1, 2 })]
    [InlineData(0, false, 4, 10, new[] { 0 })]
    [InlineData(6, false, 4, 10, new[] { 0, 1, 2, 3, 0, 1 })]
    [InlineData(0, true, 4, 9, new[] { 0, 1, 2, 3, 0, 1, 2, 3, 0 })]
    public void Survival_limits_the_frames_played_and_frames_repeat(int survival, bool loop, int frames, int steps, int[] expected)
    {
        BulletWorld.Config(5001, frames, survival, loop);
        var bullet = Fire();

        Assert.Equal(expected, FramesPlayed(bullet, steps));
        Assert.Equal(loop, world.Mgr.GetBullet(bullet.NodeID) is not null);
        // Nine steps over four frames make two full passes and one frame, hence 2. The bullet of
        // survival 6 also wraps after frame 3, yet its count stays 0.
        Assert.Equal(loop ? 2 : 0, bullet.GetLoopCnt());
    }

    [Fact]
    public void The_loop_count_turns_1_with_the_fifth_step_of_four_frames()
    {
        BulletWorld.Config(5001, 4, 0, true);
        var bullet = Fire();
        var counts = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            world.Step();
            counts.Add(bullet.GetLoopCnt());
        }

        Assert.Equal([0, 0, 0, 0, 1, 1], counts);
    }

    [Theory]
    [InlineData(2, 1f, new[] { 1, 0 })]
    [InlineData(2, 0f, new[] { 0, 0 })]
    [InlineData(0, 1f, new[] { int.MaxValue, int.MaxValue })]
    public void Each_roll_spends_a_penetration_or_ends_the_bullet(int count, float probability, int[] leftAfterEachHit)
    {
        var config = BulletWorld.Config(5001, 4, 30);
        config.PenetrateCount = count;
        config.PenetrateProbability = probability;
        var bullet = Fire();
        var left = new List<int>();
        for (int i = 0; i < 2; i++)
        {
            // A configured count of 0 reads as int.MaxValue and is not used up. With probability 0
            // the first roll fails and drops the count from 2 straight to 0.
            bullet.BulletPenetrate([1]);
            left.Add(bullet.LeftPenetrateCount);
        }

        Assert.Equal(leftAfterEachHit, left);
        Assert.Equal(probability == 0f, bullet.IsForceDestroy);
    }

    [Fact]
    public void A_veto_skips_the_roll()
    {
        var config = BulletWorld.Config(5001, 4, 30);
        config.PenetrateProbability = 0f;
        var bullet = Fire();
        var seen = new List<int>();
        bullet.onBulletPenetrate += list => { seen.AddRange(list); return false; };
        // This hook answers true after the first said false, so the veto has to hold whichever
        // hook runs last. With probability 0, a roll would set IsForceDestroy.
        bullet.onBulletPenetrate += static _ => true;

        bullet.BulletPenetrate([7, 8]);

        Assert.Equal([7, 8], seen);
        Assert.False(bullet.IsForceDestroy);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    public void A_soft_destroyed_bullet_lingers_frozen_for_its_delay(int delay, int stepsUntilGone)
    {
        BulletWorld.Config(5001, 4, 30);
        var bullet = Fire();
        world.Step();
        bullet.DelayDestroyFrameCnt = delay;
        bullet.DestroyBullet();
        bullet.AddLeftPenetrateCount(5);

        int steps = 0;
        // The cap of 10 ends the loop if the bullet stays. Removal happens inside a step, so a
        // delay of 0 takes one step just as a delay of 1 does.
        while (world.Mgr.GetBullet(bullet.NodeID) is not null && steps < 10)
        {
            world.Step();
            steps++;
            Assert.Equal(0, bullet.FrameIndex);
        }

        Assert.Equal(stepsUntilGone, steps);
        Assert.Null(GameLoop.GetNode(bullet.NodeID));
        Assert.True(bullet.IsDead);
    }

    [Fact]
    public void Hit_targets_hold_each_character_once_while_every_hit_counts()
    {
        BulletWorld.Config(5001, 4, 30);
        var bullet = Fire();
        var data = new OnHitData();
        foreach (int id in new[] { 3, 4, 3 })
        {
            bullet.AddHitTarget(id);
            bullet.HitTarget(data);
        }

        Assert.Equal([3, 4], bullet.HitTargets);
        Assert.Equal(3, bullet.BulletHitCount);
        Assert.Null(bullet.GetAttackRanges());
    }

    [Fact]
    public void A_removed_bullet_fires_its_end_children()
    {
        BulletWorld.Config(5001, 4, 2);
        BulletWorld.Config(5002, 4, 30);
        var bullet = Fire();
        bullet.AddBullet(TriggerTiming.End, 5002);

        world.Steps(2);

        Assert.True(bullet.IsDestroy);
        // A single result also shows that the parent has left the caster's bullets.
        var child = Assert.Single(world.Mgr.GetBulletsByCasterEntityID(hero.NodeID));
        Assert.Equal(5002, child.BulletConfigID);
        Assert.Equal(bullet.Position, child.Position);
    }

    [Fact]
    public void The_battles_teardown_fires_no_end_children()
    {
        BulletWorld.Config(5001, 4, 2);
        BulletWorld.Config(5002, 4, 30);
        var bullet = Fire();
        bullet.AddBullet(TriggerTiming.End, 5002);
        // Reading AllocateNodeID uses up an id and ids count down, so a second read exactly one
        // lower means no node was created in between.
        int before = GameLoop.AllocateNodeID;

        GameLoop.RemoveChild(null, world.Mgr);

        Assert.True(bullet.IsDestroy);
        Assert.Equal(before - 1, GameLoop.AllocateNodeID);
    }
}
