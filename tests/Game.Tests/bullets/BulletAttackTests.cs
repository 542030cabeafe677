/*
 * Checks how a bullet's attack action picks targets, spends penetration, raises its hit events and
 * triggers child bullets, sounds and effects. Most tests place enemies around (0, 4), build a
 * bullet there with Standing, and then advance the shared BulletWorld by single steps. The
 * constructor gives the hero an attack value, and a struck enemy shows the damage as HPCur below
 * 1000. Event handlers, locks and child bullets are set between Standing and the first step,
 * because the first step already strikes.
 */
using System.Numerics;
using Bullets;

namespace Game.Tests.Bullets;

public sealed class BulletAttackTests : IDisposable
{
    readonly BulletWorld world = new();
    readonly Player hero;

    public BulletAttackTests()
    {
        hero = world.Add<Player>(0f, 0f);
        hero.Attr.SetAttr(AttrHash.AttackVal, 10f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>A bullet standing at (0, 1, 4) with a sphere of radius 1.5 on every frame and the attack action.</summary>
    Bullet Standing(int penetrate, int delay, int survival = 30, params object[] extra)
    {
        // The attack action comes first and the extras follow it in the order given, so a test can
        // add sound or effect actions beside the attack.
        var config = BulletWorld.Config(5001, 4, survival, false, [new BulletAttackConfig { HitID = 8001, DelayDestroyFrameCnt = delay }, .. extra]);
        config.PenetrateCount = penetrate;
        foreach (var frame in config.frames) frame.attackRanges.AddRange(BulletWorld.Sphere(1.5f));
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, 5001, Vector3.Zero, false, 0, new Vector3(0f, 1f, 4f), null)!;
        world.Join();
        return bullet;
    }

    [Fact]
    public void A_spent_bullet_with_delay_5_lingers_4_more_steps()
    {
        world.Add<Enemy>(0f, 4f);
        var bullet = Standing(1, 5);

        world.Step();
        Assert.Equal(0, bullet.LeftPenetrateCount);
        int lingered = 0;
        // The cap of 10 ends the loop if the bullet is never removed, so the test then fails on
        // the count instead of hanging.
        while (world.Mgr.GetBullet(bullet.NodeID) is not null && lingered < 10)
        {
            world.Step();
            lingered++;
        }

        // The striking step counts towards the delay: 1 step that hits plus 4 that linger makes
        // the 5 of DelayDestroyFrameCnt.
        Assert.Equal(4, lingered);
        // The index still reads 0 after all these steps, so lingering does not move a spent bullet
        // on to later frames.
        Assert.Equal(0, bullet.FrameIndex);
    }

    [Fact]
    public void Two_targets_in_one_update_roll_once_and_raise_one_hit_once()
    {
        var left = world.Add<Enemy>(-0.6f, 4f);
        var right = world.Add<Enemy>(0.6f, 4f);
        var bullet = Standing(0, 0);
        var rolls = new List<List<int>>();
        var order = new List<string>();
        // The list is copied inside the handler, so the assertions see what was passed at that
        // moment even if the bullet changes its list later.
        bullet.onBulletPenetrate += list => { rolls.Add([.. list]); return false; };
        bullet.onHitBefore += d => order.Add("before " + d.BeHitter!.NodeID + " " + d.BeHitter.Attr[AttrHash.HPCur]);
        // Records whether the target is already in HitTargets when the event is raised; the
        // expected text ends in True, so the bullet must register the target first.
        bullet.onHitTarget += d => order.Add("target " + d.BeHitter!.NodeID + " " + bullet.HitTargets!.Contains(d.BeHitter.NodeID));
        bullet.onHitOnce += d => order.Add("once " + d.CasterEntityID);

        world.Step();

        var hitBoth = Assert.Single(rolls);
        // Both sides are sorted, because the order in which the two enemies are found is not part
        // of the rule.
        Assert.Equal(new[] { left.NodeID, right.NodeID }.Order(), hitBoth.Order());
        Assert.Equal(1, order.Count(o => o.StartsWith("once")));
        // onHitOnce closes the update, after the events of both targets, and its CasterEntityID is
        // the bullet's own node ID, not the hero's.
        Assert.Equal("once " + bullet.NodeID, order[^1]);
        // An HP of 1000 here shows that onHitBefore is raised before the damage is taken off.
        Assert.Contains("before " + left.NodeID + " 1000", order);
        Assert.Contains("target " + left.NodeID + " True", order);
        Assert.True(left.Attr[AttrHash.HPCur] < 1000f);
        // The count goes up per target struck, so one update with two enemies gives 2.
        Assert.Equal(2, bullet.BulletHitCount);
    }

    [Fact]
    public void A_locked_bullet_strikes_only_its_lock()
    {
        var left = world.Add<Enemy>(-0.6f, 4f);
        var right = world.Add<Enemy>(0.6f, 4f);
        var bullet = Standing(0, 0);
        // Both enemies stand 0.6 to the side and within reach of the sphere, as the two-target
        // test shows, so only the lock can spare the left one.
        bullet.SingleLockTargetNodeID = right.NodeID;

        world.Step();

        Assert.Equal(1000f, left.Attr[AttrHash.HPCur]);
        Assert.True(right.Attr[AttrHash.HPCur] < 1000f);
        Assert.Equal([right.NodeID], bullet.HitTargets);
    }

    [Fact]
    public void A_child_registered_twice_for_attack_fires_twice_per_hit()
    {
        BulletWorld.Config(5002, 4, 30);
        world.Add<Enemy>(0f, 4f);
        var bullet = Standing(0, 0);
        bullet.AddBullet(TriggerTiming.Attack, 5002);
        bullet.AddBullet(TriggerTiming.Attack, 5002);

        world.Step();

        // Children are listed under the hero, as the parent bullet is, so the filter on 5002
        // leaves the parent out. One hit on one enemy gives 2, which means repeated registrations
        // are kept and not merged.
        Assert.Equal(2, world.Mgr.GetBulletsByCasterEntityID(hero.NodeID).Count(b => b.BulletConfigID == 5002));
    }

    [Fact]
    public void Bullets_are_never_struck_by_attack_shapes()
    {
        BulletWorld.Config(5002, 4, 30);
        var target = BulletWorld.Config(5003, 4, 30);
        target.frames[0].bodyRanges.AddRange(BulletWorld.Sphere(1f));
        var standing = world.Mgr.CreateBullet(hero.NodeID, hero, 5003, Vector3.Zero, false, 0, new Vector3(0f, 1f, 4f), null)!;
        var bullet = Standing(0, 0);

        world.Steps(2);

        Assert.Empty(bullet.HitTargets!);
        // The target bullet does have an enabled body sphere, so the empty HitTargets above is not
        // due to a missing collider.
        Assert.True(standing.sceneObject!.GetComponentInChildren<BodyColliders>(true)!.GetSphereCollider(0)!.Enabled);
    }

    [Fact]
    public void Timed_sounds_end_with_their_action_except_the_end_sound()
    {
        // One action carries two timings. Its window runs from frame 0 to 1, so the first step
        // enters it and the second one ends it.
        var attackSound = new PlaySoundConfig { SoundPath = "SFX_Hit_Arrow", TriggerTiming = TriggerTiming.Attack | TriggerTiming.End, enableBeginEnd = true, beginFrameIndex = 0, endFrameIndex = 1 };
        var bullet = Standing(0, 0, 30, attackSound);
        var sounds = bullet.mBulletPlaySoundComponent!.mTimingSound!;

        world.Step();
        Assert.Equal("SFX_Hit_Arrow", sounds[TriggerTiming.Attack]);
        world.Step();

        // Leaving the window removes the Attack entry, while the End entry stays so that it is
        // still there when the bullet ends.
        Assert.False(sounds.ContainsKey(TriggerTiming.Attack));
        Assert.Equal("SFX_Hit_Arrow", sounds[TriggerTiming.End]);
        // A timing holds a single sound, so setting another replaces the first. Effects differ:
        // they are kept as a list per timing.
        bullet.SetSound(TriggerTiming.End, "SFX_Frost");
        Assert.Equal("SFX_Frost", sounds[TriggerTiming.End]);
    }

    [Fact]
    public void Timed_effects_keep_repeats_and_end_with_their_action_except_end()
    {
        var effect = new PlayEffectConfig { EffectID = 7001, TriggerTiming = TriggerTiming.Attack | TriggerTiming.End, enableBeginEnd = true, beginFrameIndex = 0, endFrameIndex = 1 };
        // The same config is passed twice and makes two actions, each adding 7001, hence the
        // repeated IDs in both lists.
        var bullet = Standing(0, 0, 30, effect, effect);
        var effects = bullet.mBulletPlayEffectComponent!.mTimingEffects!;

        world.Step();
        Assert.Equal([7001, 7001], effects[TriggerTiming.Attack]);
        world.Step();

        // The Attack list is emptied but its key remains, unlike the sound map, where the key
        // itself goes.
        Assert.Empty(effects[TriggerTiming.Attack]);
        Assert.Equal([7001, 7001], effects[TriggerTiming.End]);
    }
}
