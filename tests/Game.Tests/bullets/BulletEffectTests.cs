/*
 * Checks that bullets start, place and stop their effects through an EffectMgr attached to the
 * game loop. The constructor attaches the manager before the bullets that use it exist and caches
 * instances of one effect; Dispose detaches it before the world goes. Tests fire a bullet, trigger
 * an effect by creation, by an action window or by a timing, and then look the effect up in the
 * manager by playing ID, by entity or by count.
 */
using System.Numerics;
using Bullets;
using Engine;

namespace Game.Tests.Bullets;

/// <summary>Bullets play their travelling, flying and timed effects through the battle's effect manager.</summary>
public sealed class BulletEffectTests : IDisposable
{
    const int Flash = 7006;
    readonly BulletWorld world = new();
    readonly EffectMgr effects = new();
    readonly Player hero;

    public BulletEffectTests()
    {
        GameLoop.AddChild(null, effects);
        hero = world.Add<Player>(0f, -20f);
        // Instances are cached up front because the tests look for the playing effect straight
        // after asking for it.
        BulletWorld.CacheEffectInstances(effects, Flash, 4);
    }

    public void Dispose()
    {
        GameLoop.RemoveChild(null, effects);
        world.Dispose();
    }

    Effect? Live(int playingID) => effects.GetPlayingEffect(playingID);

    [Fact]
    public void The_travelling_effect_starts_at_the_bullets_offset_pose_and_stops_with_the_hard_destroy()
    {
        var config = BulletWorld.Config(5001, 4, 30);
        config.EffectID = Flash;
        config.EffectOffset = new Vector3(0f, 0f, 2f);
        var bullet = world.Fire(hero, 5001, hero.NodeID);
        Assert.True(bullet.EffectPlayingID > 0);
        var effect = Live(bullet.EffectPlayingID)!;
        Assert.Equal(bullet.NodeID, effect.CasterEntityID);
        // The offset is turned by the bullet's rotation before it is added, so it is relative to
        // the bullet and not to the world axes.
        Assert.Equal(bullet.Position + Vector3.Transform(bullet.EffectOffset, bullet.Rotation), effect.Transform.Position);
        // The ID is saved before the destroy, so the lookup afterwards does not depend on what the
        // bullet's field holds by then.
        int playing = bullet.EffectPlayingID;
        world.Mgr.DestroyBullet(bullet);
        Assert.Null(Live(playing));
    }

    /// <summary>
    /// The rows cover a live bullet that asked for the effect and keeps it, a request from another
    /// node ID, and a bullet that is spent by the time the effect arrives.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void A_travelling_effect_that_arrives_for_a_bullet_that_moved_on_is_stopped(bool sameNode, bool alive, bool stopped)
    {
        BulletWorld.Config(5001, 4, 30);
        var bullet = world.Fire(hero, 5001, hero.NodeID);
        var data = EffectEmitter.PlayEffect(Flash, bullet.NodeID, null, Vector3.Zero, 1f, Vector3.Zero, Quaternion.Identity, 0, null, false, false, null);
        // The node ID stored with the request tells the bullet whether the effect was meant for
        // its present use; adding 1000 imitates a request from another one.
        bullet.mEffectRequestNodeID = sameNode ? bullet.NodeID : bullet.NodeID + 1000;
        // A penetration count of 0 makes the bullet spent. It still takes the playing ID, but the
        // effect is stopped.
        if (!alive) bullet.LeftPenetrateCount = 0;
        int before = bullet.EffectPlayingID;
        bullet.OnTravelEffectReady(Live(data.playingID)!);
        // An effect asked for by an earlier use of a reused bullet object leaves this use's id alone.
        Assert.Equal(sameNode ? data.playingID : before, bullet.EffectPlayingID);
        Assert.Equal(stopped, Live(data.playingID) is null);
    }

    [Theory]
    [InlineData(TriggerTiming.Flying, true)]
    [InlineData(TriggerTiming.End, false)]
    public void A_flying_effect_action_plays_on_entry_and_stops_on_exit_when_the_row_follows_the_action(TriggerTiming timing, bool plays)
    {
        // The window covers frames 0 to 2, so the first step enters it and the five steps in all
        // go past its end. With the End timing, entry must play nothing.
        BulletWorld.Config(5001, 10, 30, false, new PlayEffectConfig { EffectID = Flash, TriggerTiming = timing, enableBeginEnd = true, beginFrameIndex = 0, endFrameIndex = 2 });
        world.Fire(hero, 5001, hero.NodeID);
        world.Join();
        world.Step();
        Assert.Equal(plays ? 1 : 0, effects.GetPlayingEffectCount());
        world.Steps(4);
        Assert.Equal(0, effects.GetPlayingEffectCount());
    }

    [Fact]
    public void A_timed_effect_plays_in_the_world_at_the_bullets_pose()
    {
        BulletWorld.Config(5001, 4, 30);
        var bullet = world.Fire(hero, 5001, hero.NodeID);
        // Moved after firing, so the position checked below can only come from the current pose
        // and not from the start pose.
        bullet.Position = new Vector3(3f, 1f, 4f);
        bullet.AddEffect(TriggerTiming.HitWallGround, Flash);
        bullet.PlayEffects(TriggerTiming.HitWallGround);
        var effect = Assert.Single(effects.GetEntityAllEffects(bullet.NodeID));
        Assert.Equal(new Vector3(3f, 1f, 4f), effect.Transform.Position);
        // No parent means the effect stays where it was played and does not travel with the
        // bullet.
        Assert.Null(effect.Transform.Parent);
    }
}
